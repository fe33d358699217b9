/*
 * Exercises the truck dealer end to end in a live game run. A test seeds the save store, steps the
 * game past start-up, then drives `game_manager` through its methods, buttons or keys. More steps
 * follow, because purchase, sale and driving finish over later frames and not inside the call.
 * Results are read back from the store, the account, the scene objects and the log, so a change
 * has to keep those in agreement. `game_manager.GM` is shared static state belonging to the
 * current run, and it is replaced when a sale loads the scene again.
 */
using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.UI;
using Kalvora.Game.core;
using Kalvora.Game.garage;
using Kalvora.Game.home;
using Kalvora.Game.profile;

namespace Kalvora.Game.Tests.garage;

/// <summary>The truck dealer: preview, purchase, sale and the truck standing at its spawn point.</summary>
public class TruckShopTests
{
    /// <summary>
    /// Seconds of game time per step, used where a wait is measured in time: 10 steps make 0.2 s
    /// and 200 steps make 4 s.
    /// </summary>
    const float Dt = 0.02f;

    /// <summary>
    /// The name is written before the caller's seed runs, so a seed may overwrite it. Twenty steps
    /// pass before the run is handed over, and the caller owns it and must dispose it.
    /// </summary>
    static GameRun SignedIn(Action<Kalvora.Engine.Save.SaveStore>? seed = null)
    {
        var run = new GameRun(seed: s => { s.SetString("nama", "Budi"); seed?.Invoke(s); });
        run.Step(20);
        return run;
    }

    /// <summary>
    /// Reads the object's own flag only, so a panel under a hidden parent still counts as shown.
    /// </summary>
    static bool Shown(GameRun run, string name) => run.Find(name).ActiveSelf;

    [Fact]
    public void A_preview_shows_only_the_chosen_cab_in_its_stock_skin_and_replaces_the_last_one()
    {
        using var run = SignedIn();
        var gm = game_manager.GM!;
        gm.pilih_truk(1);
        var first = gm.viewtruk!;
        run.Step(2);
        // Height of the first preview after it has had two steps in the scene. It is the reference
        // for the second preview, which would come out higher if it were set down on top of the
        // first.
        float groundY = first.Transform.Position.Y;
        gm.pilih_truk(2);
        run.Step(2);
        var kit = gm.viewtruk!.GetComponent<vehicle_kit>()!;
        Assert.True(first.IsDestroyed);
        Assert.Equal(groundY, kit.Transform.Position.Y, 2); // on the ground, not on the truck it replaced
        Assert.Equal(2, gm.selected_truk_id);
        // Index in `kit.head` equals the catalogue id, so choosing 2 must leave just the third of
        // the four cabs active.
        Assert.Equal(new[] { false, false, true, false }, kit.head.Select(h => h.ActiveSelf));
        Assert.Same(kit.default_skin[2], gm.skin_body);
        // Compared by reference: body and glass materials have to carry the very texture of the
        // chosen cab, not merely an equal one.
        Assert.All(gm.body_mat.Concat(gm.glass_mat), m => Assert.Same(kit.default_skin[2], m.GetTexture("_Texture")));
        Assert.Equal(gm.truk_spawn_pos[0].Position.X, gm.viewtruk.Transform.Position.X, 3);

        gm.back_pilih_truk();
        run.Step();
        Assert.True(kit.GameObject.IsDestroyed);
        Assert.Empty(gm.truk_spawned);
    }

