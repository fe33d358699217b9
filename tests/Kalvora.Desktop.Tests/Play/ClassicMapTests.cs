/*
 * Plays the classic map through the real window with scripted clicks, keys and driving. Each test
 * seeds a save, goes over from Map1 with ToClassicMap, then repeats one pattern: PutTruck sets the
 * truck down near a place, DriveTo drives it in, and PlayUntil waits for the game to react or
 * fails at its time limit. The game's state is read through statics such as Main_Manager.MM, which
 * are set only while their scene is there. Money is followed from step to step and compared with
 * the saved value.
 */
using System.Numerics;
using Kalvora.Desktop.Tests.Support;
using Kalvora.Engine;
using Kalvora.Game.core;
using Kalvora.Game.missions.classic;
using static Kalvora.Desktop.Tests.Play.ShotChecks;

namespace Kalvora.Desktop.Tests.Play;

/// <summary>
/// The classic map as a player gets there: from the menu of the main game to the classic map,
/// into the coachbuilder to buy the dump bed, river sand at the bank, to the destination, tipped
/// with the heap growing behind the truck, the pay, the cab painted in the paint shop, and back
/// to Map1 with the money right.
/// </summary>
[Collection("gpu")]
public sealed class ClassicMapTests
{
    public ClassicMapTests(GpuWindow gpu) => gpu.Require();

    /// <summary>
    /// Enough for the 500000 dump bed, with 300000 left over towards the paint.
    /// </summary>
    const int StartMoney = 800000;

    /// <summary>
    /// A point in front of an object, along the way it faces; used to set the truck down before a
    /// building's entrance.
    /// </summary>
    static Vector3 Ahead(Transform t, float metres) => t.Position + t.Forward * metres;

    /// <summary>From Map1 by the pause menu's "Classic map", until the driver is at the wheel there.</summary>
    static Main_Manager ToClassicMap(WindowGame g)
    {
        g.Tap(Key.Escape);
        g.Click("map_classic");
        // The pattern does not match on null, so the wait simply goes on while the scene, the
        // truck or its kit is not there yet.
        g.PlayUntil(() => Main_Manager.MM?.truck_transform?.GetComponent<Kalvora.Game.garage.vehicle_kit>() is { dalam_truk: true }, 10, "the classic map, at the wheel");
        return Main_Manager.MM!;
    }

    [Fact]
    public void Timber_from_the_yard_is_laid_down_at_its_destination_and_paid()
    {
        using var g = new WindowGame(s =>
        {
            s.SetString("nama", "Budi");
            s.SetInt("uang", StartMoney);
            s.SetInt("truck01", 1);
            // This key comes back as truck_bak_id on the classic map, checked below; with bed 1
            // the timber can be loaded without a visit to the coachbuilder.
            s.SetInt("truckbak0", 1);
            s.SetInt("firststart", 1);
        });
        g.PlayUntil(() => Kalvora.Game.profile.akun._akun?.SignedIn == true, 5, "signing in");
        g.Play(0.3f);
        g.Tap(Key.Escape);
        g.Shot("menu");
        // Closes the menu again, since ToClassicMap presses Escape itself and would otherwise shut
        // it instead of opening it.
        g.Tap(Key.Escape);
        var mm = ToClassicMap(g);
        Assert.Equal(1, mm.truck_bak_id);

        var point = g.Find("timber_yard").Transform.Find("trigger_kayu_log")!.GameObject;
        var at = point.Transform.Position;
        // Starts 24 m to the side, so that the truck enters the yard by driving and is not simply
        // placed inside it.
        g.PutTruck(at + new Vector3(24, 0, 0), at);
        g.DriveTo(at, 2f, 20, "into the timber yard");
        g.PlayUntil(() => mm.id_muatan == 1, 3, "loading timber");
        g.Play(0.5f);
        g.Shot("timber-loaded");

        // Single also checks that exactly one destination is active for this load.
        var destination = point.GetComponent<trigger_kayu_log>()!.misi.Single(d => d.ActiveSelf);
        // Read before unloading, so the expected pay is the one promised for this trip.
        int pay = mm.upahmuatan_now;
        var to = destination.Transform.Position;
        g.PutTruck(to + new Vector3(-24, 0, 0), to);
        g.DriveTo(to, 2f, 20, "to the timber's destination");
        g.PlayUntil(() => mm.unloadbutton!.ActiveSelf, 3, "the unload button at the destination");
        g.Click("unloadbutton");
        g.PlayUntil(() => mm.ui_misi_done!.ActiveSelf, 6, "the pay panel");
        Assert.Equal(StartMoney + pay, mm.uang);
        Assert.Equal(StartMoney + pay, g.Store.GetInt("uang"));
        // The timber must lie on the ground exactly once; none or two would fail.
        Assert.Single(g.Host.FindAll(o => o.Name.StartsWith("muatan_2_done", StringComparison.Ordinal) && o.ActiveInHierarchy));
        g.Shot("timber-paid");
    }

