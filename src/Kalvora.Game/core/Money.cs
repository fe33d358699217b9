using System.Globalization;
using Kalvora.Engine;

namespace Kalvora.Game.core;

/// <summary>How the game writes and adds rupiah: the plain integer, no grouping, whatever the system's language.</summary>
public static class Money
{
    /// <summary>The starting balance, and the line below which a truckless player is told money is short.</summary>
    public const int Awal = 200000;

    public static string Plain(int amount) => amount.ToString(CultureInfo.InvariantCulture);
    public static string Label(int amount) => "Rp. " + Plain(amount);

    /// <summary>The classic map's way: thousands grouped with a point ("4.500.000"), whatever the system's language.</summary>
    public static string Grouped(int amount)
    {
        string digits = ((long)amount).ToString(CultureInfo.InvariantCulture).TrimStart('-');
        var sb = new System.Text.StringBuilder(digits.Length + digits.Length / 3 + 1);
        if (amount < 0) sb.Append('-');
        for (int i = 0; i < digits.Length; i++)
        {
            if (i > 0 && (digits.Length - i) % 3 == 0) sb.Append('.');
            sb.Append(digits[i]);
        }
        return sb.ToString();
    }

    /// <summary>
    /// The balance after adding <paramref name="amount"/> (a debit is a negative amount). The balance is
    /// a 32-bit int: a sum past its ends stops there and says so, instead of wrapping round.
    /// Every change of the balance goes through here.
    /// </summary>
    public static int AddClamped(int balance, int amount)
    {
        long sum = (long)balance + amount;
        if (sum > int.MaxValue)
        {
            Log.Warning($"money: {Plain(balance)} + {Plain(amount)} passes the largest balance; it stops at {Plain(int.MaxValue)}");
            return int.MaxValue;
        }
        if (sum < int.MinValue)
        {
            Log.Warning($"money: {Plain(balance)} + {Plain(amount)} passes the smallest balance; it stops at {Plain(int.MinValue)}");
            return int.MinValue;
        }
        return (int)sum;
    }
}
