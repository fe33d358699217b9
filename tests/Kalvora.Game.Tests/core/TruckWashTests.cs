/*
 * Runs the truck in the real scene through DrivingRun and follows its dirt: how it grows and is
 * stored, how start-up restores it, and how the wash bay takes it off. The game manager holds the
 * dirt, soap and rinse values, and AssertLook reads the same values back from the body and lamp
 * materials. Tests of a working wash call ParkInBay first so that both markers register, then
 * start cuci_soap or cuci_finish and move the clock with AdvanceTo to just before and just after
 * each wait.
 */
using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Physics;
using Kalvora.Engine.Platform.Vehicle;
using Kalvora.Engine.Rendering;
using Kalvora.Game.core;
using Kalvora.Game.scenes;
using Kalvora.Game.Tests.vehicle;
using Kalvora.Game.vehicle;

namespace Kalvora.Game.Tests.core;

/// <summary>
/// Dirt from rough ground, the wash bay's places and button, and the soap and rinse routines moved
/// across each of their waits, with the truck's body and lamp materials read back.
/// </summary>
public class TruckWashTests
{
    /// <summary>
    /// Length of one step in seconds. 200 steps make the 4 s named in the grass test, so a step is
    /// 0.02 s.
    /// </summary>
    const float Dt = DrivingRun.Dt;

    /// <summary>
    /// Gathers the materials of all five lamp lists at the moment it is enumerated, so each check
    /// sees what the renderers hold then.
    /// </summary>
    static IEnumerable<Material> Lamps(DrivingRun d)
    {
        var v = d.Kit.GetComponentInChildren<VehicleVisualEffects>(true)!;
        return new[] { v.headlight, v.citylight, v.seinL, v.seinR, v.brakelight }.SelectMany(l => l).Select(r => r.Material!);
    }

    static void AssertLook(DrivingRun d, string param, float value)
    {
        // A loop over nothing would pass, so both sets must have materials before they are
        // compared.
        Assert.NotEmpty(d.Gm.dirt_mat);
        Assert.NotEmpty(Lamps(d));
        foreach (var m in d.Gm.dirt_mat.Concat(Lamps(d)))
            Assert.Equal(value, m.GetFloat(param), 4);
    }

    // ---- dirt ----

    [Theory]
    [InlineData(0.1f, true)]
    [InlineData(0.09f, false)]
    [InlineData(0f, false)]
    public void Dirt_grows_from_an_off_road_value_of_a_tenth_up(float offvoll, bool gains)
    {
        using var d = new DrivingRun(getIn: false);
        var va = d.Va;
        va.Enabled = false; // holds the off-road value where the test puts it
        va.offvoll = offvoll;
        // Set past 1, as after a finished wash, so that a reset to 0 by new dirt can be told from
        // a value left alone at 2.
        d.Gm.wash_dirt_value = d.Gm.soap_in_value = d.Gm.soap_out_value = 2f;
        d.Step(50);
        // The gain is a fixed rate per second and does not scale with the off-road value: 50 steps
        // of 0.02 s are one second, so the dirt equals dirt_multiple_tambah.
        float expected = gains ? 50 * Dt * d.Gm.dirt_multiple_tambah : 0f;
        Assert.Equal(expected, d.Gm.dirt_value, 4);
        Assert.Equal(expected, d.Run.Store.GetFloat("dirt"), 4);
        AssertLook(d, "_dirt", expected);
        // New dirt undoes the last wash's progress.
        Assert.Equal(gains ? 0f : 2f, d.Gm.wash_dirt_value);
        if (gains) AssertLook(d, "_wash", 0f);
    }

    [Fact]
    public void Dirt_stops_once_past_one_and_keeps_its_last_value()
    {
        using var d = new DrivingRun(getIn: false);
        d.Va.Enabled = false;
        d.Va.offvoll = 1f;
        d.Gm.dirt_multiple_tambah = 5f;
        d.Step(30);
        float v = d.Gm.dirt_value;
        // At 5 a second each step adds 0.1, so 30 steps would reach 3 without a stop. Growth ends
        // on the first step past 1, which allows at most one step's overshoot, about 1.1.
        Assert.InRange(v, 1f, 1f + 5f * Dt + 1e-4f);
        d.Step(30);
        Assert.Equal(v, d.Gm.dirt_value);
        Assert.Equal(v, d.Run.Store.GetFloat("dirt"));
    }

