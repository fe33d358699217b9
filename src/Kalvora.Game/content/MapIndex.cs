using System.Numerics;

namespace Kalvora.Game.content;

/// <summary>A road edge as a flat segment, with its edge index.</summary>
public readonly record struct RoadSegment(int EdgeIndex, Vector2 A, Vector2 B, float HalfWidthM);

/// <summary>
/// Lookups over a map layout shared by the checks, the terrain and the props: nodes by id, road
/// segments, footprints. Edges to unknown nodes are left out, so a broken layout can still be checked.
/// </summary>
public sealed class MapIndex
{
    public MapLayout Layout { get; }
    public IReadOnlyDictionary<string, RoadNodeDef> Nodes { get; }
    public IReadOnlyList<RoadSegment> Segments { get; }
    /// <summary>Every place and mission site with its footprint corners.</summary>
    public IReadOnlyList<(PlaceDef Place, Vector2[] Footprint)> PlaceFootprints { get; }
    public IReadOnlyList<Vector2[]> BuildingFootprints { get; }

    public MapIndex(MapLayout layout)
    {
        Layout = layout;
        var nodes = new Dictionary<string, RoadNodeDef>();
        foreach (var n in layout.Roads.Nodes) nodes.TryAdd(n.Id, n);
        Nodes = nodes;

        var segs = new List<RoadSegment>();
        for (int i = 0; i < layout.Roads.Edges.Count; i++)
        {
            var e = layout.Roads.Edges[i];
            if (nodes.TryGetValue(e.From, out var a) && nodes.TryGetValue(e.To, out var b))
                segs.Add(new RoadSegment(i, a.Xz, b.Xz, e.WidthM * 0.5f));
        }
        Segments = segs;

        PlaceFootprints = AllPlaces(layout).Select(p => (p, Footprint(p))).ToArray();
        BuildingFootprints = layout.Buildings.Select(Footprint).ToArray();
    }

    public static IEnumerable<PlaceDef> AllPlaces(MapLayout layout) =>
        layout.Places.All().Select(p => p.Place).Concat(layout.MissionSites);

    public static Vector2[] Footprint(PlaceDef p) =>
        Geometry2D.Rect(new(p.PositionM.X, p.PositionM.Z), p.FootprintM.X * 0.5f, p.FootprintM.Z * 0.5f, p.YawDeg);

    public static Vector2[] Footprint(BuildingDef b) =>
        Geometry2D.Rect(new(b.XM, b.ZM), b.WidthM * 0.5f, b.DepthM * 0.5f, b.YawDeg);

    /// <summary>Distance from a point to the nearest road's edge; negative on the road.</summary>
    public float DistanceToRoadEdge(Vector2 p)
    {
        float best = float.MaxValue;
        foreach (var s in Segments)
            best = MathF.Min(best, Geometry2D.DistanceToSegment(p, s.A, s.B) - s.HalfWidthM);
        return best;
    }

    /// <summary>Distance from a point to the nearest place footprint; 0 inside one.</summary>
    public float DistanceToPlace(Vector2 p)
    {
        float best = float.MaxValue;
        foreach (var (_, fp) in PlaceFootprints)
            best = MathF.Min(best, Geometry2D.DistanceToConvex(p, fp));
        return best;
    }

    public float DistanceToBuilding(Vector2 p)
    {
        float best = float.MaxValue;
        foreach (var fp in BuildingFootprints)
            best = MathF.Min(best, Geometry2D.DistanceToConvex(p, fp));
        return best;
    }
}
