/*
 * Tests the purchase transaction behind game_manager.beli, using orders whose callbacks record
 * when they are called. An accepted order waits behind a short gate; then the price is read, the
 * money is checked and charged, the item is stored and applied, and the result panel opens.
 * Nothing happens until frames are stepped, so the tests press, step and then read the store, the
 * profile, the panels and the log. Later cases cover refusals, orders with their own step sequence
 * and the delayed money refresh.
 */
using Kalvora.Engine;
using Kalvora.Engine.UI;
using Kalvora.Game.core;
using Kalvora.Game.garage;
using Kalvora.Game.profile;

namespace Kalvora.Game.Tests.garage;

/// <summary>The one purchase transaction every shop sells through, driven with a small made-up item.</summary>
public class PurchaseTests
{
    const float Dt = 0.02f;

    /// <summary>
    /// Seeds a named profile and runs three frames before returning, so the tests start from a game
    /// that is already up.
    /// </summary>
    static GameRun SignedIn(int money, int trucks = 1)
    {
        var run = new GameRun(seed: s => { s.SetString("nama", "Budi"); s.SetInt("uang", money); s.SetInt("jumlahtruk", trucks); });
        run.Step(3);
        return run;
    }

    static bool Shown(GameRun run, string panel) => run.Find(panel).ActiveSelf;

    /// <summary>A fake shop item: key "item" (reusing "atap"), recording each step it is asked to do.</summary>
    sealed class FakeItem
    {
        public int Price = 1000;
        public readonly List<string> Steps = new();
        /// <summary>
        /// The callbacks read the Price field and the run when they are invoked, not when the order
        /// is built, so the recorded steps show the state at that moment.
        /// </summary>
        public PurchaseOrder Order(GameRun run, string name = "beli_item", MoneyRefresh refresh = MoneyRefresh.AtOnce) => new()
        {
            Name = name,
            Price = () => { Steps.Add($"price {Price}"); return PriceQuote.Of(Price); },
            Refresh = refresh,
            Store = () =>
            {
                // Records the money and the wait panel from inside the store step, which is how
                // the test sees that charging comes before storing.
                Steps.Add($"store uang={run.Store.GetInt("uang")} wait={Shown(run, "ui_waitproses")}");
                Prefs.Set(SaveKeys.atap, 1);
            },
            Apply = () => Steps.Add($"apply atap={run.Store.GetInt("atap")}"),
        };
    }

    [Fact]
    public void The_transaction_runs_after_the_gate_in_its_fixed_order()
    {
        using var run = SignedIn(5000);
        var item = new FakeItem();
        Assert.True(game_manager.GM!.beli(item.Order(run)));
        run.Step(4, Dt); // 0.08 s: still behind the gate
        Assert.Empty(item.Steps);
        Assert.Equal(5000, run.Store.GetInt("uang"));
        // Six frames make 0.12 s, so the gate opens somewhere after 0.08 s and by this point.
        run.Step(2, Dt);
        // Money already reads 4000 in the store step, and atap already reads 1 in the apply step:
        // charge, then store, then apply.
        Assert.Equal(new[] { "price 1000", "store uang=4000 wait=True", "apply atap=1" }, item.Steps);
        Assert.Equal(4000, akun._akun!.akun_uang);
        Assert.Equal("Rp. 4000", run.Find("ui_uang").GetComponent<Text>()!.Value);
        Assert.True(Shown(run, "ui_item_berhasil_beli"));
        Assert.False(Shown(run, "ui_waitproses"));
        Assert.False(Shown(run, "ui_uang_tidak_cukup"));
        Assert.True(Log.Contains("berhasil beli"));
    }

    [Fact]
    public void The_price_is_read_when_the_transaction_runs_not_when_the_button_is_pressed()
    {
        using var run = SignedIn(5000);
        var item = new FakeItem { Price = 100 };
        game_manager.GM!.beli(item.Order(run));
        // Changed after the press but before the gate opens. The result is 5000 - 2500 = 2500; a
        // price taken at the press would have left 4900.
        item.Price = 2500;
        run.Step(10, Dt);
        Assert.Equal(2500, run.Store.GetInt("uang"));
    }

