/*
 * Turns a terrain's layout into what is drawn on it: batches of shared meshes with a list of
 * placements each, and one-off meshes that carry their own position. Build is the entry point; it
 * gathers the building, tree and lamp batches and takes the one-off meshes from Structures. Parts
 * that belong together, such as walls and their windows or a lamp and its glass, are separate
 * batches built from the same placements, so they line up only while those stay equal. Heights are
 * read from the terrain at each object's centre.
 */
using System.Numerics;
using Kalvora.Engine.Rendering;
using Kalvora.Game.content;

namespace Kalvora.Game.world.MapGeometry;

/// <summary>One copy of a shared mesh: turned by yaw about Y, scaled, moved; tint multiplies the vertex colours.</summary>
public readonly record struct PropInstance(Vector3 Position, float YawDeg, Vector3 Scale, Color Tint)
{
    /// <summary>
    /// System.Numerics multiplies row vectors, so the leftmost matrix acts first: scale, turn,
    /// move. Scaling has to come before the turn to act along the mesh's own axes. With scale (10,
    /// 3, 6) and yaw 90 the 10 m side ends up along world Z; the other way round the building would
    /// be stretched across its walls.
    /// </summary>
    public Matrix4x4 ToMatrix() =>
        Matrix4x4.CreateScale(Scale) * Matrix4x4.CreateRotationY(YawDeg * MathF.PI / 180f) * Matrix4x4.CreateTranslation(Position);
}

/// <summary>A shared mesh and every place it is drawn.</summary>
public sealed record PropBatch(string Name, Mesh Mesh, IReadOnlyList<PropInstance> Instances);

/// <summary>A one-off mesh in its own axes, to be placed at a position and yaw, with the solid boxes of what it draws (in the same axes).</summary>
public sealed record PlacedMesh(string Name, Mesh Mesh, Vector3 Position, float YawDeg, IReadOnlyList<SolidBox>? Solids = null);

/// <summary>
/// Batches hold meshes drawn many times over; Unique holds meshes that each have a single place.
/// </summary>
public sealed record PropSet(IReadOnlyList<PropBatch> Batches, IReadOnlyList<PlacedMesh> Unique);

/// <summary>Turns the layout's buildings, trees, lamps and places into shared meshes with instances and one-off meshes.</summary>
public static class Props
{
    /// <summary>Buildings are sunk a little so no gap shows where the ground is not quite level.</summary>
    const float SinkM = 0.15f;

    public static PropSet Build(Terrain terrain)
    {
        var batches = new List<PropBatch>();
        batches.AddRange(Buildings(terrain));
        batches.AddRange(Trees(terrain));
        var lamps = Lamps(terrain);
        batches.Add(new PropBatch("street_lamp", PropMeshes.StreetLamp(), lamps));
        // The glass takes the very list the lamps use, so each lamp has its glass in the right
        // spot.
        batches.Add(new PropBatch("street_lamp_glass", PropMeshes.StreetLampGlass(), lamps));
        // The helpers yield a batch even when nothing uses its mesh; those are dropped here, so a
        // missing name means there are no such props.
        return new PropSet(batches.Where(b => b.Instances.Count > 0).ToArray(), Structures.All(terrain));
    }

