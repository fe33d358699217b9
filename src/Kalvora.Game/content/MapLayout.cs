using System.Numerics;
using System.Text.Json.Serialization;

namespace Kalvora.Game.content;

// Layout of a map (map1.json). Y is up; yaw turns local +Z towards +X; a yaw of 0 faces +Z.

public sealed record MapLayout
{
    public required string Name { get; init; }
    public required SunDef Sun { get; init; }
    /// <summary>Where the view circles before the player signs in.</summary>
    public required OverviewDef Overview { get; init; }
    /// <summary>
    /// Where the cinematic camera stands, beside the drive from the home garage to the road where
    /// every run starts. The mode jumps between spots 1 to 3; spot 0 stands across the road.
    /// </summary>
    public required IReadOnlyList<CinematicSpotDef> CinematicSpots { get; init; }
    public required GroundDef Ground { get; init; }
    public required TerrainDef Terrain { get; init; }
    public required RoadNetworkDef Roads { get; init; }
    public required StreetLampDef StreetLamps { get; init; }
    /// <summary>The map's day and night; a map without one stays at noon.</summary>
    public DayNightDef? DayNight { get; init; }
    public required IReadOnlyList<BuildingDef> Buildings { get; init; }
    public required TreeScatterDef Trees { get; init; }
    public required PlacesDef Places { get; init; }
    public required IReadOnlyList<MissionSiteDef> MissionSites { get; init; }
    /// <summary>
    /// The parts of the map drawn one at a time; the first is where a run starts and holds whatever
    /// lies in no other region's area. A map without regions is drawn whole.
    /// </summary>
    public IReadOnlyList<RegionDef> Regions { get; init; } = [];
    /// <summary>Where the road crosses from one region into another.</summary>
    public IReadOnlyList<BorderDef> Borders { get; init; } = [];

    /// <summary>The region a point belongs to: the first whose area holds it, else the first region; none without regions.</summary>
    public RegionDef? RegionAt(float x, float z)
    {
        for (int i = 1; i < Regions.Count; i++)
            if (Regions[i].Contains(x, z)) return Regions[i];
        return Regions.Count > 0 ? Regions[0] : null;
    }
}

/// <summary>A region of the map: its area (none for the first, which takes the rest), its workshop and where the full-size map looks.</summary>
public sealed record RegionDef
{
    public required string Id { get; init; }
    /// <summary>Key of its name in texts.json.</summary>
    public required string NameKey { get; init; }
    public AreaDef? Area { get; init; }
    /// <summary>The place (a key of places) the truck reset takes the truck to while this region is shown.</summary>
    public required string Workshop { get; init; }
    /// <summary>Where the full-size map camera stands while this region is shown.</summary>
    public required Vec2Def MapViewM { get; init; }

    public bool Contains(float x, float z) => Area is { } a && a.HoldsHalfOpen(x, z);
}

/// <summary>A rectangle on the ground, in metres along X and Z.</summary>
public record AreaDef
{
    public required float MinXM { get; init; }
    public required float MaxXM { get; init; }
    public required float MinZM { get; init; }
    public required float MaxZM { get; init; }

    /// <summary>Whether max lies beyond min on both axes.</summary>
    public bool Spans => MaxXM > MinXM && MaxZM > MinZM;

    /// <summary>Min edges in, max edges out, so areas side by side never both hold a point.</summary>
    public bool HoldsHalfOpen(float x, float z) => x >= MinXM && x < MaxXM && z >= MinZM && z < MaxZM;
}

/// <summary>
/// A border volume on the road: the truck's chassis driving in switches <see cref="Unhide"/> on and
/// <see cref="Hide"/> off. The volume belongs to the region it hides, so it only listens while that
/// region is shown; it stands just past the line, so the one leading back is behind the truck.
/// </summary>
public sealed record BorderDef
{
    public required string Id { get; init; }
    public required string Hide { get; init; }
    public required string Unhide { get; init; }
    public required Vec3Def PositionM { get; init; }
    public required Vec3Def SizeM { get; init; }
}

