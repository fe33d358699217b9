using Kalvora.Engine;
using Kalvora.Engine.Animation;
using Kalvora.Engine.Rendering;

namespace Kalvora.Game.garage;

/// <summary>The truck model: every cab and cargo-bed variant with their prices.</summary>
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
    public bool dalam_truk;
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
}