    [Fact]
    public void One_sand_run_on_the_classic_map_pays_and_the_money_comes_back_to_Map1()
    {
        // No truck or bed keys are set here, so the run begins with the defaults and the dump bed
        // has to be bought.
        using var g = new WindowGame(s =>
        {
            s.SetString("nama", "Budi");
            s.SetInt("uang", StartMoney);
        });
        g.PlayUntil(() => Kalvora.Game.profile.akun._akun?.SignedIn == true, 5, "signing in");
        g.Play(0.3f);

        g.Shot("menu-with-the-maps");
        var mm = ToClassicMap(g);
        Assert.Equal(StartMoney, mm.uang);
        Assert.Equal("Money Rp. 800.000", mm.uangdisplay[0].Value);
        Assert.Equal("-> #Go To Karoseri", tutorial.tutor!.textinformasi!.Value);
        g.Play(1f);
        g.Shot("classic-start");

        // Into the coachbuilder's shed from its drive.
        var karoseri = g.Find("trigger_karoseri");
        var shed = g.Find("karoseri").Transform;
        var truck = mm.truck_transform!.Transform;
        g.PutTruck(Ahead(shed, 22) with { Y = 0 }, shed.Position);
        g.DriveTo(Driving.VolumeCentre(karoseri), 2f, 20, "into the coachbuilder");
        g.PlayUntil(() => mm.karosericanvas!.ActiveSelf, 3, "the coachbuilder opening");
        g.Click("muatan2");
        Assert.Equal("Price : Rp. 500.000", mm.hargadisplay!.Value);
        var bought = g.Shot("karoseri-dump-bed");
        bought.AssertFilled(g.Rect("buy"), Accent, 0.3, "the buy button");
        g.Click("buy");
        // The purchase is saved at once, before the coachbuilder is closed.
        Assert.Equal(2, g.Store.GetInt("truckbak0"));
        Assert.Equal(StartMoney - 500000, mm.uang);
        Assert.True(mm.use!.ActiveSelf);
        g.Click(g.FindIn("karosericanvas", "close"));
        // The hint has moved on from the coachbuilder to the paint shop.
        Assert.Equal("-> #Go To Bengkel Cat", tutorial.tutor!.textinformasi!.Value);

        // River sand at the bank.
        var sand = g.Find("misi_pasir_sungai");
        g.PutTruck(sand.Transform.Position + new Vector3(-24, 0, 0), sand.Transform.Position);
        g.DriveTo(sand.Transform.Position, 2f, 20, "to the river sand");
        g.PlayUntil(() => dump_unload.DU!.isloaded, 3, "loading river sand");
        Assert.Equal(1, mm.id_muatan);
        // The loading point hides itself once its sand is on the truck.
        Assert.False(sand.ActiveSelf);
        g.Play(0.5f);
        g.Shot("sand-loaded");

        // To the destination the loading point drew.
        var destination = g.Host.FindAll(o => o.Name.StartsWith("tujuan_pasir_", StringComparison.Ordinal) && o.ActiveSelf).Single();
        // Kept now because the sum is needed twice later: for the balance and for the text on the
        // pay panel.
        int pay = mm.upahmuatan_now;
        var at = destination.Transform.Position;
        g.PutTruck(at + new Vector3(22, 0, 0), at);
        g.DriveTo(at, 2f, 20, "to the sand's destination");
        g.PlayUntil(() => mm.unloadbutton!.ActiveSelf, 3, "the unload button at the destination");
        g.Click("unloadbutton");

        // The heap on the ground grows while the sand runs out.
        g.Play(1.2f);
        // Single checks that there is one heap only; its height scale is sampled after 1.2 s and
        // again 1.5 s later, while sand is still running out.
        var heap = g.Host.FindAll(o => o.Name.StartsWith("pasir_done_", StringComparison.Ordinal) && o.ActiveInHierarchy).Single().Transform.Find("pasir")!;
        float early = heap.LocalScale.Y;
        g.Shot("tipping");
        g.Play(1.5f);
        float later = heap.LocalScale.Y;
        Assert.True(later > early, $"the ground heap does not grow: {early} then {later}");
        g.PlayUntil(() => mm.ui_misi_done!.ActiveSelf, 6, "the pay panel");
        Assert.Equal(StartMoney - 500000 + pay, mm.uang);
        // The pay panel shows the plain number, without the thousands dots of the money display.
        Assert.Equal("Rp. " + pay, mm.text_misi_done!.Value);
        g.Shot("sand-paid");
        g.Click(g.FindIn("ui_misi_done", "ok"));
        // From here the expected balance is carried along by hand: 800000 − 500000 + pay, then
        // less the paint.
        int money = StartMoney - 500000 + pay;

        // The body goes down with the same button, then into the paint shop to paint the cab.
        g.Click("unloadbutton");
        // Gives the body time to come down before the truck is moved.
        g.Play(2.5f);
        var cat = g.Find("bengkel_cat").Transform;
        g.PutTruck(Ahead(cat, 22) with { Y = 0 }, cat.Position);
        g.DriveTo(Driving.VolumeCentre(g.Find("trigger_bengkelcat")), 2f, 20, "into the paint shop");
        g.PlayUntil(() => mm.bengkelcatcanvas!.ActiveSelf, 3, "the paint shop opening");
        Assert.Equal(" ", tutorial.tutor!.textinformasi!.Value);
        g.Click("part_1");
        g.Click(mm.colorpick!.HexField!.GameObject);
        // Nine presses empty a field of up to nine characters, enough for # and eight hex digits,
        // so the new colour is not appended to the old one.
        for (int i = 0; i < 9; i++) g.Tap(Key.Backspace);
        g.Type("#D02828");
        g.Tap(Key.Enter);
        g.Play(0.2f);
        // The cab shows the colour before it is paid for; the key and the money are checked only
        // after buying.
        Assert.Equal("#D02828", Kalvora.Engine.UI.ColorPicker.Hex(mm.material0[0].Color));
        g.Shot("paint-shop");
        g.Click("buy_paint");
        money -= mm.harga_ganti_Warna;
        Assert.Equal("#D02828", g.Store.GetString("truck0paint1"));
        Assert.Equal(money, mm.uang);
        g.Click(g.FindIn("bengkelcatcanvas", "close"));
        g.Play(0.5f);
        g.Shot("painted");

        // Back to Map1 by the menu: the profile reads the money the classic map left.
        g.Tap(Key.Escape);
        g.Click("map_map1");
        // Waits for the exact balance as well as the sign-in, so a profile still showing an older
        // sum does not end the wait.
        g.PlayUntil(() => Kalvora.Game.profile.akun._akun is { SignedIn: true } p && p.akun_uang == money, 10, "Map1 with the classic map's money");
        // The classic map's manager must be gone, or code that looks at MM would believe that map
        // is still running.
        Assert.Null(Main_Manager.MM);
        g.Play(0.5f);
        g.Shot("back-on-map1");
    }
}
