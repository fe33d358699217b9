/*
 * Seeds a store, runs the profile load to its end and inspects which variants of the fixture truck
 * are left active. Loaded does the shared work: it starts the game, installs the fixture truck
 * into game_manager.GM, lets the test add scene objects, then steps the frames. That order
 * matters, because the singletons exist only once GameRun is built and the load reads the scene
 * objects while stepping. Cabs and accessories are indexed from 0 by their stored id, whereas bed
 * ids start at 1, so bed 1 is loadbak[0].
 */
using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Physics;
using Kalvora.Engine.Save;
using Kalvora.Engine.UI;
using Kalvora.Game.core;
using Kalvora.Game.garage;
using Kalvora.Game.home;
using Kalvora.Game.profile;

namespace Kalvora.Game.Tests.profile;

/// <summary>What the profile load builds: the owned truck, its cab, bed, kits, rims and tyres, and the buy and sell spots.</summary>
public class AssignTests
{
    /// <summary>
    /// The load needs a start frame, a sign-in frame and fourteen step frames, 16 in all, so 20
    /// leaves a small margin. A longer chain of load steps would need a higher number here.
    /// </summary>
    const int LoadFrames = 20;

    static GameRun Loaded(Action<SaveStore> seed, Action<game_manager>? before = null)
    {
        // The name is set first because the load runs after sign-in; the test's own seed follows
        // and may overwrite it.
        var run = new GameRun(seed: s => { s.SetString("nama", "Budi"); seed(s); });
        var gm = game_manager.GM!;
        TruckFixture.Install(gm);
        before?.Invoke(gm);
        run.Step(LoadFrames);
        return run;
    }

    /// <summary>
    /// Writes the smallest profile that counts as owning a truck. Keys set after this call replace
    /// its values, which the tests with odd options rely on.
    /// </summary>
    static void Owned(SaveStore s, int head = 1, int bed = 1)
    {
        s.SetInt("jumlahtruk", 1);
        s.SetInt("head", head);
        s.SetInt("loadbak", bed);
    }

    [Fact]
    public void An_owned_truck_stands_at_the_garage_with_the_owned_cab_and_accessories()
    {
        using var run = Loaded(s =>
        {
            Owned(s, head: 1);
            s.SetInt("lampu", 1); s.SetInt("atap", 1); s.SetInt("strobo", 1);
        });
        var gm = game_manager.GM!;
        var truck = Assert.Single(gm.truk_spawned);
        Assert.False(truck.IsTemplate);
        Assert.Equal(new Vector3(-53.68f, 1.21f, -77.51f), truck.Transform.Position);
        var kit = truck.GetComponent<vehicle_kit>()!;
        // The stored head id is used directly as the index, so head 1 shows head_1 and the kit is
        // read from kit.head[1].
        Assert.Equal(new[] { "head_1" }, TruckFixture.Shown(kit.head));
        var cab = kit.head[1].GetComponent<kit_head>()!;
        Assert.Equal(new[] { "h1_lampu_1" }, TruckFixture.Shown(cab.kit_lampu));
        Assert.Equal(new[] { "h1_atap_1" }, TruckFixture.Shown(cab.kit_atap));
        Assert.Equal(new[] { "h1_strobo_1" }, TruckFixture.Shown(cab.kit_strobo));
        // No key was stored for the mirror or bumper kits, so they show variant 0.
        Assert.Equal(new[] { "h1_spion_0" }, TruckFixture.Shown(cab.kit_spion));
        Assert.Equal(new[] { "h1_hbump_0" }, TruckFixture.Shown(cab.kit_hbump));
    }

    [Fact]
    public void The_owned_bed_shows_with_its_accessories_and_weighs_the_truck_down()
    {
        using var run = Loaded(s =>
        {
            // The button has to be in the list before the frames run, since the load is what makes
            // it interactable for an owner of a bed.
            Owned(s, bed: 1);
            s.SetInt("cover", 1); s.SetInt("terpal", 0); s.SetInt("lb_bumper", 1);
        }, gm => gm.ui_btn_loadbak_state.Add(new GameObject("bed_button").AddComponent<Button>()));
        var gm = game_manager.GM!;
        var kit = gm.OwnedKit!;
        Assert.Equal(new[] { "bed_1" }, TruckFixture.Shown(kit.loadbak));
        var bed = kit.loadbak[0].GetComponent<kit_loadbak>()!;
        Assert.Equal(new[] { "b1_cover_1" }, TruckFixture.Shown(bed.kit_cover));
        Assert.Equal(new[] { "b1_terpal_0" }, TruckFixture.Shown(bed.kit_terpal));
        Assert.Equal(new[] { "b1_lbbump_1" }, TruckFixture.Shown(bed.kit_lbbump));
        Assert.Equal(3500f, gm.OwnedTruck!.GetComponent<Rigidbody>()!.Mass);
        Assert.True(gm.ui_btn_loadbak_state[0].Interactable);
    }

