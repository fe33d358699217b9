using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.UI;
using Kalvora.Game.core;
using Kalvora.Game.home;
using Kalvora.Game.profile;
using Kalvora.Game.vehicle;

namespace Kalvora.Game.garage;

/// <summary>
/// The truck dealer and the driver's door: the catalogue's preview on the spawn point, the purchase
/// that keeps the previewed truck, the sale that starts the game again without it, and getting in
/// and out of the owned truck.
/// </summary>
public sealed class Dealer : IShop
{
    readonly game_manager gm;

    public Dealer(game_manager gm) => this.gm = gm;

    public int selected_truk_id;
    /// <summary>The catalogue's preview truck, standing on the spawn point.</summary>
    public GameObject? viewtruk;
    public GameObject? ui_belitruk, ui_jualtruk;
    public Text? txt_jualtruk;
    /// <summary>Fired after a truck purchase.</summary>
    public readonly SceneEvent beli_truk_done = new();
    public camera_manager? cm;
    public Followplayer? fp;
    /// <summary>The on-foot player.</summary>
    public GameObject? fps_player;
    /// <summary>The driving camera.</summary>
    public GameObject? camera_play;
    public GameObject? ui_fps_control, ui_vehicle_control;

    bool salePending;

    /// <summary>Shows head <paramref name="id"/> on a fresh truck at the spawn point, in its stock skin.</summary>
    public void pilih_truk(int id)
    {
        var template = gm.TemplateKit;
        if (gm.truk == null || template == null) return;
        if (id < 0 || id >= template.head.Count)
        {
            Log.Warning($"pilih_truk: there is no cab {id} ({template.head.Count} cabs)");
            return;
        }
        drop_preview();
        selected_truk_id = id;
        var (position, rotation) = SpawnPose();
        viewtruk = GameObject.Instantiate(gm.truk, position, rotation);
        var kit = viewtruk.GetComponent<vehicle_kit>()!;
        foreach (var h in kit.head) h.SetActive(false);
        kit.head[id].SetActive(true);
        CabTuning.Apply(kit, id, 0);

        var skin = id < kit.default_skin.Count ? kit.default_skin[id] : null;
        gm.skin_body = skin;
        foreach (var m in gm.body_mat) m?.SetTexture("_Texture", skin);
        foreach (var m in gm.glass_mat) m?.SetTexture("_Texture", skin);
    }

    public void back_pilih_truk() => drop_preview();

    /// <summary>Opens the catalogue on the first cab.</summary>
    public bool OpenCatalogue()
    {
        if (ui_belitruk == null)
        {
            Log.Warning("dealer: there is no catalogue screen to open");
            return false;
        }
        ui_belitruk.SetActive(true);
        pilih_truk(0);
        return true;
    }

    /// <summary>Leaves the catalogue; the previewed truck goes.</summary>
    public void CloseCatalogue()
    {
        back_pilih_truk();
        ui_belitruk?.SetActive(false);
    }

    bool IShop.Open() => OpenCatalogue();
    void IShop.Close() => CloseCatalogue();

    // Switched off at once: the next preview must not stand on the old one, which goes at the end of the frame.
    void drop_preview()
    {
        if (viewtruk.IsAlive())
        {
            viewtruk!.SetActive(false);
            GameObject.Destroy(viewtruk);
        }
        viewtruk = null;
    }

    (Vector3, Quaternion) SpawnPose() =>
        gm.truk_spawn_pos is [{ } spawn, ..] ? (spawn.Position, spawn.Rotation) : (Vector3.Zero, Quaternion.Identity);

    /// <summary>Buys the previewed cab; the preview truck becomes the owned one.</summary>
    public void beli_truk() => gm.beli(new PurchaseOrder
    {
        Name = nameof(beli_truk),
        LogKonek = true,
        LogMoneyLine = true,
        Refresh = MoneyRefresh.AtOnce,
        ShowBoughtPanel = false,
        Price = () =>
            gm.OwnsTruck ? new PriceQuote(null, "a truck is already owned")
            : viewtruk.IsAlive() && viewtruk!.GetComponent<vehicle_kit>() is { } kit ? PriceQuote.At(kit.harga_head, selected_truk_id, "harga_head")
            : new PriceQuote(null, "no truck is being previewed"),
        Steps = truk_terbeli,
    });

    void truk_terbeli(Checkout checkout)
    {
        var truck = viewtruk!;
        var kit = truck.GetComponent<vehicle_kit>()!;
        int id = selected_truk_id;
        gm.truk_spawned.Add(truck);
        viewtruk = null; // it is the owned truck now, not a preview
        kit.io_vc?.Pause(true);
        checkout.Charge();
        Prefs.Set(SaveKeys.head, id);
        var profile = gm._akun!;
        profile.jumlah_truk += 1;
        Prefs.Set(SaveKeys.jumlahtruk, 1);
        profile.head_id = id;
        ui_belitruk?.SetActive(false);
        beli_truk_done.Invoke();
        if (cm != null)
        {
            cm.truckplayer = truck;
            if (id < kit.dashcam.Count) cm.dashcam = kit.dashcam[id];
            cm.assigntarget(kit);
        }
        if (fp != null) fp.Player = truck.Transform;
        set_truck_spots(owned: true);
        gm.ui_btn_belitruk?.SetActive(false);
        gm.ui_btn_jualtruk?.SetActive(false);
        checkout.CloseWait();
        if (gm.id_tutorial == 0)
        {
            gm.tutorial_set(1);
            gm.id_tutorial = 1;
        }
        checkout.Bought(showPanel: false);
    }

