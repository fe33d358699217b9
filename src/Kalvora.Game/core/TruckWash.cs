using System.Collections;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Game.content;
using Kalvora.Game.vehicle;

namespace Kalvora.Game.core;

/// <summary>
/// Dirt on the truck, the wash bay the truck stands in, and the soap, rinse and wash layers of its
/// materials. The rates and delays are its <see cref="Rates"/> record from rates.json.
/// </summary>
public sealed class TruckWash
{
    readonly game_manager gm;

    public TruckWash(game_manager gm) => this.gm = gm;

    public DirtRates Rates { get; set; } = DirtRates.Default;

    public List<Material> dirt_mat = new();
    public float dirt_value;
    /// <summary>Dirt gained per second on rough ground.</summary>
    public float dirt_multiple_tambah { get => Rates.DirtMultipleTambahPerS; set => Rates = Rates with { DirtMultipleTambahPerS = value }; }
    /// <summary>Rate of every cleaning progress.</summary>
    public float dirt_multiple_kurang { get => Rates.DirtMultipleKurangPerS; set => Rates = Rates with { DirtMultipleKurangPerS = value }; }
    public bool add_dirt, clean_dirt;
    public bool soap_in, soap_out, wash_dirt;
    public float soap_in_value, soap_out_value, wash_dirt_value;
    public float delay_soap { get => Rates.DelaySoapS; set => Rates = Rates with { DelaySoapS = value }; }
    public float delay_water { get => Rates.DelayWaterS; set => Rates = Rates with { DelayWaterS = value }; }

    /// <summary>The wash bay the truck stands in, or none.</summary>
    public cuci_truk? CT;
    /// <summary>The truck's two wash markers are in their places in the bay.</summary>
    public bool cuci_pos1, cuci_pos2;
    /// <summary>The start-wash button.</summary>
    public GameObject? ui_btn_cuci;

    /// <summary>The wash panel.</summary>
    public GameObject? ui_wash_truk;
    /// <summary>Soap button, the wash (sponsor break) button, the rinse button and the wash choice panel.</summary>
    public GameObject? soap_btn, wash_btn, washmenu_btn, wash_pilih;

    /// <summary>The wash can start exactly when the truck stands in both places.</summary>
    public void updateui_wash() => ui_btn_cuci?.SetActive(cuci_pos1 && cuci_pos2);

    /// <summary>Shows the dirt level on the truck materials and saves it.</summary>
    public void update_dirt()
    {
        foreach (var m in dirt_mat) m.SetFloat("_dirt", dirt_value);
        Prefs.Set(SaveKeys.dirt, dirt_value);
        foreach (var m in truck_lamp_materials()) m.SetFloat("_dirt", dirt_value);
    }

    public void update_soapin(float v) => set_wash_param("_soap_in", v);
    public void update_soapout(float v) => set_wash_param("_soap_out", v);
    public void update_wash(float v) => set_wash_param("_wash", v);

    void set_wash_param(string name, float v)
    {
        foreach (var m in dirt_mat) m.SetFloat(name, v);
        foreach (var m in truck_lamp_materials()) m.SetFloat(name, v);
    }

    /// <summary>Materials of the owned truck's lamps, which get dirty and washed with the body.</summary>
    IEnumerable<Material> truck_lamp_materials()
    {
        var truk_spawned = gm.truk_spawned;
        if (truk_spawned.Count == 0 || !truk_spawned[0].IsAlive()) yield break;
        if (truk_spawned[0].GetComponentInChildren<VehicleVisualEffects>(true) is not { } vve) yield break;
        foreach (var lamps in new[] { vve.headlight, vve.citylight, vve.seinL, vve.seinR, vve.brakelight })
            foreach (var r in lamps)
                if (r != null && r.Material is { } m) yield return m;
    }

    /// <summary>Starts the soap phase in the bay the truck stands in.</summary>
    public void cuci_soap()
    {
        if (CT != null) gm.StartCoroutine(soap_routine());
    }

    /// <summary>Starts the rinse phase in the bay the truck stands in.</summary>
    public void cuci_finish()
    {
        if (CT != null) gm.StartCoroutine(rinse_routine());
    }

    /// <summary>The wash was paid for with a sponsor break: the soap and rinse buttons take the place of the offer.</summary>
    public void wash_with_ads()
    {
        soap_btn?.SetActive(true);
        washmenu_btn?.SetActive(true);
        wash_btn?.SetActive(false);
        wash_pilih?.SetActive(false);
    }