    [Fact]
    public void A_bed_without_covers_still_gets_its_other_accessories()
    {
        // A cover is asked for although bed 2 has an empty cover list; the tarpaulin step comes
        // later in the load and must still run.
        using var run = Loaded(s => { Owned(s, bed: 2); s.SetInt("cover", 1); s.SetInt("terpal", 1); });
        var bed = game_manager.GM!.OwnedKit!.loadbak[1].GetComponent<kit_loadbak>()!;
        Assert.Empty(bed.kit_cover);
        Assert.Equal(new[] { "b2_terpal_1" }, TruckFixture.Shown(bed.kit_terpal));
    }

    [Fact]
    public void Rims_and_tyres_follow_the_owned_choice_at_every_wheel()
    {
        using var run = Loaded(s => { Owned(s); s.SetInt("velg", 1); s.SetInt("tires", 1); });
        var gm = game_manager.GM!;
        // Two wheels are compared so that a load which changed only the first one would fail. The
        // tyre is a texture on one material, not a variant per wheel.
        var wheels = gm.OwnedKit!.wheel_custom!.all_wheel;
        Assert.Equal(new[] { "w0_velg_1" }, TruckFixture.Shown(wheels[0].wheel_custom));
        Assert.Equal(new[] { "w1_velg_1" }, TruckFixture.Shown(wheels[1].wheel_custom));
        Assert.Equal("tyre_1", gm.tires_mat!.GetTexture("_Texture")!.Name);
    }

    [Fact]
    public void Without_a_truck_nothing_is_spawned_and_the_buy_spot_is_the_active_one()
    {
        GameObject? beli = null, jual = null;
        // The triggers are made in the callback because rumah_custom.RC is available only after
        // the game has started; the locals carry them out to the assertions.
        using var run = Loaded(s => s.SetInt("loadbak", 0), gm =>
        {
            beli = new GameObject("trigger_beli");
            jual = new GameObject("trigger_jual");
            rumah_custom.RC!.trigger_beli = beli;
            rumah_custom.RC.trigger_jual = jual;
            gm.ui_btn_loadbak_state.Add(new GameObject("bed_button").AddComponent<Button>());
        });
        var gm = game_manager.GM!;
        Assert.Empty(gm.truk_spawned);
        Assert.True(beli!.ActiveSelf);
        Assert.False(jual!.ActiveSelf);
        Assert.False(gm.ui_btn_loadbak_state[0].Interactable);
        // With no truck the tyre step leaves the material untouched, so no texture is set.
        Assert.Null(gm.tires_mat!.GetTexture("_Texture"));
    }

    [Fact]
    public void With_a_truck_the_sell_spot_is_the_active_one()
    {
        GameObject? beli = null, jual = null;
        using var run = Loaded(s => Owned(s), _ =>
        {
            beli = new GameObject("trigger_beli");
            jual = new GameObject("trigger_jual");
            rumah_custom.RC!.trigger_beli = beli;
            rumah_custom.RC.trigger_jual = jual;
        });
        // Both triggers are new objects, so the difference between them comes from the load.
        Assert.False(beli!.ActiveSelf);
        Assert.True(jual!.ActiveSelf);
    }

    [Theory]
    [InlineData("head", 7)]
    [InlineData("head", -1)]
    [InlineData("atap", 9)]
    [InlineData("velg", 5)]
    [InlineData("tires", 3)]
    [InlineData("loadbak", 9)]
    public void A_stored_option_the_catalogue_lacks_is_reported_and_shows_the_stock_part(string key, int value)
    {
        // The odd value is written after Owned and so replaces its 0. For head = 7 the store ends
        // with head 7 and bed 0.
        using var run = Loaded(s => { Owned(s, head: 0, bed: 0); s.SetInt(key, value); });
        var gm = game_manager.GM!;
        // Two wordings are accepted because beds are reported as "bed 9" and the other kinds as
        // "option 7".
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && (e.Message.Contains($"option {value}") || e.Message.Contains($"bed {value}")));
        var kit = gm.OwnedKit!;
        // Exactly one cab must stay visible: hiding the old variant before rejecting the id would
        // leave none.
        Assert.Single(TruckFixture.Shown(kit.head));
        Assert.NotNull(gm.tires_mat!.GetTexture("_Texture"));
    }
}
