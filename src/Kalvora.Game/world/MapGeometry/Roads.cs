/*
 * Turns the road layout into chunked meshes. Build first makes a RoadGraph, because the ribbons
 * need its trims and the junction fans need its outlines, then lays asphalt and paint segment by
 * segment and fills the junctions last. Positions are worked out flat as (x, z), and Lift gives
 * each corner its own terrain height just before it enters a mesh. The state shared along the way
 * is the ChunkGrid, whose builders collect geometry until its Build is called once at the end.
 */
using System.Numerics;
using Kalvora.Engine.Rendering;
using Kalvora.Game.content;

namespace Kalvora.Game.world.MapGeometry;

/// <summary>Asphalt and painted lines of one area of the map, in world coordinates.</summary>
public sealed record RoadChunk(int ChunkX, int ChunkZ, Mesh Asphalt, Mesh Markings, Bounds Bounds);

/// <summary>
/// Road meshes: a ribbon per edge, a filled polygon per junction, dashed centre lines and solid edge
/// lines as a separate thin mesh, all split into a grid of chunks so they cull well. Asphalt sits
/// <see cref="AsphaltLiftM"/> above the ground and paint <see cref="MarkingLiftM"/>, so nothing fights for depth.
/// </summary>
public static class Roads
{
    public const float AsphaltLiftM = 0.03f;
    public const float MarkingLiftM = 0.05f;
    public const float LineWidthM = 0.15f;
    public const float DashM = 3f;
    public const float DashGapM = 4.5f;
    /// <summary>
    /// Longest ribbon quad or solid line strip. Heights are sampled only at the corners, so a
    /// larger value makes roads follow uneven ground less closely.
    /// </summary>
    const float PieceM = 16f;

    static readonly Color Asphalt = Color.FromBytes(58, 60, 64);
    static readonly Color White = Color.FromBytes(236, 236, 228);
    static readonly Color Yellow = Color.FromBytes(242, 196, 52);

    public static IReadOnlyList<RoadChunk> Build(Terrain terrain, int chunksPerSide = 4)
    {
        var graph = new RoadGraph(terrain.Index);
        var chunks = new ChunkGrid(terrain.Layout.Ground, chunksPerSide);
        var edges = terrain.Layout.Roads.Edges;

        foreach (var seg in terrain.Index.Segments)
        {
            var e = edges[seg.EdgeIndex];
            float length = Vector2.Distance(seg.A, seg.B);
            float s0 = graph.TrimM(seg.EdgeIndex, atFrom: true);
            float s1 = length - graph.TrimM(seg.EdgeIndex, atFrom: false);
            // Skips an edge whose junctions use up its whole length, paint included. It also drops
            // edges with coincident ends before Normalize could turn a zero vector into NaN.
            if (s1 - s0 < 0.1f) continue;
            var d = Vector2.Normalize(seg.B - seg.A);
            var left = new Vector2(-d.Y, d.X);
            // Equal pieces of at most PieceM: a 40 m ribbon gives ceil(40 / 16) = 3 pieces of 13.3
            // m.
            int pieces = Math.Max(1, (int)MathF.Ceiling((s1 - s0) / PieceM));
            for (int i = 0; i < pieces; i++)
            {
                // Both ends come from the index instead of a running sum, so one piece's end
                // equals the next one's start and no crack opens between them.
                float a = s0 + (s1 - s0) * i / pieces, b = s0 + (s1 - s0) * (i + 1) / pieces;
                var pa = seg.A + d * a; var pb = seg.A + d * b;
                // The whole quad goes to the cell under its midpoint and may hang over that cell's
                // border.
                var builder = chunks.For((pa + pb) * 0.5f).Asphalt;
                builder.AddQuad(Lift(terrain, pa - left * seg.HalfWidthM, AsphaltLiftM), Lift(terrain, pb - left * seg.HalfWidthM, AsphaltLiftM),
                    Lift(terrain, pb + left * seg.HalfWidthM, AsphaltLiftM), Lift(terrain, pa + left * seg.HalfWidthM, AsphaltLiftM), Asphalt, Vector3.UnitY);
            }
            // Crossings are painted only where at least four arms meet, so bends, T-junctions and
            // dead ends get none.
            bool zebraFrom = graph.Degree(e.From) >= 4, zebraTo = graph.Degree(e.To) >= 4;
            AddMarkings(terrain, chunks, seg, e.Lanes, s0, s1, zebraFrom, zebraTo);
        }

        foreach (var j in graph.Junctions)
        {
            // A dead end fans out from its turning circle's centre, which lies behind the node.
            // The modulo below closes the fan from the last outline point back to the first.
            var center = RoadGraph.FanCenter(j);
            var builder = chunks.For(center).Asphalt;
            var c3 = Lift(terrain, center, AsphaltLiftM);
            for (int i = 0; i < j.Outline.Count; i++)
                builder.AddTriangle(c3, Lift(terrain, j.Outline[i], AsphaltLiftM), Lift(terrain, j.Outline[(i + 1) % j.Outline.Count], AsphaltLiftM),
                    Asphalt, Vector3.UnitY);
        }
        return chunks.Build();
    }

