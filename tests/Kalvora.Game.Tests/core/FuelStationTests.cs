/*
 * Plays a visit to the fuel pump through its own buttons and checks the money, the tank, the
 * panel's text and which keys can be pressed. The nested Station prepares a signed-in player with
 * a given balance and tank and opens the panel; a test then picks a mode, types an amount,
 * confirms and steps until the filling ends. Fuel flows frame by frame, so the tank may go a
 * little past the amount that was bought, and the limits allow for one frame's flow. The first and
 * last tests do without Station, since they need no purchase.
 */
using System.Globalization;
using Kalvora.Engine.UI;
using Kalvora.Game.core;
using Kalvora.Game.profile;

namespace Kalvora.Game.Tests.core;

/// <summary>
/// The modes are 0 for an amount in rupiah, 1 for litres and 2 for a full tank.
/// </summary>
public class FuelStationTests
{
    // The pump's arithmetic is checked at a price of its own, not at the shop's current one.
    const int Price = 6800;
    // Litres the pump adds in one test frame.
    static float PerFrame => game_manager.GM!.waktu_isi_bensin * GameRun.Frame;

    /// <summary>A signed-in player with a balance and a tank, standing at the open station panel.</summary>
    sealed class Station : IDisposable
    {
        public readonly GameRun Run;
        /// <summary>
        /// Read through the static on every use, like Profile below, so a Station always works with
        /// the game that is running now; only one can be in use at a time.
        /// </summary>
        public game_manager Gm => game_manager.GM!;
        public akun Profile => akun._akun!;

        /// <summary>
        /// The seed runs before the game starts. Language 0 reads the notices in English and 1 in
        /// Indonesian.
        /// </summary>
        public Station(int balance = 1_000_000, float tank = 30f, int language = 0)
        {
            Run = new GameRun(seed: s =>
            {
                s.SetString("nama", "Budi");
                s.SetInt("uang", balance);
                s.SetFloat("bensin", tank);
                s.SetInt("bahasa", language);
            });
            // Signing in takes some frames, and a purchase needs the profile with its balance
            // loaded. The price is replaced only after that, on the running game.
            Run.StepUntil(() => akun._akun is { SignedIn: true } p && p.akun_uang == balance, maxFrames: 30);
            Gm.FuelPricePerLitre = Price;
            Gm.OpenFuelPanel();
        }

        public Button Key(string name) => Run.Find(name).GetComponent<Button>()!;

        /// <summary>
        /// Click reports whether the button took the press, so a locked key fails the test here and
        /// not later at a confusing amount.
        /// </summary>
        public void Press(string name) => Assert.True(Key(name).Click(), name + " could not be pressed");

        /// <summary>Types on the keypad, "." included.</summary>
        public void Type(string keys)
        {
            foreach (char c in keys) Press(c == '.' ? "btn_koma_bensin" : "btn_angka_bensin_" + c);
        }

        /// <summary>
        /// The frame limit keeps a pump that never stops from hanging the tests.
        /// </summary>
        public void FillToTheEnd() => Run.StepUntil(() => !Gm.state_isi_bensin, maxFrames: 20_000);

        public string ModeLine => Gm.txt_tipe_bensin!.Value;
        public string ValueLine => Gm.txt_value_bensin!.Value;
        public string PriceText => Gm.txt_harga_bensin!.Value;
        public string LitresText => Gm.txt_liter_bensin!.Value;
        /// <summary>
        /// The saved balance, as opposed to Profile.akun_uang, which is the one in memory. The two
        /// are checked separately because a purchase has to change both.
        /// </summary>
        public int StoredMoney => Run.Store.GetInt("uang");

