namespace Kalvora.Game.content;

// The classic map (classic.json): a small flat map by a river. Positions are (x, z) in metres on
// the ground; a yaw of 0 faces +Z. Prices and pay are whole rupiah.

public sealed record ClassicMapData
{
    /// <summary>Name of the scene that shows the map.</summary>
    public required string Name { get; init; }
    public required float HalfSizeM { get; init; }
    public required SpotDef Spawn { get; init; }
    public required ClassicTruckDef Truck { get; init; }
    public required ClassicPricesDef Prices { get; init; }
    public required IReadOnlyList<RoadDef> Roads { get; init; }
    public required RiverDef River { get; init; }
    public required SpotDef Karoseri { get; init; }
    public required SpotDef BengkelCat { get; init; }
    public required SpotDef Repair { get; init; }
    public required SpotDef Cctv { get; init; }
    public required LoadingPointDef PasirSungai { get; init; }
    public required LoadingPointDef TimberYard { get; init; }
    public required LoadingPointDef LogLanding { get; init; }
    public required IReadOnlyList<TreeSpotDef> Trees { get; init; }
}

public sealed record SpotDef
{
    public required float XM { get; init; }
    public required float ZM { get; init; }
    public float YawDeg { get; init; }
}

public sealed record ClassicTruckDef
{
    /// <summary>The number that composes the truck's save keys.</summary>
    public required int Id { get; init; }
    /// <summary>Mass without a bed, physics mass units.</summary>
    public required int EmptyMass { get; init; }
    /// <summary>Base time of the unloading and swing time of the bed's parts, seconds.</summary>
    public required float UnloadSeconds { get; init; }
}

public sealed record ClassicPricesDef
{
    /// <summary>By bed id: 0 none, 1 the fixed bed, 2 the dump bed.</summary>
    public required IReadOnlyList<int> Beds { get; init; }
    public required int Repair { get; init; }
    /// <summary>One colour or one skin of one part.</summary>
    public required int Paint { get; init; }
}

public sealed record RoadDef
{
    public required SpotDef From { get; init; }
    public required SpotDef To { get; init; }
    public required float WidthM { get; init; }
}

/// <summary>A river running along Z at <see cref="XM"/>, with sand banks on both sides.</summary>
public sealed record RiverDef
{
    public required float XM { get; init; }
    public required float WidthM { get; init; }
    public required float BankM { get; init; }
}

/// <summary>A loading point and the destinations it sends the truck to, each with its pay.</summary>
public sealed record LoadingPointDef
{
    public required SpotDef At { get; init; }
    public required IReadOnlyList<DestinationDef> Destinations { get; init; }
}

public sealed record DestinationDef
{
    public required SpotDef At { get; init; }
    public required int Pay { get; init; }
}

public sealed record TreeSpotDef
{
    public required float XM { get; init; }
    public required float ZM { get; init; }
    public required float HeightM { get; init; }
}
