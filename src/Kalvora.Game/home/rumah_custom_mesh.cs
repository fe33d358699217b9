using Kalvora.Engine;
using Kalvora.Game.profile;

namespace Kalvora.Game.home;

/// <summary>
/// The home plot's pieces: the variants and prices of land, fence, garage and house, and the two
/// anchors the garage and house variants sit under. At its start the profile reads the home data.
/// </summary>
public sealed class rumah_custom_mesh : Component
{
    /// <summary>The current host's rumah_custom_mesh.</summary>
    public static rumah_custom_mesh? RCM { get => HostSlot<rumah_custom_mesh>.Value; set => HostSlot<rumah_custom_mesh>.Value = value; }

    public List<GameObject> land_custom = new(), fence_custom = new(), garage_custom = new(), home_custom = new();
    public List<int> harga_land_custom = new(), harga_fence_custom = new(), harga_garage_custom = new(), harga_home_custom = new();
    public GameObject? garage_pos, home_pos;

    protected override void Awake()
    {
        RCM = this;
    }

    protected override void OnDestroy()
    {
        if (RCM == this) RCM = null;
    }

    protected override void Start()
    {
        akun._akun?.get_custom_rumah_data();
    }
}