    [Fact]
    public void The_buy_spot_button_opens_the_catalogue_on_the_first_cab_and_back_closes_it_without_the_preview()
    {
        using var run = SignedIn();
        var gm = game_manager.GM!;
        gm.ui_btn_belitruk!.SetActive(true); // as the buy spot's volume does
        Assert.True(gm.ui_btn_belitruk.GetComponent<Button>()!.Click());
        run.Step();
        Assert.True(Shown(run, "ui_belitruk"));
        // The test switched the button's own flag on above, so only the state in the hierarchy can
        // tell that the open shop hides it.
        Assert.False(gm.ui_btn_belitruk.ActiveInHierarchy); // the shop rests the service buttons
        Assert.Equal(0, gm.selected_truk_id);
        // Kept in a local because going back clears `viewtruk`, and the destroyed object must
        // still be reachable for the check.
        var preview = gm.viewtruk!;

        Assert.True(run.Find("back_pilih_truk").GetComponent<Button>()!.Click());
        run.Step();
        Assert.False(Shown(run, "ui_belitruk"));
        Assert.True(preview.IsDestroyed);
        Assert.Null(gm.viewtruk);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_bought_cab_drives_with_its_own_engine_gears_governor_and_brakes(int head)
    {
        // Enough money for either cab, so that the purchase goes through and the test is about the
        // drive data alone.
        using var run = SignedIn(s => s.SetInt("uang", 5_000_000));
        var gm = game_manager.GM!;
        gm.pilih_truk(head);
        gm.beli_truk();
        run.Step(10, Dt);
        var vc = gm.OwnedKit!.io_vc!;
        var drive = GameRun.Content.Catalogue.head[head].Drive;
        // The catalogue holds km/h while the controller works in m/s, hence the division by 3.6:
        // 90 km/h would become 25 m/s.
        Assert.Equal(drive.TopSpeedKmh / 3.6f, vc.topSpeed, 3);
        Assert.Equal(drive.BrakeTorqueNm, vc.maxBrakeTorque);
        Assert.Equal(drive.GearRatios, vc.gearRatios);
        Assert.Equal(drive.FinalDriveRatio, vc.finalDriveRatio);
        // Each catalogue point is matched with a vector whose X is the engine speed and whose Y is
        // the torque. Order counts, since the sequences are compared element by element.
        Assert.Equal(drive.TorqueCurve.Select(p => (p.Rpm, p.TorqueNm)), vc.torqueCurve.Select(p => (p.X, p.Y)));
        Assert.Equal(drive.CenterOfMassOffsetM.ToVector3(), vc.centerOfMassOffset);
        // The mass is a fixed 3000 for both cabs tried here and, unlike the values above, is not
        // compared with the catalogue.
        Assert.Equal(3000f, gm.OwnedTruck!.GetComponent<Kalvora.Engine.Physics.Rigidbody>()!.Mass);
    }

    /// <summary>
    /// Each row is cab, money before and money after, so the difference is the price: 70000 for cab
    /// 0 and 500000 - 100000 = 400000 for cab 1.
    /// </summary>
    [Theory]
    [InlineData(0, 70000, 0)]         // money equal to the price
    [InlineData(1, 500000, 100000)]
    public void Buying_keeps_the_previewed_truck_writes_the_store_and_moves_the_tutorial_on(int head, int money, int left)
    {
        using var run = SignedIn(s => s.SetInt("uang", money));
        var gm = game_manager.GM!;
        // Takes a snapshot inside the event, because the order of the steps can't be seen once the
        // purchase is over. Listeners must find money, cab and truck count already stored and the
        // catalogue closed, while the sell trigger is still off and the tutorial still at 0.
        var seenAtEvent = new List<string>();
        gm.beli_truk_done.AddListener(() => seenAtEvent.Add(
            $"uang={run.Store.GetInt("uang")} head={run.Store.GetInt("head")} n={run.Store.GetInt("jumlahtruk")} catalogue={Shown(run, "ui_belitruk")} jual={rumah_custom.RC!.trigger_jual!.ActiveSelf} tutorial={gm.id_tutorial}"));
        gm.ui_btn_belitruk!.GetComponent<Button>()!.Click(); // opens the catalogue; the button shows only in the spot
        // Switched on explicitly, so that `catalogue=False` in the snapshot shows that the
        // purchase closed the panel.
        gm.ui_belitruk!.SetActive(true);
        gm.pilih_truk(head);
        var preview = gm.viewtruk!;
        gm.beli_truk();
        run.Step(10, Dt);

        // `Assert.Single` returns the one element, so this checks both that a single truck is
        // spawned and that it is the previewed instance, not a new copy.
        Assert.Same(preview, Assert.Single(gm.truk_spawned));
        Assert.Null(gm.viewtruk);
        var kit = preview.GetComponent<vehicle_kit>()!;
        // A bought truck stays parked: controller paused and body kinematic, so physics can't move
        // it before a driver gets in.
        Assert.True(kit.io_vc!.paused);
        Assert.True(kit.io_rb!.IsKinematic);
        Assert.Equal(left, run.Store.GetInt("uang"));
        Assert.Equal(head, run.Store.GetInt("head"));
        Assert.Equal(1, run.Store.GetInt("jumlahtruk"));
        Assert.Equal(1, run.Store.GetInt("tutorial"));
        Assert.Equal((1, head, 1), (akun._akun!.jumlah_truk, akun._akun.head_id, gm.id_tutorial));
        Assert.Equal("Rp. " + left, run.Find("ui_uang").GetComponent<Text>()!.Value);
        // Comparing with a list of one string also proves that the event fired exactly once.
        Assert.Equal(new[] { $"uang={left} head={head} n=1 catalogue=False jual=False tutorial=0" }, seenAtEvent);

        Assert.False(Shown(run, "ui_belitruk"));
        Assert.False(Shown(run, "ui_waitproses"));
        Assert.False(Shown(run, "ui_item_berhasil_beli"));
        Assert.False(rumah_custom.RC!.trigger_beli!.ActiveSelf);
        Assert.True(rumah_custom.RC.trigger_jual!.ActiveSelf);
        Assert.Same(preview, gm.cm!.truckplayer);
        Assert.Same(kit.dashcam[head], gm.cm.dashcam);
        Assert.Same(preview.Transform, gm.fp!.Player);
        Assert.Same(preview.Transform, gm.cm.camfollow!.target);
        var lines = Log.Entries.Select(e => e.Message).ToList();
        // `IndexOf` gives -1 for a missing line. With `konek` at 0 or more and both comparisons
        // strict, the condition holds only if the three lines are present and in this order. For
        // cab 1 the middle one reads "500000 - 400000 = 100000".
        int konek = lines.IndexOf("KONEK"), charge = lines.IndexOf($"{money} - {money - left} = {left}"), bought = lines.IndexOf("berhasil beli");
        Assert.True(konek >= 0 && konek < charge && charge < bought, string.Join(" | ", lines));
    }

    [Fact]
    public void One_rupiah_short_opens_the_panel_writes_nothing_and_keeps_the_preview()
    {
        // Taken from the catalogue, so the test stays one rupiah short if the price changes; at
        // 70000 it gives 69999.
        int short1 = GameRun.Content.Catalogue.head[0].harga_head - 1;
        using var run = SignedIn(s => s.SetInt("uang", short1));
        var gm = game_manager.GM!;
        gm.pilih_truk(0);
        gm.beli_truk();
        run.Step(10, Dt);
        Assert.True(Shown(run, "ui_uang_tidak_cukup"));
        Assert.True(Log.Contains("uang tidak cukup"));
        Assert.Equal(short1, run.Store.GetInt("uang"));
        Assert.Equal(0, run.Store.GetInt("jumlahtruk"));
        // The key's absence is checked because 0 is a valid cab id, so reading a 0 would not show
        // that nothing was written.
        Assert.False(run.Store.HasKey("head"));
        Assert.Empty(gm.truk_spawned);
        Assert.True(gm.viewtruk.IsAlive());
        Assert.Equal(0, run.Store.GetInt("tutorial"));
        Assert.True(rumah_custom.RC!.trigger_beli!.ActiveSelf);
    }

    [Fact]
    public void Buying_without_a_preview_is_refused_and_charges_nothing()
    {
        using var run = SignedIn();
        game_manager.GM!.beli_truk();
        run.Step(10, Dt);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("beli_truk refused"));
        // No money was seeded, so this is the balance a new account starts with, left untouched by
        // the refusal.
        Assert.Equal(200000, run.Store.GetInt("uang"));
        Assert.False(Shown(run, "ui_waitproses"));
    }

