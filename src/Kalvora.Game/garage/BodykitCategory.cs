/*
 * Describes each body-kit category as data, so that BodykitShop can run them through the same
 * code. A private factory per kind of place fills in the delegates that fit it, and the shop
 * passes them the cab or bed it has found on a truck. Place picks the shop's branch, while Key and
 * SetOwned record a purchase in the store and on the profile. The instances are shared and hold no
 * truck or player state.
 */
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
    /// <summary>
    /// Must stay unique and match the strings in BodykitShop.CardImage, where an unlisted name
    /// falls through to the tyre image.
    /// </summary>
    public required string kitname { get; init; }
    /// <summary>The buy operation's name (a second press while it is pending is ignored).</summary>
    public required string BuyName { get; init; }
    public required IntKey Key { get; init; }
    /// <summary>
    /// Has to agree with the delegates that are set, because the shop calls them with a
    /// null-forgiving operator once it has branched on this.
    /// </summary>
    public required BodykitPlace Place { get; init; }
    public required Func<akun, int> Owned { get; init; }
    /// <summary>
    /// Changes the profile only; BodykitShop.beli writes the same id under Key separately, so the
    /// two stay in step.
    /// </summary>
    public required Action<akun, int> SetOwned { get; init; }
    /// <summary>The price list's name, for the log.</summary>
    public required string PriceName { get; init; }
    /// <summary>
    /// Null unless Place is Cab. It runs on each query, so the list comes from whichever cab the
    /// shop passes in.
    /// </summary>
    public Func<kit_head, List<GameObject>>? CabParts { get; init; }
    public Func<kit_head, List<int>>? CabPrices { get; init; }
    /// <summary>
    /// Null unless Place is Bed. The shop calls it only after finding the owned bed: loadbak_id 2
    /// reads loadbak[1], and 0 finds none, giving zero options.
    /// </summary>
    public Func<kit_loadbak, List<GameObject>>? BedParts { get; init; }
    public Func<kit_loadbak, List<int>>? BedPrices { get; init; }

    public bool OnBed => Place == BodykitPlace.Bed;

    static BodykitCategory Cab(string kitname, string buy, IntKey key, string priceName, Func<akun, int> owned, Action<akun, int> setOwned,
        Func<kit_head, List<GameObject>> parts, Func<kit_head, List<int>> prices) =>
        new() { kitname = kitname, BuyName = buy, Key = key, Place = BodykitPlace.Cab, PriceName = priceName, Owned = owned, SetOwned = setOwned, CabParts = parts, CabPrices = prices };

    static BodykitCategory Bed(string kitname, string buy, IntKey key, string priceName, Func<akun, int> owned, Action<akun, int> setOwned,
        Func<kit_loadbak, List<GameObject>> parts, Func<kit_loadbak, List<int>> prices) =>
        new() { kitname = kitname, BuyName = buy, Key = key, Place = BodykitPlace.Bed, PriceName = priceName, Owned = owned, SetOwned = setOwned, BedParts = parts, BedPrices = prices };

    /// <summary>
    /// Takes the place as a parameter because rims and tyres both use it. The part and price
    /// delegates stay null, as the shop reads those lists from vehicle_kit itself.
    /// </summary>
    static BodykitCategory Wheels(string kitname, string buy, IntKey key, BodykitPlace place, string priceName, Func<akun, int> owned, Action<akun, int> setOwned) =>
        new() { kitname = kitname, BuyName = buy, Key = key, Place = place, PriceName = priceName, Owned = owned, SetOwned = setOwned };

    /// <summary>
    /// These must stay above All: static initializers run in textual order, so a list built earlier
    /// would hold nulls.
    /// </summary>
    public static readonly BodykitCategory
        Roof = Cab("roof", "beli_bodykit_roof", SaveKeys.atap, "harga_kit_atap", a => a.atap_id, (a, v) => a.atap_id = v, k => k.kit_atap, k => k.harga_kit_atap),
        Spion = Cab("spion", "beli_bodykit_mirror", SaveKeys.spion, "harga_kit_spion", a => a.spion_id, (a, v) => a.spion_id = v, k => k.kit_spion, k => k.harga_kit_spion),
        Lampu = Cab("lampu", "beli_bodykit_lampu", SaveKeys.lampu, "harga_kit_lampu", a => a.lampu_id, (a, v) => a.lampu_id = v, k => k.kit_lampu, k => k.harga_kit_lampu),
        Bumper = Cab("bumper", "beli_bodykit_bumper", SaveKeys.bumper, "harga_kit_hbump", a => a.bumper_id, (a, v) => a.bumper_id = v, k => k.kit_hbump, k => k.harga_kit_hbump),
        Strobo = Cab("strobo", "beli_bodykit_strobo", SaveKeys.strobo, "harga_kit_strobo", a => a.strobo_id, (a, v) => a.strobo_id = v, k => k.kit_strobo, k => k.harga_kit_strobo),
        Terpal = Bed("terpal", "beli_bodykit_terpal", SaveKeys.terpal, "harga_terpal", a => a.terpal_id, (a, v) => a.terpal_id = v, k => k.kit_terpal, k => k.harga_terpal),
        Cover = Bed("cover", "beli_bodykit_cover", SaveKeys.cover, "harga_cover", a => a.cover_id, (a, v) => a.cover_id = v, k => k.kit_cover, k => k.harga_cover),
        LbBumper = Bed("lb_bumper", "beli_bodykit_lb_bumper", SaveKeys.lb_bumper, "harga_lbbump", a => a.lbbumper_id, (a, v) => a.lbbumper_id = v, k => k.kit_lbbump, k => k.harga_lbbump),
        Velg = Wheels("velg", "beli_bodykit_velg", SaveKeys.velg, BodykitPlace.Rims, "harga_wheel", a => a.velg_id, (a, v) => a.velg_id = v),
        Tires = Wheels("tires", "beli_bodykit_tires", SaveKeys.tires, BodykitPlace.Tyres, "harga_tires", a => a.tires_id, (a, v) => a.tires_id = v);

    /// <summary>In the order the shop shows their tabs.</summary>
    public static readonly IReadOnlyList<BodykitCategory> All = [Lampu, Spion, Roof, Bumper, Strobo, Terpal, Cover, LbBumper, Velg, Tires];

    /// <summary>
    /// Matches exactly, including case; a null or unknown name gives null.
    /// </summary>
    public static BodykitCategory? Named(string? kitname) => All.FirstOrDefault(c => c.kitname == kitname);
}