    /// <summary>
    /// The boundary is inclusive: 1000 buys at 1000 and leaves 0, while 999 is refused and kept. A
    /// price of 0 is a valid purchase, even with no money.
    /// </summary>
    [Theory]
    [InlineData(1000, 1000, true, 0)]
    [InlineData(999, 1000, false, 999)]
    [InlineData(0, 0, true, 0)]
    [InlineData(500, 0, true, 500)]
    public void Money_against_price(int money, int price, bool bought, int left)
    {
        using var run = SignedIn(money);
        var item = new FakeItem { Price = price };
        game_manager.GM!.beli(item.Order(run));
        run.Step(10, Dt);
        Assert.Equal(left, run.Store.GetInt("uang"));
        Assert.Equal(left, akun._akun!.akun_uang);
        Assert.Equal(bought, Shown(run, "ui_item_berhasil_beli"));
        Assert.Equal(!bought, Shown(run, "ui_uang_tidak_cukup"));
        Assert.Equal(bought, run.Store.HasKey("atap"));
        Assert.Equal(!bought, Log.Contains("uang tidak cukup"));
        Assert.Equal(bought, Log.Contains("berhasil beli"));
        Assert.False(Shown(run, "ui_waitproses"));
        // A refusal stops right after the price is read, so neither the store nor the apply step
        // may appear.
        if (!bought) Assert.Equal(new[] { $"price {price}" }, item.Steps);
    }

    [Fact]
    public void A_second_press_while_the_purchase_is_pending_is_ignored()
    {
        using var run = SignedIn(5000);
        var item = new FakeItem();
        var gm = game_manager.GM!;
        Assert.True(gm.beli(item.Order(run)));
        // Two frames are 0.04 s, still inside the gate, so the second press meets a pending order.
        run.Step(2, Dt);
        Assert.False(gm.beli(item.Order(run)));
        Assert.True(gm.IsPurchasePending("beli_item"));
        run.Step(10, Dt);
        // One charge of 1000, not two. The pending mark is kept by order name and is cleared once
        // the transaction has run.
        Assert.Equal(4000, run.Store.GetInt("uang"));
        Assert.False(gm.IsPurchasePending("beli_item"));

        // Once it has run, the button buys again; another buy button is never held up by this one.
        Assert.True(gm.beli(item.Order(run)));
        // A different name is accepted although beli_item is pending again. Both charge 1000,
        // taking 4000 down to 2000.
        Assert.True(gm.beli(new FakeItem().Order(run, "beli_other")));
        run.Step(10, Dt);
        Assert.Equal(2000, run.Store.GetInt("uang"));
    }