    /// <summary>
    /// An iterator: nothing runs until it is enumerated, and each enumeration builds the lists and
    /// meshes anew. The loop fills the lists completely before the first batch is yielded.
    /// </summary>
    public static IEnumerable<PropBatch> Buildings(Terrain terrain)
    {
        var walls = new Dictionary<BuildingKind, List<PropInstance>>();
        var gables = new List<PropInstance>();
        var pitched = new List<PropInstance>();
        var flat = new List<PropInstance>();
        foreach (var b in terrain.Layout.Buildings)
        {
            Color.TryParseHex(b.WallColor, out var wall);
            Color.TryParseHex(b.RoofColor, out var roof);
            // The base is the ground height under the building's centre, lowered by the sink.
            float y = terrain.HeightAt(b.XM, b.ZM) - SinkM;
            var kind = b.Kind;
            if (!walls.TryGetValue(kind, out var list)) walls[kind] = list = new List<PropInstance>();
            // The wall mesh is 1 high from its base, so the sink is added to the height to keep
            // the top in place. On ground at 10 m a 6 m building starts at 9.85, is 6.15 tall and
            // ends at 16.
            list.Add(new PropInstance(new(b.XM, y, b.ZM), b.YawDeg, new(b.WidthM, b.HeightM + SinkM, b.DepthM), wall));
            var top = new Vector3(b.XM, y + b.HeightM + SinkM, b.ZM);
            if (b.Roof == RoofStyle.Pitched)
            {
                // The ridge rises by 30% of the depth, at most 3.5 m: 2.4 m for a depth of 8, but
                // 3.5 rather than 3.6 for a depth of 12. Gables and roof share this scale, or the
                // triangles would not meet the slopes; only the tint differs, wall colour against
                // roof colour.
                var scale = new Vector3(b.WidthM, MathF.Min(b.DepthM * 0.3f, 3.5f), b.DepthM);
                gables.Add(new PropInstance(top, b.YawDeg, scale, wall));
                pitched.Add(new PropInstance(top, b.YawDeg, scale, roof));
            }
            else flat.Add(new PropInstance(top, b.YawDeg, new(b.WidthM, 0.35f, b.DepthM), roof));
        }
        // Houses and shops share one mesh and so one batch. A kind with no buildings has no entry
        // in the dictionary and counts as an empty list.
        yield return new PropBatch("walls_house", PropMeshes.HouseWalls(),
            [.. walls.GetValueOrDefault(BuildingKind.House, []), .. walls.GetValueOrDefault(BuildingKind.Shop, [])]);
        yield return new PropBatch("walls_office", PropMeshes.OfficeWalls(), walls.GetValueOrDefault(BuildingKind.Office, []));
        yield return new PropBatch("walls_warehouse", PropMeshes.WarehouseWalls(), walls.GetValueOrDefault(BuildingKind.Warehouse, []));
        // Window panes share the walls' placement, untinted: the glass is its own colour.
        static List<PropInstance> Untinted(IEnumerable<PropInstance> l) => l.Select(i => i with { Tint = Color.White }).ToList();
        // Must join the same kinds as the wall batch above, or some walls would have no panes.
        yield return new PropBatch("windows_house", PropMeshes.HouseWindows(),
            Untinted([.. walls.GetValueOrDefault(BuildingKind.House, []), .. walls.GetValueOrDefault(BuildingKind.Shop, [])]));
        yield return new PropBatch("windows_office", PropMeshes.OfficeWindows(), Untinted(walls.GetValueOrDefault(BuildingKind.Office, [])));
        yield return new PropBatch("windows_warehouse", PropMeshes.WarehouseWindows(), Untinted(walls.GetValueOrDefault(BuildingKind.Warehouse, [])));
        yield return new PropBatch("gables", PropMeshes.Gables(), gables);
        yield return new PropBatch("roof_pitched", PropMeshes.PitchedRoof(), pitched);
        yield return new PropBatch("roof_flat", PropMeshes.FlatRoof(), flat);
    }

    public static IEnumerable<PropBatch> Trees(Terrain terrain)
    {
        var (round, palms) = TreeScatter.Place(terrain);
        yield return new PropBatch("tree_round", PropMeshes.RoundTree(), round);
        yield return new PropBatch("tree_palm", PropMeshes.Palm(), palms);
    }

    /// <summary>Lamps along the edges that ask for them, alternating sides, the arm over the road.</summary>
    public static IReadOnlyList<PropInstance> Lamps(Terrain terrain)
    {
        var layout = terrain.Layout;
        var graph = new RoadGraph(terrain.Index);
        var lamps = new List<PropInstance>();
        // The floor of 5 m also keeps the loop below moving forward if the layout gives zero or a
        // negative spacing.
        float spacing = MathF.Max(layout.StreetLamps.SpacingM, 5f);
        foreach (var seg in terrain.Index.Segments)
        {
            if (!layout.Roads.Edges[seg.EdgeIndex].StreetLamps) continue;
            float length = Vector2.Distance(seg.A, seg.B);
            var d = Vector2.Normalize(seg.B - seg.A);
            var left = new Vector2(-d.Y, d.X);
            // Distances along the segment from A, keeping 4 m clear of the trimmed part at either
            // end. A 60 m segment with 6 m trims gives 10 to 50; at 20 m spacing the lamps stand
            // at 20 and 40. If the segment is too short, the loop does not run.
            float s0 = graph.TrimM(seg.EdgeIndex, true) + 4f, s1 = length - graph.TrimM(seg.EdgeIndex, false) - 4f;
            int i = 0;
            // The counter advances even when a spot is skipped below, so the side depends on the
            // position along the road, not on how many lamps were placed.
            for (float s = s0 + spacing * 0.5f; s < s1; s += spacing, i++)
            {
                var side = i % 2 == 0 ? left : -left;
                // Measured from the centre line: half the road's width, then the offset beyond its
                // edge. The Y of these 2D points is world Z.
                var p = seg.A + d * s + side * (seg.HalfWidthM + layout.StreetLamps.OffsetFromEdgeM);
                // A spot should be exactly the offset away from its own road; a smaller distance
                // means another road is closer, as near a junction. The 0.05 absorbs rounding.
                if (terrain.Index.DistanceToRoadEdge(p) < layout.StreetLamps.OffsetFromEdgeM - 0.05f) continue;
                if (terrain.Index.DistanceToBuilding(p) < 1f || terrain.Index.DistanceToPlace(p) < 0.5f) continue;
                // Turns the lamp's +Z arm to point against the side vector, back towards the road.
                // For a road along +Z the left side is (-1, 0), which gives a yaw of 90 degrees
                // and an arm along +X.
                float yaw = MathF.Atan2(-side.X, -side.Y) * 180f / MathF.PI;
                lamps.Add(new PropInstance(new(p.X, terrain.HeightAt(p.X, p.Y), p.Y), yaw, Vector3.One, Color.White));
            }
        }
        return lamps;
    }
}
