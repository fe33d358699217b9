/*
 * Tests buying and previewing truck body parts, and a separate older selector component. The shop
 * tests start a job run with a truck, open a category through the game manager, choose a card
 * through its menu, and then compare the choice, the visible part, the store and the money. A
 * preview changes the truck but not the store, a purchase completes over later frames, and closing
 * the shop puts the owned option back. The selector tests need no truck or save: they build a bare
 * host with lists of plain objects and check which of them are active.
 */
using Kalvora.Engine;
using Kalvora.Engine.UI;
using Kalvora.Game.core;
using Kalvora.Game.garage;
using Kalvora.Game.profile;
using Kalvora.Game.Tests.missions;

namespace Kalvora.Game.Tests.garage;

/// <summary>The body-kit shop: opening a category, preview, dropping the preview, buying, the start-up restore, and the older selector.</summary>
public class BodykitTests
{
    const float Dt = JobRun.Dt;
    /// <summary>
    /// Read afresh at each use, because a test that starts a second run gets a new game manager and
    /// a cached one would belong to the finished run.
    /// </summary>
    static game_manager Gm => game_manager.GM!;

    /// <summary>Menu name, the suffix of the game manager's operations, the store key.</summary>
    public static TheoryData<string, string, string> Categories => new()
    {
        { "roof", "roof", "atap" },
        { "spion", "mirror", "spion" },
        { "lampu", "lampu", "lampu" },
        { "bumper", "bumper", "bumper" },
        { "strobo", "strobo", "strobo" },
        { "terpal", "terpal", "terpal" },
        { "cover", "cover", "cover" },
        { "lb_bumper", "lb_bumper", "lb_bumper" },
        { "velg", "velg", "velg" },
        { "tires", "tires", "tires" },
    };

    /// <summary>
    /// Lets the category table choose the operation by name. A renamed operation fails here with
    /// its name in the message, and an exception inside the call arrives wrapped in a
    /// TargetInvocationException.
    /// </summary>
    static void Call(string name, params object[] args) =>
        (typeof(game_manager).GetMethod(name) ?? throw new Xunit.Sdk.XunitException($"game_manager has no {name}")).Invoke(Gm, args);

    /// <summary>
    /// head_id counts from 0, so it indexes the list directly, unlike the bed's id below.
    /// </summary>
    static kit_head Cab => Gm.OwnedKit!.head[akun._akun!.head_id].GetComponent<kit_head>()!;
    /// <summary>
    /// loadbak_id counts from 1, so bed 1 is at index 0. With no bed the id is 0 and this would
    /// throw, so use it only in runs that have a bed.
    /// </summary>
    static kit_loadbak Bed => Gm.OwnedKit!.loadbak[akun._akun!.loadbak_id - 1].GetComponent<kit_loadbak>()!;

    /// <summary>
    /// Rims and tires are missing here because they are not single objects that switch on and off;
    /// Shown handles them first, and any other name throws.
    /// </summary>
    static List<GameObject> Parts(string kitname) => kitname switch
    {
        "roof" => Cab.kit_atap, "spion" => Cab.kit_spion, "lampu" => Cab.kit_lampu, "bumper" => Cab.kit_hbump, "strobo" => Cab.kit_strobo,
        "terpal" => Bed.kit_terpal, "cover" => Bed.kit_cover, "lb_bumper" => Bed.kit_lbbump,
        _ => throw new ArgumentException(kitname),
    };

    /// <summary>
    /// The last arm takes whatever is left, so "tires" lands there, and so would a misspelled name.
    /// </summary>
    static IReadOnlyList<int> Prices(string kitname) => kitname switch
    {
        "roof" => Cab.harga_kit_atap, "spion" => Cab.harga_kit_spion, "lampu" => Cab.harga_kit_lampu, "bumper" => Cab.harga_kit_hbump,
        "strobo" => Cab.harga_kit_strobo, "terpal" => Bed.harga_terpal, "cover" => Bed.harga_cover, "lb_bumper" => Bed.harga_lbbump,
        "velg" => Gm.OwnedKit!.harga_wheel, _ => Gm.OwnedKit!.harga_tires,
    };

