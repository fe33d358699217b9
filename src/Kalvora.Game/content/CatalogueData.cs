using System.Text.Json.Serialization;

namespace Kalvora.Game.content;

/// <summary>
/// The truck catalogue of catalogue.json: every cab ("head"), cargo bed ("loadbak"), rim and tyre
/// option with its price. Option id i of a category is entry i of its list and of its price list.
/// </summary>
public sealed record CatalogueData
{
    public required IReadOnlyList<CabDef> head { get; init; }
    /// <summary>Bed id k (k ≥ 1) is entry k − 1; bed id 0 is "no bed".</summary>
    public required IReadOnlyList<LoadbakDef> loadbak { get; init; }
    /// <summary>Price per bed id, entry 0 for no bed: one entry more than <see cref="loadbak"/>.</summary>
    public required IReadOnlyList<int> harga_loadbak { get; init; }
    /// <summary>Rim options, listed the same at every wheel position.</summary>
    public required IReadOnlyList<string> velg { get; init; }
    public required IReadOnlyList<int> harga_wheel { get; init; }
    public required IReadOnlyList<string> tires { get; init; }
    public required IReadOnlyList<int> harga_tires { get; init; }

    /// <summary>Cab prices by head id, as the catalogue's price list.</summary>
    [JsonIgnore] public IReadOnlyList<int> harga_head => head.Select(h => h.harga_head).ToArray();

    /// <summary>Stock skin name by head id.</summary>
    [JsonIgnore] public IReadOnlyList<string> default_skin => head.Select(h => h.default_skin).ToArray();
}

/// <summary>A cab variant; <see cref="Name"/> is the display name shown on the catalogue card.</summary>
public sealed record CabDef
{
    public required string Id { get; init; }
    public required string Name { get; init; }
    public required int harga_head { get; init; }
    /// <summary>"#RRGGBB".</summary>
    public required string BodyColor { get; init; }
    public required string GlassColor { get; init; }
    public required string default_skin { get; init; }
    public required CabShapeDef Shape { get; init; }
    /// <summary>How the truck drives with this cab fitted.</summary>
    public required CabDriveDef Drive { get; init; }

    public required IReadOnlyList<string> kit_lampu { get; init; }
    public required IReadOnlyList<int> harga_kit_lampu { get; init; }
    public required IReadOnlyList<string> kit_spion { get; init; }
    public required IReadOnlyList<int> harga_kit_spion { get; init; }
    public required IReadOnlyList<string> kit_atap { get; init; }
    public required IReadOnlyList<int> harga_kit_atap { get; init; }
    public required IReadOnlyList<string> kit_hbump { get; init; }
    public required IReadOnlyList<int> harga_kit_hbump { get; init; }
    public required IReadOnlyList<string> kit_strobo { get; init; }
    public required IReadOnlyList<int> harga_kit_strobo { get; init; }
}

/// <summary>What makes the cabs look different. A hood length of 0 is a cab-over.</summary>
public sealed record CabShapeDef
{
    public required float CabWidthM { get; init; }
    public required float CabHeightM { get; init; }
    public required float CabLengthM { get; init; }
    public required float HoodLengthM { get; init; }
    public required float HoodHeightM { get; init; }
    /// <summary>How far the roof's front edge drops below its back edge.</summary>
    public required float RoofSlopeM { get; init; }
    public required float WheelbaseM { get; init; }
    public required float ChassisLengthM { get; init; }
    public required float WheelRadiusM { get; init; }
    public required int Axles { get; init; }
}

/// <summary>
/// The truck's body, suspension, engine, gearbox and brakes with a cab fitted: the dearer cabs pull
/// harder, run faster and stop harder. The truck's controller and wheels take these numbers when the cab is shown.
/// </summary>
public sealed record CabDriveDef
{
    /// <summary>The truck with this cab and no bed. The jobs' loads are reckoned on a bare truck of 3000 and 3500 with any bed, so the cabs differ in how they pull, not in what they weigh.</summary>
    public required float MassKg { get; init; }
    /// <summary>Added to the balance point the colliders give (the cab is the bulk, so it sits too far forward).</summary>
    public required Vec3Def CenterOfMassOffsetM { get; init; }
    public required float SuspensionM { get; init; }
    public required float SpringNPerM { get; init; }
    public required float DamperNsPerM { get; init; }
    public required float IdleRpm { get; init; }
    public required float MaxRpm { get; init; }
    /// <summary>Full-throttle torque at the crank, ascending rpm.</summary>
    public required IReadOnlyList<TorquePointDef> TorqueCurve { get; init; }
    /// <summary>Forward gears, first gear first.</summary>
    public required IReadOnlyList<float> GearRatios { get; init; }
    public required float ReverseRatio { get; init; }
    public required float FinalDriveRatio { get; init; }
    public required float ShiftUpRpm { get; init; }
    public required float ShiftDownRpm { get; init; }
    /// <summary>The governor holds the truck at this speed.</summary>
    public required float TopSpeedKmh { get; init; }
    /// <summary>Service brake per wheel at full pedal.</summary>
    public required float BrakeTorqueNm { get; init; }
}

public sealed record TorquePointDef
{
    public required float Rpm { get; init; }
    public required float TorqueNm { get; init; }
}

/// <summary>
/// What a cargo bed does with its load. Missions match the owned bed id against the kind, so bed
/// id k has kind k.
/// </summary>
public enum BedKind
{
    /// <summary>Wooden sides that drop to unload.</summary>
    Wooden = 1,
    /// <summary>Tips its sand into a heap.</summary>
    Dump = 2,
    /// <summary>Steel sides that drop to unload.</summary>
    Steel = 3,
    /// <summary>A flat deck; its container is only shown.</summary>
    Container = 4,
}

/// <summary>A cargo bed, with its accessory options.</summary>
public sealed record LoadbakDef
{
    public required string Id { get; init; }
    public required string Name { get; init; }
    public required BedKind Kind { get; init; }
    /// <summary>What the bed adds to the truck's mass.</summary>
    public required float MassKg { get; init; }
    public required string Color { get; init; }
    public required float LengthM { get; init; }
    public required float WidthM { get; init; }
    public required float SideHeightM { get; init; }

    // A bed may have no options at all in any of its three categories.
    public required IReadOnlyList<string> kit_cover { get; init; }
    public required IReadOnlyList<int> harga_cover { get; init; }
    public required IReadOnlyList<string> kit_terpal { get; init; }
    public required IReadOnlyList<int> harga_terpal { get; init; }
    public required IReadOnlyList<string> kit_lbbump { get; init; }
    public required IReadOnlyList<int> harga_lbbump { get; init; }
}
