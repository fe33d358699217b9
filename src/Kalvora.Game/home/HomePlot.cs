using System.Collections;
using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Physics;
using Kalvora.Engine.Rendering;
using Kalvora.Game.core;
using Kalvora.Game.garage;

namespace Kalvora.Game.home;

/// <summary>
/// The home plot's shop: a card per variant of the open part (land, fence, garage, house), a card
/// previews its variant, Buy buys it through the purchase desk. The garage and the house can be
/// moved and turned inside the fence; the placement is applied only while nothing warns.
/// </summary>
public sealed class HomePlot : IShop
{
    readonly game_manager gm;

    public HomePlot(game_manager gm) => this.gm = gm;

    public rumah_menu? RM;
    /// <summary>The shop's screen (holds the menu).</summary>
    public GameObject? ui_rumah_custom;
    public Texture? land_spr, fence_spr, garage_spr, home_spr;
    /// <summary>The last saved placement of the building being edited: where a cancel puts it back.</summary>
    public Vector3 home_move_pos_temp;
    public Quaternion home_move_rot_temp = Quaternion.Identity;

    /// <summary>Movement speeds of the placement buttons, metres per second, along and across the building.</summary>
    public const float AlongMPerS = 2f, AcrossMPerS = 1f;
    /// <summary>How far inside the plot's edge every corner of a building must stay: the fence's own thickness.</summary>
    public const float EdgeClearanceM = 0.3f;

    /// <summary>True while the warning shows and the apply button is off.</summary>
    public bool OutOfBound { get; private set; }

    static rumah_custom_mesh? RCM => rumah_custom_mesh.RCM;

    public static readonly string[] Parts = ["land", "fence", "garage", "home"];

    (List<GameObject> Variants, List<int> Prices, Texture? Image, string PriceName)? Part(string name) => RCM is not { } m ? null : name switch
    {
        "land" => (m.land_custom, m.harga_land_custom, land_spr, "harga_land_custom"),
        "fence" => (m.fence_custom, m.harga_fence_custom, fence_spr, "harga_fence_custom"),
        "garage" => (m.garage_custom, m.harga_garage_custom, garage_spr, "harga_garage_custom"),
        "home" => (m.home_custom, m.harga_home_custom, home_spr, "harga_home_custom"),
        _ => null,
    };

    /// <summary>The anchor of a movable part, or none for the land and the fence.</summary>
    static GameObject? Anchor(string name) => name switch
    {
        "garage" => RCM?.garage_pos,
        "home" => RCM?.home_pos,
        _ => null,
    };

    static trigger_bound_rumah_custom_pool? Probes(string name) => name switch
    {
        "garage" => RCM?.tbrcp_garasi,
        "home" => RCM?.tbrcp_home,
        _ => null,
    };

    public int Owned(string name) => gm._akun is not { } a ? 0 : name switch
    {
        "land" => a.land_id, "fence" => a.fence_id, "garage" => a.garage_id, "home" => a.home_id, _ => 0,
    };

    public void land_custom() => open("land");
    public void fence_custom() => open("fence");
    public void garage_custom() => open("garage");
    public void home_custom() => open("home");

    void open(string name)
    {
        gm.selected_custom_rumah = 0;
        var menu = RM;
        if (menu == null || Part(name) is not { } part) return;
        // A building moved and neither applied nor cancelled goes back before another part opens.
        if (menu.name_custom != name) reset_transform_home();
        foreach (var card in menu.menu_ui) card?.SetActive(false);
        foreach (var img in menu.menu_image)
            if (img != null)
            {
                img.Texture = part.Image;
                img.Enabled = part.Image != null;
            }
        if (part.Variants.Count > menu.menu_ui.Count)
            Log.Warning($"rumah_menu: {name} has {part.Variants.Count} variants and only {menu.menu_ui.Count} cards; the rest are not offered");
        for (int i = 0; i < part.Variants.Count && i < menu.menu_ui.Count; i++)
        {
            menu.menu_ui[i]?.SetActive(true);
            int price = i < part.Prices.Count ? part.Prices[i] : 0;
            if (i < menu.menu_txt.Count && menu.menu_txt[i] != null) menu.menu_txt[i].Value = i + "\nRp. " + price;
        }
        menu.name_custom = name;
        if (Anchor(name) is { } anchor)
        {
            menu.set_posisi?.SetActive(true);
            home_move_pos_temp = anchor.Transform.Position;
            home_move_rot_temp = anchor.Transform.Rotation;
            check_bounds(name);
        }
        else
        {
            menu.set_posisi?.SetActive(false);
            rumah_outofbound(false);
        }
    }

