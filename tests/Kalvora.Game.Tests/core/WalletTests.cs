/*
 * Covers the player's balance: loading it, the low-money panel, setting it, crediting it and
 * showing it on the label. The tests that need a game seed a signed-in profile and then compare
 * the profile's balance, the stored "uang" and the label text, which must agree. The clamped
 * addition is also tested alone, without a game, for its limits and its warning.
 */
using System.Globalization;
using Kalvora.Engine;
using Kalvora.Engine.UI;
using Kalvora.Game.core;
using Kalvora.Game.profile;

namespace Kalvora.Game.Tests.core;

public class WalletTests
{
    static GameRun SignedIn(int? uang, int jumlahtruk)
    {
        var run = new GameRun(seed: s =>
        {
            s.SetString("nama", "Budi");
            // With null the key is left out of the store, so the load has to supply the starting
            // amount of 200000 itself.
            if (uang is int u) s.SetInt("uang", u);
            s.SetInt("jumlahtruk", jumlahtruk);
        });
        run.Step(3);
        return run;
    }

    /// <summary>
    /// The limit is strict: 199999 shows the panel and 200000 does not. Owning a truck suppresses
    /// it even at a balance of 0.
    /// </summary>
    [Theory]
    [InlineData(199999, 0, true)]
    [InlineData(0, 0, true)]
    [InlineData(200000, 0, false)]
    [InlineData(0, 1, false)]
    [InlineData(null, 0, false)]
    public void The_low_money_panel_shows_for_a_truckless_player_below_the_starting_amount(int? uang, int trucks, bool shown)
    {
        using var run = SignedIn(uang, trucks);
        Assert.Equal(shown, run.Find("ui_uang_awal_tidak_cukup").ActiveSelf);
        int expected = uang ?? 200000;
        Assert.Equal(expected, akun._akun!.akun_uang);
        Assert.Equal(expected, run.Store.GetInt("uang"));
    }

    [Fact]
    public void The_money_load_shows_the_panel_again_each_time_it_runs()
    {
        using var run = SignedIn(150000, 0);
        var panel = run.Find("ui_uang_awal_tidak_cukup");
        panel.Transform.Find("box/btn_close")!.GameObject.GetComponent<Button>()!.Click();
        Assert.False(panel.ActiveSelf);
        // The load does its work on a later frame, so the panel is still closed right after the
        // call and opens with the next step.
        akun._akun!.start_get_uang();
        Assert.False(panel.ActiveSelf);
        run.Step();
        Assert.True(panel.ActiveSelf);
    }

    [Theory]
    [InlineData(200000)]
    [InlineData(0)]
    [InlineData(int.MaxValue)]
    public void tambah_uang_sets_the_balance_to_the_amount(int before)
    {
        using var run = SignedIn(before, 1);
        // The amount replaces the balance instead of being added, which is why a start at
        // int.MaxValue gives 1000 with no overflow.
        game_manager.GM!.tambah_uang(1000);
        Assert.Equal(1000, akun._akun!.akun_uang);
        Assert.Equal(1000, run.Store.GetInt("uang"));
        Assert.Equal("Rp. 1000", run.Find("ui_uang").GetComponent<Text>()!.Value);
    }

    [Fact]
    public void Money_labels_show_the_plain_integer_in_any_system_language()
    {
        var culture = CultureInfo.CurrentCulture;
        // Indonesian number formatting groups digits with dots, so a culture-aware format could
        // give 1.234.567. The old culture is restored in the finally block to keep later tests on
        // this thread unaffected.
        CultureInfo.CurrentCulture = new CultureInfo("id-ID");
        try
        {
            using var run = SignedIn(1234567, 1);
            Assert.Equal("Rp. 1234567", run.Find("ui_uang").GetComponent<Text>()!.Value);
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    /// <summary>
    /// Landing exactly on a limit is not an overflow: int.MaxValue - 10 plus 10 is reached
    /// silently, while plus 11 goes one too far, stops at int.MaxValue and logs a warning. The
    /// lower end works the same way.
    /// </summary>
    [Theory]
    [InlineData(100, 50, 150, false)]
    [InlineData(int.MaxValue - 10, 10, int.MaxValue, false)]
    [InlineData(int.MaxValue - 10, 11, int.MaxValue, true)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue, true)]
    [InlineData(5, -5, 0, false)]
    [InlineData(int.MinValue, -1, int.MinValue, true)]
    public void A_sum_past_the_ends_of_the_balance_stops_there_and_is_logged(int balance, int amount, int expected, bool logged)
    {
        // Warnings left by earlier work would otherwise break the cases that expect none.
        Log.Clear();
        Assert.Equal(expected, Money.AddClamped(balance, amount));
        Assert.Equal(logged, Log.Entries.Any(e => e.Level == LogLevel.Warning && e.Message.StartsWith("money:")));
    }

    [Fact]
    public void A_credit_that_would_pass_the_largest_balance_keeps_it_there_in_the_store_and_on_screen()
    {
        using var run = SignedIn(int.MaxValue - 500, 1);
        // The sum would pass the limit by 500. AtOnce updates the label within the call, so it is
        // checked without a step; the NextFrame credit below needs steps first.
        int balance = akun._akun!.Credit(1000, MoneyRefresh.AtOnce);
        Assert.Equal(int.MaxValue, balance);
        Assert.Equal(int.MaxValue, run.Store.GetInt("uang"));
        Assert.Equal("Rp. 2147483647", run.Find("ui_uang").GetComponent<Text>()!.Value);
        akun._akun.Credit(1, MoneyRefresh.NextFrame);
        run.Step(2);
        Assert.Equal(int.MaxValue, akun._akun.akun_uang);
    }
}
