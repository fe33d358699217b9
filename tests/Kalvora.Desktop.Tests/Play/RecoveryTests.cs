using System.Numerics;
using Kalvora.Desktop.Tests.Support;
using Kalvora.Engine;
using Kalvora.Engine.Physics;
using Kalvora.Game.ads;
using Kalvora.Game.core;
using Kalvora.Game.missions;
using Kalvora.Game.vehicle;
using static Kalvora.Desktop.Tests.Play.ShotChecks;

namespace Kalvora.Desktop.Tests.Play;

/// <summary>
/// Getting the truck going again in the window, with the mouse and the keys: a truck lying on its
/// side goes back to the workshop after a sponsor break; a truck driven into a wall is repaired for
/// money and, dented again, after a sponsor break. Each step's picture is saved.
/// </summary>
[Collection("gpu")]
public sealed class RecoveryTests
{
    public RecoveryTests(GpuWindow gpu) => gpu.Require();

    static WindowGame Driving(int money = 200000)
    {
        var g = WindowGame.InTruck(money: money, fuel: 80f);
        // The breaks load a moment after the start.
        g.PlayUntil(() => Adsmanager.AM?.rewardedAd != null, 5, "a sponsor break loading");
        return g;
    }

    [Fact]
    public void A_truck_on_its_side_goes_back_to_the_workshop_after_a_sponsor_break()
    {
        using var g = Driving();
        var gm = game_manager.GM!;
        var kit = gm.OwnedKit!;
        var t = kit.Transform;
        // Rolled over off the road, as after a crash: it lies on its side and the throttle gets it nowhere.
        var at = t.Position + t.Forward * 6f;
        g.PutTruck(at, at + t.Forward);
        t.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        t.Position += Vector3.UnitY * 1.5f;
        Physics.SyncTransforms();
        g.Play(2f);
        Assert.True(t.Up.Y < 0.5f, $"the truck is not on its side: up {t.Up}");
        var lying = t.Position;
        g.Input.Hold(Key.W);
        g.Play(2f);
        g.Input.Release(Key.W);
        Assert.True(Vector3.Distance(lying, t.Position) < 3f, "the truck drove off on its side");
        g.Shot("on its side").AssertDrawn("on its side");

        var button = g.Find("btn_reset");
        Assert.True(button.ActiveInHierarchy, "no workshop button while driving");
        g.Click(button);
        Assert.True(gm.ui_reset_vehicle_menu!.ActiveSelf, "the workshop button opened no menu");
        g.Shot("workshop menu").AssertFilled(g.Rect("btn_reset_ad"), Accent, 0.5, "the sponsor break button");
        g.Click("btn_reset_ad");
        g.SitThroughBreak("the workshop");

        var workshop = map_manager.MM!.bengkel_posisi!;
        g.PlayUntil(() => !gm.Recovery.Resetting, 5, "the truck taken to the workshop");
        g.Play(1.5f);
        Assert.True(Vector2.Distance(new(t.Position.X, t.Position.Z), new(workshop.Position.X, workshop.Position.Z)) < 2f,
            $"the truck is at {t.Position}, the workshop at {workshop.Position}");
        Assert.True(t.Up.Y > 0.9f, $"the truck is not on its wheels at the workshop: up {t.Up}");
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(gm.wait_nextmap!.ActiveSelf);
        Assert.True(kit.dalam_truk);
        var shot = g.Shot("at the workshop");
        shot.AssertDrawn("at the workshop");
        // The workshop button counts down its cool-down.
        var pc = playercanvas.PC!;
        Assert.True(pc.wait_reset && pc.counter_reset is > 90 and <= 100, $"cool-down {pc.counter_reset}");
        shot.AssertSome(g.Rect("btn_reset"), Accent, 20, "the cool-down count on the workshop button");

        // And it drives away from there.
        var start = t.Position;
        g.Input.Hold(Key.W);
        g.Play(3f);
        g.Input.Release(Key.W);
        Assert.True(Vector3.Distance(start, t.Position) > 4f, "the truck does not drive from the workshop");
    }

