using System.Collections;
using Kalvora.Engine.UI;
using Kalvora.Game.core;

namespace Kalvora.Game.profile;

/// <summary>When the money labels catch up with a change of the balance.</summary>
public enum MoneyRefresh
{
    /// <summary>The labels are rewritten in the same step.</summary>
    AtOnce,
    /// <summary>The balance is read again from the store next frame (with the low-money test).</summary>
    NextFrame,
}

/// <summary>The balance: held here, saved under "uang" in the same step as every change, shown as "Rp. " and the integer.</summary>
public sealed partial class akun
{
    public int akun_uang;
    /// <summary>Every label that shows the balance.</summary>
    public List<Text> ui_uang = new();

    public void Update_ui_uang()
    {
        string label = Money.Label(akun_uang);
        foreach (var t in ui_uang)
            if (t != null) t.Value = label;
    }

    /// <summary>Reads the balance again next frame, runs the low-money test and rewrites the labels.</summary>
    public void start_get_uang() => StartCoroutine(get_uang());

    IEnumerator get_uang()
    {
        yield return null;
        if (Prefs.Has(SaveKeys.uang))
        {
            akun_uang = Prefs.Get(SaveKeys.uang);
            // The truck count is loaded earlier in the same frame of the profile load.
            if (akun_uang < Money.Awal && jumlah_truk == 0) GM?.ui_uang_awal_tidak_cukup?.SetActive(true);
        }
        else
        {
            akun_uang = Money.Awal;
        }
        Update_ui_uang();
        Prefs.Set(SaveKeys.uang, akun_uang);
    }

    /// <summary>The one way a game operation changes the balance: store first, then memory, then the labels.</summary>
    public void SetBalance(int value, MoneyRefresh refresh)
    {
        Prefs.Set(SaveKeys.uang, value);
        akun_uang = value;
        if (refresh == MoneyRefresh.AtOnce) Update_ui_uang();
        else start_get_uang();
    }

    /// <summary>Adds to the balance (missions, sales); a sum past the largest balance stops there.</summary>
    public int Credit(int amount, MoneyRefresh refresh)
    {
        int value = Money.AddClamped(akun_uang, amount);
        SetBalance(value, refresh);
        return value;
    }
}
