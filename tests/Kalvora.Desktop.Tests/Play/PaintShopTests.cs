using System.Numerics;
using Kalvora.Desktop.Tests.Support;
using Kalvora.Engine;
using Kalvora.Engine.UI;
using Kalvora.Game.content;
using Kalvora.Game.core;
using Kalvora.Game.garage;
using Kalvora.Game.scenes;
using static Kalvora.Desktop.Tests.Play.ShotChecks;

namespace Kalvora.Desktop.Tests.Play;

/// <summary>
/// The paint shop in the window with scripted input: drive the owned truck by road from the home's
/// garage to the paint shop, get out, walk in, paint the body with the picker's square and bar, type
/// a hex for the rims, buy the body colour and leave with it on.
/// </summary>
[Collection("gpu")]
public sealed class PaintShopTests
{
    public PaintShopTests(GpuWindow gpu) => gpu.Require();

    // The lit body in shade reads dark navy; the swatch pure blue.
    static bool Bluish(byte r, byte g, byte b) => b > 45 && b > r + 25 && b > g + 20;

    /// <summary>Presses and lets go at a fraction of a rectangle, from its bottom-left corner as the picker counts.</summary>
    static void ClickAt(WindowGame g, PixelRect r, float fx, float fy)
    {
        g.Input.MousePosition = new Vector2(r.X + r.Width * fx, r.Y + r.Height * (1 - fy));
        g.Frames(1);
        g.Input.HoldMouse(MouseButton.Left);
        g.Frames(1);
        g.Input.ReleaseMouse(MouseButton.Left);
        g.Frames(1);
    }

    /// <summary>
    /// Drives the corners of <paramref name="route"/> (goal first) one by one with the keys at a town
    /// pace, steering at the next corner and braking to a stop at the goal. It waits for a car close in
    /// front and backs off whatever it runs up against, neither on the clock.
    /// </summary>
    static void DriveSlowly(WindowGame g, IReadOnlyList<Vector3> route, string what)
    {
        var kit = game_manager.GM!.OwnedKit!;
        var vc = kit.io_vc!;
        var t = kit.Transform;
        if (Kalvora.Game.vehicle.VehicleStandardInput.VSI is { HB: >= 0.5f }) g.Tap(Key.Space);
        float Left(Vector3 p) => Vector2.Distance(new(t.Position.X, t.Position.Z), new(p.X, p.Z));
        void Hold(Key k, bool on) { if (on) g.Input.Hold(k); else g.Input.Release(k); }
        float stuck = 0, waited = 0;
        int backOffs = 0, frames = 0;
        try
        {
            for (int next = route.Count - 1, i = 0; next >= 0; i++)
            {
                var target = route[next];
                float within = next == 0 ? 8f : 12f;
                if (Left(target) <= within) { next--; continue; }
                if (frames++ % 500 == 0) g.Shot($"driving, {t.Position.X:0} {t.Position.Z:0} to {target.X:0} {target.Z:0}");
                if (i * WindowGame.Dt > 150) Assert.Fail($"{what}: not reached in 150 s; the truck is at {t.Position}, heading for {target}");
                float error = WindowGame.AngleTo(t, target);
                if (Obstacles.CarAhead(t, 9f + vc.speed) is not null && waited < 60f)
                {
                    Hold(Key.W, false);
                    Hold(Key.S, vc.speed > 0.3f);
                    waited += WindowGame.Dt;
                    stuck = 0;
                    i--;
                    g.Frames(1);
                    continue;
                }
                // Slow into the corners and the goal, a town pace between them.
                float want = Math.Clamp(Left(target) * 0.35f, 3f, 9f);
                if (Math.Abs(error) > 30) want = 3f;
                Hold(Key.W, vc.speed < want);
                Hold(Key.S, vc.speed > want + 2f);
                Hold(Key.D, error > 3);
                Hold(Key.A, error < -3);
                stuck = vc.speed < 0.5f ? stuck + WindowGame.Dt : 0;
                if (stuck > 4f)
                {
                    if (++backOffs > 4)
                        Assert.Fail($"{what}: the truck stands wedged at {Obstacles.P(t.Position)} after backing off 4 times, heading for {target}; " +
                            Obstacles.Around(t, t.Position + t.Forward * 8f, 1f, 3.5f));
                    Hold(Key.A, false);
                    Hold(Key.D, false);
                    g.BackOff(kit, error > 0 ? Key.A : Key.D);
                    stuck = 0;
                    continue;
                }
                g.Frames(1);
            }
        }
        finally
        {
            foreach (var k in new[] { Key.W, Key.S, Key.A, Key.D }) g.Input.Release(k);
        }
        g.Input.Hold(Key.S);
        try { g.PlayUntil(() => vc.speed < 0.5f, 10, $"{what}: stopping"); }
        finally { g.Input.Release(Key.S); }
        if (Kalvora.Game.vehicle.VehicleStandardInput.VSI is { HB: < 0.5f }) g.Tap(Key.Space);
        g.PlayUntil(() => (kit.io_va?.speed ?? 0) <= 0.01f, 5, $"{what}: standing still");
    }

