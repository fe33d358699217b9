using Kalvora.Engine;
using Kalvora.Game.content;

namespace Kalvora.Game.garage;

/// <summary>A cab variant with its accessory variants and their prices.</summary>
public sealed class kit_head : Component
{
    public List<GameObject> kit_lampu = new(), kit_spion = new(), kit_atap = new(), kit_hbump = new(), kit_strobo = new();
    /// <summary>How the truck drives with this cab (catalogue.json).</summary>
    public CabDriveDef? drive;
    public List<int> harga_kit_lampu = new(), harga_kit_spion = new(), harga_kit_atap = new(), harga_kit_hbump = new(), harga_kit_strobo = new();
}