    /// <summary>Something solid standing in the world (a wall, a post, a trunk) within reach straight ahead of some heading from where the truck stands.</summary>
    static Vector3 Wall(WindowGame g)
    {
        var kit = game_manager.GM!.OwnedKit!;
        var hits = new List<string>();
        foreach (float height in new[] { 1.2f, 0.8f, 2f })
        {
            for (int k = 0; k < 48; k++)
            {
                float a = k * MathF.PI / 24;
                var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
                // From clear of the truck's own body.
                var from = kit.Transform.Position + Vector3.UnitY * height + dir * 6f;
                if (!Physics.Raycast(from, dir, out var hit, 70f, LayerMask.Everything, QueryTriggerInteraction.Ignore)) continue;
                hits.Add($"{hit.Collider.GameObject.Name} at {hit.Distance:0}");
                if (hit.Distance < 8f || hit.Rigidbody != null || hit.Collider is TerrainCollider) continue;
                if (MathF.Abs(hit.Normal.Y) > 0.5f) continue;
                return hit.Point;
            }
        }
        throw new Xunit.Sdk.XunitException($"nothing solid within reach of {kit.Transform.Position}: {string.Join(", ", hits.Distinct())}");
    }

    static void DriveIntoWall(WindowGame g, string what)
    {
        var kit = game_manager.GM!.OwnedKit!;
        var wall = Wall(g);
        g.PutTruck(kit.Transform.Position, wall with { Y = kit.Transform.Position.Y });
        if (VehicleStandardInput.VSI is { HB: >= 0.5f }) g.Tap(Key.Space);
        var vd = VehicleDamage.VD!;
        g.Input.Hold(Key.W);
        try { g.PlayUntil(() => vd.damage > 0, 15, $"{what}: a dent from the wall at {wall}"); }
        finally { g.Input.Release(Key.W); }
        g.Input.Hold(Key.S);
        g.Play(1f);
        g.Input.Release(Key.S);
        g.Play(0.5f);
    }

    [Fact]
    public void A_truck_driven_into_a_wall_is_repaired_for_money_and_dented_again_after_a_sponsor_break()
    {
        using var g = Driving(money: 120000);
        var gm = game_manager.GM!;
        var vd = VehicleDamage.VD!;

        DriveIntoWall(g, "the first crash");
        var repair = g.Find("btn_repair");
        Assert.True(repair.ActiveInHierarchy, "no repair button on a dented truck");
        g.Shot("dented").AssertDrawn("dented");
        g.Click(repair);
        Assert.True(gm.ui_repair_vehicle_menu!.ActiveSelf, "the repair button opened no menu");
        g.Shot("repair menu").AssertFilled(g.Rect("btn_repair_ad"), Accent, 0.5, "the sponsor break button");
        g.Click("btn_repair_pay");
        g.PlayUntil(() => vd.damage == 0 && !vd.repairing, 10, "the paid repair");
        Assert.Equal(70000, g.Store.GetInt("uang"));
        Assert.Equal("Rp. 70000", g.Find("ui_uang").GetComponent<Kalvora.Engine.UI.Text>()!.Value);
        Assert.False(gm.ui_repair_vehicle_menu.ActiveSelf);
        Assert.True(playercanvas.PC!.wait_repair);
        g.Play(0.5f);
        g.Shot("repaired for money").AssertDrawn("repaired for money");

        // The repair button's cool-down would hold the next repair for 100 s; the test cuts it short.
        playercanvas.PC.disable_repair_timer();
        DriveIntoWall(g, "the second crash");
        g.Tap(Key.R);
        Assert.True(gm.ui_repair_vehicle_menu.ActiveSelf, "R opened no repair menu");
        g.Click("btn_repair_ad");
        Assert.True(vd.damage > 0, "repaired before the break");
        g.SitThroughBreak("the repair", watch: 2f);
        g.PlayUntil(() => vd.damage == 0 && !vd.repairing, 10, "the repair after the break");
        Assert.Equal(70000, g.Store.GetInt("uang"));
        Assert.False(gm.ui_repair_vehicle_menu.ActiveSelf);
        g.Play(0.5f);
        g.Shot("repaired after the break").AssertDrawn("repaired after the break");
    }
}