    static void AddMarkings(Terrain terrain, ChunkGrid chunks, RoadSegment seg, int lanes, float s0, float s1, bool zebraFrom, bool zebraTo)
    {
        float h = seg.HalfWidthM;
        const float zebraLength = 3.5f;
        // With a crossing the stripes cover s0 + 0.5 to s0 + 4 and the lines begin at s0 + 4.5,
        // half a metre clear of them. Without one the lines begin at s0 + 0.5.
        float m0 = s0 + (zebraFrom ? zebraLength + 1f : 0.5f), m1 = s1 - (zebraTo ? zebraLength + 1f : 0.5f);
        if (zebraFrom) AddZebra(terrain, chunks, seg, s0 + 0.5f, zebraLength);
        if (zebraTo) AddZebra(terrain, chunks, seg, s1 - 0.5f - zebraLength, zebraLength);
        if (m1 - m0 < 1f) return;

        // Lanes are divided between the two edge lines, not across the full asphalt. A half width
        // of 7.35 with 4 lanes gives edge lines at ±7 and dividers at -3.5, 0 and 3.5.
        float edgeOffset = h - 0.35f;
        Line(terrain, chunks, seg, -edgeOffset, m0, m1, White, dashed: false);
        Line(terrain, chunks, seg, edgeOffset, m0, m1, White, dashed: false);
        lanes = Math.Max(1, lanes);
        float laneWidth = 2 * edgeOffset / lanes;
        for (int i = 1; i < lanes; i++)
        {
            float offset = -edgeOffset + i * laneWidth;
            // Only an even lane count has a divider in the middle. With two lanes it stays a white
            // dashed line.
            bool centre = lanes % 2 == 0 && i == lanes / 2;
            if (centre && lanes >= 4)
            {
                // Divided avenue: a double solid yellow line down the middle.
                Line(terrain, chunks, seg, offset - 0.12f, m0, m1, Yellow, dashed: false);
                Line(terrain, chunks, seg, offset + 0.12f, m0, m1, Yellow, dashed: false);
            }
            else Line(terrain, chunks, seg, offset, m0, m1, White, dashed: true);
        }
    }

    static void Line(Terrain terrain, ChunkGrid chunks, RoadSegment seg, float offset, float m0, float m1, Color color, bool dashed)
    {
        var d = Vector2.Normalize(seg.B - seg.A);
        var left = new Vector2(-d.Y, d.X);
        float step = dashed ? DashM + DashGapM : PieceM;
        // Dashes repeat every 7.5 m, so a run from 2 to 20 paints 2–5, 9.5–12.5 and 17–20. Solid
        // strips join end to end, and the 0.05 margin avoids a sliver at the end.
        for (float s = m0; s < m1 - 0.05f; s += step)
        {
            float e = MathF.Min(s + (dashed ? DashM : PieceM), m1);
            var a = seg.A + d * s + left * offset;
            var b = seg.A + d * e + left * offset;
            Strip(terrain, chunks.For((a + b) * 0.5f).Markings, a, b, LineWidthM, color);
        }
    }