    [Fact]
    public void An_option_without_a_price_entry_is_refused_and_nothing_is_charged()
    {
        using var run = SignedIn(5000);
        bool stored = false;
        var gm = game_manager.GM!;
        // Option 5 lies outside a list of two prices, so the quote carries no price. That is
        // logged as an error rather than treated as free or as too expensive, so neither result
        // panel opens, and the pending mark is still cleared.
        gm.beli(new PurchaseOrder
        {
            Name = "beli_bodykit_roof",
            Price = () => PriceQuote.At(new[] { 0, 40000 }, 5, "harga_kit_atap"),
            Store = () => stored = true,
        });
        run.Step(10, Dt);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("harga_kit_atap has no price for option 5"));
        Assert.False(stored);
        Assert.Equal(5000, run.Store.GetInt("uang"));
        Assert.False(Shown(run, "ui_waitproses"));
        Assert.False(Shown(run, "ui_uang_tidak_cukup"));
        Assert.False(Shown(run, "ui_item_berhasil_beli"));
        Assert.False(gm.IsPurchasePending("beli_bodykit_roof"));
    }

    [Fact]
    public void A_purchase_that_is_not_ready_does_nothing_at_all()
    {
        using var run = SignedIn(5000);
        var gm = game_manager.GM!;
        bool asked = false;
        // Ready is false because no skin has been chosen, and it is checked before the price, the
        // wait panel and any logging.
        gm.beli(new PurchaseOrder { Name = "buy_skin_body", Ready = () => gm.skin_temp != null, Price = () => { asked = true; return PriceQuote.Of(10); } });
        // Counted after the press, so the comparison covers what the delayed transaction itself
        // would write.
        int logLines = Log.Entries.Count;
        run.Step(10, Dt);
        Assert.False(asked);
        Assert.Equal(logLines, Log.Entries.Count);
        Assert.False(Shown(run, "ui_waitproses"));
        Assert.Equal(5000, run.Store.GetInt("uang"));
    }

    [Fact]
    public void A_purchase_with_its_own_success_order_logs_the_connection_and_the_money_line()
    {
        using var run = SignedIn(200000);
        var order = new List<string>();
        // Steps takes over the sequence through its context: this order does its own work before
        // charging, then closes the wait panel and reports success without the usual panel.
        game_manager.GM!.beli(new PurchaseOrder
        {
            Name = "beli_truk",
            LogKonek = true,
            LogMoneyLine = true,
            Price = () => PriceQuote.Of(150000),
            Steps = c =>
            {
                order.Add("spawn");
                c.Charge();
                order.Add($"uang={Prefs.Get(SaveKeys.uang)}");
                c.CloseWait();
                c.Bought(showPanel: false);
            },
        });
        run.Step(10, Dt);
        var lines = Log.Entries.Select(e => e.Message).ToList();
        int konek = lines.IndexOf("KONEK"), money = lines.IndexOf("200000 - 150000 = 50000"), done = lines.IndexOf("berhasil beli");
        // IndexOf gives -1 for a missing line. Requiring the first index to be at least 0 and the
        // rest to increase therefore proves that the three lines exist as well as their order.
        Assert.True(konek >= 0 && konek < money && money < done, string.Join(" | ", lines));
        Assert.Equal(new[] { "spawn", "uang=50000" }, order);
        Assert.False(Shown(run, "ui_item_berhasil_beli"));
        Assert.False(Shown(run, "ui_waitproses"));
    }

    [Fact]
    public void A_next_frame_refresh_opens_the_low_money_panel_for_a_truckless_player()
    {
        using var run = SignedIn(250000, trucks: 0);
        var item = new FakeItem { Price = 50001 };
        game_manager.GM!.beli(item.Order(run, refresh: MoneyRefresh.NextFrame));
        // Stops on the very frame that logs the success, because the point is what is still old
        // then: the text reads 250000 although the purchase has run.
        run.StepUntil(() => Log.Contains("berhasil beli"), 20, Dt);
        Assert.Equal("Rp. 250000", run.Find("ui_uang").GetComponent<Text>()!.Value);
        Assert.False(Shown(run, "ui_uang_awal_tidak_cukup"));
        // One more frame performs the refresh: 250000 - 50001 = 199999, and with no truck owned
        // that amount opens the starting-money panel.
        run.Step(1, Dt);
        Assert.Equal("Rp. 199999", run.Find("ui_uang").GetComponent<Text>()!.Value);
        Assert.True(Shown(run, "ui_uang_awal_tidak_cukup"));
    }

    [Fact]
    public void The_panels_are_closed_by_their_own_buttons()
    {
        // Ten in hand against the fake item's default price of 1000 forces the refusal panel open.
        using var run = SignedIn(10);
        game_manager.GM!.beli(new FakeItem().Order(run));
        run.Step(10, Dt);
        var panel = run.Find("ui_uang_tidak_cukup");
        Assert.True(panel.ActiveSelf);
        // The path is looked up below this panel, so it is this panel's own close button that gets
        // clicked.
        Assert.True(panel.Transform.Find("box/btn_close")!.GameObject.GetComponent<Button>()!.Click());
        Assert.False(panel.ActiveSelf);
    }
}