    /// <summary>The one option the truck shows in the category; fails when it shows none or several.</summary>
    static int Shown(string kitname)
    {
        var kit = Gm.OwnedKit!;
        // Tires change by the texture on a shared material, so the option is that texture's place
        // in the kit's list, or -1 if the list lacks it.
        if (kitname == "tires")
            return kit.tires.IndexOf(Gm.tires_mat!.GetTexture("_Texture")!);
        if (kitname == "velg")
        {
            // Collects, for each wheel position, the indexes of the rims that are active there.
            // With rim 2 fitted each position gives [2]; a leftover rim 1 would give [1, 2] and
            // fail the first check, and positions that disagree fail the second.
            var perPosition = kit.wheel_custom!.all_wheel.Select(p => p.wheel_custom.FindAll(r => r.ActiveSelf).Select(r => p.wheel_custom.IndexOf(r)).ToArray()).ToArray();
            Assert.All(perPosition, ids => Assert.Single(ids));
            Assert.Single(perPosition.Select(ids => ids[0]).Distinct());
            return perPosition[0][0];
        }
        // Keeps each part's index before filtering, so the result is the option's number and not
        // its place among the active parts.
        var on = Parts(kitname).Select((p, i) => (p, i)).Where(x => x.p.ActiveSelf).Select(x => x.i).ToArray();
        return Assert.Single(on);
    }

    /// <summary>
    /// Asks the category for the option the profile owns, which during a preview differs from what
    /// Shown reports.
    /// </summary>
    static int OwnedId(string kitname) => BodykitCategory.Named(kitname)!.Owned(akun._akun!);

    // Bed 1 carries all three bed categories; the stock cab has at least two options in each of its five.
    static JobRun Start(int money = 200000, Action<Kalvora.Engine.Save.SaveStore>? seed = null) => new(1, money, seed);

    /// <summary>
    /// Follows one category through its whole life: open, preview, leave, preview again, buy,
    /// preview another, leave, and restart. It runs once per row of Categories, so a new category
    /// needs just a new row there.
    /// </summary>
    [Theory]
    [MemberData(nameof(Categories))]
    public void A_category_opens_its_cards_previews_drops_the_preview_buys_and_comes_back_at_the_next_start(string kitname, string op, string key)
    {
        int stored;
        using (var j = Start())
        {
            var menu = Gm.BM!;
            Call("bodykit_" + op);
            Assert.Equal(kitname, menu.kitname);
            // Nothing is owned yet, so opening selects option 0, the stock part.
            Assert.Equal(0, Gm.selected_bodykit);
            var prices = Prices(kitname);
            int count = Gm.Bodykits.OptionCount(BodykitCategory.Named(kitname)!, Gm.OwnedKit);
            // With a single option the pick below would be the stock part itself, and the rest of
            // the test would prove nothing.
            Assert.True(count >= 2, $"{kitname} offers only the stock option");
            // The menu has a fixed set of cards, and those from count upward must be hidden: with
            // 3 options, cards 0 to 2 are on and the rest off.
            Assert.Equal(Enumerable.Range(0, menu.menu_ui.Count).Select(i => i < count), menu.menu_ui.Select(c => c.ActiveSelf));
            for (int i = 0; i < count; i++) Assert.Equal($"{i}\nRp. {prices[i]}", menu.menu_txt[i].Value);
            // Opening previews nothing.
            Assert.Equal(0, Shown(kitname));

            // The last option is furthest from stock, so it also checks the end of the card and
            // price lists.
            int pick = count - 1;
            menu.pilih_kit(pick);
            Assert.Equal(pick, Gm.selected_bodykit);
            Assert.Equal(pick, Shown(kitname));
            // A preview must not reach the store, or an unpaid part would come back at the next
            // start.
            Assert.Equal(0, j.Run.Store.GetInt(key));

            // Leaving the shop puts the owned option back.
            Gm.CloseBodykitShop();
            Assert.Equal(0, Shown(kitname));

            menu.pilih_kit(pick);
            menu.beli();
            // The buy call only begins the purchase: the money is still whole here and is taken
            // during the frames stepped below.
            Assert.Equal(200000, j.Run.Store.GetInt("uang"));
            j.Run.Step(10, Dt);
            Assert.Equal(200000 - prices[pick], j.Run.Store.GetInt("uang"));
            Assert.Equal(pick, j.Run.Store.GetInt(key));
            Assert.Equal(pick, OwnedId(kitname));
            // The choice returns to 0 after a purchase although the truck keeps showing the bought
            // part, so selected_bodykit does not tell what is owned.
            Assert.Equal(0, Gm.selected_bodykit);
            Assert.Equal(pick, Shown(kitname));
            Assert.True(j.Shown("ui_item_berhasil_beli"));
            Assert.False(j.Shown("ui_waitproses"));
            Assert.True(Log.Contains("berhasil beli"));

            // A preview of another option after the purchase is dropped back to the bought one.
            menu.pilih_kit(0);
            Gm.CloseBodykitShop();
            Assert.Equal(pick, Shown(kitname));
            // Carried out of the block because the first run and its store are disposed before the
            // second starts.
            stored = j.Run.Store.GetInt(key);
        }
        // A new run seeded with just this key stands for the next start of the game; the part must
        // appear without opening the shop.
        using (Start(seed: s => s.SetInt(key, stored)))
        {
            Assert.Equal(stored, OwnedId(kitname));
            Assert.Equal(stored, Shown(kitname));
        }
    }