    /// <summary>The wash offer's button: the wash is granted after a sponsor break of the ad gate.</summary>
    public void request_wash()
    {
        if (Kalvora.Game.ads.Adsmanager.AM is { } am) am.ShowRewardedAd_Wash();
        else Log.Warning("request_wash: this scene has no ad gate; the wash stays locked");
    }

    /// <summary>Opens the wash panel with its offer; the driving controls step aside while it is open.</summary>
    public void open_wash_panel()
    {
        ui_wash_truk?.SetActive(true);
        wash_pilih?.SetActive(true);
        wash_btn?.SetActive(true);
        soap_btn?.SetActive(false);
        washmenu_btn?.SetActive(false);
        gm.ui_vehicle_control?.SetActive(false);
        // Away while the wash runs; back when it is over and the truck still stands in place.
        ui_btn_cuci?.SetActive(false);
    }

    /// <summary>Closes the wash panel without washing.</summary>
    public void close_wash_panel()
    {
        ui_wash_truk?.SetActive(false);
        gm.ui_vehicle_control?.SetActive(true);
        updateui_wash();
    }

    IEnumerator soap_routine()
    {
        // Once started the routine runs to its end, even if the truck leaves the bay.
        var bay = CT;
        if (bay == null) yield break;
        bay.wash_soap();
        yield return new WaitForSeconds(delay_soap);
        soap_in = true;
    }

    IEnumerator rinse_routine()
    {
        var bay = CT;
        if (bay == null) yield break;
        bay.wash_finish();
        ui_wash_truk?.SetActive(false);
        yield return new WaitForSeconds(delay_water);
        soap_out = true;
        wash_dirt = true;
        yield return new WaitForSeconds(15f);
        gm.ui_vehicle_control?.SetActive(true);
        updateui_wash();
    }

    GameObject? dressed_truck;

    /// <summary>
    /// A truck spawned after start-up (the profile load, a purchase) has lamps of its own: they take
    /// the look the body already shows, so a dirty truck does not come back with clean lamps.
    /// </summary>
    void dress_new_truck()
    {
        var truk_spawned = gm.truk_spawned;
        var truck = truk_spawned.Count > 0 && truk_spawned[0].IsAlive() ? truk_spawned[0] : null;
        if (truck == dressed_truck) return;
        dressed_truck = truck;
        if (truck == null) return;
        foreach (var m in truck_lamp_materials())
        {
            m.SetFloat("_dirt", dirt_value);
            m.SetFloat("_soap_in", soap_in_value);
            m.SetFloat("_soap_out", soap_out_value);
            m.SetFloat("_wash", wash_dirt_value);
        }
    }

    internal void update_dirt_step()
    {
        dress_new_truck();
        float dt = Time.DeltaTime;
        var truk_spawned = gm.truk_spawned;
        if (truk_spawned.Count > 0 && truk_spawned[0].IsAlive() && truk_spawned[0].GetComponentInChildren<VehicleAudio>(true) is { } va)
            add_dirt = va.offvoll >= 0.1f;
        if (add_dirt && dirt_value <= 1f)
        {
            dirt_value += dt * dirt_multiple_tambah;
            update_dirt();
            reset_wash_progress();
        }
        if (clean_dirt && dirt_value >= 0f)
        {
            dirt_value -= dt * dirt_multiple_kurang;
            update_dirt();
        }
        if (soap_in)
        {
            if (soap_in_value <= 1f) { soap_in_value += dt * dirt_multiple_kurang; update_soapin(soap_in_value); }
            else soap_in = false;
        }
        if (soap_out)
        {
            if (soap_out_value <= 1f) { soap_out_value += dt * dirt_multiple_kurang; update_soapout(soap_out_value); }
            else soap_out = false;
        }
        if (wash_dirt)
        {
            if (wash_dirt_value <= 1f) { wash_dirt_value += dt * dirt_multiple_kurang; update_wash(wash_dirt_value); }
            if (dirt_value >= 0f) { dirt_value -= dt * dirt_multiple_kurang; update_dirt(); }
            else wash_dirt = false;
        }
        if (Input.GetButton(Kalvora.Game.content.GameInputs.DirtKey) && dirt_value < 1f)
        {
            dirt_value += dt * dirt_multiple_tambah * 10f;
            update_dirt();
            reset_wash_progress();
        }
    }

    void reset_wash_progress()
    {
        wash_dirt_value = soap_in_value = soap_out_value = 0f;
        update_wash(0);
        update_soapin(0);
        update_soapout(0);
    }
}