        /// <summary>
        /// The state every filling ends in, whatever the reason: the amount keys and confirm are
        /// locked until a mode is chosen again, while reset, presets and modes are open, and the
        /// tank has been saved at its present level.
        /// </summary>
        public void AssertEnded(string first, string second)
        {
            Assert.False(Gm.state_isi_bensin);
            Assert.Equal(first, ModeLine);
            Assert.Equal(second, ValueLine);
            Assert.All(Gm.btn_angka_bensin, b => Assert.False(b.Interactable));
            Assert.False(Gm.btn_koma_bensin!.Interactable);
            Assert.False(Gm.btn_enter_bensin!.Interactable);
            Assert.True(Gm.btn_reset_bensin!.Interactable);
            Assert.All(Gm.btn_P_bensin, b => Assert.True(b.Interactable));
            Assert.All(Gm.btn_tipe_bensin, b => Assert.True(b.Interactable));
            Assert.Equal(Gm.bensin_terisi, Run.Store.GetFloat("bensin"));
        }

        public void Dispose() => Run.Dispose();
    }

    sealed class CultureScope : IDisposable
    {
        /// <summary>
        /// The field initialiser runs before the constructor body, so it holds the culture from
        /// before the change.
        /// </summary>
        readonly CultureInfo before = CultureInfo.CurrentCulture;
        public CultureScope(string name) => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);
        public void Dispose() => CultureInfo.CurrentCulture = before;
    }

    // ---- idle and the panel ----

    [Fact]
    public void An_empty_store_starts_at_30_litres_with_the_panel_hidden_and_idle()
    {
        using var run = new GameRun();
        run.Step();
        var gm = game_manager.GM!;
        // 30 litres of a 100 litre gauge.
        Assert.Equal(0.3f, gm.bensin_fill!.FillAmount, 5);
        Assert.False(gm.ui_isi_bensin!.ActiveSelf);
        Assert.Equal(" ", gm.txt_tipe_bensin!.Value);
        Assert.Equal(" ", gm.txt_value_bensin!.Value);
        Assert.Equal("0", gm.txt_harga_bensin!.Value);
        Assert.Equal("0", gm.txt_liter_bensin!.Value);
        Assert.Equal(10, gm.btn_angka_bensin.Count);
        Assert.All(gm.btn_angka_bensin, b => Assert.False(b.Interactable));
        Assert.False(gm.btn_koma_bensin!.Interactable);
        Assert.False(gm.btn_enter_bensin!.Interactable);
        Assert.True(gm.btn_reset_bensin!.Interactable);

        gm.OpenFuelPanel();
        Assert.True(gm.ui_isi_bensin.ActiveInHierarchy);
        Assert.True(run.Find("close").GetComponent<Button>()!.Click());
        Assert.False(gm.ui_isi_bensin.ActiveSelf);
    }

    [Theory]
    [InlineData(0, "rupiah", false, true)]
    [InlineData(1, "liter", true, true)]
    [InlineData(2, "full", false, false)]
    public void A_mode_button_sets_the_mode_line_and_the_keys(int mode, string line, bool separator, bool digits)
    {
        using var st = new Station();
        // Leaves a typed litre amount behind, so the checks below show that choosing a mode clears
        // it, even when the same mode is chosen again.
        st.Press("btn_tipe_bensin_1");
        st.Type("12");
        st.Press("btn_tipe_bensin_" + mode);
        Assert.Equal(mode, st.Gm.tipe_bensin);
        Assert.Equal(line, st.ModeLine);
        Assert.Equal(" ", st.ValueLine);
        Assert.Equal("0", st.PriceText);
        Assert.Equal("0", st.LitresText);
        Assert.Equal(separator, st.Gm.btn_koma_bensin!.Interactable);
        Assert.All(st.Gm.btn_angka_bensin, b => Assert.Equal(digits, b.Interactable));
        Assert.True(st.Gm.btn_enter_bensin!.Interactable);
    }

    [Fact]
    public void Preset_5_buys_50000_rupiah_with_the_digit_keys_off()
    {
        using var st = new Station(balance: 500_000);
        // Starts in full-tank mode so that the preset has to switch to rupiah by itself.
        st.Press("btn_tipe_bensin_2");
        st.Press("btn_P_bensin_5");
        Assert.Equal(0, st.Gm.tipe_bensin);
        Assert.Equal("rupiah", st.ModeLine);
        Assert.Equal("50000", st.ValueLine);
        Assert.All(st.Gm.btn_angka_bensin, b => Assert.False(b.Interactable));
        Assert.True(st.Gm.btn_enter_bensin!.Interactable);

        st.Press("btn_enter_bensin");
        st.FillToTheEnd();
        Assert.Equal(450_000, st.StoredMoney);
    }

    [Fact]
    public void Confirm_locks_the_mode_buttons_reset_and_presets_while_the_pump_runs()
    {
        using var st = new Station();
        st.Press("btn_tipe_bensin_2");
        st.Press("btn_enter_bensin");
        st.Run.Step(3);
        Assert.True(st.Gm.state_isi_bensin);
        Assert.All(st.Gm.btn_tipe_bensin, b => Assert.False(b.Interactable));
        Assert.All(st.Gm.btn_P_bensin, b => Assert.False(b.Interactable));
        Assert.False(st.Gm.btn_reset_bensin!.Interactable);
        // The gauge follows the tank during the filling and not only at its end.
        Assert.Equal(st.Gm.bensin_terisi / 100f, st.Gm.bensin_fill!.FillAmount, 5);
    }

    // ---- the ends of a filling ----

    [Fact]
    public void Rupiah_50000_bills_exactly_50000_and_keeps_the_last_frames_overshoot()
    {
        using var st = new Station(balance: 1_000_000, tank: 30f);
        st.Press("btn_tipe_bensin_0");
        st.Type("50000");
        st.Press("btn_enter_bensin");
        st.FillToTheEnd();

        st.AssertEnded("selesai", "");
        Assert.Equal("50000", st.PriceText);
        // 50000 / 6800 is 7.353 litres. The panel shows what was paid for, not the slightly larger
        // amount that flowed.
        Assert.Equal("7.35", st.LitresText);
        Assert.Equal(950_000, st.StoredMoney);
        Assert.Equal(950_000, st.Profile.akun_uang);
        // The flow stopped on the first frame past 50000 rupiah, and that frame's fuel stayed in the tank.
        double bought = 50000.0 / Price;
        // Fuel is added in whole frames, so the flow passes the target by one frame's worth at the
        // most.
        Assert.InRange(st.Gm.bensin_tambah, bought, bought + PerFrame);
        Assert.Equal(30f + st.Gm.bensin_tambah, st.Gm.bensin_terisi, 3);
    }

    /// <summary>
    /// At 6800 a litre, 2.5 litres cost 17000 and 0.75 cost 5100. The Indonesian and German
    /// cultures write a decimal comma, which would upset the reading of "2.5" or the litres shown
    /// if the pump used the system's format.
    /// </summary>
    [Theory]
    [InlineData("10", 68000, "10.00", "id-ID")]
    [InlineData("10", 68000, "10.00", "en-US")]
    [InlineData("2.5", 17000, "2.50", "id-ID")]
    [InlineData("0.75", 5100, "0.75", "de-DE")]
    public void Litres_bill_the_typed_litres_times_the_price_whatever_the_system_language(string typed, int bill, string litres, string culture)
    {
        // Declared before the Station, so the game starts and is disposed under this culture,
        // which is put back last.
        using var _ = new CultureScope(culture);
        using var st = new Station(balance: 1_000_000, tank: 30f);
        st.Press("btn_tipe_bensin_1");
        st.Type(typed);
        st.Press("btn_enter_bensin");
        st.Run.Step(5);
        // Checked while fuel still flows, because the running display is formatted separately from
        // the final one that is checked below.
        Assert.Matches(@"^\d+\.\d\d$", st.LitresText);
        st.FillToTheEnd();

        st.AssertEnded("selesai", " ");
        Assert.Equal(litres, st.LitresText);
        Assert.Equal(bill.ToString(CultureInfo.InvariantCulture), st.PriceText);
        Assert.Equal(1_000_000 - bill, st.StoredMoney);
        // Strictly more than was billed: the last frame's surplus stays in the tank here too.
        Assert.True(st.Gm.bensin_tambah > double.Parse(litres, CultureInfo.InvariantCulture));
    }

    [Fact]
    public void Full_tank_with_too_little_money_takes_the_whole_balance()
    {
        // 100000 / 6800 is 14.71 litres, which brings the tank to about 45, so the money runs out
        // long before the tank is full.
        using var st = new Station(balance: 100_000, tank: 30f);
        st.Press("btn_tipe_bensin_2");
        st.Press("btn_enter_bensin");
        st.FillToTheEnd();

        st.AssertEnded("uang", "habis");
        Assert.Equal("100000", st.PriceText);
        Assert.Equal("14.71", st.LitresText);
        Assert.Equal(0, st.StoredMoney);
        Assert.Equal(0, st.Profile.akun_uang);
        Assert.InRange(st.Gm.bensin_tambah, 100_000.0 / Price, 100_000.0 / Price + PerFrame);
        // Two more frames show that the end is not billed again.
        st.Run.Step(2);
        Assert.Equal(0, st.Profile.akun_uang);
    }

    [Fact]
    public void Full_tank_with_enough_money_stops_one_frame_past_the_limit_and_bills_what_flowed()
    {
        // About 10 litres are missing, some 68000 rupiah, so the limit is reached with plenty of
        // money left.
        using var st = new Station(balance: 1_000_000, tank: 90f);
        st.Press("btn_tipe_bensin_2");
        st.Press("btn_enter_bensin");
        st.FillToTheEnd();

        st.AssertEnded("tangki", "penuh");
        float max = st.Gm.max_isi_bensin;
        Assert.InRange(st.Gm.bensin_terisi, max, max + PerFrame + 0.001f);
        int bill = int.Parse(st.PriceText, CultureInfo.InvariantCulture);
        // With no typed amount to go by, the bill comes from the fuel that really flowed, the last
        // frame's surplus included.
        Assert.Equal(Math.Round(st.Gm.bensin_tambah * (double)Price), bill, 0);
        Assert.Equal(1_000_000 - bill, st.StoredMoney);
    }

    [Theory]
    [InlineData(0, "50000")]
    [InlineData(1, "10")]
    [InlineData(2, "")]
    public void A_tank_above_the_limit_ends_at_once_with_a_bill_of_0(int mode, string typed)
    {
        using var st = new Station(balance: 300_000, tank: 100.5f);
        st.Press("btn_tipe_bensin_" + mode);
        // For the full tank the text is empty and no key is pressed, as the digit keys are locked
        // in that mode.
        st.Type(typed);
        st.Press("btn_enter_bensin");
        st.Run.Step();

        st.AssertEnded("tangki", "penuh");
        Assert.Equal(300_000, st.StoredMoney);
        // Compared exactly: a tank over the limit is neither filled nor cut back to 100.
        Assert.Equal(100.5f, st.Gm.bensin_terisi);
        Assert.Equal(0f, st.Gm.bensin_tambah);
    }

    [Fact]
    public void Closing_the_panel_does_not_stop_the_filling()
    {
        using var st = new Station(balance: 1_000_000);
        st.Press("btn_tipe_bensin_0");
        st.Type("20000");
        st.Press("btn_enter_bensin");
        st.Run.Step(10);
        st.Press("close");
        Assert.False(st.Gm.ui_isi_bensin!.ActiveSelf);
        // The filling runs with the game's frames and not with the panel, so it ends and bills
        // 20000 although nobody sees it.
        st.FillToTheEnd();
        Assert.Equal(980_000, st.StoredMoney);
        Assert.Equal("selesai", st.ModeLine);
    }

    // ---- confirms the pump cannot use ----

    [Theory]
    [InlineData(0, "", "fuel_notice_no_amount")]
    [InlineData(0, " ", "fuel_notice_no_amount")]
    [InlineData(0, "abc", "fuel_notice_not_a_number")]
    [InlineData(0, "99999999999", "fuel_notice_too_large")]
    [InlineData(1, "", "fuel_notice_no_amount")]
    [InlineData(1, " ", "fuel_notice_no_amount")]
    [InlineData(1, "abc", "fuel_notice_not_a_number")]
    [InlineData(1, "1.2.3", "fuel_notice_not_a_number")]
    [InlineData(1, "99999999999", "fuel_notice_too_large")]
    public void A_bad_amount_says_why_on_the_panel_charges_nothing_and_leaves_it_usable(int mode, string typed, string notice)
    {
        using var st = new Station(balance: 300_000, tank: 30f);
        st.Press("btn_tipe_bensin_" + mode);
        // Goes past the keypad, which has no letters or spaces, to hand the pump text it could not
        // otherwise get.
        st.Gm.input_bensin(typed);
        st.Press("btn_enter_bensin");
        // Waits half a minute's worth of nothing but frames, so a charge or a flow that starts
        // late would show.
        st.Run.Step(30);

        Assert.False(st.Gm.state_isi_bensin);
        Assert.Equal(GameRun.Content.Texts.Get(notice, "en"), st.Gm.FuelNotice!.Value);
        Assert.True(st.Gm.FuelNotice.GameObject.ActiveInHierarchy);
        Assert.All(st.Gm.btn_tipe_bensin, b => Assert.True(b.Interactable));
        Assert.True(st.Gm.btn_reset_bensin!.Interactable);
        Assert.Equal(300_000, st.StoredMoney);
        Assert.Equal(300_000, st.Profile.akun_uang);
        Assert.Equal(30f, st.Gm.bensin_terisi);
        Assert.Equal("0", st.PriceText);

        // Choosing again clears the notice, and the pump works.
        st.Press("btn_tipe_bensin_0");
        Assert.Equal("", st.Gm.FuelNotice.Value);
        // 6800 rupiah is exactly one litre at the test's price.
        st.Type("6800");
        st.Press("btn_enter_bensin");
        st.FillToTheEnd();
        Assert.Equal(300_000 - 6800, st.StoredMoney);
    }

    [Fact]
    public void The_notice_follows_the_chosen_language()
    {
        using var st = new Station(language: 1);
        st.Press("btn_tipe_bensin_1");
        // Confirms without typing, the shortest way to a notice.
        st.Press("btn_enter_bensin");
        Assert.Equal(GameRun.Content.Texts.Get("fuel_notice_no_amount", "id"), st.Gm.FuelNotice!.Value);
    }

    // ---- the ad reward ----

    [Theory]
    [InlineData(85f, 95f)]
    [InlineData(90f, 100f)]
    [InlineData(95f, 100f)]
    [InlineData(0f, 10f)]
    public void The_ad_reward_adds_ten_litres_or_tops_up_to_the_limit(float before, float after)
    {
        using var run = new GameRun(seed: s => s.SetFloat("bensin", before));
        run.Step();
        var gm = game_manager.GM!;
        // The expected values in the table rest on this limit: 85 + 10 is 95, while 95 + 10 would
        // be 105 and is cut to 100.
        Assert.Equal(100f, gm.max_isi_bensin);
        gm.isi_bensin_10ltr();
        Assert.Equal(after, gm.bensin_terisi);
        // No frame runs between the reward and these checks, so the tank, the store and the gauge
        // are updated by the call itself.
        Assert.Equal(after, run.Store.GetFloat("bensin"));
        Assert.Equal(after / 100f, gm.bensin_fill!.FillAmount, 5);
    }
}