    /// <summary>
    /// With a shortfall of 0 the player has exactly the price, which is enough and leaves 0. One
    /// rupiah less is refused and the money stays at price - 1.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void One_rupiah_short_opens_the_not_enough_money_panel_and_keeps_the_preview_and_the_store(int shortBy)
    {
        // Uses the catalogue's first cab and its bumper option 1, so the test follows price
        // changes.
        int price = GameRun.Content.Catalogue.head[0].harga_kit_hbump[1];
        using var poor = Start(money: price - shortBy);
        var menu = Gm.BM!;
        Gm.bodykit_bumper();
        menu.pilih_kit(1);
        menu.beli();
        poor.Run.Step(10, Dt);
        bool bought = shortBy == 0;
        Assert.Equal(bought ? 0 : price - shortBy, poor.Run.Store.GetInt("uang"));
        Assert.Equal(bought ? 1 : 0, poor.Run.Store.GetInt("bumper"));
        Assert.Equal(bought, poor.Shown("ui_item_berhasil_beli"));
        Assert.Equal(!bought, poor.Shown("ui_uang_tidak_cukup"));
        // A refused purchase keeps the choice at 1, so the player can still see what was picked,
        // while a completed one resets it to 0.
        Assert.Equal(bought ? 0 : 1, Gm.selected_bodykit);
        // True in both cases for different reasons: the part is either bought or still on preview.
        Assert.Equal(1, Shown("bumper"));
        Assert.False(poor.Shown("ui_waitproses"));
    }

    [Fact]
    public void Every_kit_besides_stock_costs_one_or_two_jobs_of_the_first_bed()
    {
        var c = GameRun.Content.Catalogue;
        // Prices are measured against jobs for bed 1, so changing those earnings can make this
        // test fail without any price being touched.
        var pays = GameRun.Content.Missions.Missions.Where(m => m.id_loadbak == 1).Select(m => m.earning).ToArray();
        // The range runs from the worst single job to twice the best one: pays of 300 and 500
        // would allow prices from 300 to 1000.
        int low = pays.Min(), high = 2 * pays.Max();
        var lists = new List<(string, IReadOnlyList<int>)> { ("velg", c.harga_wheel), ("tires", c.harga_tires) };
        foreach (var h in c.head)
            lists.AddRange([(h.Id + " lampu", h.harga_kit_lampu), (h.Id + " spion", h.harga_kit_spion), (h.Id + " atap", h.harga_kit_atap),
                (h.Id + " bumper", h.harga_kit_hbump), (h.Id + " strobo", h.harga_kit_strobo)]);
        foreach (var b in c.loadbak)
            lists.AddRange([(b.Id + " cover", b.harga_cover), (b.Id + " terpal", b.harga_terpal), (b.Id + " lb_bumper", b.harga_lbbump)]);
        // Skip(1) leaves out the stock option, which is free. The faults are gathered before the
        // assertion so that one failure names every price out of range.
        var faults = lists.SelectMany(l => l.Item2.Skip(1).Where(p => p < low || p > high).Select(p => $"{l.Item1}: {p}")).ToArray();
        Assert.True(faults.Length == 0, $"kits outside {low}..{high} rupiah: " + string.Join(", ", faults));
        // An empty list is allowed, since a bed may have no parts of some category.
        Assert.All(lists, l => Assert.True(l.Item2.Count == 0 || l.Item2[0] == 0, $"{l.Item1}: the stock option is not free"));
    }

