using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Platform.Vehicle;
using Kalvora.Engine.UI;
using Kalvora.Game.vehicle;

namespace Kalvora.Game.Tests.vehicle;

/// <summary>The truck's gauges, speed and fuel burn, and the repair, on the player's own truck and dashboard.</summary>
public sealed class InstrumentsTests
{
    static float Roll(Transform t)
    {
        float z = MathUtil.ToEuler(t.LocalRotation).Z;
        return z > 180 ? z - 360 : z;
    }

    static float Turn(DrivingRun d, string dial) =>
        d.Run.Find("dashboard").Transform.Find(dial + "/jarum")!.GameObject.GetComponent<RectTransform>()!.Rotation;

    // ---------------- speed and the speedometer ----------------

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1.5f, 5)] // 5.4 km/h
    [InlineData(1.25f, 4)] // 4.5 km/h: halves go to the even number
    [InlineData(-3.75f, 14)] // 13.5 km/h backwards: the size of the velocity counts
    [InlineData(6.25f, 22)] // 22.5 km/h
    [InlineData(10f, 36)]
    public void Speed_is_the_velocity_in_whole_km_h_and_the_needle_turns_a_degree_per_km_h(float sideways, int kmh)
    {
        using var d = new DrivingRun();
        d.Probe(new Vector3(sideways, 0, 0));
        d.Step(2);
        Assert.Equal(kmh, d.Va.speed);
        var needle = d.Va.jarum_speed!;
        Assert.Equal(VehicleAudio.NeedleTilt, MathUtil.ToEuler(needle.LocalRotation).X, 3);
        Assert.Equal(-kmh, Roll(needle), 3);
        // On the dashboard the scale starts 70° left of straight up.
        Assert.Equal(70f - kmh, Turn(d, "dial_speed"), 3);
        Assert.Equal(kmh.ToString(), d.Run.Find("txt_speed").GetComponent<Text>()!.Value);
    }

    // ---------------- rev counter ----------------

    [Theory]
    [InlineData(700f, 700, -14f)]
    [InlineData(2049f, 2049, -40f)]
    [InlineData(2050f, 2050, -41f)]
    [InlineData(2049.5f, 2050, -41f)] // halves go to the even number
    [InlineData(2048.5f, 2048, -40f)]
    [InlineData(3000f, 3000, -60f)]
    public void The_rev_needle_turns_a_whole_degree_per_50_rpm(float engineRpm, int rpm, float degrees)
    {
        using var d = new DrivingRun();
        // A truck at rest idles: the idle speed sets the engine speed.
        d.Vc.idleRpm = engineRpm;
        d.Vc.ResetVehicle();
        d.Step(10);
        Assert.Equal(engineRpm, d.Vc.engineRpm);
        Assert.Equal(rpm, d.Va.RPM);
        Assert.Equal(VehicleAudio.NeedleTilt, MathUtil.ToEuler(d.Va.jarum_rpm!.LocalRotation).X, 3);
        Assert.Equal(degrees, Roll(d.Va.jarum_rpm), 3);
        Assert.Equal(30f + degrees, Turn(d, "dial_rpm"), 3);
    }

    // ---------------- fuel burn ----------------

    [Theory]
    [InlineData(1.5f, 0.01f, 1f, 40f, 40f, false)] // 5 km/h burns nothing
    [InlineData(1.5277778f, 0.01f, 1f, 40f, 39.94f, true)] // 5.5 km/h is 6: burns
    [InlineData(10f, 0.01f, 1f, 40f, 39.64f, true)]
    [InlineData(10f, 0.01f, 0.5f, 40f, 39.82f, true)] // the burn counts game time
    [InlineData(10f, 0f, 1f, 40f, 40f, true)] // a truck that burns nothing never drains
    [InlineData(10f, 0.01f, 1f, 0.1f, -0.26f, true)] // no floor: the tank goes below empty
    public void Fuel_burns_in_proportion_to_speed_from_6_km_h(float speed, float rate, float timeScale, float litres, float after, bool written)
    {
        using var d = new DrivingRun();
        d.Va.rate_bensin = rate;
        d.Gm.bensin_terisi = litres;
        d.Probe(new Vector3(0, 0, speed));
        Time.TimeScale = timeScale;
        d.Run.Step(20, 0.05f); // one second of real time
        Assert.Equal(after, d.Gm.bensin_terisi, 3);
        // Each burn step saves the tank and shows it on the gauge; below 6 km/h the store keeps the seeded 50.
        Assert.Equal(written ? d.Gm.bensin_terisi : 50f, d.Run.Store.GetFloat("bensin"), 4);
        if (written) Assert.Equal(d.Gm.bensin_terisi / 100f, d.Gm.bensin_fill!.FillAmount, 4);
    }

    [Fact]
    public void The_truck_burns_fuel_driving_on_the_content_rate()
    {
        using var d = new DrivingRun();
        Assert.Equal(GameRun.Content.Rates.Fuel.RateBensinLitresPerSPerKmh, d.Va.rate_bensin);
        Assert.True(d.Va.rate_bensin > 0);
        float before = d.Gm.bensin_terisi;
        d.Hold(Key.W, 250);
        Assert.True(d.Va.speed >= 6, $"drove at {d.Va.speed} km/h");
        Assert.True(d.Gm.bensin_terisi < before);
    }

    // ---------------- repair ----------------

    [Fact]
    public void A_repair_logs_REPAIR_each_frame_until_the_dents_are_undone()
    {
        using var d = new DrivingRun();
        var model = d.Kit.GetComponent<VehicleDamageModel>()!;
        var body = model.meshes[0];
        var original = body.Mesh!.Vertices.ToArray();
        var corner = Vector3.Transform(original[0], body.Transform.LocalToWorld);
        model.Dent(corner, -Vector3.UnitY, 0.2f);
        Assert.True(d.Vd.damage > 0);

        VehicleDamage.VD!.repair();
        int frames = 1;
        Assert.Equal(1, Log.Count("REPAIR"));
        while (d.Vd.repairing)
        {
            d.Step();
            frames++;
            Assert.Equal(frames, Log.Count("REPAIR"));
            Assert.True(frames < 200, "the repair never ended");
        }
        Assert.True(frames > 10, $"a deep dent took only {frames} frames");
        Assert.Equal(0f, d.Vd.damage);
        Assert.Equal(original, body.Mesh.Vertices);
        d.Step(10);
        Assert.Equal(frames, Log.Count("REPAIR"));
    }

    [Fact]
    public void A_repair_of_a_whole_truck_ends_at_its_first_step()
    {
        using var d = new DrivingRun();
        VehicleDamage.VD!.repair();
        Assert.False(d.Vd.repairing);
        d.Step(5);
        Assert.Equal(1, Log.Count("REPAIR"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_repair_button_shows_with_dents_and_opens_the_repair_menu_on_a_click_or_R(bool key)
    {
        using var d = new DrivingRun();
        var button = d.Run.Find("btn_repair");
        var menu = d.Gm.ui_repair_vehicle_menu!;
        d.Step();
        Assert.False(button.ActiveSelf);
        d.Tap(Key.R);
        Assert.Equal(0, Log.Count("REPAIR"));
        Assert.False(menu.ActiveSelf);

        Dents.DentCorner(d.Kit.GameObject);
        d.Step();
        Assert.True(button.ActiveSelf);
        if (key) d.Tap(Key.R);
        else
        {
            d.Input.MousePosition = d.PixelOf(button);
            d.Step();
            d.Input.HoldMouse(MouseButton.Left);
            d.Step();
            d.Input.ReleaseMouse(MouseButton.Left);
            d.Step();
        }
        // The button asks how to pay; it repairs nothing by itself.
        Assert.True(menu.ActiveSelf);
        Assert.Equal(0, Log.Count("REPAIR"));
        Assert.True(d.Run.Find("btn_repair_pay").GetComponent<Kalvora.Engine.UI.Button>()!.Click());
        d.Run.StepUntil(() => Log.Count("REPAIR") > 0 && !d.Vd.repairing, 200, DrivingRun.Dt);
        Assert.True(Log.Count("REPAIR") > 1);
        Assert.Equal(0f, d.Vd.damage);
        Assert.False(menu.ActiveSelf);
        d.Step();
        Assert.False(button.ActiveSelf);
    }
}
