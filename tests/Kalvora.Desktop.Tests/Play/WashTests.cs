using System.Numerics;
using Kalvora.Desktop.Tests.Support;
using Kalvora.Engine;
using Kalvora.Engine.Physics;
using Kalvora.Game.content;
using Kalvora.Game.core;
using Kalvora.Game.scenes;
using static Kalvora.Desktop.Tests.Play.ShotChecks;

namespace Kalvora.Desktop.Tests.Play;

/// <summary>
/// Dirt and the wash in the window, as a player gets them: the truck is driven from where it stands
/// at start by the roads to the bay's drive, with the keys over the grass beside it until it is
/// muddy, back and slowly into the bay until both its markers are in their places; the wash button,
/// the offer, the sponsor break, soap, rinse, and the controls come back. A picture of the truck
/// dirty, soaped, rinsing and clean.
/// </summary>
[Collection("gpu")]
public sealed class WashTests
{
    public WashTests(GpuWindow gpu) => gpu.Require();

    /// <summary>Grass clear of anything solid, on a straight line from <paramref name="from"/>.</summary>
    static Vector3? GrassFrom(Vector3 from, Vector3 bayCentre, Rigidbody truck)
    {
        var geometry = Map1Geometry.For(GameBoot.Content!.Map1);
        var index = geometry.Terrain.Index;
        Vector3 At(Vector2 p) => new(p.X, geometry.Field.SampleHeight(p.X, p.Y), p.Y);
        bool Clear(Vector2 p) => Physics.OverlapSphere(At(p) + Vector3.UnitY * 2.6f, 2.6f, LayerMask.Everything, QueryTriggerInteraction.Ignore)
            .All(o => o is TerrainCollider || o.AttachedRigidbody == truck);
        var a = new Vector2(from.X, from.Z);
        for (float r = 22; r <= 40; r += 6)
            for (int k = 0; k < 16; k++)
            {
                float ang = k * MathF.PI / 8;
                var g = a + new Vector2(MathF.Sin(ang), MathF.Cos(ang)) * r;
                if (Vector2.Distance(g, new(bayCentre.X, bayCentre.Z)) < 16) continue;
                var line = Enumerable.Range(0, 13).Select(i => Vector2.Lerp(a, g, i / 12f)).ToArray();
                bool soft = line.Skip(8).All(p => index.DistanceToRoadEdge(p) > 2f && index.DistanceToPlace(p) > 2f);
                if (soft && MathF.Abs(At(g).Y - from.Y) < 2f && line.All(Clear)) return At(g);
            }
        return null;
    }

