using System.Globalization;
using Kalvora.Engine;
using Kalvora.Engine.UI;
using Kalvora.Game.content;

namespace Kalvora.Game.core;

/// <summary>Why a confirm on the fuel panel did not start the pump.</summary>
public enum FuelInputProblem { NoAmount, NotANumber, TooLarge }

/// <summary>
/// The tank and the fuel-station panel: mode, keypad, presets, confirm and reset. The running
/// filling (one step per frame) is in FuelStation.Flow.cs. The station's numbers are its
/// <see cref="Rates"/> record from rates.json; the game manager's fuel fields forward here.
/// </summary>
public sealed partial class FuelStation
{
    readonly game_manager gm;

    public FuelStation(game_manager gm) => this.gm = gm;

    /// <summary>Price, presets, gauge, limit and flow of the pump.</summary>
    public FuelRates Rates { get; set; } = FuelRates.Default;

    public float bensin_terisi;
    public float max_isi_bensin { get => Rates.MaxIsiBensinLitres; set => Rates = Rates with { MaxIsiBensinLitres = value }; }
    /// <summary>Litres per second the pump delivers.</summary>
    public float waktu_isi_bensin { get => Rates.WaktuIsiBensinLitresPerS; set => Rates = Rates with { WaktuIsiBensinLitresPerS = value }; }
    public float bensin_tambah;
    public int tipe_bensin;
    public bool state_isi_bensin;
    public Image? bensin_fill;
    public GameObject? ui_isi_bensin;
    public Text? txt_tipe_bensin, txt_value_bensin, txt_harga_bensin, txt_liter_bensin;
    public List<Button> btn_tipe_bensin = new();
    public List<Button> btn_angka_bensin = new();
    public List<Button> btn_P_bensin = new();
    public Button? btn_koma_bensin, btn_enter_bensin, btn_reset_bensin;

    /// <summary>Rupiah per litre at the pump.</summary>
    public int FuelPricePerLitre { get => Rates.PriceRpPerLitre; set => Rates = Rates with { PriceRpPerLitre = value }; }
    /// <summary>Preset key n buys n times this many rupiah.</summary>
    public int FuelPresetStep => Rates.PresetStepRp;
    /// <summary>The panel line that says why a confirm did not start; empty while there is nothing to say.</summary>
    public Text? FuelNotice;
    /// <summary>The notice texts in English and Indonesian; the panel builder fills them from the texts file.</summary>
    public readonly Dictionary<FuelInputProblem, TextEntry> FuelNoticeTexts = new();

    /// <summary>The gauge is full at this many litres.</summary>
    public float FuelGaugeLitres => Rates.GaugeScaleLitres;

    const float AdRewardLitres = 10f, AdRewardBelow = 90f;
    const string ModeRupiah = "rupiah", ModeLiter = "liter", ModeFull = "full";

    /// <summary>Shows the tank on the gauge and saves it.</summary>
    public void update_ui_bensin()
    {
        if (bensin_fill != null) bensin_fill.FillAmount = bensin_terisi / FuelGaugeLitres;
        Prefs.Set(SaveKeys.bensin, bensin_terisi);
    }

    /// <summary>Ad reward: ten litres, or a tank above 90 is topped up to the station's limit.</summary>
    public void isi_bensin_10ltr()
    {
        if (bensin_terisi <= AdRewardBelow) bensin_terisi += AdRewardLitres;
        else bensin_terisi = max_isi_bensin;
        Prefs.Set(SaveKeys.bensin, bensin_terisi);
        update_ui_bensin();
    }

    /// <summary>Shows the station panel; the station's trigger calls it when the truck drives in.</summary>
    public void OpenFuelPanel() => ui_isi_bensin?.SetActive(true);

    /// <summary>Hides the station panel. A running filling goes on until it ends by itself.</summary>
    public void CloseFuelPanel() => ui_isi_bensin?.SetActive(false);

    /// <summary>Puts the station panel back to idle.</summary>
    public void reset_isi_bensin()
    {
        state_isi_bensin = false;
        SetText(txt_tipe_bensin, " ");
        SetText(txt_value_bensin, " ");
        SetInteractable(btn_angka_bensin, false);
        SetInteractable(btn_koma_bensin, false);
        SetInteractable(btn_enter_bensin, false);
        ClearCounters();
        ClearFuelNotice();
    }

    /// <summary>Mode button: 0 buys by rupiah, 1 by litre, 2 fills the tank.</summary>
    public void pilih_tipe_bensin(int mode)
    {
        if (mode is < 0 or > 2)
        {
            Log.Warning($"fuel station: there is no mode {mode}");
            return;
        }
        // The mode buttons are off while the pump runs; a call from elsewhere must not zero the running bill.
        if (state_isi_bensin)
        {
            Log.Info("fuel station: the pump is running; mode change ignored");
            return;
        }
        SetText(txt_tipe_bensin, mode switch { 0 => ModeRupiah, 1 => ModeLiter, _ => ModeFull });
        SetInteractable(btn_koma_bensin, mode == 1);
        SetInteractable(btn_angka_bensin, mode != 2);
        tipe_bensin = mode;
        SetInteractable(btn_enter_bensin, true);
        SetText(txt_value_bensin, " ");
        ClearCounters();
        ClearFuelNotice();
    }

