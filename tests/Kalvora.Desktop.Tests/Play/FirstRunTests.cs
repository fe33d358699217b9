using System.Numerics;
using Kalvora.Desktop.Tests.Support;
using Kalvora.Engine;
using Kalvora.Engine.UI;
using Kalvora.Game.core;
using Kalvora.Game.home;
using Kalvora.Game.profile;
using static Kalvora.Desktop.Tests.Play.ShotChecks;

namespace Kalvora.Desktop.Tests.Play;

/// <summary>
/// A new player's first visit, in the window with scripted keys, mouse and typing: sign in, walk
/// to the dealer, look at two cabs, buy one, get in and out, sell it, log out. Every step's picture
/// is checked for the panel that step shows. The walker is carried across the town between the
/// dealer and the garage, and walks the last metres itself.
/// </summary>
[Collection("gpu")]
public sealed class FirstRunTests
{
    public FirstRunTests(GpuWindow gpu) => gpu.Require();

    [Fact]
    public void A_new_player_signs_in_buys_a_truck_gets_in_and_out_sells_it_and_logs_out()
    {
        using var g = new WindowGame();
        var login = g.UntilSignInPanel();
        var shot = g.Shot("sign-in");
        shot.AssertDrawn("sign-in");
        shot.AssertFilled(g.Rect("btn_signin"), Accent, 0.6, "the sign-in button");
        int emptyField = shot.Count(g.Rect("log_user"), DarkText);

        // Type a name into the field and press the button.
        var field = g.TypeName("Budi");
        Assert.Equal("Budi", field.Text);
        shot = g.Shot("name typed");
        shot.AssertDrawn("name typed");
        shot.AssertSome(g.Rect(field.GameObject), DarkText, emptyField + 60, "the typed name");
        g.SignInNew();
        var gm = game_manager.GM!;
        Assert.False(login.ActiveSelf);
        Assert.True(gm.fps_player!.ActiveSelf);
        Assert.Equal("Budi", g.Store.GetString("nama"));
        var walkerStart = gm.fps_player.Transform.Position;
        shot = g.Shot("signed in");
        shot.AssertDrawn("signed in");
        shot.AssertSome(g.Rect("ui_uang"), Accent, 150, "Rp. 200000");

        // Walk ahead into the dealer's buy spot.
        g.WalkIntoBuySpot();
        shot = g.Shot("buy spot");
        shot.AssertDrawn("buy spot");
        shot.AssertFilled(g.Rect(gm.ui_btn_belitruk!), Accent, 0.6, "the buy button");

        // The catalogue: the first cab, then the second, then back to the first and buy it.
        g.Click(gm.ui_btn_belitruk!);
        g.Play(0.4f);
        Assert.True(gm.ui_belitruk!.ActiveSelf);
        Assert.Equal(0, gm.selected_truk_id);
        var cab0 = g.Shot("catalogue cab 0");
        cab0.AssertDrawn("catalogue cab 0");
        cab0.AssertFilled(g.Rect("beli_truk"), Accent, 0.6, "the catalogue's buy button");
        g.Click("card_1");
        g.Play(0.4f);
        Assert.Equal(1, gm.selected_truk_id);
        var cab1 = g.Shot("catalogue cab 1");
        cab1.AssertDrawn("catalogue cab 1");
        // The preview above the catalogue shows another cab.
        var catalogue = g.Rect(gm.ui_belitruk);
        var view = new PixelRect(0, 0, WindowGame.Width, catalogue.Y);
        int changed = Differing(cab0, cab1, view);
        Assert.True(changed > view.Area / 50, $"only {changed} pixels above the catalogue changed between the two cabs");

        int price = g.BuyFirstCab();
        var kit = gm.OwnedKit!;
        Assert.False(gm.ui_belitruk.ActiveSelf);
        Assert.True(Vector3.Distance(kit.Transform.Position, gm.truk_spawn_pos[0].Position) < 0.5f, "the truck stands on its place in the garage");
        Assert.Equal(200000 - price, g.Store.GetInt("uang"));
        shot = g.Shot("bought");
        shot.AssertDrawn("bought");
        shot.AssertSome(g.Rect("ui_uang"), Accent, 150, "the money after the purchase");
        int gone = Differing(cab0, shot, catalogue);
        Assert.True(gone > catalogue.Area / 4, $"only {gone} pixels changed where the catalogue was");

        // To the garage, then the last metres to the driver's door on foot.
        var door = kit.player_pos_out!.Position;
        g.PutWalker(door + kit.Transform.Forward * 7f);
        g.WalkTo(door, () => gm.ui_btn_masuktruk!.ActiveSelf, 6, "the driver's door");
        shot = g.Shot("at the door");
        shot.AssertDrawn("at the door");
        shot.AssertFilled(g.Rect(gm.ui_btn_masuktruk!), Accent, 0.6, "the get-in button");

        g.Tap(Key.E);
        g.PlayUntil(() => kit.dalam_truk, 3, "getting in");
        g.Play(0.3f);
        Assert.False(gm.fps_player.ActiveSelf);
        Assert.True(gm.ui_vehicle_control!.ActiveSelf);
        shot = g.Shot("in the truck");
        shot.AssertDrawn("in the truck");
        shot.AssertFilled(g.Rect("btn_keluar_truk"), Accent, 0.6, "the get-out button");

        g.Tap(Key.E);
        g.PlayUntil(() => !kit.dalam_truk && !kit.in_out_running, 3, "getting out");
        g.Play(0.3f);
        Assert.True(gm.fps_player.ActiveSelf);
        Assert.True(gm.ui_fps_control!.ActiveSelf);
        Assert.False(gm.ui_vehicle_control.ActiveSelf);
        shot = g.Shot("out of the truck");
        shot.AssertDrawn("out of the truck");
        // Out at the door, inside its volume: the get-in button is offered again.
        Assert.True(gm.ui_btn_masuktruk!.ActiveSelf);
        shot.AssertFilled(g.Rect(gm.ui_btn_masuktruk), Accent, 0.6, "the get-in button after getting out");

        // Back at the dealer: the sell spot stands where the buy spot was.
        var sellSpot = rumah_custom.RC!.trigger_jual!;
        Assert.True(sellSpot.ActiveSelf);
        Assert.False(rumah_custom.RC.trigger_beli!.ActiveSelf);
        g.PutWalker(walkerStart);
        g.WalkTo(sellSpot.Transform.Position, () => gm.ui_btn_jualtruk!.ActiveSelf, 6, "the sell spot");
        g.Click(gm.ui_btn_jualtruk!);
        g.Frames(3);
        Assert.True(gm.ui_jualtruk!.ActiveSelf);
        int paid = game_manager.harga_jual(price);
        Assert.EndsWith("\n" + paid, gm.txt_jualtruk!.Value);
        shot = g.Shot("sell screen");
        shot.AssertDrawn("sell screen");
        shot.AssertFilled(g.Rect("jual_truk"), Accent, 0.6, "the sell button");
        shot.AssertSome(g.Rect(gm.txt_jualtruk.GameObject), Accent, 150, "the sale price");

        g.Click("jual_truk");
        int left = 200000 - price + paid;
        g.PlayUntil(() => game_manager.GM != gm && akun._akun?.SignedIn == true && g.MoneyText() == $"Rp. {left}", 5, "the reload after the sale");
        g.Play(0.5f);
        gm = game_manager.GM!;
        Assert.Null(gm.OwnedTruck);
        Assert.Equal(left, g.Store.GetInt("uang"));
        Assert.Equal(0, g.Store.GetInt("jumlahtruk"));
        Assert.True(rumah_custom.RC!.trigger_beli!.ActiveSelf, "the buy spot is back");
        Assert.False(rumah_custom.RC.trigger_jual!.ActiveSelf);
        // Below the starting money without a truck, the game says so; the player closes the notice.
        Assert.True(gm.ui_uang_awal_tidak_cukup!.ActiveSelf, "no low-money notice after the sale");
        var ok = g.FindIn("ui_uang_awal_tidak_cukup", "btn_close");
        shot = g.Shot("sold");
        shot.AssertDrawn("sold");
        shot.AssertFilled(g.Rect(ok), Accent, 0.6, "the low-money notice's button");
        g.Click(ok);
        Assert.False(gm.ui_uang_awal_tidak_cukup.ActiveSelf);
        shot = g.Shot("money credited");
        shot.AssertSome(g.Rect("ui_uang"), Accent, 150, "the money after the sale");

        // The menu, and out.
        g.Tap(Key.Escape);
        Assert.True(g.Find("pause_menu").ActiveSelf);
        shot = g.Shot("menu");
        shot.AssertDrawn("menu");
        shot.AssertFilled(g.Rect("resume"), Accent, 0.6, "the menu's resume button");
        g.Click("logout");
        g.PlayUntil(() => game_manager.GM != gm && g.Find("ui_login").ActiveInHierarchy, 5, "the sign-in panel after logging out");
        g.Play(0.5f);
        foreach (var key in new[] { "nama", "uang", "jumlahtruk", "head", "tutorial" })
            Assert.False(g.Store.HasKey(key), $"{key} is still in the store after logging out");
        Assert.False(g.Find("hud_profile").ActiveSelf);
        shot = g.Shot("signed out");
        shot.AssertDrawn("signed out");
        shot.AssertFilled(g.Rect("btn_signin"), Accent, 0.6, "the sign-in button after logging out");
    }
}