    /// <summary>Pedestrian crossing: stripes along the road, across its whole width.</summary>
    static void AddZebra(Terrain terrain, ChunkGrid chunks, RoadSegment seg, float start, float length)
    {
        var d = Vector2.Normalize(seg.B - seg.A);
        var left = new Vector2(-d.Y, d.X);
        float h = seg.HalfWidthM - 0.5f;
        // Half-metre stripes with half-metre gaps: a half width of 4 gives h = 3.5 and seven
        // stripes, centred from -3.25 to 2.75.
        for (float o = -h + 0.25f; o <= h - 0.25f; o += 1.0f)
        {
            var a = seg.A + d * start + left * o;
            var b = a + d * length;
            Strip(terrain, chunks.For((a + b) * 0.5f).Markings, a, b, 0.5f, White);
        }
    }

    static void Strip(Terrain terrain, MeshBuilder builder, Vector2 a, Vector2 b, float width, Color color)
    {
        var d = b - a;
        // Too short to have a direction; normalizing it could put NaN into the mesh.
        if (d.LengthSquared() < 1e-6f) return;
        var side = Vector2.Normalize(new Vector2(-d.Y, d.X)) * (width * 0.5f);
        builder.AddQuad(Lift(terrain, a - side, MarkingLiftM), Lift(terrain, b - side, MarkingLiftM),
            Lift(terrain, b + side, MarkingLiftM), Lift(terrain, a + side, MarkingLiftM), color, Vector3.UnitY);
    }

    static Vector3 Lift(Terrain terrain, Vector2 p, float lift) => new(p.X, terrain.HeightAt(p.X, p.Y) + lift, p.Y);

    /// <summary>A pair of builders per grid cell of the ground.</summary>
    sealed class ChunkGrid(GroundDef ground, int perSide)
    {
        readonly Dictionary<(int, int), (MeshBuilder Asphalt, MeshBuilder Markings)> _cells = new();
        readonly int _perSide = Math.Max(1, perSide);

        public (MeshBuilder Asphalt, MeshBuilder Markings) For(Vector2 p)
        {
            // Clamping puts points on or beyond the ground's border into the outermost cells. On
            // ground from -200 to 200 with 4 cells, x = 50 falls in cell 2, and x = 200 would give
            // 4 but becomes 3.
            int cx = Math.Clamp((int)((p.X - ground.MinXM) / (ground.MaxXM - ground.MinXM) * _perSide), 0, _perSide - 1);
            int cz = Math.Clamp((int)((p.Y - ground.MinZM) / (ground.MaxZM - ground.MinZM) * _perSide), 0, _perSide - 1);
            if (!_cells.TryGetValue((cx, cz), out var cell)) _cells[(cx, cz)] = cell = (new MeshBuilder(), new MeshBuilder());
            return cell;
        }

        /// <summary>
        /// Sorted by row, then column, so the result doesn't depend on the order in which cells
        /// were first used. Cells nobody asked for have no chunk.
        /// </summary>
        public IReadOnlyList<RoadChunk> Build() => _cells.OrderBy(c => c.Key.Item2).ThenBy(c => c.Key.Item1).Select(c =>
        {
            var asphalt = c.Value.Asphalt.Build($"road_{c.Key.Item1}_{c.Key.Item2}");
            var markings = c.Value.Markings.Build($"road_markings_{c.Key.Item1}_{c.Key.Item2}");
            // A cell can hold paint without asphalt, since the two are assigned by different
            // midpoints; the paint then supplies the bounds.
            var bounds = asphalt.Vertices.Length > 0 ? asphalt.Bounds : markings.Bounds;
            return new RoadChunk(c.Key.Item1, c.Key.Item2, asphalt, markings, bounds);
        }).ToArray();
    }
}
