using Kalvora.Engine;
using Kalvora.Game.core;
using Kalvora.Game.profile;

namespace Kalvora.Game.garage;

/// <summary>Where a body-kit category's variants hang: on the active cab, on the owned bed, at every wheel, or on the tyre material.</summary>
public enum BodykitPlace { Cab, Bed, Rims, Tyres }

/// <summary>
/// One of the ten body-kit categories: its menu name, store key, owned id on the profile and where
/// its variants and prices live on the truck model.
/// </summary>
public sealed class BodykitCategory
{
    public required string kitname { get; init; }
    /// <summary>The buy operation's name (a second press while it is pending is ignored).</summary>
    public required string BuyName { get; init; }
    public required IntKey Key { get; init; }
    public required BodykitPlace Place { get; init; }
    public required Func<akun, int> Owned { get; init; }
    public required Action<akun, int> SetOwned { get; init; }
    /// <summary>The price list's name, for the log.</summary>
    public required string PriceName { get; init; }
    public Func<kit_head, List<GameObject>>? CabParts { get; init; }
    public Func<kit_head, List<int>>? CabPrices { get; init; }
    public Func<kit_loadbak, List<GameObject>>? BedParts { get; init; }
    public Func<kit_loadbak, List<int>>? BedPrices { get; init; }

    public bool OnBed => Place == BodykitPlace.Bed;

    public static readonly BodykitCategory Roof = new()
    {
        kitname = "roof", BuyName = "beli_bodykit_roof", Key = SaveKeys.atap, Place = BodykitPlace.Cab, PriceName = "harga_kit_atap",
        Owned = a => a.atap_id, SetOwned = (a, v) => a.atap_id = v, CabParts = k => k.kit_atap, CabPrices = k => k.harga_kit_atap,
    };
    public static readonly BodykitCategory Spion = new()
    {
        kitname = "spion", BuyName = "beli_bodykit_mirror", Key = SaveKeys.spion, Place = BodykitPlace.Cab, PriceName = "harga_kit_spion",
        Owned = a => a.spion_id, SetOwned = (a, v) => a.spion_id = v, CabParts = k => k.kit_spion, CabPrices = k => k.harga_kit_spion,
    };
    public static readonly BodykitCategory Lampu = new()
    {
        kitname = "lampu", BuyName = "beli_bodykit_lampu", Key = SaveKeys.lampu, Place = BodykitPlace.Cab, PriceName = "harga_kit_lampu",
        Owned = a => a.lampu_id, SetOwned = (a, v) => a.lampu_id = v, CabParts = k => k.kit_lampu, CabPrices = k => k.harga_kit_lampu,
    };
    public static readonly BodykitCategory Bumper = new()
    {
        kitname = "bumper", BuyName = "beli_bodykit_bumper", Key = SaveKeys.bumper, Place = BodykitPlace.Cab, PriceName = "harga_kit_hbump",
        Owned = a => a.bumper_id, SetOwned = (a, v) => a.bumper_id = v, CabParts = k => k.kit_hbump, CabPrices = k => k.harga_kit_hbump,
    };
    public static readonly BodykitCategory Strobo = new()
    {
        kitname = "strobo", BuyName = "beli_bodykit_strobo", Key = SaveKeys.strobo, Place = BodykitPlace.Cab, PriceName = "harga_kit_strobo",
        Owned = a => a.strobo_id, SetOwned = (a, v) => a.strobo_id = v, CabParts = k => k.kit_strobo, CabPrices = k => k.harga_kit_strobo,
    };
    public static readonly BodykitCategory Terpal = new()
    {
        kitname = "terpal", BuyName = "beli_bodykit_terpal", Key = SaveKeys.terpal, Place = BodykitPlace.Bed, PriceName = "harga_terpal",
        Owned = a => a.terpal_id, SetOwned = (a, v) => a.terpal_id = v, BedParts = k => k.kit_terpal, BedPrices = k => k.harga_terpal,
    };
    public static readonly BodykitCategory Cover = new()
    {
        kitname = "cover", BuyName = "beli_bodykit_cover", Key = SaveKeys.cover, Place = BodykitPlace.Bed, PriceName = "harga_cover",
        Owned = a => a.cover_id, SetOwned = (a, v) => a.cover_id = v, BedParts = k => k.kit_cover, BedPrices = k => k.harga_cover,
    };
    public static readonly BodykitCategory LbBumper = new()
    {
        kitname = "lb_bumper", BuyName = "beli_bodykit_lb_bumper", Key = SaveKeys.lb_bumper, Place = BodykitPlace.Bed, PriceName = "harga_lbbump",
        Owned = a => a.lbbumper_id, SetOwned = (a, v) => a.lbbumper_id = v, BedParts = k => k.kit_lbbump, BedPrices = k => k.harga_lbbump,
    };
    public static readonly BodykitCategory Velg = new()
    {
        kitname = "velg", BuyName = "beli_bodykit_velg", Key = SaveKeys.velg, Place = BodykitPlace.Rims, PriceName = "harga_wheel",
        Owned = a => a.velg_id, SetOwned = (a, v) => a.velg_id = v,
    };
    public static readonly BodykitCategory Tires = new()
    {
        kitname = "tires", BuyName = "beli_bodykit_tires", Key = SaveKeys.tires, Place = BodykitPlace.Tyres, PriceName = "harga_tires",
        Owned = a => a.tires_id, SetOwned = (a, v) => a.tires_id = v,
    };

    /// <summary>In the order the shop shows their tabs.</summary>
    public static readonly IReadOnlyList<BodykitCategory> All = [Lampu, Spion, Roof, Bumper, Strobo, Terpal, Cover, LbBumper, Velg, Tires];

    public static BodykitCategory? Named(string? kitname) => All.FirstOrDefault(c => c.kitname == kitname);
}
