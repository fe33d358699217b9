using System.Globalization;
using Kalvora.Engine;
using Kalvora.Engine.UI;
using Kalvora.Game.profile;

namespace Kalvora.Game.core;

/// <summary>
/// The running filling. The panel's price and litre texts are its state: each step reads them back,
/// so their rounding (whole rupiah, litres to two decimals) is part of the sums. Numbers are written
/// and read in the invariant format, "." as the separator, whatever the system's language.
/// </summary>
public sealed partial class FuelStation
{
    // The amount accepted at confirm; a value line that stops reading mid-flow falls back to it.
    double confirmedAmount;

    akun? Profile => gm._akun ?? akun._akun;

    /// <summary>One frame of a running filling: the mode's tests in order, then the gauge.</summary>
    internal void langkah_isi_bensin()
    {
        long price = ReadWhole(txt_harga_bensin);
        double litres = ReadLitres(txt_liter_bensin);
        double value = ReadTyped();
        int balance = Profile?.akun_uang ?? 0;

        switch (tipe_bensin)
        {
            case 0:
                if (balance < price) habis_uang(balance);
                else if (value < price)
                {
                    SetText(txt_harga_bensin, Whole(value));
                    SetText(txt_liter_bensin, Litres(value / FuelPricePerLitre));
                    selesai_isi_bensin("selesai", "");
                }
                else if (bensin_terisi <= max_isi_bensin) alir_bensin();
                else selesai_isi_bensin("tangki", "penuh");
                break;
            case 1:
                if (balance < price) habis_uang(balance);
                else if (litres <= value)
                {
                    if (bensin_terisi <= max_isi_bensin) alir_bensin();
                    else selesai_isi_bensin("tangki", "penuh");
                }
                else
                {
                    string typed = Litres(value);
                    SetText(txt_liter_bensin, typed);
                    SetText(txt_harga_bensin, Whole(ReadLitres(typed) * FuelPricePerLitre));
                    selesai_isi_bensin("selesai", " ");
                }
                break;
            default:
                if (balance < price) habis_uang(balance);
                else if (bensin_terisi <= max_isi_bensin) alir_bensin();
                else selesai_isi_bensin("tangki", "penuh");
                break;
        }
        update_ui_bensin();
    }

    /// <summary>One frame of flow. The tank test came before it, so the last frame may pass the limit; that fuel stays.</summary>
    void alir_bensin()
    {
        float add = waktu_isi_bensin * Time.DeltaTime;
        bensin_terisi += add;
        bensin_tambah += add;
        SetText(txt_liter_bensin, Litres(bensin_tambah));
        SetText(txt_harga_bensin, Whole((double)bensin_tambah * FuelPricePerLitre));
    }

    /// <summary>The money ran out: the bill is the whole balance, and the litres are what it buys.</summary>
    void habis_uang(int balance)
    {
        SetText(txt_harga_bensin, Money.Plain(balance));
        SetText(txt_liter_bensin, Litres((double)balance / FuelPricePerLitre));
        selesai_isi_bensin("uang", "habis");
    }

    /// <summary>Ends the filling: takes the price shown from the wallet, saves the tank, shows the end message.</summary>
    void selesai_isi_bensin(string first, string second)
    {
        long price = ReadWhole(txt_harga_bensin);
        var profile = Profile;
        if (profile != null)
        {
            int balance = profile.akun_uang;
            // Never more than the balance and never a credit: the balance cannot go below 0 here.
            int bill = (int)Math.Clamp(price, 0, Math.Max(balance, 0));
            profile.SetBalance(balance - bill, MoneyRefresh.NextFrame);
        }
        else
        {
            Log.Warning($"fuel station: no profile to take the bill of {price} from");
        }
        Prefs.Set(SaveKeys.bensin, bensin_terisi);

        SetText(txt_tipe_bensin, first);
        SetText(txt_value_bensin, second);
        SetInteractable(btn_angka_bensin, false);
        SetInteractable(btn_P_bensin, true);
        SetInteractable(btn_koma_bensin, false);
        state_isi_bensin = false;
        SetInteractable(btn_enter_bensin, false);
        SetInteractable(btn_reset_bensin, true);
        SetInteractable(btn_tipe_bensin, true);
    }

    /// <summary>The value line as a number; digits typed mid-flow count, a line that no longer reads keeps the confirmed amount.</summary>
    double ReadTyped()
    {
        if (ReadAmount(txt_value_bensin?.Value ?? "", tipe_bensin, out double v) == null) confirmedAmount = v;
        return confirmedAmount;
    }

    static long ReadWhole(Text? t) =>
        t != null && long.TryParse(t.Value, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out long v) ? v : 0;

    static double ReadLitres(Text? t) => t != null ? ReadLitres(t.Value) : 0;

    static double ReadLitres(string s) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) ? v : 0;

    /// <summary>Litres with two decimals, "." as the separator.</summary>
    public static string Litres(double litres) => litres.ToString("F2", CultureInfo.InvariantCulture);

    static string Whole(double rupiah) => rupiah.ToString("F0", CultureInfo.InvariantCulture);
}