    /// <summary>
    /// The price is cut to whole hundreds and each pays 80: 199 gives 1 × 80 = 80, and 250 gives 2
    /// × 80 = 160. Dividing before multiplying also keeps the largest price within an int: 21474836
    /// × 80 = 1717986880, whereas multiplying by 80 first would overflow.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(99, 0)]
    [InlineData(100, 80)]
    [InlineData(199, 80)]
    [InlineData(250, 160)]
    [InlineData(150001, 120000)]
    [InlineData(1200000, 960000)]
    [InlineData(int.MaxValue, 1717986880)]
    public void The_dealer_pays_whole_hundreds_of_the_price_times_80(int price, int paid) =>
        Assert.Equal(paid, game_manager.harga_jual(price));

    /// <summary>
    /// Seeds a truck with its parts, paint and skins set, so that a reset by the sale is visible.
    /// `strobo`, `paint_velg` and `tutorial` are set too, as the keys that a sale must leave alone.
    /// </summary>
    static void OwnedTruck(Kalvora.Engine.Save.SaveStore s)
    {
        s.SetInt("uang", 5000);
        s.SetInt("jumlahtruk", 1);
        s.SetInt("head", 0);
        foreach (var key in new[] { "bumper", "lampu", "spion", "atap", "loadbak", "cover", "lb_bumper", "terpal", "tires", "velg" }) s.SetInt(key, 1);
        s.SetInt("strobo", 1);
        s.SetInt("tutorial", 2);
        s.SetString("paint_body", "#ff0000");
        s.SetString("paint_loadbak", "#00ff00");
        s.SetString("paint_glass", "#0000ff");
        s.SetString("paint_velg", "#123456");
        s.SetString("skin_body", "/nowhere/a.png");
        s.SetString("skin_loadbak", "/nowhere/b.png");
        s.SetString("skin_glass", "/nowhere/c.png");
    }