    [Fact]
    public void Rim_2_shows_at_every_wheel_and_no_other_rim_anywhere()
    {
        using var j = Start();
        Gm.pilih_bodykit_velg(1);
        // Going through rim 1 first matters: the second choice has to switch rim 1 off again at
        // every wheel, or Shown finds two.
        Gm.pilih_bodykit_velg(2);
        Assert.Equal(2, Shown("velg"));
    }

    [Fact]
    public void Without_a_bed_the_bed_categories_are_not_offered_and_their_buy_charges_nothing()
    {
        using var j = new JobRun(0);
        foreach (var c in new[] { BodykitCategory.Terpal, BodykitCategory.Cover, BodykitCategory.LbBumper })
            Assert.False(Gm.Bodykits.Offered(c));
        Assert.True(Gm.Bodykits.Offered(BodykitCategory.Roof));
        // Sets the category directly, past the tabs that do not offer it, to prove that the
        // purchase itself also refuses when there is no bed.
        Gm.BM!.kitname = "cover";
        Gm.BM.beli();
        j.Run.Step(10, Dt);
        Assert.Equal(200000, j.Run.Store.GetInt("uang"));
        // An unchanged balance could also mean a purchase still under way, so this checks that
        // none was left pending.
        Assert.False(Gm.IsPurchasePending("beli_bodykit_cover"));
    }

    [Fact]
    public void A_bed_with_no_cover_list_hides_the_cover_tab_and_restores_the_other_two()
    {
        // Bed 2 (the dump bed) has no covers.
        using var j = new JobRun(2, seed: s => { s.SetInt("terpal", 1); s.SetInt("lb_bumper", 1); s.SetInt("cover", 1); });
        Assert.False(Gm.Bodykits.Offered(BodykitCategory.Cover));
        Assert.Equal(1, Shown("terpal"));
        Assert.Equal(1, Shown("lb_bumper"));
    }

    [Fact]
    public void The_shop_opens_only_with_a_truck_and_its_button_only_then_shows()
    {
        // A name signs the player in, but no truck is seeded.
        using var run = new GameRun(seed: s => s.SetString("nama", "Budi"));
        run.Step(JobRun.LoadFrames, Dt);
        Assert.False(Gm.OpenBodykitShop());
        Assert.False(run.Find("ui_bodykit").ActiveSelf);
        // Forced on by hand, so the next frame has to switch it off; if it were already hidden,
        // the check would prove nothing.
        Gm.ui_btn_bodykit!.SetActive(true);
        run.Step(1, Dt);
        Assert.False(Gm.ui_btn_bodykit.ActiveSelf);
    }

    [Fact]
    public void The_service_button_opens_the_shop_on_the_lamps_with_the_owned_option_lit_and_the_orbit_on_the_truck()
    {
        using var j = Start(seed: s => s.SetInt("lampu", 1));
        Gm.ui_btn_bodykit!.SetActive(true);
        // This frame would hide the button again if the truck were missing, as the test above
        // shows.
        j.Run.Step(1, Dt);
        Gm.ui_btn_bodykit.GetComponent<Button>()!.Click();
        j.Run.Step(1, Dt);
        Assert.True(j.Shown("ui_bodykit"));
        Assert.Equal("lampu", Gm.BM!.kitname);
        // The opening choice is the owned lamp, 1, and not the stock 0 that a profile without
        // parts gets.
        Assert.Equal(1, Gm.selected_bodykit);
        Assert.Equal(1, Shown("lampu"));
        Assert.True(Gm.camera_bodykit!.ActiveSelf);
        Assert.Same(Gm.OwnedTruck!.Transform, Gm.camera_bodykit.GetComponent<Kalvora.Game.vehicle.CameraMove>()!.target);
    }

    [Fact]
    public void A_card_tap_with_no_open_category_only_sets_the_choice()
    {
        using var j = Start();
        // An unknown category name means the menu has no part list to preview from, so the tap may
        // change the selected number but not the truck.
        Gm.BM!.kitname = "no such kit";
        Gm.BM.pilih_kit(1);
        Assert.Equal(1, Gm.selected_bodykit);
        Assert.Equal(0, Shown("roof"));
        // Setting the choice directly on the game manager has the same limit: the number changes
        // and the roof stays stock.
        Gm.select_bodykit(2);
        Assert.Equal(2, Gm.selected_bodykit);
        Assert.Equal(0, Shown("roof"));
    }
}