    /// <summary>A tab: opens the part with its owned variant lit (and shown).</summary>
    public void OpenShowingOwned(string name)
    {
        open(name);
        if (RM?.name_custom == name) pilih(name, Owned(name));
    }

    public void pilih_land(int id) => pilih("land", id);
    public void pilih_fence(int id) => pilih("fence", id);
    public void pilih_garage(int id) => pilih("garage", id);
    public void pilih_home(int id) => pilih("home", id);

    void pilih(string name, int id)
    {
        if (Part(name) is not { } part) return;
        Variants.ShowOnly(part.Variants, id, name);
        gm.selected_custom_rumah = id;
    }

    public void beli_land() => beli("land", SaveKeys.land, (a, id) => a.land_id = id);
    public void beli_fence() => beli("fence", SaveKeys.fence, (a, id) => a.fence_id = id);
    public void beli_garage() => beli("garage", SaveKeys.garage, (a, id) => a.garage_id = id);
    public void beli_home() => beli("home", SaveKeys.home, (a, id) => a.home_id = id);

    void beli(string name, IntKey key, Action<profile.akun, int> setOwned)
    {
        gm.beli(new PurchaseOrder
        {
            Name = "beli_" + name,
            Price = () => PriceQuote.At(Part(name)?.Prices, gm.selected_custom_rumah, Part(name)?.PriceName ?? name),
            Store = () =>
            {
                int id = gm.selected_custom_rumah;
                Prefs.Set(key, id);
                if (gm._akun is { } profile) setOwned(profile, id);
            },
            Apply = () => gm.selected_custom_rumah = 0,
        });
    }

    /// <summary>Saves where the edited building stands: the store, the profile, the new cancel point, and for the garage the truck's spawn point.</summary>
    public void apply_home_pos()
    {
        string name = RM?.name_custom ?? "";
        if (Anchor(name) is not { } anchor) return;
        if (OutOfBound)
        {
            Log.Warning($"{name}: the placement touches the fence or the other building; not applied");
            return;
        }
        var t = anchor.Transform;
        string text = Placement.Format(t.Position, t.Rotation);
        bool garage = name == "garage";
        Prefs.Set(garage ? SaveKeys.garage_pos : SaveKeys.home_pos, text);
        if (gm._akun is { } profile)
        {
            if (garage) profile.garasi_save_pos = text;
            else profile.home_save_pos = text;
        }
        home_move_pos_temp = t.Position;
        home_move_rot_temp = t.Rotation;
        if (gm.txt_debug != null) gm.txt_debug.Value += (garage ? "savepos garage:" : "savepos home:") + text + "\n";
        if (garage && gm.truk_spawn_pos.Count > 0 && gm.truk_spawn_pos[0] is { } spawn)
            spawn.SetPositionAndRotation(t.Position, t.Rotation);
    }

    /// <summary>Puts the edited building back where it was last saved.</summary>
    public void reset_transform_home()
    {
        if (Anchor(RM?.name_custom ?? "") is not { } anchor) return;
        anchor.Transform.SetPositionAndRotation(home_move_pos_temp, home_move_rot_temp);
        Physics.SyncTransforms();
    }

    public void rumah_outofbound(bool stat)
    {
        OutOfBound = stat;
        RM?.warning_text?.SetActive(stat);
        if (RM?.apply_pos != null) RM.apply_pos.Interactable = !stat;
    }

