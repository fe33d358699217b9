/*
 * Covers the shop where beds for the truck are viewed, bought and fitted. A bed button only
 * previews a bed and sets its price and the buy or use button; buy_loadbak then acts on that
 * selection, with 1 to buy and 0 to fit an owned bed. Ownership is stored under "truck" plus truck
 * id plus bed, and the fitted bed under "truckbak" plus truck id. Closing the shop puts back the
 * fitted bed if the preview was not bought.
 */
using Kalvora.Engine;
using Kalvora.Game.missions.classic;

namespace Kalvora.Game.Tests.missions.classic;

/// <summary>The coachbuilder: bed cards, prices, buying and fitting the beds of truck 0, and the drive-in.</summary>
public sealed class CoachbuilderTests
{
    [Fact]
    public void Driving_in_opens_the_shop_stops_the_truck_and_hides_the_marker_but_not_during_a_job()
    {
        using var c = new ClassicRun();
        var entrance = c.Find("trigger_karoseri").GetComponent<Trigger_karoseri>()!;
        // Any job in progress would do; the same entrance is tried again below with the job
        // cleared.
        c.MM.id_muatan = 1;
        c.DriveInto(entrance);
        Assert.False(c.MM.karosericanvas!.ActiveSelf);

        c.MM.id_muatan = 0;
        c.DriveInto(entrance);
        Assert.True(c.MM.karosericanvas.ActiveSelf);
        Assert.False(c.MM.playercanvas!.ActiveSelf);
        Assert.True(Kalvora.Game.vehicle.VehicleStandardInput.VSI!.stopvehicle);
        Assert.False(entrance.meshrender!.Enabled);
        Assert.Equal(new[] { "No bed", "Wooden bed", "Dump bed" }, c.MM.textuikaroseri.Select(t => t.Value));

        c.MM.enter_karoseri(false);
        Assert.True(c.MM.playercanvas.ActiveSelf);
    }

    [Fact]
    public void Buying_the_dump_bed_charges_it_fits_it_at_once_and_remembers_it()
    {
        using var c = new ClassicRun(s => s.SetInt("uang", 600000));
        c.Tap("muatan2");
        Assert.Equal("Price : Rp. 500.000", c.MM.hargadisplay!.Value);
        Assert.True(c.MM.buy!.ActiveSelf);
        Assert.False(c.MM.use!.ActiveSelf);

        c.MM.buy_loadbak(1);
        Assert.True(c.Run.Host.Context.Log.Contains("BUY!"));
        // 600.000 less the price of 500.000.
        Assert.Equal(100000, c.MM.uang);
        Assert.Equal(100000, c.Store.GetInt("uang"));
        Assert.Equal(1, c.Store.GetInt("truck02"));
        // Only the selected bed becomes owned; the wooden one must not be marked along with it.
        Assert.False(c.Store.HasKey("truck01"));
        Assert.Equal(2, c.Store.GetInt("truckbak0"));
        Assert.True(c.MM.use.ActiveSelf);
        Assert.False(c.MM.buy.ActiveSelf);
        Assert.Equal("Money Rp. 100.000", c.MM.uangdisplay[0].Value);
    }

    [Fact]
    public void Buying_a_bed_with_too_little_money_changes_nothing_and_says_nothing()
    {
        // One rupiah below the price, the closest balance that must still be refused.
        using var c = new ClassicRun(s => s.SetInt("uang", 499999));
        c.Tap("muatan2");
        // Counting the active objects before and after catches a message or panel that would open
        // on refusal.
        var panelsBefore = c.Host.FindAll(g => g.ActiveInHierarchy).Count();
        c.MM.buy_loadbak(1);
        c.Step();
        Assert.Equal(499999, c.MM.uang);
        Assert.Equal(499999, c.Store.GetInt("uang"));
        foreach (var key in new[] { "truck01", "truck02", "truckbak0" }) Assert.False(c.Store.HasKey(key), key);
        Assert.Equal(0, c.MM.truck_bak_status[2]);
        Assert.False(c.Run.Host.Context.Log.Contains("BUY!"));
        Assert.Equal(panelsBefore, c.Host.FindAll(g => g.ActiveInHierarchy).Count());
    }

    [Fact]
    public void A_truck_other_than_truck_0_sees_no_price_and_cannot_buy()
    {
        using var c = new ClassicRun(s => s.SetInt("uang", 4000000));
        c.MM.truckid = 1;
        // Emptied first, so that a price written by the tap would be noticed.
        c.MM.hargadisplay!.Value = "";
        c.Tap("muatan1");
        Assert.Equal("", c.MM.hargadisplay.Value);
        c.MM.buy_loadbak(1);
        Assert.Equal(4000000, c.MM.uang);
        // The keys a purchase of bed 1 for truck 1 would have written.
        Assert.False(c.Store.HasKey("truck11"));
        Assert.False(c.Store.HasKey("truckbak1"));
    }

    [Fact]
    public void Fitting_an_owned_bed_writes_the_fitted_bed_and_a_restart_shows_it()
    {
        var store = Kalvora.Engine.Save.SaveStore.InMemory();
        store.SetInt("uang", 2000000);
        store.SetInt("truck01", 1);
        store.SetInt("truck02", 1);
        using (var c = new ClassicRun(store: store))
        {
            c.Tap("muatan1");
            Assert.True(c.MM.use!.ActiveSelf);
            Assert.True(c.MM.terpalmenu!.ActiveSelf);
            // Fitting an owned bed saves it as the fitted one and costs nothing.
            c.MM.buy_loadbak(0);
            Assert.Equal(1, store.GetInt("truckbak0"));
            Assert.Equal(2000000, c.MM.uang);
        }
        using (var again = new ClassicRun(store: store))
        {
            Assert.Equal(1, again.MM.truck_bak_id);
            Assert.Equal(1, again.Holder.bak_id);
            Assert.True(again.Holder.bak[1]!.ActiveSelf);
            Assert.False(again.Holder.bak[2]!.ActiveSelf);
            // The icons have no entry for the missing bed, so they are shifted by one: bed 1 uses
            // icon 0 and bed 2 uses icon 1.
            Assert.True(again.MM.truck0_iconmuatan[0]!.ActiveSelf);
            Assert.False(again.MM.truck0_iconmuatan[1]!.ActiveSelf);
        }
    }

    [Fact]
    public void A_bed_only_looked_at_goes_back_when_the_shop_closes_so_it_cannot_be_driven_off_unpaid()
    {
        using var c = new ClassicRun(s => s.SetInt("uang", 100));
        // The shop is opened for real here, because closing it is what undoes the preview.
        c.MM.enter_karoseri(true);
        c.Tap("muatan2");
        Assert.True(c.Holder.bak[2]!.ActiveSelf);
        c.MM.enter_karoseri(false);
        Assert.Equal(0, c.MM.truck_bak_id);
        Assert.Equal(0, c.Holder.bak_id);
        Assert.True(c.Holder.bak[0]!.ActiveSelf);
        Assert.False(c.Holder.bak[2]!.ActiveSelf);
        var point = c.Find("misi_pasir_sungai").GetComponent<Trigger_pasir_sungai>()!;
        c.DriveInto(point);
        // The previewed dump bed would have been accepted for sand. With bed 0 back in place the
        // point refuses, and the mass stays that of the bare truck.
        Assert.Equal(0, c.MM.id_muatan);
        Assert.Equal(3000, c.Holder.Mass);
    }
}
