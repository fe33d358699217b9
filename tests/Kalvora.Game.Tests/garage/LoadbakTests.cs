/*
 * Drives the cargo-bed shop through a running game and checks what the truck shows, what the store
 * holds and which jobs are offered. Most tests build a JobRun whose argument is the bed owned at
 * the start, then act through the static game manager, so the run has to exist before Gm is used.
 * Previews take effect at once, while a purchase needs frames to pass before its results can be
 * read. The last tests leave the shop and check how the fitted bed flips its unload state by call,
 * by on-screen button and by key.
 */
using Kalvora.Engine;
using Kalvora.Engine.UI;
using Kalvora.Game.core;
using Kalvora.Game.garage;
using Kalvora.Game.missions;
using Kalvora.Game.profile;
using Kalvora.Game.Tests.missions;

namespace Kalvora.Game.Tests.garage;

/// <summary>The cargo-bed shop: preview, reset, purchase and the bed's own unload state.</summary>
public class LoadbakTests
{
    const float Dt = JobRun.Dt;
    static game_manager Gm => game_manager.GM!;

    /// <summary>
    /// Turns list positions into bed ids: the list starts at 0 but id 0 means no bed, so an active
    /// object at index 1 is reported as bed 2. Returning an array also catches two beds being
    /// visible together.
    /// </summary>
    static int[] ShownBeds() => Gm.OwnedKit!.loadbak.Select((b, i) => (b, i)).Where(x => x.b.ActiveSelf).Select(x => x.i + 1).ToArray();
    static float Mass() => Gm.OwnedTruck!.GetComponent<Kalvora.Engine.Physics.Rigidbody>()!.Mass;
    /// <summary>
    /// Indexed by bed id without an offset, because entry 0 is the price of having no bed.
    /// </summary>
    static int Price(int bed) => Gm.TemplateKit!.harga_loadbak[bed];

    /// <summary>
    /// Selects, presses buy and then lets ten frames run, since pressing buy only queues the
    /// transaction. Asserting straight after beli_loadbak would still see the old money and bed.
    /// </summary>
    static void Buy(JobRun j, int bed)
    {
        Gm.pilih_loadbak(bed);
        Gm.beli_loadbak();
        j.Run.Step(10, Dt);
    }

    [Fact]
    public void Previewing_bed_2_and_resetting_without_a_bed_leaves_the_bare_truck()
    {
        using var j = new JobRun(0);
        Gm.pilih_loadbak(2);
        Assert.Equal(new[] { 2 }, ShownBeds());
        Assert.Equal(3500f, Mass());

        // Reset goes back to the owned bed, which is none here, so the mass falls from 3500 to
        // 3000. The selection stays at 2, so resetting the look does not clear what buy would act
        // on.
        Gm.reset_loadbak();
        Assert.Empty(ShownBeds());
        Assert.Equal(3000f, Mass());
        Assert.Equal(2, Gm.selected_loadbak_id);
    }

    [Fact]
    public void A_preview_changes_only_what_the_truck_shows()
    {
        using var j = new JobRun(1);
        Gm.pilih_loadbak(3);
        Assert.Equal(new[] { 3 }, ShownBeds());
        // Jobs follow the owned bed 1, not the previewed bed 3, and the stored key is untouched.
        Assert.True(Misi_Manager.MisiM!.list_misi[1].ActiveSelf);
        Assert.False(Misi_Manager.MisiM.list_misi[3].ActiveSelf);
        Assert.Equal(1, j.Run.Store.GetInt("loadbak"));
    }

    [Fact]
    public void Buying_the_bed_already_owned_still_charges_and_puts_the_bed_accessories_back_to_stock()
    {
        // The accessories are seeded with non-zero values so that their return to 0 can be seen.
        using var j = new JobRun(1, seed: s => { s.SetInt("cover", 1); s.SetInt("lb_bumper", 1); s.SetInt("terpal", 2); });
        Assert.Equal(1, akun._akun!.cover_id);
        Buy(j, 1);

        Assert.Equal(200000 - Price(1), j.Run.Store.GetInt("uang"));
        foreach (var key in new[] { "cover", "lb_bumper", "terpal" }) Assert.Equal(0, j.Run.Store.GetInt(key));
        // The profile object keeps its own copy of these ids beside the store, so both have to be
        // reset together.
        Assert.Equal((0, 0, 0), (akun._akun.cover_id, akun._akun.lbbumper_id, akun._akun.terpal_id));
        Assert.Equal(1, akun._akun.loadbak_id);
    }