    /// <summary>
    /// The bound check: the first probe that warns sets the warning; with none, the building must
    /// also stand wholly inside the plot (the fence's gate gap has no probe to touch).
    /// </summary>
    void check_bounds(string name)
    {
        if (Probes(name) is not { tbrc.Count: > 0 } pool) return;
        foreach (var probe in pool.tbrc)
        {
            if (probe.out_of_bound)
            {
                rumah_outofbound(true);
                return;
            }
            rumah_outofbound(false);
        }
        if (Anchor(name) is { } anchor && RCM is { } m && !m.InsidePlot(anchor.Transform, name == "garage" ? m.garage_size : m.home_size, EdgeClearanceM))
            rumah_outofbound(true);
    }

    /// <summary>Each frame: the placement buttons move and turn the edited building in its own axes; then the bound check.</summary>
    public void update_placement()
    {
        string name = RM?.name_custom ?? "";
        if (Anchor(name) is not { } anchor || RM?.set_posisi is not { ActiveInHierarchy: true }) return;
        var t = anchor.Transform;
        float dt = Time.DeltaTime;
        var move = Vector3.Zero;
        if (Input.GetButton("cr_up")) move += new Vector3(0, 0, -AlongMPerS);
        if (Input.GetButton("cr_down")) move += new Vector3(0, 0, AlongMPerS);
        if (Input.GetButton("cr_left")) move += new Vector3(AcrossMPerS, 0, 0);
        if (Input.GetButton("cr_right")) move += new Vector3(-AcrossMPerS, 0, 0);
        if (move != Vector3.Zero) t.Position += Vector3.Transform(move * dt, t.Rotation);
        if (Input.GetButtonDown("cr_+45")) t.Rotation = Quaternion.Normalize(t.Rotation * MathUtil.FromEuler(new Vector3(0, 45, 0)));
        if (Input.GetButtonDown("cr_-45")) t.Rotation = Quaternion.Normalize(t.Rotation * MathUtil.FromEuler(new Vector3(0, -45, 0)));
        check_bounds(name);
    }

    /// <summary>The house door: the walker is put inside, held still for a moment so the move sticks.</summary>
    public void home_in() => gm.StartCoroutine(home_in_routine());

    IEnumerator home_in_routine()
    {
        yield return new WaitForSeconds(0.1f);
        var body = gm.fps_player?.GetComponent<Rigidbody>();
        if (gm.fps_player == null) yield break;
        if (body != null) body.IsKinematic = true;
        gm.fps_player.Transform.Position = gm.home_in_pos_temp;
        Physics.SyncTransforms();
        yield return new WaitForSeconds(0.1f);
        if (body != null) body.IsKinematic = false;
    }

    /// <summary>Opens the plot's screen on the land with the owned variant lit.</summary>
    public bool OpenHome()
    {
        if (ui_rumah_custom == null || RM == null) return false;
        RM.name_custom = "";
        ui_rumah_custom.SetActive(true);
        OpenShowingOwned("land");
        return true;
    }

    /// <summary>Leaves the screen: an unapplied move goes back, a variant previewed and not bought comes off again.</summary>
    public void CloseHome()
    {
        reset_transform_home();
        if (RM != null)
        {
            RM.name_custom = "";
            RM.set_posisi?.SetActive(false);
        }
        rumah_outofbound(false);
        ui_rumah_custom?.SetActive(false);
        if (RCM is { } m)
        {
            Variants.ShowOnly(m.land_custom, Owned("land"), "land");
            Variants.ShowOnly(m.fence_custom, Owned("fence"), "fence");
            Variants.ShowOnly(m.garage_custom, Owned("garage"), "garage");
            Variants.ShowOnly(m.home_custom, Owned("home"), "home");
        }
    }

    bool IShop.Open() => OpenHome();
    void IShop.Close() => CloseHome();
}
