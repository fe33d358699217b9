using Kalvora.Engine;

namespace Kalvora.Game.core;

/// <summary>The low-money panel and the balance set from a button; the balance itself is the profile's.</summary>
public sealed class Wallet
{
    readonly game_manager gm;

    public Wallet(game_manager gm) => this.gm = gm;

    /// <summary>Shown to a player without a truck whose balance is below the starting amount; closed by its own button.</summary>
    public GameObject? ui_uang_awal_tidak_cukup;

    /// <summary>Sets the balance to <paramref name="amount"/> (the new total, not an increment).</summary>
    public void tambah_uang(int amount)
    {
        Prefs.Set(SaveKeys.uang, amount);
        if (gm._akun is not { } profile) return;
        profile.akun_uang = amount;
        profile.Update_ui_uang();
    }
}
