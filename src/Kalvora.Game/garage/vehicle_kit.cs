using System.Collections;
using Kalvora.Engine;
using Kalvora.Engine.Animation;
using Kalvora.Engine.Physics;
using Kalvora.Engine.Platform.Vehicle;
using Kalvora.Engine.Rendering;
using Kalvora.Game.core;
using Kalvora.Game.vehicle;

namespace Kalvora.Game.garage;

/// <summary>
/// The truck model: every cab and cargo-bed variant with their prices, the physics and driving
/// components the get-in routine switches, and the anchors the driver and the cameras use. A truck
/// is parked when made: its body held still, nothing but the controller running, the entry
/// volume on.
/// </summary>
public sealed class vehicle_kit : Component
{
    /// <summary>Cab variants; the object's name is the cab's display name.</summary>
    public List<GameObject> head = new();
    /// <summary>Cargo-bed variants; bed id k (k ≥ 1) is loadbak[k - 1].</summary>
    public List<GameObject> loadbak = new();
    /// <summary>Stock skin per head id.</summary>
    public List<Texture> default_skin = new();
    /// <summary>Rim variants per wheel position.</summary>
    public wheel_grup? wheel_custom;
    /// <summary>Tyre textures by tyre id.</summary>
    public List<Texture> tires = new();
    public List<int> harga_head = new();
    /// <summary>One entry more than <see cref="loadbak"/>: entry 0 is "no bed".</summary>
    public List<int> harga_loadbak = new();
    public List<int> harga_wheel = new();
    public List<int> harga_tires = new();
    /// <summary>The driver is in the truck; flips only when a get-in or get-out has fully run.</summary>
    public bool dalam_truk;
    public Rigidbody? io_rb;
    public VehicleController? io_vc;
    public VehicleAudio? io_va;
    public VehicleDamage? io_vd;
    public VehicleTyreEffects? io_vte;
    public VehicleStandardInput? io_vsi;
    /// <summary>The entry trigger around the parked truck.</summary>
    public GameObject? io_trigger;
    /// <summary>Where the on-foot player is put on getting out.</summary>
    public Transform? player_pos_out;
    /// <summary>Dash-cam anchor per head id.</summary>
    public List<Transform> dashcam = new();
    public Transform? Lcam, Rcam;
    /// <summary>Hydraulic parts (bool "open"); may be empty.</summary>
    public List<Animator> hydrolis_anim = new();
    public bool hydrolis_stat;
    /// <summary>Folding mirrors (bool "open"); may be empty.</summary>
    public List<Animator> spion_anim = new();
    public bool spion_stat;

    [NoClone] Coroutine? inOut;
    [NoClone] int wheelsOfHead = -1;

    /// <summary>True while a get-in or get-out is under way.</summary>
    public bool in_out_running => inOut is { IsDone: false };

    protected override void Awake()
    {
        if (io_rb != null) io_rb.IsKinematic = true;
        if (io_vc != null) io_vc.Enabled = true;
        if (io_va != null) io_va.Enabled = false;
        if (io_vd != null) io_vd.Enabled = false;
        if (io_vte != null) io_vte.Enabled = false;
        if (io_vsi != null) io_vsi.Enabled = false;
        io_trigger?.SetActive(true);
    }

    protected override void Start() => TruckGround.StandOnGround(this);

    protected override void Update()
    {
        if (hydrolis_anim.Count > 0 && Input.GetButtonDown("hydrolis"))
        {
            hydrolis_stat = !hydrolis_stat;
            foreach (var a in hydrolis_anim) a?.SetBool("open", hydrolis_stat);
        }
        if (spion_anim.Count > 0 && Input.GetButtonDown("spion"))
        {
            spion_stat = !spion_stat;
            foreach (var a in spion_anim) a?.SetBool("open", spion_stat);
        }
    }

    // Each cab has its own wheels: the controller takes the shown cab's.
    protected override void LateUpdate()
    {
        int shown = head.FindIndex(h => h.IsAlive() && h.ActiveSelf);
        if (shown == wheelsOfHead || io_vc == null) return;
        wheelsOfHead = shown;
        io_vc.RefreshWheels();
    }

    /// <summary>Starts getting in (or out, when <see cref="dalam_truk"/>); false while one is already under way.</summary>
    public bool in_out_truk()
    {
        if (in_out_running) return false;
        inOut = StartCoroutine(in_out_routine());
        return true;
    }

    IEnumerator in_out_routine()
    {
        yield return new WaitForSeconds(0.1f);
        var gm = game_manager.GM;
        var walker = gm?.fps_player;
        var walkerBody = walker?.GetComponent<Rigidbody>();
        if (dalam_truk)
        {
            if (io_rb != null) io_rb.IsKinematic = true;
            if (io_va != null) io_va.Enabled = false;
            if (io_vte != null) io_vte.Enabled = false;
            if (io_vsi != null) io_vsi.Enabled = false;
            io_trigger?.SetActive(true);
            io_vc?.Pause(true);
            yield return new WaitForSeconds(0.1f);
            gm?.ui_fps_control?.SetActive(true);
            if (walkerBody != null) walkerBody.IsKinematic = true;
            if (walker != null && player_pos_out != null) walker.Transform.Position = player_pos_out.Position;
            yield return new WaitForSeconds(0.1f);
            if (walkerBody != null) walkerBody.IsKinematic = false;
            gm?.ui_vehicle_control?.SetActive(false);
            dalam_truk = false;
        }
        else
        {
            yield return new WaitForSeconds(0.2f);
            if (io_vc != null) io_vc.Enabled = true;
            if (io_va != null) io_va.Enabled = true;
            if (io_vd != null) io_vd.Enabled = true;
            if (io_vte != null) io_vte.Enabled = true;
            if (io_vsi != null) io_vsi.Enabled = true;
            io_trigger?.SetActive(false);
            yield return new WaitForSeconds(0.2f);
            if (io_rb != null) io_rb.IsKinematic = false;
            gm?.ui_fps_control?.SetActive(false);
            gm?.ui_vehicle_control?.SetActive(true);
            yield return new WaitForSeconds(0.2f);
            io_vc?.Pause(false);
            dalam_truk = true;
        }
    }
}