/// <summary>The directional light over the map: it shines down <see cref="PitchDeg"/> from the horizon, turned <see cref="YawDeg"/>.</summary>
public sealed record SunDef
{
    public required float PitchDeg { get; init; }
    public required float YawDeg { get; init; }
    /// <summary>"#RRGGBB".</summary>
    public required string Color { get; init; }
    public required float Intensity { get; init; }
}

/// <summary>The overview camera's start: the point it circles, how far off, turned and tilted how much.</summary>
public sealed record OverviewDef
{
    public required Vec3Def FocusM { get; init; }
    public required float DistanceM { get; init; }
    public required float YawDeg { get; init; }
    public required float PitchDeg { get; init; }
}

/// <summary>A cinematic camera spot: metres ahead of the home garage's middle and to its right, and the eye height above the ground there.</summary>
public sealed record CinematicSpotDef
{
    public required float AheadM { get; init; }
    public required float RightM { get; init; }
    public required float EyeHeightM { get; init; }
}

/// <summary>The map's ground, edges included.</summary>
public sealed record GroundDef : AreaDef
{
    public bool Contains(float x, float z) => x >= MinXM && x <= MaxXM && z >= MinZM && z <= MaxZM;
}

public sealed record TerrainDef
{
    /// <summary>Ground level of the town, the roads and every place.</summary>
    public required float PlateauYM { get; init; }
    /// <summary>Ground stays at the plateau this far beyond a road edge or a place footprint...</summary>
    public required float FlatMarginM { get; init; }
    /// <summary>...and blends into the open land over this distance.</summary>
    public required float FlatBlendM { get; init; }
    public required TownDef Town { get; init; }
    public required HillsDef Hills { get; init; }
    public required IReadOnlyList<MountainDef> Mountains { get; init; }
    public CoastDef? Coast { get; init; }
    public IReadOnlyList<SurfacePatchDef> Patches { get; init; } = [];
    /// <summary>The height range the heightmap's 0–1 covers.</summary>
    public HeightmapDef Heightmap { get; init; } = new();
    /// <summary>The ground layers the terrain blends, in alphamap order: grass, dirt, sand, rock.</summary>
    public IReadOnlyList<GroundLayerDef> Layers { get; init; } = [];
    public TerrainEditorDef Editor { get; init; } = new();
}

/// <summary>Heightmap value 0 is <see cref="BaseYM"/>, 1 is <see cref="BaseYM"/> + <see cref="HeightM"/>.</summary>
public sealed record HeightmapDef
{
    public float BaseYM { get; init; } = -8f;
    public float HeightM { get; init; } = 96f;
}

public sealed record GroundLayerDef
{
    public required string Name { get; init; }
    public required string Color { get; init; }
}

/// <summary>What the terrain editor's panel offers: brush sizes in heightmap cells, raise rates (0–1 per second).</summary>
public sealed record TerrainEditorDef
{
    public IReadOnlyList<int> BrushSizesCells { get; init; } = [4, 8, 16, 32];
    public IReadOnlyList<float> StrengthsPerS { get; init; } = [0.01f, 0.03f, 0.1f];
    public int MaxTreesPerFrame { get; init; } = 1;
}

/// <summary>Square area kept at the plateau; hills start beyond it.</summary>
public sealed record TownDef
{
    public required float CenterXM { get; init; }
    public required float CenterZM { get; init; }
    public required float HalfSizeM { get; init; }
    public required float BlendM { get; init; }
}

/// <summary>Gentle rolling land from seeded smooth noise, only ever above the plateau.</summary>
public sealed record HillsDef
{
    public required int Seed { get; init; }
    public required float AmplitudeM { get; init; }
    public required float WavelengthM { get; init; }
}

public sealed record MountainDef
{
    public required float XM { get; init; }
    public required float ZM { get; init; }
    public required float RadiusM { get; init; }
    public required float HeightM { get; init; }
}