    [Fact]
    public void The_x_key_dirties_the_truck_ten_times_as_fast()
    {
        using var d = new DrivingRun(getIn: false);
        d.Va.Enabled = false;
        d.Va.offvoll = 0f;
        // With an off-road value of 0 the key is the sole source of dirt. 25 steps are half a
        // second, which at ten times the rate gives as much as 5 s on rough ground.
        d.Hold(Key.X, 25);
        Assert.Equal(25 * Dt * d.Gm.dirt_multiple_tambah * 10f, d.Gm.dirt_value, 4);
    }

    /// <summary>A straight stretch of the map: the longest road, or grass beside it clear of anything solid.</summary>
    static (Vector3 From, Vector3 To) Stretch(DrivingRun d, bool road)
    {
        var geometry = Map1Geometry.For(GameRun.Content.Map1);
        var index = geometry.Terrain.Index;
        var body = d.Kit.io_rb!;
        Vector3 At(Vector2 p) => new(p.X, geometry.Field.SampleHeight(p.X, p.Y), p.Y);
        // The sphere hangs 2.6 above the ground with a radius of 2.4, so it ends 0.2 above flat
        // ground. Terrain on a slope and the truck's own body may still touch it and do not count
        // as obstacles.
        bool Clear(Vector2 p) => Physics.OverlapSphere(At(p) + Vector3.UnitY * 2.6f, 2.4f, LayerMask.Everything, QueryTriggerInteraction.Ignore)
            .All(o => o is TerrainCollider || o.AttachedRigidbody == body);
        // Longest segments first, so the stretch returned is on or beside the longest one that
        // passes all the checks.
        foreach (var s in index.Segments.OrderByDescending(s => Vector2.Distance(s.A, s.B)))
        {
            var dir = Vector2.Normalize(s.B - s.A);
            var side = new Vector2(-dir.Y, dir.X);
            // Zero keeps to the middle line of the road. For grass, 18 and then 26 are tried on
            // both sides of it.
            foreach (float off in road ? new[] { 0f } : new[] { 18f, -18f, 26f, -26f })
            {
                // Starts 8 in from the segment's end and runs for 30. The eleven sample points
                // below are therefore 3 apart, and all of them must pass the surface and obstacle
                // checks.
                var a = s.A + dir * 8f + side * off;
                var b = a + dir * 30f;
                var line = Enumerable.Range(0, 11).Select(i => Vector2.Lerp(a, b, i / 10f)).ToArray();
                bool hard = line.All(p => index.DistanceToRoadEdge(p) <= 0.3f);
                // Grass has to be more than 3 from both roads and places, so that a truck drifting
                // a little still has soft ground under its wheels.
                bool soft = line.All(p => index.DistanceToRoadEdge(p) > 3f && index.DistanceToPlace(p) > 3f);
                float rise = MathF.Abs(At(b).Y - At(a).Y);
                if ((road ? hard : soft) && rise < 3f && line.All(Clear)) return (At(a), At(b));
            }
        }
        // Stops with a clear reason if the map no longer has such a stretch, so the driving test
        // does not fail later for a cause that is hard to see.
        throw new Xunit.Sdk.XunitException(road ? "no straight road" : "no clear grass beside a road");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Driving_on_grass_dirties_the_truck_and_on_the_road_it_does_not(bool road)
    {
        using var d = new DrivingRun();
        var (from, to) = Stretch(d, road);
        d.Kit.Transform.SetPositionAndRotation(from + Vector3.UnitY * 0.8f, MathUtil.LookRotation(Vector3.Normalize(to - from), Vector3.UnitY));
        d.Kit.io_rb!.Velocity = Vector3.Zero;
        // The transform was moved by hand, so physics must take over the new pose before the next
        // step.
        Physics.SyncTransforms();
        // The truck is set down 0.8 above the ground; 60 steps, 1.2 s, let it settle on its wheels
        // before the throttle.
        d.Step(60);
        d.Input.Hold(Key.W);
        d.Step(200);
        d.Input.Release(Key.W);
        // Without this a stuck truck would pass the road row, since it gathers no dirt either.
        Assert.True(d.Vc.speed > 3f, $"the truck hardly moved: {d.Vc.speed:0.0} m/s");
        Assert.All(d.Vc.wheels.Where(w => w.isGrounded), w => Assert.Equal(road ? GroundKind.Hard : GroundKind.Soft, w.groundKind));
        if (road)
        {
            Assert.Equal(0f, d.Gm.dirt_value);
            Assert.True(d.Va.offvoll < 0.1f);
        }
        else
        {
            // Half the full rate over 4 s, that is 2 s worth of dirt, which leaves room for the
            // time the truck needs to get going.
            Assert.True(d.Gm.dirt_value > 0.5f * 200 * Dt * d.Gm.dirt_multiple_tambah, $"dirt only {d.Gm.dirt_value} after 4 s on grass");
            Assert.Equal(d.Gm.dirt_value, d.Run.Store.GetFloat("dirt"));
        }
    }

    // ---- start-up ----

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1.03f, 1.03f)] // one frame's overshoot is kept
    [InlineData(float.NaN, 0f)]
    [InlineData(-3f, 0f)]
    [InlineData(12f, 0f)]
    public void Stored_dirt_is_restored_on_the_body_and_the_lamps_and_a_bad_one_starts_clean(float stored, float shown)
    {
        using var d = new DrivingRun(s => s.SetFloat("dirt", stored), getIn: false);
        d.Step(2);
        Assert.Equal(shown, d.Gm.dirt_value);
        AssertLook(d, "_dirt", shown);
        foreach (var p in new[] { "_soap_in", "_soap_out", "_wash" }) AssertLook(d, p, 0f);
        // A bad stored value stays as it is until the truck really gets dirty or washed.
        Assert.Equal(stored, d.Run.Store.GetFloat("dirt"));
    }

    // ---- the bay ----

    static Transform BayPlace(DrivingRun d) => d.Run.Find("places").Transform.Find("wash_bay")!;

    /// <summary>
    /// Found through the scene and not through Gm.CT, which is null while the truck is outside the
    /// bay.
    /// </summary>
    static cuci_truk Bay(DrivingRun d) => BayPlace(d).GameObject.GetComponent<cuci_truk>()!;

    /// <summary>Stands the truck in the bay as it drives in from the road, its markers in the two places.</summary>
    static void ParkInBay(DrivingRun d)
    {
        var bay = BayPlace(d);
        var at = bay.TransformPoint(new Vector3(0, 0.6f, -0.25f));
        // The half turn about the upright axis makes the truck face against the bay's own forward
        // direction.
        d.Kit.Transform.SetPositionAndRotation(at, bay.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        // Any speed left over would carry the truck out of the places during the ten steps that
        // let the markers register.
        d.Kit.io_rb!.Velocity = Vector3.Zero;
        d.Kit.io_rb.AngularVelocity = Vector3.Zero;
        Physics.SyncTransforms();
        d.Step(10);
    }

    static void LeaveBay(DrivingRun d)
    {
        var bay = BayPlace(d);
        // 30 along the bay's own Z axis is well clear of both places; the three steps let the exit
        // be noticed.
        d.Kit.Transform.Position = bay.TransformPoint(new Vector3(0, 0.6f, 30f));
        d.Kit.io_rb!.Velocity = Vector3.Zero;
        Physics.SyncTransforms();
        d.Step(3);
    }

    [Fact]
    public void The_wash_button_shows_only_with_both_markers_in_their_places()
    {
        using var d = new DrivingRun(getIn: false);
        Assert.False(d.Gm.ui_btn_cuci!.ActiveSelf);
        // The places are as far apart as the markers: with the back marker gone only the front one is in.
        var back = d.Kit.Transform.Find("cuci_pos2")!.GameObject;
        back.SetActive(false);
        ParkInBay(d);
        // One marker is enough for the manager to know its bay; the button needs both.
        Assert.Same(Bay(d), d.Gm.CT);
        Assert.True(d.Gm.cuci_pos1 && !d.Gm.cuci_pos2, $"pos1 {d.Gm.cuci_pos1}, pos2 {d.Gm.cuci_pos2}");
        Assert.False(d.Gm.ui_btn_cuci.ActiveSelf);
        back.SetActive(true);
        d.Step(3);
        Assert.True(d.Gm.cuci_pos1 && d.Gm.cuci_pos2);
        Assert.True(d.Gm.ui_btn_cuci.ActiveSelf);
        LeaveBay(d);
        Assert.Null(d.Gm.CT);
        Assert.False(d.Gm.cuci_pos1 || d.Gm.cuci_pos2);
        Assert.False(d.Gm.ui_btn_cuci.ActiveSelf);
    }

    [Fact]
    public void The_wash_panel_offers_the_wash_and_the_reward_brings_the_soap_and_rinse_buttons()
    {
        using var d = new DrivingRun(getIn: false);
        var ads = Kalvora.Game.Tests.ads.AdRun.ReadyAds(d.Run);
        ParkInBay(d);
        d.Gm.ui_btn_cuci!.GetComponent<Kalvora.Engine.UI.Button>()!.Click();
        Assert.True(d.Gm.ui_wash_truk!.ActiveSelf);
        Assert.True(d.Gm.wash_pilih!.ActiveSelf && d.Gm.wash_btn!.ActiveSelf);
        Assert.False(d.Gm.soap_btn!.ActiveSelf || d.Gm.washmenu_btn!.ActiveSelf);
        Assert.False(d.Gm.ui_vehicle_control!.ActiveSelf);
        d.Gm.wash_btn.GetComponent<Kalvora.Engine.UI.Button>()!.Click();
        // The sponsor break first; the wash is granted when it closes.
        Assert.True(ads.IsShowing);
        Assert.False(d.Gm.soap_btn.ActiveSelf);
        // The reward comes after the break has closed, so wait for that, at most 400 steps, and
        // then give the game one more frame to act on it.
        d.Run.StepUntil(() => !ads.IsShowing, 400);
        d.Step();
        Assert.True(d.Gm.soap_btn.ActiveSelf && d.Gm.washmenu_btn!.ActiveSelf);
        Assert.False(d.Gm.wash_btn.ActiveSelf || d.Gm.wash_pilih.ActiveSelf);
    }

    [Fact]
    public void Soap_and_rinse_do_nothing_outside_a_bay()
    {
        using var d = new DrivingRun(s => s.SetFloat("dirt", 0.8f), getIn: false);
        // The truck is never parked here. The bay is looked up just to read its two animators,
        // which must stay closed.
        var bay = Bay(d);
        d.Gm.cuci_soap();
        d.Gm.cuci_finish();
        d.Step(200);
        Assert.False(d.Gm.soap_in || d.Gm.soap_out || d.Gm.wash_dirt);
        Assert.False(bay.anim!.GetBool("open") || bay.anim_finish!.GetBool("open"));
        Assert.Equal(0.8f, d.Gm.dirt_value);
    }

    [Fact]
    public void The_soap_routine_starts_the_brushes_and_fades_the_soap_in_after_its_delay()
    {
        using var d = new DrivingRun(s => s.SetFloat("dirt", 0.8f), getIn: false);
        ParkInBay(d);
        var bay = Bay(d);
        var drum = d.Run.Find("brush_drum").Transform;
        var before = drum.LocalRotation;
        // Taken before the call, so all the waits below are measured from the start of the
        // routine.
        double t0 = Time.GameTimeAsDouble;
        d.Gm.cuci_soap();
        Assert.True(bay.anim!.GetBool("open"));
        // The open flag is held for one second: still set one step before that, and cleared one
        // step after.
        d.AdvanceTo(t0 + 0.98);
        Assert.True(bay.anim.GetBool("open"));
        d.AdvanceTo(t0 + 1.02);
        Assert.False(bay.anim.GetBool("open"));
        Assert.NotEqual(before, drum.LocalRotation);
        Assert.True(d.Run.Find("foam").ActiveSelf);

        d.AdvanceTo(t0 + d.Gm.delay_soap - 0.02);
        Assert.False(d.Gm.soap_in);
        AssertLook(d, "_soap_in", 0f);
        d.AdvanceTo(t0 + d.Gm.delay_soap + 0.02);
        Assert.True(d.Gm.soap_in);
        d.AdvanceTo(t0 + d.Gm.delay_soap + 1.0);
        // One second of fading adds dirt_multiple_kurang, so this range puts the rate near 0.25 a
        // second and the full fade at about 4 s.
        Assert.InRange(d.Gm.soap_in_value, 0.2f, 0.3f);
        AssertLook(d, "_soap_in", d.Gm.soap_in_value);
        // 1 / dirt_multiple_kurang is the time from 0 to 1; the extra 0.2 s covers the late start
        // and the last step.
        d.AdvanceTo(t0 + d.Gm.delay_soap + 1f / d.Gm.dirt_multiple_kurang + 0.2);
        Assert.False(d.Gm.soap_in);
        Assert.InRange(d.Gm.soap_in_value, 1f, 1f + Dt * d.Gm.dirt_multiple_kurang + 1e-4f);
        Assert.Equal(0.8f, d.Gm.dirt_value); // soap alone cleans nothing
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // driven out of the bay before the water comes
    public void The_rinse_routine_washes_the_dirt_off_and_gives_the_controls_back_after_its_waits(bool leaveHalfway)
    {
        using var d = new DrivingRun(s => s.SetFloat("dirt", 0.8f), getIn: true);
        ParkInBay(d);
        var bay = Bay(d);
        // Puts the screen in the state the player has when choosing the rinse, as the routine must
        // hide the panel at once and bring the controls back at the end.
        d.Gm.ui_wash_truk!.SetActive(true);
        d.Gm.ui_vehicle_control!.SetActive(false);
        double t0 = Time.GameTimeAsDouble;
        d.Gm.cuci_finish();
        Assert.False(d.Gm.ui_wash_truk.ActiveSelf);
        Assert.True(bay.anim_finish!.GetBool("open"));
        if (leaveHalfway)
        {
            // From here on CT is null, yet the water, the cleaning and the return of the controls
            // are all still expected, so the routine must not depend on CT after it has started.
            LeaveBay(d);
            Assert.Null(d.Gm.CT);
        }

        d.AdvanceTo(t0 + d.Gm.delay_water - 0.02);
        Assert.False(d.Gm.soap_out || d.Gm.wash_dirt);
        Assert.Equal(0.8f, d.Gm.dirt_value);
        d.AdvanceTo(t0 + d.Gm.delay_water + 0.02);
        Assert.True(d.Gm.soap_out && d.Gm.wash_dirt);
        d.AdvanceTo(t0 + d.Gm.delay_water + 2.0);
        // Two seconds of draining with 0.1 s of slack on both sides: at about 0.25 a second the
        // dirt falls from 0.8 to about 0.3.
        Assert.InRange(d.Gm.dirt_value, 0.8f - 2.1f * d.Gm.dirt_multiple_kurang, 0.8f - 1.9f * d.Gm.dirt_multiple_kurang);
        AssertLook(d, "_dirt", d.Gm.dirt_value);
        AssertLook(d, "_wash", d.Gm.wash_dirt_value);
        AssertLook(d, "_soap_out", d.Gm.soap_out_value);
        Assert.True(d.Run.Find("water").ActiveSelf);

        // The controls come back 15 s after the water starts. One step earlier they must still be
        // hidden, while the dirt has long since drained.
        d.AdvanceTo(t0 + d.Gm.delay_water + 15 - 0.02);
        Assert.False(d.Gm.ui_vehicle_control.ActiveSelf);
        // Dirt ends one frame's drain below zero, and the wash is over.
        Assert.InRange(d.Gm.dirt_value, -Dt * d.Gm.dirt_multiple_kurang - 1e-4f, 0f);
        Assert.False(d.Gm.wash_dirt || d.Gm.soap_out);
        Assert.Equal(d.Gm.dirt_value, d.Run.Store.GetFloat("dirt"));
        // Each wait resumes on the first frame past its end: two waits, up to two frames late.
        d.AdvanceTo(t0 + d.Gm.delay_water + 15 + 2 * Dt + 0.01);
        Assert.True(d.Gm.ui_vehicle_control.ActiveSelf);
        d.Step(60);
        Assert.False(d.Run.Find("water").ActiveSelf);
    }

    [Fact]
    public void A_second_wash_without_new_dirt_leaves_the_layers_as_they_are()
    {
        using var d = new DrivingRun(s => s.SetFloat("dirt", 0.3f), getIn: false);
        ParkInBay(d);
        d.Gm.cuci_soap();
        d.Gm.cuci_finish();
        // 20 s is enough for both routines, started together here, to run their layers past 1.
        d.Step((int)(20 / Dt));
        float wash = d.Gm.wash_dirt_value, soap = d.Gm.soap_in_value;
        Assert.True(soap > 1f && d.Gm.soap_out_value > 1f, $"soap in {soap}, soap out {d.Gm.soap_out_value}");
        d.Gm.cuci_soap();
        // Half a second past the point where a first wash begins to fade the soap in. The soap is
        // already past 1 from that wash, so there is nothing left to fade and the flag stays off.
        d.Step((int)((d.Gm.delay_soap + 0.5f) / Dt));
        Assert.False(d.Gm.soap_in);
        Assert.Equal(soap, d.Gm.soap_in_value);
        AssertLook(d, "_wash", wash);
    }
}
