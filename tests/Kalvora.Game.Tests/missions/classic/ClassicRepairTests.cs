/*
 * Covers the repair pad's paid and ad-funded repairs, plus the cctv view and the return to the
 * spawn point. A repair is recognised by its log line, by the money in manager and store, and by
 * the repair canvas giving way to the submenu. The log is cleared before the action in question,
 * so that earlier lines cannot satisfy a check.
 */
using Kalvora.Engine;
using Kalvora.Game.missions.classic;
using Kalvora.Game.scenes;

namespace Kalvora.Game.Tests.missions.classic;

/// <summary>The repair pad: a paid repair, the ad offer when money is short, and an ad that never came granting nothing.</summary>
public sealed class ClassicRepairTests
{
    [Fact]
    public void A_paid_repair_charges_the_price_and_shows_the_menu_after_it()
    {
        using var c = new ClassicRun(s => s.SetInt("uang", 100000));
        c.DriveInto(c.Find("trigger_repair").GetComponent<ClassicPanelTrigger>()!);
        Assert.True(c.MM.repaircanvas!.ActiveSelf);
        Assert.False(c.MM.playercanvas!.ActiveSelf);
        c.Run.Host.Context.Log.Clear();
        // Argument 0 asks for a paid repair: it charges harga_repair when the balance covers it
        // and otherwise swaps the repair button for the ad offer.
        c.MM.repair(0);
        Assert.True(c.Run.Host.Context.Log.Contains("REPAIR"));
        Assert.Equal(100000 - c.MM.harga_repair, c.MM.uang);
        Assert.Equal(100000 - c.MM.harga_repair, c.Store.GetInt("uang"));
        Assert.False(c.MM.repaircanvas.ActiveSelf);
        Assert.True(c.MM.submenu!.ActiveSelf);
    }

    [Fact]
    public void Short_of_money_the_ad_is_offered_and_with_no_ad_nothing_is_granted()
    {
        using var c = new ClassicRun(s => s.SetInt("uang", 1000));
        ClassicScreens.OpenRepair(c.MM);
        c.Run.Host.Context.Log.Clear();
        c.MM.repair(0);
        Assert.False(c.MM.repairbutton!.ActiveSelf);
        Assert.True(c.MM.repairwithads!.ActiveSelf);
        Assert.Equal(1000, c.MM.uang);

        // With no ad to show, the notice appears and the repair canvas stays open, so the player
        // can still choose.
        c.MM.repair_ad();
        Assert.True(c.MM.adstidakkeluar!.ActiveSelf);
        Assert.False(c.Run.Host.Context.Log.Contains("REPAIR"));
        Assert.False(c.Run.Host.Context.Log.Contains("repairwithads"));
        Assert.True(c.MM.repaircanvas!.ActiveSelf);

        // Argument 1 withdraws the ad offer, and neither it nor the unlisted value 7 touches the
        // money.
        c.MM.repair(1);
        Assert.False(c.MM.repairwithads.ActiveSelf);
        c.MM.repair(7);
        Assert.Equal(1000, c.MM.uang);
    }

    [Fact]
    public void A_rewarded_ad_through_the_gate_repairs_for_free()
    {
        using var c = new ClassicRun(s => s.SetInt("uang", 1000));
        // Plays the part of an ad watched to the end: it grants the reward at once and returns
        // true to say that an ad was shown.
        Main_Manager.ShowRewardedRepair = reward => { reward(); return true; };
        ClassicScreens.OpenRepair(c.MM);
        c.MM.repair(0);
        c.MM.repair_ad();
        Assert.True(c.Run.Host.Context.Log.Contains("repairwithads"));
        Assert.False(c.MM.repaircanvas!.ActiveSelf);
        Assert.True(c.MM.submenu!.ActiveSelf);
        Assert.False(c.MM.adstidakkeluar!.ActiveSelf);
        // The balance is still short of the price, so the repair came from the reward and not from
        // a charge.
        Assert.Equal(1000, c.MM.uang);
    }

    [Fact]
    public void The_cctv_zone_swaps_the_driving_view_for_its_camera_and_overlay()
    {
        using var c = new ClassicRun();
        c.MM.cameracctv(true);
        Assert.False(c.MM.maincamera!.Enabled);
        Assert.True(c.MM.canvascctv!.ActiveSelf);
        c.MM.cameracctv(false);
        Assert.True(c.MM.maincamera.Enabled);
        Assert.False(c.MM.canvascctv.ActiveSelf);
    }

    [Fact]
    public void Back_to_the_start_puts_the_truck_on_its_spawn_point()
    {
        using var c = new ClassicRun();
        var truck = c.MM.truck_transform!.Transform;
        // Moves the truck well away first, since it may already stand on the spawn point after
        // loading.
        truck.Position += new System.Numerics.Vector3(30, 0, 12);
        c.MM.reset_position_truck();
        Assert.Equal(c.MM.spawnpos!.Position, truck.Position);
        Assert.Equal(c.MM.spawnpos.Rotation, truck.Rotation);
    }
}