    [Fact]
    public void Pressing_buy_moves_the_tutorial_to_its_end_even_when_the_money_is_short()
    {
        using var j = new JobRun(0, money: 1000, seed: s => s.SetInt("tutorial", 1));
        Assert.Equal(1, j.Run.Store.GetInt("tutorial"));
        Gm.pilih_loadbak(4);
        Gm.beli_loadbak();
        // Read before any frame has run, which proves that the press itself advances the tutorial
        // from 1 to 2 and not the purchase that later fails for lack of money.
        Assert.Equal(2, j.Run.Store.GetInt("tutorial"));
        Assert.Equal(2, Gm.id_tutorial);
        j.Run.Step(10, Dt);

        Assert.True(j.Shown("ui_uang_tidak_cukup"));
        Assert.Equal(1000, j.Run.Store.GetInt("uang"));
        Assert.Equal(0, j.Run.Store.GetInt("loadbak"));
        // A refused purchase does not undo the preview: bed 4 and its mass stay on the truck
        // although the stored bed is still 0.
        Assert.Equal(new[] { 4 }, ShownBeds());
        Assert.Equal(3500f, Mass());
    }

    [Fact]
    public void A_purchase_fits_the_bed_and_its_jobs_in_order()
    {
        using var j = new JobRun(0);
        var state = new List<string>();
        // The listener takes its snapshot while the event is being raised, because the panels look
        // different once the frames are over.
        Gm.beli_loadbak_done.AddListener(() => state.Add(
            $"key={j.Run.Store.GetInt("loadbak")} shop={j.Shown("ui_beli_loadbak")} bought={j.Shown("ui_item_berhasil_beli")} wait={j.Shown("ui_waitproses")}"));
        Gm.OpenBedShop();
        Buy(j, 2);

        // A single entry means the event fired once. At that moment the bed is stored and the shop
        // closed, but the wait panel is still up and the success panel not yet open; the later
        // assertions see those two swapped.
        Assert.Equal(new[] { "key=2 shop=False bought=False wait=True" }, state);
        Assert.Equal(new[] { 2 }, ShownBeds());
        Assert.Equal(3500f, Mass());
        Assert.All(Gm.ui_btn_loadbak_state, b => Assert.True(b.Interactable));
        Assert.True(Misi_Manager.MisiM!.list_misi[2].ActiveSelf);
        Assert.True(Gm.misi_ui_minimap[2].ActiveSelf);
        Assert.False(Misi_Manager.MisiM.list_misi[0].ActiveSelf);
        Assert.True(j.Shown("ui_item_berhasil_beli"));
        Assert.False(j.Shown("ui_waitproses"));
        Assert.Equal("Rp. " + (200000 - Price(2)), j.Run.Find("ui_uang").GetComponent<Text>()!.Value);
        Assert.True(Log.Contains("berhasil beli"));
    }

    [Fact]
    public void Buying_no_bed_takes_the_bed_off_and_locks_the_bed_buttons()
    {
        using var j = new JobRun(3);
        Assert.All(Gm.ui_btn_loadbak_state, b => Assert.True(b.Interactable));
        Buy(j, 0);
        Assert.Empty(ShownBeds());
        Assert.Equal(3000f, Mass());
        // Assert.All passes on an empty list, so the buttons must first be shown to exist.
        Assert.NotEmpty(Gm.ui_btn_loadbak_state);
        Assert.All(Gm.ui_btn_loadbak_state, b => Assert.False(b.Interactable));
        Assert.True(Misi_Manager.MisiM!.list_misi[0].ActiveSelf);
    }

    [Fact]
    public void The_shop_has_a_priced_card_per_bed_id_no_bed_first()
    {
        using var j = new JobRun(0);
        int beds = Gm.TemplateKit!.loadbak.Count;
        // One label more than there are bed objects, because id 0 has a card too.
        Assert.Equal(beds + 1, Gm.txt_loadbak_label.Count);
        for (int i = 0; i <= beds; i++) Assert.Equal("Rp. " + Price(i), Gm.txt_loadbak_label[i].Value);
        Gm.OpenBedShop();
        Assert.True(j.Run.Find("card_loadbak_1").GetComponent<Button>()!.Click());
        Assert.Equal(1, Gm.selected_loadbak_id);
    }

