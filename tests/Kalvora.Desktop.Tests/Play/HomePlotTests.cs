using System.Numerics;
using Kalvora.Desktop.Tests.Support;
using Kalvora.Engine;
using Kalvora.Game.core;
using Kalvora.Game.home;
using static Kalvora.Desktop.Tests.Play.ShotChecks;

namespace Kalvora.Desktop.Tests.Play;

/// <summary>
/// The home plot in the window with scripted input: walk from the dealer to the plot, open it, buy
/// a land, a fence, a garage and a house, push the garage against the house until the warning
/// shows, move it clear, apply, quit, start again and find the truck standing at the moved garage.
/// </summary>
[Collection("gpu")]
public sealed class HomePlotTests
{
    public HomePlotTests(GpuWindow gpu) => gpu.Require();

    [Fact]
    public void Buy_every_part_move_the_garage_clear_apply_and_find_the_truck_there_after_a_restart()
    {
        string dataDir = KalvoraProcess.TempDir("play-home");
        Vector3 applied;
        int money = 3_000_000;
        using (var g = new WindowGame(WindowGame.Owner(money: money, bed: 1), dataDir))
        {
            g.UntilSignedInWithTruck();
            var gm = game_manager.GM!;
            var mesh = rumah_custom_mesh.RCM!;
            var gate = g.Find("gate").Transform;
            // To the road in front of the gate, then in through it.
            g.WalkTo(gate.Position + gate.Forward * 8f, () => Vector3.Distance(gm.fps_player!.Transform.Position with { Y = 0 }, (gate.Position + gate.Forward * 8f) with { Y = 0 }) < 2f, 40, "the road before the home's gate");
            g.WalkTo(gate.Position - gate.Forward * 3f, () => gm.ui_btn_rumah_custom!.ActiveSelf, 15, "the home plot");
            g.Shot("at the gate").AssertDrawn("at the gate");
            g.Click(gm.ui_btn_rumah_custom!);
            g.Play(0.5f);
            Assert.True(gm.HomePlot.ui_rumah_custom!.ActiveSelf);
            g.Shot("the plot's screen").AssertDrawn("the plot's screen");

            foreach (var (part, id) in new[] { ("land", 2), ("fence", 1), ("garage", 1), ("home", 2) })
            {
                g.Click("tab_home_" + part);
                g.Play(0.2f);
                var before = g.Shot(part + " owned");
                g.Click("card_home_" + id);
                g.Play(0.3f);
                var preview = g.Shot(part + " " + id);
                var panel = g.Rect(gm.HomePlot.ui_rumah_custom);
                Assert.True(Differing(before, preview, new PixelRect(0, 0, g.W, panel.Y)) > 400, $"{part} {id} barely changes the plot in view");
                int left = g.Store.GetInt("uang");
                g.Click("beli_rumah");
                g.PlayUntil(() => g.Store.GetInt(part) == id && gm.ui_item_berhasil_beli!.ActiveSelf, 3, $"buying {part} {id}");
                Assert.True(g.Store.GetInt("uang") < left);
                g.Click(g.FindIn("ui_item_berhasil_beli", "btn_close"));
            }

            // Push the garage sideways into the house, then back out until nothing warns.
            g.Click("tab_home_garage");
            g.Play(0.2f);
            var menu = gm.RM!;
            Assert.True(menu.set_posisi!.ActiveInHierarchy);
            g.Input.Hold(Key.D);
            g.PlayUntil(() => menu.warning_text!.ActiveSelf, 8, "the garage touching the house");
            g.Input.Release(Key.D);
            g.Play(0.2f);
            var warned = g.Shot("garage against the house");
            warned.AssertDrawn("garage against the house");
            Assert.False(menu.apply_pos!.Interactable);
            g.Input.Hold(Key.A);
            g.PlayUntil(() => !menu.warning_text!.ActiveSelf, 8, "the garage moved clear");
            g.Play(0.6f);
            g.Input.Release(Key.A);
            // And turned a little forward of where it stood, with the on-screen button.
            g.Click("cr_up");
            g.Play(0.3f);
            Assert.False(menu.warning_text!.ActiveSelf);
            g.Shot("garage clear").AssertDrawn("garage clear");
            g.Click("apply_pos");
            applied = mesh.garage_pos!.Transform.Position;
            Assert.Equal(Placement.Format(applied, mesh.garage_pos.Transform.Rotation), g.Store.GetString("garage_pos"));
            g.Click("back_rumah");
            g.Play(0.5f);
            Assert.False(gm.HomePlot.ui_rumah_custom.ActiveSelf);
        }

        using var again = new WindowGame(dataDir: dataDir);
        again.PlayUntil(() => game_manager.GM?.OwnedKit != null, 5, "starting again with the truck");
        again.Play(1f);
        var truck = game_manager.GM!.OwnedTruck!;
        var anchor = rumah_custom_mesh.RCM!.garage_pos!.Transform;
        Assert.True(Vector3.Distance(applied, anchor.Position) < 0.01f, $"the garage is at {anchor.Position}, applied at {applied}");
        var flat = (truck.Transform.Position - anchor.Position) with { Y = 0 };
        Assert.True(flat.Length() < 2f, $"the truck stands {flat.Length():0.0} m from the garage's middle");
        Assert.True(rumah_custom_mesh.RCM.garage_custom[1].ActiveSelf && rumah_custom_mesh.RCM.home_custom[2].ActiveSelf);
        // From the gate, walk up to the garage and look at the truck in it.
        var walker = game_manager.GM.fps_player!;
        again.PutWalker(anchor.Position + anchor.Forward * 13f + Vector3.UnitY * 1.2f);
        again.WalkTo(anchor.Position, () => Vector3.Distance(walker.Transform.Position with { Y = 0 }, anchor.Position with { Y = 0 }) < 9.5f, 10, "the garage");
        again.Play(0.3f);
        again.Shot("after the restart").AssertDrawn("after the restart");
    }
}
