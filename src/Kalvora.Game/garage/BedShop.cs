using Kalvora.Engine;
using Kalvora.Game.core;
using Kalvora.Game.profile;
using Kalvora.Game.vehicle;

namespace Kalvora.Game.garage;

/// <summary>
/// The cargo-bed shop: preview a bed on the owned truck, drop the preview, buy it. Buying moves
/// the tutorial on before anything else, and always resets the three bed accessories to stock.
/// The shop is offered only while a truck is owned.
/// </summary>
public sealed class BedShop : IShop
{
    readonly game_manager gm;

    public BedShop(game_manager gm) => this.gm = gm;

    public int selected_loadbak_id;
    /// <summary>The bed shop's screen.</summary>
    public GameObject? ui_loadbak;
    /// <summary>The shop's orbit camera (<see cref="CameraMove"/>).</summary>
    public GameObject? camera_loadbak;
    /// <summary>Fired after a bed purchase, before the bed is shown.</summary>
    public readonly SceneEvent beli_loadbak_done = new();

    /// <summary>Shows bed <paramref name="id"/> on the owned truck; buttons and jobs stay as they are.</summary>
    public void pilih_loadbak(int id)
    {
        gm.show_loadbak(id);
        selected_loadbak_id = id;
    }

    /// <summary>Puts the owned bed back on the truck and the owned bed's jobs on the map.</summary>
    public void reset_loadbak()
    {
        gm.show_loadbak(gm._akun?.loadbak_id ?? 0);
        gm.set_misi();
    }

    /// <summary>The buy button: the tutorial moves to its last stage at once, then the purchase runs.</summary>
    public void beli_loadbak()
    {
        gm.id_tutorial = 2;
        gm.tutorial_set(2);
        if (gm.OwnedTruck == null)
        {
            Log.Warning("beli_loadbak: no truck to fit a bed to; nothing is bought");
            return;
        }
        gm.beli(new PurchaseOrder
        {
            Name = nameof(beli_loadbak),
            Price = () => PriceQuote.At(gm.TemplateKit?.harga_loadbak, selected_loadbak_id, "harga_loadbak"),
            Refresh = MoneyRefresh.AtOnce,
            Steps = bed_bought,
        });
    }

    void bed_bought(Checkout checkout)
    {
        int id = selected_loadbak_id;
        checkout.Charge();
        Prefs.Set(SaveKeys.loadbak, id);
        Prefs.Set(SaveKeys.cover, 0);
        Prefs.Set(SaveKeys.lb_bumper, 0);
        Prefs.Set(SaveKeys.terpal, 0);
        if (gm._akun is { } profile)
        {
            profile.loadbak_id = id;
            profile.cover_id = profile.lbbumper_id = profile.terpal_id = 0;
        }
        ui_loadbak?.SetActive(false);
        beli_loadbak_done.Invoke();
        gm.show_loadbak(id);
        gm.Fleet.set_loadbak_buttons(id != 0);
        gm.ui_item_berhasil_beli?.SetActive(true);
        gm.set_misi();
        Log.Info("berhasil beli");
        checkout.CloseWait();
    }

    /// <summary>Aims the shop's orbit camera at the owned truck.</summary>
    public void targetview_loadbak()
    {
        if (camera_loadbak?.GetComponent<CameraMove>() is { } orbit) orbit.target = gm.OwnedTruck?.Transform;
    }

    /// <summary>Opens the shop on the owned bed; refused while no truck is owned.</summary>
    public bool OpenBedShop()
    {
        if (gm.OwnedTruck == null || ui_loadbak == null)
        {
            Log.Info("bed shop: no truck owned; the shop stays closed");
            return false;
        }
        ui_loadbak.SetActive(true);
        targetview_loadbak();
        pilih_loadbak(gm._akun?.loadbak_id ?? 0);
        return true;
    }

    /// <summary>Leaves the shop; a bed previewed and not bought comes off again.</summary>
    public void CloseBedShop()
    {
        ui_loadbak?.SetActive(false);
        reset_loadbak();
    }

    bool IShop.Open() => OpenBedShop();
    void IShop.Close() => CloseBedShop();
}
