using Kalvora.Engine;

namespace Kalvora.Game.core;

/// <summary>The low-money panel and the balance set from a button.</summary>
public sealed partial class game_manager
{
    /// <summary>Shown to a player without a truck whose balance is below the starting amount; closed by its own button.</summary>
    public GameObject? ui_uang_awal_tidak_cukup;

    /// <summary>Sets the balance to <paramref name="amount"/> (the new total, not an increment).</summary>
    public void tambah_uang(int amount)
    {
        Prefs.Set(SaveKeys.uang, amount);
        if (_akun == null) return;
        _akun.akun_uang = amount;
        _akun.Update_ui_uang();
    }
}