    [Fact]
    public void Driven_to_the_shop_the_body_painted_with_the_picker_changes_on_screen_and_stays_once_bought()
    {
        using var g = WindowGame.InTruck(money: 500000, bed: 1);
        var gm = game_manager.GM!;
        var kit = gm.OwnedKit!;

        // By road from the garage to the shop's door.
        var map = GameBoot.Content!.Map1;
        var shopPoint = g.Find("places").Transform.Find("shop_paint")!.GameObject;
        var door = Driving.VolumeCentre(shopPoint);
        var t = kit.Transform;
        // The roads' way, as the guide plans it for a truck: it joins the road it faces.
        var way = new RoutePlanner(new MapIndex(map)).FromPoint(new(t.Position.X, t.Position.Z), new(door.X, door.Z), map.Places.ShopPaint.AccessNode,
            direct: false, heading: new Vector2(t.Forward.X, t.Forward.Z));
        var route = way.Select(p => new Vector3(p.X, door.Y, p.Y)).ToList();
        g.Tap(Key.C);
        DriveSlowly(g, route, "the paint shop");
        g.Tap(Key.E);
        g.PlayUntil(() => !kit.dalam_truk && !kit.in_out_running, 3, "getting out");
        g.WalkTo(door, () => gm.ui_btn_paint!.ActiveSelf, 10, "the paint shop's door");
        g.Click(gm.ui_btn_paint!);
        g.Play(0.6f);
        Assert.True(gm.Paints.ui_paint!.ActiveSelf);
        Assert.Equal(PaintSlot.Body, gm.Paints.selected_slot);

        var panel = g.Rect(gm.Paints.ui_paint);
        var view = new PixelRect(0, 0, g.W, panel.Y);
        var white = g.Shot("paint shop, the body white");
        white.AssertDrawn("paint shop");
        white.AssertFilled(g.Rect("beli_paint"), Accent, 0.6, "the buy button");

        // Blue with the bar, full colour with the square: the body in view turns blue.
        var picker = gm.fcp_body!;
        ClickAt(g, g.Rect(picker.Bar!.GameObject), 0.5f, 2 / 3f);
        ClickAt(g, g.Rect(picker.Square!.GameObject), 0.97f, 0.97f);
        g.Play(0.3f);
        Assert.Equal("#", picker.colorhex_now[..1]);
        var c = picker.color_now;
        Assert.True(c.B > 0.9f && c.R < 0.1f && c.G < 0.1f, $"the picker gave {picker.colorhex_now}");
        Assert.Equal(picker.colorhex_now, ColorPicker.Hex(gm.body_mat[0].GetColor("_Color")));
        var blue = g.Shot("the body previewed blue");
        int changed = Differing(white, blue, view);
        int bluish = blue.Count(view, Bluish) - white.Count(view, Bluish);
        Assert.True(changed > 1500 && bluish > 1500, $"the blue body: {changed} pixels changed, {bluish} more bluish ones above the panel");
        blue.AssertSome(g.Rect(picker.Swatch!.GameObject), Bluish, 200, "the picker's swatch");

        // The rims by keyboard: their card, the hex field, a typed colour and Enter.
        g.Click("card_paint_velg");
        g.Play(0.4f);
        Assert.Equal(PaintSlot.Velg, gm.Paints.selected_slot);
        Assert.Equal("#FFFFFF", ColorPicker.Hex(gm.body_mat[0].GetColor("_Color"))); // the body's preview dropped
        g.Click(gm.fcp_velg!.HexField!.GameObject);
        for (int i = 0; i < 8; i++) g.Tap(Key.Backspace);
        g.Type("#12G");
        g.Tap(Key.Enter);
        Assert.True(g.Find("paint_message").ActiveSelf);
        g.Shot("a refused hex").AssertDrawn("a refused hex");
        g.Click(gm.fcp_velg.HexField.GameObject);
        for (int i = 0; i < 8; i++) g.Tap(Key.Backspace);
        g.Type("#ff8000");
        g.Tap(Key.Enter);
        Assert.False(g.Find("paint_message").ActiveSelf);
        Assert.Equal("#FF8000", ColorPicker.Hex(gm.velg_mat[0].GetColor("_Color")));

        // Back to the body, blue again, and buy it.
        g.Click("card_paint_body");
        ClickAt(g, g.Rect(picker.Bar.GameObject), 0.5f, 2 / 3f);
        ClickAt(g, g.Rect(picker.Square.GameObject), 0.97f, 0.97f);
        string hex = picker.colorhex_now;
        int before = g.Store.GetInt("uang");
        g.Click("beli_paint");
        g.PlayUntil(() => g.Store.GetString("paint_body") == hex && gm.ui_item_berhasil_beli!.ActiveSelf, 3, "the paint purchase");
        Assert.Equal(before - gm.harga_body_color, g.Store.GetInt("uang"));
        g.Click(g.FindIn("ui_item_berhasil_beli", "btn_close"));
        g.Click("back_paint");
        g.Play(0.5f);
        Assert.False(gm.Paints.ui_paint.ActiveSelf);
        Assert.Equal(hex, ColorPicker.Hex(gm.body_mat[0].GetColor("_Color")));
        Assert.Equal("#FFFFFF", ColorPicker.Hex(gm.velg_mat[0].GetColor("_Color"))); // the rims were not bought
        Assert.Equal("", g.Store.GetString("paint_velg"));
        g.Shot("left the shop, painted blue").AssertDrawn("left the shop");
    }
}