/// <summary>Beyond <see cref="StartZM"/> the land sinks to the sea floor over <see cref="BlendM"/>.</summary>
public sealed record CoastDef
{
    public required float StartZM { get; init; }
    public required float BlendM { get; init; }
    public required float SeaFloorYM { get; init; }
    public required float WaterYM { get; init; }
    /// <summary>Tint of the sea's surface.</summary>
    public string WaterColor { get; init; } = "#FFFFFF";
}

public enum SurfaceKind { Grass, Dirt, Sand, Gravel }

/// <summary>A round patch of ground coloured as another surface (quarry sand, yard gravel).</summary>
public sealed record SurfacePatchDef
{
    public required float XM { get; init; }
    public required float ZM { get; init; }
    public required float RadiusM { get; init; }
    public required SurfaceKind Surface { get; init; }
}

public sealed record RoadNetworkDef
{
    public required IReadOnlyList<RoadNodeDef> Nodes { get; init; }
    public required IReadOnlyList<RoadEdgeDef> Edges { get; init; }
}

public sealed record RoadNodeDef
{
    public required string Id { get; init; }
    public required float XM { get; init; }
    public required float ZM { get; init; }

    [JsonIgnore] public Vector2 Xz => new(XM, ZM);
}

public sealed record RoadEdgeDef
{
    public required string From { get; init; }
    public required string To { get; init; }
    /// <summary>Lanes in both directions together: 2 gets a dashed centre line, 4 a solid one and lane dashes.</summary>
    public required int Lanes { get; init; }
    public required float WidthM { get; init; }
    public bool StreetLamps { get; init; }
}

/// <summary>The map's day: its length, the hour it starts at, and fog and ambient over the sun angle (0 midnight, 0.5 noon).</summary>
public sealed record DayNightDef
{
    public required float CycleInMinutes { get; init; }
    public required float StartHour { get; init; }
    public required IReadOnlyList<ColorKeyDef> FogColor { get; init; }
    public required IReadOnlyList<ColorKeyDef> AmbientColor { get; init; }
}

public sealed record ColorKeyDef
{
    public required float At { get; init; }
    public required string Color { get; init; }
}

public sealed record StreetLampDef
{
    public required float SpacingM { get; init; }
    public required float OffsetFromEdgeM { get; init; }
}

public enum BuildingKind { House, Shop, Warehouse, Office }
public enum RoofStyle { Flat, Pitched }

/// <summary>A building standing on the ground; its front (local +Z) faces the street.</summary>
public sealed record BuildingDef
{
    public required BuildingKind Kind { get; init; }
    public required float XM { get; init; }
    public required float ZM { get; init; }
    public required float YawDeg { get; init; }
    /// <summary>Along local X (the street front).</summary>
    public required float WidthM { get; init; }
    /// <summary>Along local Z.</summary>
    public required float DepthM { get; init; }
    /// <summary>Height of the walls; a pitched roof comes on top.</summary>
    public required float HeightM { get; init; }
    public required string WallColor { get; init; }
    public required string RoofColor { get; init; }
    public required RoofStyle Roof { get; init; }
}

/// <summary>
/// Trees scattered from a seed: <see cref="Count"/> over the whole ground plus the zone counts,
/// never on roads, buildings, place footprints or under water.
/// </summary>
public sealed record TreeScatterDef
{
    public required int Seed { get; init; }
    public required int Count { get; init; }
    public required float PalmShare { get; init; }
    public required float RoadClearanceM { get; init; }
    public required float BuildingClearanceM { get; init; }
    public IReadOnlyList<TreeZoneDef> Zones { get; init; } = [];
}

public sealed record TreeZoneDef
{
    public required float XM { get; init; }
    public required float ZM { get; init; }
    public required float RadiusM { get; init; }
    public required int Count { get; init; }
    public required float PalmShare { get; init; }
}

public sealed record Vec3Def
{
    public required float X { get; init; }
    public required float Y { get; init; }
    public required float Z { get; init; }

    public Vector3 ToVector3() => new(X, Y, Z);
}

public sealed record Vec2Def
{
    public required float X { get; init; }
    public required float Z { get; init; }
}