    [Fact]
    public void The_shop_opens_on_the_owned_bed_with_its_camera_on_the_truck_and_back_drops_the_preview()
    {
        using var j = new JobRun(1);
        Assert.True(Gm.OpenBedShop());
        Assert.True(j.Shown("ui_beli_loadbak"));
        Assert.Equal(1, Gm.selected_loadbak_id);
        Assert.True(Gm.camera_loadbak!.ActiveSelf);
        Assert.Same(Gm.OwnedTruck!.Transform, Gm.camera_loadbak.GetComponent<Kalvora.Game.vehicle.CameraMove>()!.target);

        // Bed 4 is previewed over the owned bed 1, so seeing bed 1 after the back button shows
        // that leaving the shop restores the owned bed.
        Gm.pilih_loadbak(4);
        Assert.True(j.Run.Find("back_loadbak").GetComponent<Button>()!.Click());
        Assert.False(j.Shown("ui_beli_loadbak"));
        Assert.False(Gm.camera_loadbak.ActiveSelf);
        Assert.Equal(new[] { 1 }, ShownBeds());
    }

    [Fact]
    public void Without_a_truck_the_shop_is_not_offered()
    {
        using var run = new GameRun(seed: s => { s.SetString("nama", "Budi"); s.SetInt("jumlahtruk", 0); });
        run.Step(JobRun.LoadFrames, Dt);
        var button = Gm.ui_btn_loadbak!;
        // Switched on by hand so that the next frame has something to undo; the game hides the
        // button again when no truck is owned.
        button.SetActive(true);
        run.Step(1, Dt);
        Assert.False(button.ActiveSelf);
        Assert.False(Gm.OpenBedShop());
        Assert.False(run.Find("ui_beli_loadbak").ActiveSelf);
    }

    [Fact]
    public void The_shop_button_at_the_bed_shop_opens_the_shop_while_a_truck_is_owned()
    {
        using var j = new JobRun(0);
        Gm.ui_btn_loadbak!.SetActive(true);
        j.Run.Step(1, Dt);
        Assert.True(Gm.ui_btn_loadbak.ActiveSelf);
        Assert.True(Gm.ui_btn_loadbak.GetComponent<Button>()!.Click());
        Assert.True(j.Shown("ui_beli_loadbak"));
    }

    [Fact]
    public void Flipping_the_unload_state_twice_brings_it_and_the_animator_back()
    {
        using var j = new JobRun(1);
        var bed = j.Kit;
        // The flag and the animator's "load" parameter both start true and must change together,
        // or the animation would disagree with the state.
        Assert.True(bed.unload_stat);
        Assert.True(bed.m_Animator!.GetBool("load"));
        bed.load_unload();
        Assert.False(bed.unload_stat);
        Assert.False(bed.m_Animator.GetBool("load"));
        bed.load_unload();
        Assert.True(bed.unload_stat);
        Assert.True(bed.m_Animator.GetBool("load"));
    }

    /// <summary>
    /// The expected value is the state after one tap. Beds 1 and 2 end at false, flipped from their
    /// starting true, while bed 4 reads true after the same tap.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(4, true)]
    public void The_bed_button_flips_a_bed_that_moves(int bed, bool after)
    {
        using var j = new JobRun(bed);
        j.Run.Host.Input.TapButton(kit_loadbak.UnloadButton);
        j.Run.Step(1, Dt);
        Assert.Equal(after, j.Kit.unload_stat);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_bed_key_works_from_the_drivers_seat_only(bool driving, bool after)
    {
        using var j = new JobRun(1);
        Gm.OwnedKit!.dalam_truk = driving;
        // One frame held and one released make a single key press. With the driver seated the
        // state goes from true to false; outside the truck it stays true.
        j.Run.Input.Hold(Key.B);
        j.Run.Step(1, Dt);
        j.Run.Input.Release(Key.B);
        j.Run.Step(1, Dt);
        Assert.Equal(after, j.Kit.unload_stat);
    }
}