/// <summary>The older map's body-part selector: exactly one variant per list, and the stock side panels belong to side bumper 0.</summary>
public class OlderBodykitSelectorTests
{
    /// <summary>
    /// Builds the selector with three variants per list and none switched off, so a setter has to
    /// hide the others itself. The scene is loaded before the objects are made, and the caller must
    /// dispose the returned host.
    /// </summary>
    static (GameHost host, bodykit bk) Make()
    {
        // With Rethrow, an exception inside the game's code fails the test instead of being
        // swallowed.
        var host = new GameHost { ExceptionPolicy = ExceptionPolicy.Rethrow };
        host.RegisterScene("t", _ => { });
        host.LoadSceneNow("t");
        var go = new GameObject("bodykit");
        var bk = go.AddComponent<bodykit>();
        List<GameObject> Three(string n) => Enumerable.Range(0, 3).Select(i => new GameObject(n + i)).ToList();
        bk.headlight = Three("headlight");
        bk.roofhead = Three("roofhead");
        bk.front_bumper = Three("front_bumper");
        bk.front_head = Three("front_head");
        bk.side_bumper = Three("side_bumper");
        bk.rear_bumper = Three("rear_bumper");
        bk.side_bak0 = new GameObject("side_bak0");
        bk.side_dump0 = new GameObject("side_dump0");
        return (host, bk);
    }

    /// <summary>
    /// Returns indexes rather than a count, so a test sees which variant is on as well as how many.
    /// </summary>
    static int[] On(List<GameObject> list) => list.Select((g, i) => (g, i)).Where(x => x.g.ActiveSelf).Select(x => x.i).ToArray();

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    public void A_side_bumper_shows_alone_and_only_bumper_0_keeps_the_stock_side_panels(int stat, bool panels)
    {
        var (host, bk) = Make();
        using (host)
        {
            // The component registers itself as the shared instance when it is added to an object.
            Assert.Same(bk, bodykit.BK);
            bk.set_sbump(stat);
            Assert.Equal(new[] { stat }, On(bk.side_bumper));
            Assert.Equal(stat, bk.side_bumper_id);
            Assert.Equal(panels, bk.side_bak0!.ActiveSelf);
            Assert.Equal(panels, bk.side_dump0!.ActiveSelf);
            // Has to hide the two stock panels as well, which in the case of bumper 0 were still
            // showing.
            bk.disable_sbump();
            Assert.Empty(On(bk.side_bumper));
            Assert.False(bk.side_bak0.ActiveSelf || bk.side_dump0.ActiveSelf);
        }
    }

    [Fact]
    public void Each_setter_shows_one_variant_and_keeps_its_id_and_each_disable_hides_its_lists()
    {
        var (host, bk) = Make();
        using (host)
        {
            bk.set_headlight(2);
            bk.set_roofhead(1);
            // One id drives two lists, front_bumper and front_head, so both must show variant 1
            // afterwards and both must be cleared by disable_fbump.
            bk.set_fbump(1);
            bk.set_rbump(2);
            Assert.Equal(new[] { 2 }, On(bk.headlight));
            Assert.Equal(new[] { 1 }, On(bk.roofhead));
            Assert.Equal(new[] { 1 }, On(bk.front_bumper));
            Assert.Equal(new[] { 1 }, On(bk.front_head));
            Assert.Equal(new[] { 2 }, On(bk.rear_bumper));
            // Each setter gets its own list's number, so a setter that stored its id in the wrong
            // field would show up here.
            Assert.Equal((2, 1, 1, 2), (bk.headlight_id, bk.roofhead_id, bk.front_bumper_id, bk.rear_bumper_id));
            bk.disable_headlight();
            bk.disable_roofhead();
            bk.disable_fbump();
            bk.disable_rbump();
            foreach (var list in new[] { bk.headlight, bk.roofhead, bk.front_bumper, bk.front_head, bk.rear_bumper }) Assert.Empty(On(list));
            // An index the list lacks leaves them all off rather than failing.
            bk.set_headlight(7);
            Assert.Empty(On(bk.headlight));
        }
    }
}
