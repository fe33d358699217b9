using Kalvora.Engine;
using Kalvora.Game.core;
using Kalvora.Game.profile;

namespace Kalvora.Game.garage;

/// <summary>The price of the chosen item, read when the transaction runs; <see cref="Missing"/> says why there is none.</summary>
public readonly record struct PriceQuote(int? Price, string Missing)
{
    public static PriceQuote Of(int price) => new(price, "");

    /// <summary>Entry <paramref name="index"/> of a price list, or none when the list has no such entry.</summary>
    public static PriceQuote At(IReadOnlyList<int>? prices, int index, string listName) =>
        prices != null && index >= 0 && index < prices.Count
            ? new(prices[index], "")
            : new(null, $"{listName} has no price for option {index} ({prices?.Count ?? 0} entries)");
}

/// <summary>
/// One buy operation, handed to <see cref="game_manager.beli"/>. The transaction runs after the
/// connectivity gate; the standard success is: charge, <see cref="Store"/>, <see cref="Apply"/>,
/// the bought panel with "berhasil beli", then the processing panel closes. A purchase whose
/// success runs in another order gives <see cref="Steps"/> instead.
/// </summary>
public sealed class PurchaseOrder
{
    /// <summary>The buy operation's name; a second press while one with this name is pending is ignored.</summary>
    public required string Name { get; init; }
    /// <summary>Read inside the transaction, so the choice of that moment counts.</summary>
    public required Func<PriceQuote> Price { get; init; }
    /// <summary>False makes the transaction do nothing at all: no panel, no log (a skin with no picked image).</summary>
    public Func<bool>? Ready { get; init; }
    /// <summary>Writes "KONEK" before the processing panel opens (the truck).</summary>
    public bool LogKonek { get; init; }
    /// <summary>Writes "old - price = new" when charging (the truck).</summary>
    public bool LogMoneyLine { get; init; }
    public MoneyRefresh Refresh { get; init; } = MoneyRefresh.NextFrame;
    /// <summary>The item's keys and profile fields.</summary>
    public Action? Store { get; init; }
    /// <summary>The choice shown on the scene.</summary>
    public Action? Apply { get; init; }
    public bool ShowBoughtPanel { get; init; } = true;
    /// <summary>Replaces the standard success with the purchase's own order; it calls the checkout's steps itself.</summary>
    public Action<Checkout>? Steps { get; init; }
}

/// <summary>A transaction whose money test passed: the steps left to it, each run once.</summary>
public sealed class Checkout
{
    readonly game_manager gm;
    readonly akun profile;
    readonly PurchaseOrder order;
    bool charged;

    internal Checkout(game_manager gm, akun profile, PurchaseOrder order, int price)
    {
        this.gm = gm;
        this.profile = profile;
        this.order = order;
        Price = price;
        OldMoney = profile.akun_uang;
        NewMoney = Money.AddClamped(OldMoney, -price);
    }

    public int Price { get; }
    public int OldMoney { get; }
    public int NewMoney { get; }

    /// <summary>Writes the new balance under "uang", then into the profile, then refreshes the labels as the order says.</summary>
    public void Charge()
    {
        if (charged) return;
        charged = true;
        if (order.LogMoneyLine) Log.Info($"{Money.Plain(OldMoney)} - {Money.Plain(Price)} = {Money.Plain(NewMoney)}");
        profile.SetBalance(NewMoney, order.Refresh);
    }

    /// <summary>The bought panel (unless <paramref name="showPanel"/> is false) and the "berhasil beli" line.</summary>
    public void Bought(bool showPanel = true)
    {
        if (showPanel) gm.ui_item_berhasil_beli?.SetActive(true);
        Log.Info("berhasil beli");
    }

    public void CloseWait() => gm.ui_waitproses?.SetActive(false);
}
