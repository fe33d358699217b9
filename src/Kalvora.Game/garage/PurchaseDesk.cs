using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Game.core;

namespace Kalvora.Game.garage;

/// <summary>
/// The purchase transaction every shop sells through: gate, money test, charge, store writes,
/// apply, bought panel. The shops describe their item with a <see cref="PurchaseOrder"/>.
/// </summary>
public sealed class PurchaseDesk
{
    readonly game_manager gm;

    public PurchaseDesk(game_manager gm) => this.gm = gm;

    public GameObject? ui_waitproses;
    public GameObject? ui_uang_tidak_cukup;
    public GameObject? ui_item_berhasil_beli;

    public int selected_bodykit;
    public int selected_custom_rumah;
    /// <summary>The picked skin image, not bought yet, and its path.</summary>
    public Texture? skin_temp;
    public string temp_path = "";

    readonly HashSet<string> pendingPurchases = new();

    /// <summary>True while a purchase of that name waits for the gate.</summary>
    public bool IsPurchasePending(string name) => pendingPurchases.Contains(name);

    /// <summary>
    /// A buy operation: starts the gate with the transaction as its continuation and returns at once.
    /// False when a purchase of the same name is still pending (the press is ignored).
    /// </summary>
    public bool beli(PurchaseOrder order)
    {
        if (!pendingPurchases.Add(order.Name))
        {
            Log.Info($"{order.Name}: a purchase is already running; press ignored");
            return false;
        }
        gm.StartCoroutine(gm.checkInternetConnection(connected =>
        {
            pendingPurchases.Remove(order.Name);
            transaksi(order, connected);
        }));
        return true;
    }

    void transaksi(PurchaseOrder order, bool connected)
    {
        if (!connected) return;
        if (order.Ready != null && !order.Ready()) return;
        if (order.LogKonek) Log.Info("KONEK");
        ui_waitproses?.SetActive(true);

        var profile = gm._akun;
        var quote = order.Price();
        string? refusal = profile == null ? "no player profile"
            : quote.Price is null ? quote.Missing
            : quote.Price < 0 ? $"negative price {quote.Price}"
            : null;
        if (refusal != null)
        {
            Log.Error($"{order.Name} refused: {refusal}; nothing was charged");
            ui_waitproses?.SetActive(false);
            return;
        }
        int price = quote.Price!.Value;
        if (profile!.akun_uang < price)
        {
            ui_uang_tidak_cukup?.SetActive(true);
            Log.Info("uang tidak cukup");
            ui_waitproses?.SetActive(false);
            return;
        }

        var checkout = new Checkout(gm, profile, order, price);
        if (order.Steps != null)
        {
            order.Steps(checkout);
            return;
        }
        checkout.Charge();
        order.Store?.Invoke();
        order.Apply?.Invoke();
        checkout.Bought(order.ShowBoughtPanel);
        checkout.CloseWait();
    }
}