    /// <summary>Digit or separator key: appends its character to the typed amount.</summary>
    public void input_bensin(string key)
    {
        if (txt_value_bensin == null) return;
        txt_value_bensin.Value += key;
        ClearFuelNotice();
    }

    /// <summary>Takes the last typed character back (the keyboard's Backspace); the space the mode choice left stays.</summary>
    public void hapus_input_bensin()
    {
        if (txt_value_bensin == null || txt_value_bensin.Value.Length <= 1) return;
        txt_value_bensin.Value = txt_value_bensin.Value[..^1];
        ClearFuelNotice();
    }

    /// <summary>Preset key n: buy n × the preset step in rupiah.</summary>
    public void input_P_bensin(int n)
    {
        if (state_isi_bensin)
        {
            Log.Info("fuel station: the pump is running; preset ignored");
            return;
        }
        long amount = (long)n * FuelPresetStep;
        if (amount is < 0 or > int.MaxValue)
        {
            ShowFuelNotice(FuelInputProblem.TooLarge);
            return;
        }
        tipe_bensin = 0;
        SetText(txt_tipe_bensin, ModeRupiah);
        SetText(txt_value_bensin, Money.Plain((int)amount));
        SetInteractable(btn_enter_bensin, true);
        SetInteractable(btn_angka_bensin, false);
        // Rupiah are whole: the separator goes off as it does for the rupiah mode.
        SetInteractable(btn_koma_bensin, false);
        ClearCounters();
        ClearFuelNotice();
    }

    /// <summary>Confirm: starts the pump, or says on the panel why the typed amount cannot be used.</summary>
    public void isi_bensin()
    {
        if (state_isi_bensin)
        {
            Log.Info("fuel station: the pump is already running");
            return;
        }
        if (tipe_bensin != 2)
        {
            var problem = ReadAmount(txt_value_bensin?.Value ?? "", tipe_bensin, out double amount);
            if (problem is { } p)
            {
                // The panel stays as it is, with the typed text, so the player can fix it or choose again.
                ShowFuelNotice(p);
                SetInteractable(btn_tipe_bensin, true);
                SetInteractable(btn_reset_bensin, true);
                return;
            }
            confirmedAmount = amount;
        }
        ClearFuelNotice();
        state_isi_bensin = true;
        SetInteractable(btn_tipe_bensin, false);
        SetInteractable(btn_reset_bensin, false);
        // A preset during the flow would zero the running price and the litres already pumped would go unbilled.
        SetInteractable(btn_P_bensin, false);
    }

    /// <summary>
    /// Reads a typed amount: whole rupiah in mode 0, litres with "." as the separator in mode 1.
    /// Leading and trailing spaces are ignored; no sign, no exponent.
    /// </summary>
    public static FuelInputProblem? ReadAmount(string text, int mode, out double amount)
    {
        amount = 0;
        if (string.IsNullOrWhiteSpace(text)) return FuelInputProblem.NoAmount;
        var style = NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite;
        if (mode == 1) style |= NumberStyles.AllowDecimalPoint;
        // A run of digits always parses (a huge one to a huge value or infinity), so a failure means not a number.
        if (!double.TryParse(text, style, CultureInfo.InvariantCulture, out double value)) return FuelInputProblem.NotANumber;
        if (value > int.MaxValue) return FuelInputProblem.TooLarge;
        amount = value;
        return null;
    }

    void ShowFuelNotice(FuelInputProblem problem)
    {
        if (FuelNotice == null) return;
        if (!FuelNoticeTexts.TryGetValue(problem, out var entry))
        {
            FuelNotice.Value = problem.ToString();
            return;
        }
        // Same rule as the language switch: any language id but 0 is Indonesian.
        FuelNotice.Value = Prefs.Get(SaveKeys.bahasa) != 0 ? entry.Id : entry.En;
    }

    void ClearFuelNotice() => SetText(FuelNotice, "");

    void ClearCounters()
    {
        SetText(txt_harga_bensin, "0");
        SetText(txt_liter_bensin, "0");
        bensin_tambah = 0;
    }

    static void SetText(Text? t, string value)
    {
        if (t != null) t.Value = value;
    }

    static void SetInteractable(Button? b, bool on)
    {
        if (b != null) b.Interactable = on;
    }

    static void SetInteractable(List<Button> buttons, bool on)
    {
        foreach (var b in buttons) b.Interactable = on;
    }
}
