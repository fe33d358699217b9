using System.Globalization;

namespace Kalvora.Game.core;

/// <summary>How the game writes rupiah: the plain integer, no grouping, whatever the system's language.</summary>
public static class Money
{
    public static string Plain(int amount) => amount.ToString(CultureInfo.InvariantCulture);
    public static string Label(int amount) => "Rp. " + Plain(amount);
}