/// <summary>
/// A point of the map. The trigger box's centre is <see cref="TriggerLocalM"/> in the place's own
/// axes, or, when that is absent, half its height above the position (standing on the ground).
/// The footprint is the area its structure or yard takes, kept flat and free of buildings and trees.
/// </summary>
public record PlaceDef
{
    public required string Id { get; init; }
    public required Vec3Def PositionM { get; init; }
    public required float YawDeg { get; init; }
    public required Vec3Def TriggerSizeM { get; init; }
    public Vec3Def? TriggerLocalM { get; init; }
    public required Vec2Def FootprintM { get; init; }
    /// <summary>The road node a truck drives from to reach this place.</summary>
    public required string AccessNode { get; init; }
}

public sealed record FuelStationDef : PlaceDef
{
    /// <summary>X and Z span the roof, Y is the clear height under it.</summary>
    public required Vec3Def CanopySizeM { get; init; }
    public required IReadOnlyList<Vec3Def> PumpsLocalM { get; init; }
}

public sealed record WashBayDef : PlaceDef
{
    /// <summary>The bay is driven through along its local Z.</summary>
    public required Vec3Def BaySizeM { get; init; }
    /// <summary>The two places the truck's wash markers must reach ("cuci_pos1", "cuci_pos2").</summary>
    public required IReadOnlyList<WashMarkerDef> Markers { get; init; }
}

public sealed record WashMarkerDef
{
    public required string Id { get; init; }
    public required Vec3Def PositionLocalM { get; init; }
    public required Vec3Def SizeM { get; init; }
}

public sealed record PlacesDef
{
    /// <summary>The truck dealer, where the player buys and sells a truck on foot.</summary>
    public required PlaceDef BuySellSpot { get; init; }
    /// <summary>Where a bought truck appears.</summary>
    public required PlaceDef SpawnPoint { get; init; }
    public required PlaceDef HomePlot { get; init; }
    public required PlaceDef Garage { get; init; }
    public required PlaceDef House { get; init; }
    public required FuelStationDef FuelStation { get; init; }
    public required WashBayDef WashBay { get; init; }
    public required PlaceDef Workshop { get; init; }
    public required PlaceDef ShopBed { get; init; }
    public required PlaceDef ShopBodykit { get; init; }
    public required PlaceDef ShopPaint { get; init; }
    public required PlaceDef ShopSkin { get; init; }
    /// <summary>The harbour's own workshop and fuel station, past the border on the coast.</summary>
    public PlaceDef? HarbourWorkshop { get; init; }
    public FuelStationDef? HarbourFuelStation { get; init; }

    public IEnumerable<(string Key, PlaceDef Place)> All()
    {
        yield return ("buy_sell_spot", BuySellSpot);
        yield return ("spawn_point", SpawnPoint);
        yield return ("home_plot", HomePlot);
        yield return ("garage", Garage);
        yield return ("house", House);
        yield return ("fuel_station", FuelStation);
        yield return ("wash_bay", WashBay);
        yield return ("workshop", Workshop);
        yield return ("shop_bed", ShopBed);
        yield return ("shop_bodykit", ShopBodykit);
        yield return ("shop_paint", ShopPaint);
        yield return ("shop_skin", ShopSkin);
        if (HarbourWorkshop != null) yield return ("harbour_workshop", HarbourWorkshop);
        if (HarbourFuelStation != null) yield return ("harbour_fuel_station", HarbourFuelStation);
    }

    /// <summary>Every fuel station of the map, keyed as in <see cref="All"/>.</summary>
    public IEnumerable<(string Key, FuelStationDef Station)> FuelStations()
    {
        yield return ("fuel_station", FuelStation);
        if (HarbourFuelStation != null) yield return ("harbour_fuel_station", HarbourFuelStation);
    }
}

public enum MissionSiteKind { Warehouse, Sawmill, Harbour, Quarry, Plantation, Factory, Construction, Market }

public sealed record MissionSiteDef : PlaceDef
{
    public required string Name { get; init; }
    public required MissionSiteKind Kind { get; init; }
}