    [Fact]
    public void Selling_credits_80_percent_resets_the_truck_keys_and_starts_the_game_again_without_a_truck()
    {
        using var run = SignedIn(OwnedTruck);
        var gm = game_manager.GM!;
        Assert.NotNull(gm.OwnedTruck);
        Assert.True(rumah_custom.RC!.trigger_jual!.ActiveSelf);
        gm.set_jual_truk();
        // Cab 0 costs 70000, which is 700 hundreds × 80 = 56000.
        Assert.Equal(GameRun.Content.Catalogue.head[0].Name + "\n56000", gm.txt_jualtruk!.Value);

        gm.jual_truk();
        // Both calls come before any step. Paying twice would end at 117000 instead of 5000 +
        // 56000 = 61000.
        gm.jual_truk(); // a second press while the first waits is ignored
        run.Step(10, Dt);

        Assert.True(Log.Contains("berhasil jual"));
        Assert.Equal(61000, run.Store.GetInt("uang"));
        // These keys must exist and hold 0, which is different from the skin keys below: those are
        // removed altogether.
        foreach (var key in new[] { "jumlahtruk", "head", "bumper", "lampu", "spion", "atap", "loadbak", "cover", "lb_bumper", "terpal", "tires", "velg" })
            Assert.True(run.Store.HasKey(key) && run.Store.GetInt(key) == 0, key);
        Assert.All(new[] { "paint_body", "paint_loadbak", "paint_glass" }, k => Assert.Equal("#ffffff", run.Store.GetString(k)));
        Assert.All(new[] { "skin_body", "skin_loadbak", "skin_glass" }, k => Assert.False(run.Store.HasKey(k), k));
        Assert.Equal(1, run.Store.GetInt("strobo"));
        Assert.Equal("#123456", run.Store.GetString("paint_velg"));
        Assert.Equal(2, run.Store.GetInt("tutorial"));

        // The scene was loaded again and everything read back from the store.
        Assert.NotSame(gm, game_manager.GM);
        run.Step(20);
        // Fetched afresh, since `gm` still refers to the manager from before the scene was loaded
        // again.
        var again = game_manager.GM!;
        Assert.Null(again.OwnedTruck);
        Assert.Equal(61000, akun._akun!.akun_uang);
        Assert.True(rumah_custom.RC!.trigger_beli!.ActiveSelf);
        Assert.False(rumah_custom.RC.trigger_jual!.ActiveSelf);
        // Without a truck and below the starting money, the reload says money is short.
        Assert.True(Shown(run, "ui_uang_awal_tidak_cukup"));
    }

