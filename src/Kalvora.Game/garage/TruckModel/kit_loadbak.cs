using Kalvora.Engine;
using Kalvora.Game.content;
using Kalvora.Engine.Animation;
using Kalvora.Engine.Rendering;

namespace Kalvora.Game.garage;

/// <summary>
/// A cargo-bed variant: its accessory variants with prices, what carries its cargo, and its
/// unload state. The state flips with <see cref="load_unload"/> (the jobs) and with the on-screen
/// button "unload_manual"; the bed animator's bool "load" follows it.
/// </summary>
public sealed class kit_loadbak : Component
{
    public const string UnloadButton = "unload_manual";

    // Any of the three accessory lists may be empty.
    public List<GameObject> kit_cover = new(), kit_terpal = new(), kit_lbbump = new();
    /// <summary>The bed's record in catalogue.json.</summary>
    public LoadbakDef? def;
    public List<int> harga_cover = new(), harga_terpal = new(), harga_lbbump = new();
    /// <summary>Tarpaulin base, hidden while logs are aboard.</summary>
    public GameObject? base_terpal;
    public bool unload_stat;
    /// <summary>Bed animation (bool "load"), or none.</summary>
    public Animator? m_Animator;
    /// <summary>Cargo objects by cargo index; for the dump bed entry 0 is the heap.</summary>
    public List<GameObject> muatan = new();
    public List<MeshRenderer> muatan_mesh = new();
    public List<Material> muatan_texture = new();

    protected override void Start()
    {
        unload_stat = true;
    }

    /// <summary>The desktop key of the bed button; it counts while the driver is in.</summary>
    /// <summary>The bound key that works the bed while the driver is in.</summary>
    public const string UnloadKey = content.GameInputs.UnloadKey;

    protected override void Update()
    {
        if (m_Animator == null) return;
        if (Input.GetButtonDown(UnloadButton) || (Input.GetButtonDown(UnloadKey) && DriverIn()))
            load_unload();
    }

    bool DriverIn() => GameObject.GetComponentInParent<vehicle_kit>()?.dalam_truk == true;

    /// <summary>Flips the unload state; the animator's "load" takes the new value.</summary>
    public void load_unload()
    {
        unload_stat = !unload_stat;
        m_Animator?.SetBool("load", unload_stat);
    }
}