    [Fact]
    public void Mud_dirties_the_truck_and_the_bay_soaps_rinses_and_cleans_it()
    {
        using var g = WindowGame.InTruck(fuel: 80f);
        var gm = game_manager.GM!;
        var kit = gm.OwnedKit!;
        // Mud builds up over minutes in play; here over seconds.
        gm.dirt_multiple_tambah = 0.12f;

        var bay = g.Find("places").Transform.Find("wash_bay")!;
        var centre = bay.Position;
        var along = bay.Forward;
        var drive = centre + along * 26f;
        // From the garage by the roads to the bay's drive, as a player would.
        var place = GameBoot.Content!.Map1.Places.WashBay;
        var planner = new RoutePlanner(new MapIndex(GameBoot.Content.Map1));
        // Out of the home plot by its gate first: its fence stands all round.
        var gate = g.Find("trigger_pagar").Transform.Position;
        var outside = gate + Vector3.Normalize((gate - kit.Transform.Position) with { Y = 0 }) * 10f;
        g.DriveTo(gate, 2.5f, 20, "the home plot's gate");
        g.DriveTo(outside, 3f, 20, "out of the gate");
        var at = kit.Transform.Position;
        var way = planner.FromPoint(new(at.X, at.Z), new(drive.X, drive.Z), place.AccessNode, direct: false, heading: new(kit.Transform.Forward.X, kit.Transform.Forward.Z));
        Assert.True(way.Count > 2, "no way by the roads to the wash bay");
        g.DriveRoute(way.Select(p => new Vector3(p.X, 0, p.Y)).ToList(), 5f, 150, "the wash bay's drive");
        // It stops there with the handbrake on; off again to drive on.
        if (Kalvora.Game.vehicle.VehicleStandardInput.VSI is { HB: >= 0.5f }) g.Tap(Key.Space);
        var grass = GrassFrom(kit.Transform.Position, centre, kit.io_rb!) ?? throw new Xunit.Sdk.XunitException("no clear grass near the wash bay");
        Console.WriteLine($"wash test: grass at {grass}, drive at {drive}");

        // Over the grass and back, until the truck is muddy.
        for (int lap = 0; gm.dirt_value < 0.6f; lap++)
        {
            Assert.True(lap < 6, $"dirt only {gm.dirt_value:0.00} after {lap} laps on the grass");
            g.DriveTo(grass, 3f, 25, "the grass");
            g.DriveTo(drive, 4f, 25, "back to the wash bay's drive");
        }
        Assert.Equal(gm.dirt_value, g.Store.GetFloat("dirt"), 3);

        // Out along the bay's axis and round, then onto the axis and straight in, creeping until both
        // markers stand in their places: steered at a point of the axis a few metres ahead, as a driver
        // lines up with a narrow bay. A truck that comes in crooked backs out and tries again.
        var vc = kit.io_vc!;
        for (int attempt = 0; !(gm.cuci_pos1 && gm.cuci_pos2); attempt++)
        {
            if (attempt == 3)
            {
                g.Shot("not in the wash places");
                Assert.Fail($"the truck never stood in both wash places: at {kit.Transform.Position} going {vc.speed:0.0} m/s, facing {kit.Transform.Forward}, bay at {centre} along {along}");
            }
            try
            {
                if (attempt == 0)
                {
                    g.DriveTo(centre + along * 40f, 4f, 25, "the road before the bay");
                    g.DriveTo(centre + along * 30f, 3f, 20, "turned round before the bay");
                }
            }
            catch
            {
                g.Shot("lost on the way to the bay");
                throw;
            }
            float stuck = 0;
            try
            {
                for (int i = 0; !(gm.cuci_pos1 && gm.cuci_pos2) && stuck < 1.5f && i * WindowGame.Dt < 30; i++)
                {
                    var p = kit.Transform.Position - centre;
                    float ahead = Vector3.Dot(p, along);
                    float side = Vector3.Dot(p, bay.Right);
                    // Crooked at the mouth: it would only hit a post.
                    if (ahead < 9f && ahead > 5f && Math.Abs(side) > 1.0f) break;
                    float error = WindowGame.AngleTo(kit.Transform, centre + along * Math.Max(ahead - 5f, -6f));
                    foreach (var k in new[] { Key.A, Key.D }) g.Input.Release(k);
                    if (error > 2) g.Input.Hold(Key.D);
                    else if (error < -2) g.Input.Hold(Key.A);
                    bool push = vc.speed < (ahead > 14f ? 3f : 1.8f);
                    if (push) g.Input.Hold(Key.W);
                    else g.Input.Release(Key.W);
                    stuck = push && Math.Abs(vc.speed) < 0.3f ? stuck + WindowGame.Dt : 0;
                    g.Frames(1);
                }
            }
            finally
            {
                foreach (var k in new[] { Key.W, Key.A, Key.D }) g.Input.Release(k);
            }
            if (gm.cuci_pos1 && gm.cuci_pos2) break;
            Console.WriteLine($"wash test: crooked at the bay ({kit.Transform.Position}); backing out");
            // Straight back out of the mouth, no further than the lane before the bay (palms stand beside it).
            g.Input.Hold(Key.S);
            g.PlayUntil(() => Vector3.Dot(kit.Transform.Position - centre, along) > 16f, 6, "backing out of the bay");
            g.Input.Release(Key.S);
            g.Play(0.5f);
        }
        g.Input.Hold(Key.S);
        g.PlayUntil(() => vc.speed < 0.2f, 5, "stopping in the bay");
        g.Input.Release(Key.S);
        g.Play(0.5f);
        Assert.True(gm.cuci_pos1 && gm.cuci_pos2, "the truck rolled out of its places");
        Assert.True(gm.ui_btn_cuci!.ActiveSelf, "no wash button with the truck in place");
        Assert.NotNull(gm.CT);
        float dirt = gm.dirt_value;
        var dirty = g.Shot("dirty truck in the bay");
        dirty.AssertDrawn("dirty truck");

        g.Click("ui_btn_cuci");
        g.Play(0.2f);
        Assert.True(gm.ui_wash_truk!.ActiveSelf && gm.wash_btn!.ActiveSelf);
        Assert.False(gm.ui_btn_cuci.ActiveSelf);
        g.Shot("wash offer").AssertFilled(g.Rect("wash_btn"), (r, gr, b) => b > 180 && gr > 150 && r < 150, 0.5, "the wash button");
        // The wash is free after the sponsor break: watched for a moment, then closed with its button.
        g.Click("wash_btn");
        Assert.False(gm.soap_btn!.ActiveSelf);
        g.SitThroughBreak("the wash", watch: 1.5f);
        g.Play(0.2f);
        Assert.True(gm.soap_btn!.ActiveSelf && gm.washmenu_btn!.ActiveSelf);

        g.Click("soap_btn");
        var drum = bay.Find("soap_machine/brush_drum")!;
        var turn = drum.LocalRotation;
        g.Play(0.5f);
        Assert.NotEqual(turn, drum.LocalRotation);
        g.PlayUntil(() => gm.soap_in_value > 1f, gm.delay_soap + 8, "the soap fading in");
        Assert.Equal(dirt, gm.dirt_value, 3);
        var soaped = g.Shot("soaped");

        g.Click("washmenu_btn");
        Assert.False(gm.ui_wash_truk.ActiveSelf);
        g.PlayUntil(() => gm.soap_out_value > 0.45f, gm.delay_water + 6, "the rinse");
        var rinsing = g.Shot("rinsing");
        var bar = bay.Find("rinse_machine/spray_bar")!;
        var barAt = bar.LocalPosition;
        g.Play(0.3f);
        Assert.NotEqual(barAt, bar.LocalPosition);

        g.PlayUntil(() => gm.ui_vehicle_control!.ActiveSelf, 20, "the driving controls coming back");
        Assert.True(gm.dirt_value < 0f && !gm.wash_dirt, $"dirt {gm.dirt_value}, washing {gm.wash_dirt}");
        Assert.True(gm.ui_btn_cuci.ActiveSelf, "the wash button did not come back with the truck still in place");
        Assert.True(g.Store.GetFloat("dirt") <= 0f);
        var clean = g.Shot("clean");

        // Each look differs from the others where the truck stands, the middle of the picture.
        var truck = new PixelRect(WindowGame.Width / 2 - 200, WindowGame.Height / 2 - 120, 400, 300);
        var looks = new[] { ("dirty", dirty), ("soaped", soaped), ("rinsing", rinsing), ("clean", clean) };
        for (int i = 0; i < looks.Length; i++)
            for (int j = i + 1; j < looks.Length; j++)
            {
                int changed = Differing(looks[i].Item2, looks[j].Item2, truck);
                Assert.True(changed > truck.Area / 30, $"{looks[i].Item1} and {looks[j].Item1} look alike: {changed} pixels differ");
            }
    }
}