    void set_truck_spots(bool owned)
    {
        if (rumah_custom.RC is not { } home) return;
        home.trigger_beli?.SetActive(!owned);
        home.trigger_jual?.SetActive(owned);
    }

    /// <summary>What the dealer pays for a cab: its price in whole hundreds, times 80.</summary>
    public static int harga_jual(int harga_head) => harga_head / 100 * 80;

    int SalePrice()
    {
        var kit = gm.OwnedKit ?? gm.TemplateKit;
        int id = gm._akun?.head_id ?? 0;
        return kit != null && id >= 0 && id < kit.harga_head.Count ? harga_jual(kit.harga_head[id]) : 0;
    }

    /// <summary>Fills the sell screen: the owned cab's name and what it sells for.</summary>
    public void set_jual_truk()
    {
        var kit = gm.OwnedKit ?? gm.TemplateKit;
        int id = gm._akun?.head_id ?? 0;
        string name = kit != null && id >= 0 && id < kit.head.Count ? kit.head[id].Name : "";
        if (txt_jualtruk != null) txt_jualtruk.Value = name + "\n" + Money.Plain(SalePrice());
    }

    /// <summary>Sells the owned truck through the gate; the game then starts again from the store.</summary>
    public void jual_truk()
    {
        if (salePending)
        {
            Log.Info("jual_truk: a sale is already running; press ignored");
            return;
        }
        if (gm.OwnedTruck == null || gm._akun == null)
        {
            Log.Warning("jual_truk: no truck is owned; nothing to sell");
            return;
        }
        int price = SalePrice();
        salePending = true;
        gm.StartCoroutine(gm.checkInternetConnection(connected =>
        {
            salePending = false;
            if (connected) truk_terjual(price);
        }));
    }

    void truk_terjual(int price)
    {
        gm.ui_waitproses?.SetActive(true);
        if (gm.OwnedTruck is { } truck)
        {
            GameObject.Destroy(truck);
            gm.truk_spawned.Remove(truck);
        }
        var profile = gm._akun;
        profile?.Credit(price, MoneyRefresh.NextFrame);
        foreach (var key in new[] { SaveKeys.jumlahtruk, SaveKeys.head, SaveKeys.bumper, SaveKeys.lampu, SaveKeys.spion, SaveKeys.atap,
                     SaveKeys.loadbak, SaveKeys.cover, SaveKeys.lb_bumper, SaveKeys.terpal, SaveKeys.tires, SaveKeys.velg })
            Prefs.Set(key, 0);
        Prefs.Set(SaveKeys.paint_body, "#ffffff");
        Prefs.Set(SaveKeys.paint_loadbak, "#ffffff");
        Prefs.Set(SaveKeys.paint_glass, "#ffffff");
        Prefs.Delete(SaveKeys.skin_body);
        Prefs.Delete(SaveKeys.skin_loadbak);
        Prefs.Delete(SaveKeys.skin_glass);
        if (profile != null)
        {
            profile.jumlah_truk = 0;
            profile.head_id = 0;
        }
        ui_jualtruk?.SetActive(false);
        set_truck_spots(owned: false);
        gm.ui_btn_belitruk?.SetActive(false);
        gm.ui_btn_jualtruk?.SetActive(false);
        SceneManager.LoadScene("Main");
        Log.Info("berhasil jual");
        gm.ui_waitproses?.SetActive(false);
    }

    /// <summary>Gets into or out of the owned truck, only while it stands still; ignored while a get-in or get-out is under way.</summary>
    public void masuk_truk()
    {
        var kit = gm.OwnedKit;
        if (kit == null) return;
        if (kit.in_out_running)
        {
            Log.Info("masuk_truk: getting in or out is under way; press ignored");
            return;
        }
        if ((kit.io_va?.speed ?? 0) > 0) return;
        kit.in_out_truk();
        fps_player?.SetActive(true);
        camera_play?.SetActive(false);
    }

    /// <summary>The enter button: gets in and swaps the walking view for the driving one.</summary>
    public void EnterTruck()
    {
        var kit = gm.OwnedKit;
        if (kit == null || kit.dalam_truk) return;
        if (kit.in_out_running)
        {
            masuk_truk(); // logs the ignored press
            return;
        }
        masuk_truk();
        if (!kit.in_out_running) return;
        fps_player?.SetActive(false);
        camera_play?.SetActive(true);
    }

    /// <summary>The exit button: gets out; the walker waits at the door so its view does not start where it got in.</summary>
    public void LeaveTruck()
    {
        var kit = gm.OwnedKit;
        if (kit == null || !kit.dalam_truk || kit.in_out_running)
        {
            if (kit is { in_out_running: true }) masuk_truk();
            return;
        }
        masuk_truk();
        if (kit.in_out_running && fps_player != null && kit.player_pos_out != null)
            fps_player.Transform.Position = kit.player_pos_out.Position;
    }
}
