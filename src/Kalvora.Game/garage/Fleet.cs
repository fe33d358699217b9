using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Engine.UI;
using Kalvora.Game.core;
using Kalvora.Game.home;
using Kalvora.Game.profile;

namespace Kalvora.Game.garage;

/// <summary>
/// Restores the owned truck at start-up, as the profile load reaches each value: the truck at the
/// spawn point, its cab with the cab's accessories, the bed with its accessories, rims and tyres.
/// </summary>
public sealed class Fleet
{
    readonly game_manager gm;

    public Fleet(game_manager gm) => this.gm = gm;

    /// <summary>Spawn points; the first is used, and the home puts it on the garage.</summary>
    public List<Transform> truk_spawn_pos = new();
    /// <summary>Buttons that act on the cargo bed: usable exactly when a bed is owned.</summary>
    public List<Button> ui_btn_loadbak_state = new();
    /// <summary>The one tyre material of the truck.</summary>
    public Material? tires_mat;

    /// <summary>The player's truck, or none.</summary>
    public GameObject? OwnedTruck => gm.truk_spawned.Count > 0 && gm.truk_spawned[0].IsAlive() ? gm.truk_spawned[0] : null;
    public vehicle_kit? OwnedKit => OwnedTruck?.GetComponent<vehicle_kit>();
    public vehicle_kit? TemplateKit => gm.truk?.GetComponent<vehicle_kit>();

    public bool OwnsTruck => gm._akun is { jumlah_truk: not 0 };

    akun? _akun => gm._akun;

    /// <summary>Spawns the owned truck, parked at the first spawn point, and switches the buy and sell spots.</summary>
    public void assign_truk()
    {
        if (OwnsTruck && gm.truk != null)
        {
            var (position, rotation) = truk_spawn_pos.Count > 0 && truk_spawn_pos[0] != null
                ? (truk_spawn_pos[0].Position, truk_spawn_pos[0].Rotation)
                : (System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
            if (truk_spawn_pos.Count == 0) Log.Warning("assign_truk: no spawn point; the truck stands at the origin");
            gm.truk_spawned.Add(GameObject.Instantiate(gm.truk, position, rotation));
        }
        if (rumah_custom.RC is { } home)
        {
            home.trigger_beli?.SetActive(!OwnsTruck);
            home.trigger_jual?.SetActive(OwnsTruck);
        }
    }

    /// <summary>Shows the owned cab and its accessories on the owned truck.</summary>
    public void assign_head()
    {
        var kit = OwnedKit;
        if (!OwnsTruck || kit == null || _akun == null) return;
        Variants.ShowOnly(kit.head, _akun.head_id, "head");
        CabTuning.Apply(kit, _akun.head_id, _akun.loadbak_id);
        apply_bodykit();
        // The truck has no separate view pivot, so the truck itself is the cameras' player truck.
        if (gm.cm is { } cm)
        {
            cm.truckplayer = kit.GameObject;
            if (_akun.head_id >= 0 && _akun.head_id < kit.dashcam.Count) cm.dashcam = kit.dashcam[_akun.head_id];
            cm.assigntarget(kit);
        }
        if (gm.fp is { } fp) fp.Player = kit.Transform;
    }

    /// <summary>The five cab accessories of the owned choice, on the active cab.</summary>
    public void apply_bodykit()
    {
        var cab = ActiveCab();
        if (cab == null || _akun == null) return;
        Variants.ShowOnly(cab.kit_lampu, _akun.lampu_id, "lampu");
        Variants.ShowOnly(cab.kit_atap, _akun.atap_id, "atap");
        Variants.ShowOnly(cab.kit_spion, _akun.spion_id, "spion");
        Variants.ShowOnly(cab.kit_hbump, _akun.bumper_id, "bumper");
        Variants.ShowOnly(cab.kit_strobo, _akun.strobo_id, "strobo");
    }

    kit_head? ActiveCab()
    {
        var kit = OwnedKit;
        if (kit == null || _akun == null) return null;
        int id = _akun.head_id >= 0 && _akun.head_id < kit.head.Count ? _akun.head_id : 0;
        return kit.head.Count > 0 ? kit.head[id].GetComponent<kit_head>() : null;
    }

    /// <summary>Start-up bed: shown on the owned truck; the bed buttons usable exactly when a bed is owned; that bed's jobs on the map.</summary>
    public void assign_loadbak()
    {
        if (_akun == null) return;
        if (OwnsTruck) show_loadbak(_akun.loadbak_id);
        set_loadbak_buttons(_akun.loadbak_id != 0);
        gm.set_misi();
    }

    /// <summary>Shows bed <paramref name="id"/> (0 none) on the owned truck and sets its mass.</summary>
    public void show_loadbak(int id)
    {
        var truck = OwnedTruck;
        var kit = OwnedKit;
        if (truck == null || kit == null) return;
        int head = _akun?.head_id ?? 0;
        CabTuning.Apply(kit, head, 0);
        foreach (var bed in kit.loadbak) bed?.SetActive(false);
        if (id == 0) return;
        if (id < 0 || id > kit.loadbak.Count)
        {
            Log.Warning($"loadbak: bed {id} does not exist ({kit.loadbak.Count} beds); showing none");
            return;
        }
        kit.loadbak[id - 1].SetActive(true);
        CabTuning.Apply(kit, head, id);
    }

    internal void set_loadbak_buttons(bool usable)
    {
        foreach (var b in ui_btn_loadbak_state)
            if (b != null) b.Interactable = usable;
    }

    /// <summary>The owned tarpaulin, cover and rear bumper on the owned bed; an empty category is left alone.</summary>
    public void apply_bodykit_loadbak()
    {
        var kit = OwnedKit;
        if (kit == null || _akun == null || _akun.loadbak_id == 0) return;
        int id = _akun.loadbak_id;
        if (id < 1 || id > kit.loadbak.Count) return;
        var bed = kit.loadbak[id - 1].GetComponent<kit_loadbak>();
        if (bed == null) return;
        Variants.ShowOnly(bed.kit_terpal, _akun.terpal_id, "terpal");
        Variants.ShowOnly(bed.kit_cover, _akun.cover_id, "cover");
        Variants.ShowOnly(bed.kit_lbbump, _akun.lbbumper_id, "lb_bumper");
    }

    /// <summary>The owned rim at every wheel position of the owned truck.</summary>
    public void apply_velg()
    {
        var wheels = OwnedKit?.wheel_custom;
        if (!OwnsTruck || wheels == null || _akun == null || wheels.all_wheel.Count == 0) return;
        int id = _akun.velg_id;
        int count = wheels.all_wheel[0]?.wheel_custom.Count ?? 0;
        if (id < 0 || id >= count)
        {
            Log.Warning($"velg: option {id} does not exist ({count} options); showing option 0");
            id = 0;
        }
        foreach (var position in wheels.all_wheel)
            if (position != null) Variants.ShowOnly(position.wheel_custom, id, "velg");
    }

    /// <summary>The owned tyre texture on the tyre material.</summary>
    public void apply_tires()
    {
        var kit = OwnedKit;
        if (!OwnsTruck || kit == null || _akun == null || tires_mat == null || kit.tires.Count == 0) return;
        int id = _akun.tires_id;
        if (id < 0 || id >= kit.tires.Count)
        {
            Log.Warning($"tires: option {id} does not exist ({kit.tires.Count} options); showing option 0");
            id = 0;
        }
        tires_mat.SetTexture("_Texture", kit.tires[id]);
    }
}
