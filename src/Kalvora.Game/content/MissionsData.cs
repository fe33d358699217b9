namespace Kalvora.Game.content;

/// <summary>
/// The hauling jobs of missions.json: each job belongs to one bed id (bed id k has kind k), loads
/// at one mission site and unloads at another. Pickers are start points that draw one of their
/// jobs at random.
/// </summary>
public sealed record MissionsData
{
    public required RouteDef Route { get; init; }
    public required IReadOnlyList<MissionDef> Missions { get; init; }
    public IReadOnlyList<PickerDef> Pickers { get; init; } = [];
}

/// <summary>How the route of a job under way is drawn on the road and the minimap.</summary>
public sealed record RouteDef
{
    /// <summary>Half side of the square round a waypoint within which the truck has passed it.</summary>
    public required float RangeM { get; init; }
    /// <summary>Width of the guide ribbon on the road.</summary>
    public required float WidthM { get; init; }
    /// <summary>"#RRGGBB".</summary>
    public required string Color { get; init; }
}

public sealed record MissionDef
{
    /// <summary>Also the name of the job's scene object.</summary>
    public required string Id { get; init; }
    /// <summary>What the player reads: the cargo and where it goes.</summary>
    public required string Name { get; init; }
    /// <summary>The same in English; the Indonesian name shows when empty.</summary>
    public string NameEn { get; init; } = "";
    /// <summary>The bed id the job needs.</summary>
    public required int id_loadbak { get; init; }
    /// <summary>Which cargo of the bed is shown (the sand's material on the dump bed).</summary>
    public required int id_muatan { get; init; }
    /// <summary>Added to the truck's mass while the cargo is aboard (physics mass units, the bare truck weighs 3000).</summary>
    public required float mass_muatan { get; init; }
    /// <summary>Pay in rupiah.</summary>
    public required int earning { get; init; }
    /// <summary>Mission site ids of map1.json. A job drawn by a picker starts at the picker's site.</summary>
    public required string StartSite { get; init; }
    public required string FinishSite { get; init; }
}

/// <summary>
/// A start point that draws one of its jobs when the truck drives in. The draw never reaches the
/// last entry, which stays as the spare: three jobs give a choice of the first two.
/// </summary>
public sealed record PickerDef
{
    public required string Id { get; init; }
    public required int id_loadbak { get; init; }
    public required string Site { get; init; }
    /// <summary>Mission ids; each of them starts at <see cref="Site"/> and belongs to no other picker.</summary>
    public required IReadOnlyList<string> Missions { get; init; }
}