    [Fact]
    public void The_hydraulics_and_mirror_buttons_flip_their_parts_and_do_nothing_on_a_truck_without_them()
    {
        using var run = SignedIn(s => s.SetInt("jumlahtruk", 1));
        var gm = game_manager.GM!;
        var kit = gm.OwnedKit!;
        // The test gives the mirror an animator itself and leaves the hydraulics list empty, so
        // one truck covers both the working and the missing part.
        var mirror = gm.OwnedTruck!.AddComponent<Kalvora.Engine.Animation.Animator>();
        kit.spion_anim.Add(mirror);
        Assert.Empty(kit.hydrolis_anim);
        gm.EnterTruck(); // the buttons belong to the driving controls
        run.Step(50, Dt);

        run.Input.Hold(Key.M);
        run.Input.Hold(Key.H);
        // The keys stay down for two frames. A toggle that ran on each frame would have switched
        // the mirror back, so this also checks for one flip per press.
        run.Step(2);
        Assert.True(kit.spion_stat);
        Assert.True(mirror.GetBool("open"));
        Assert.False(kit.hydrolis_stat);
        Assert.True(run.Find("btn_spion").ActiveSelf);
        Assert.False(run.Find("btn_hydrolis").ActiveSelf);

        // The key is let go and a frame passes first, so that the flip back can only come from the
        // on-screen button.
        run.Input.Release(Key.M);
        run.Step(1);
        run.Host.Input.TapButton("spion");
        run.Step(1);
        Assert.False(kit.spion_stat);
        Assert.False(mirror.GetBool("open"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_cab_stands_on_its_wheels_once_the_driver_is_in(int head)
    {
        using var run = SignedIn(s => { s.SetInt("jumlahtruk", 1); s.SetInt("head", head); });
        var gm = game_manager.GM!;
        var kit = gm.OwnedKit!;
        // Height while parked, against which the suspension may settle by at most 0.1 once physics
        // takes over.
        float parkedY = kit.Transform.Position.Y;
        gm.EnterTruck();
        run.Step(200, Dt); // 4 s
        var vc = kit.io_vc!;
        Assert.True(kit.dalam_truk);
        Assert.False(kit.io_rb!.IsKinematic);
        Assert.NotEmpty(vc.wheels);
        Assert.All(vc.wheels, w => Assert.True(w.isGrounded, w.Name));
        Assert.True(vc.wheels.All(w => w.GameObject.ActiveInHierarchy), "the controller drives the shown cab's wheels");
        var p = kit.Transform.Position;
        // One NaN or infinite coordinate makes the sum non-finite, so a single test covers the
        // three axes.
        Assert.True(float.IsFinite(p.X + p.Y + p.Z));
        Assert.InRange(p.Y - parkedY, -0.1f, 0.1f);
        Assert.InRange(kit.io_rb.Velocity.Length(), 0f, 0.1f);
        // A dot product above 0.99 allows a lean of about 8 degrees from upright.
        Assert.True(Vector3.Dot(kit.Transform.Up, Vector3.UnitY) > 0.99f);
    }
}
