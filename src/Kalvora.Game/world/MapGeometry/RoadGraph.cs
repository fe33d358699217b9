using System.Numerics;
using Kalvora.Game.content;

namespace Kalvora.Game.world.MapGeometry;

/// <summary>
/// The road network as geometry: for every node the edges that meet there, how far each edge's
/// ribbon stops short of the node, and the flat polygon that fills the junction. Vectors are (x, z).
/// </summary>
public sealed class RoadGraph
{
    /// <summary>An edge seen from one of its nodes: the direction it leaves in and its half width.</summary>
    public sealed record Arm(int EdgeIndex, bool AtFrom, Vector2 Direction, float HalfWidthM)
    {
        public float TrimM { get; internal set; }
    }

    public sealed record Junction(string NodeId, Vector2 Center, IReadOnlyList<Arm> Arms, IReadOnlyList<Vector2> Outline);

    /// <summary>Extra asphalt beyond the corner so lane markings stop clear of the crossing.</summary>
    const float TrimExtraM = 1.5f;

    readonly Dictionary<(int, bool), Arm> _arms = new();
    public IReadOnlyList<Junction> Junctions { get; }
    public MapIndex Index { get; }

    public RoadGraph(MapIndex index)
    {
        Index = index;
        var byNode = new Dictionary<string, List<Arm>>();
        foreach (var s in index.Segments)
        {
            var e = index.Layout.Roads.Edges[s.EdgeIndex];
            var d = s.B - s.A;
            if (d.LengthSquared() < 1e-6f) continue;
            d = Vector2.Normalize(d);
            Add(byNode, e.From, new Arm(s.EdgeIndex, true, d, s.HalfWidthM));
            Add(byNode, e.To, new Arm(s.EdgeIndex, false, -d, s.HalfWidthM));
        }
        var junctions = new List<Junction>();
        foreach (var (id, arms) in byNode)
        {
            arms.Sort((a, b) => Angle(a.Direction).CompareTo(Angle(b.Direction)));
            var center = index.Nodes[id].Xz;
            var outline = arms.Count == 1 ? DeadEnd(center, arms[0]) : Crossing(center, arms);
            junctions.Add(new Junction(id, center, arms, outline));
            foreach (var a in arms) _arms[(a.EdgeIndex, a.AtFrom)] = a;
        }
        Junctions = junctions;
    }

    /// <summary>Where the ribbon of an edge starts, measured from the given end's node.</summary>
    public float TrimM(int edgeIndex, bool atFrom) => _arms.TryGetValue((edgeIndex, atFrom), out var a) ? a.TrimM : 0f;

    public int Degree(string nodeId) => Junctions.FirstOrDefault(j => j.NodeId == nodeId)?.Arms.Count ?? 0;

    static void Add(Dictionary<string, List<Arm>> map, string node, Arm arm)
    {
        if (!map.TryGetValue(node, out var list)) map[node] = list = new List<Arm>();
        list.Add(arm);
    }

    static float Angle(Vector2 d) => MathF.Atan2(d.Y, d.X);
    static Vector2 Left(Vector2 d) => new(-d.Y, d.X);
    static Vector2 Right(Vector2 d) => new(d.Y, -d.X);

    /// <summary>
    /// Outline around the node in angle order: each arm's two corners at its trim, plus the mitre
    /// point on the outside of a bend. Inside corners are cut straight, which reads as a kerb radius.
    /// </summary>
    static Vector2[] Crossing(Vector2 c, List<Arm> arms)
    {
        int n = arms.Count;
        var trims = new float[n];
        var mitres = new Vector2?[n];
        for (int k = 0; k < n; k++)
        {
            var a = arms[k];
            var b = arms[(k + 1) % n];
            float gap = Angle(b.Direction) - Angle(a.Direction);
            if (gap <= 0) gap += MathF.Tau;
            float denom = Geometry2D.Cross(a.Direction, b.Direction);
            if (MathF.Abs(denom) < 0.02f) continue; // straight on: the sides line up
            var p1 = c + Left(a.Direction) * a.HalfWidthM;
            var p2 = c + Right(b.Direction) * b.HalfWidthM;
            float s = Geometry2D.Cross(p2 - p1, b.Direction) / denom;
            float u = Geometry2D.Cross(p2 - p1, a.Direction) / denom;
            var corner = p1 + a.Direction * s;
            if (gap < MathF.PI)
            {
                trims[k] = MathF.Max(trims[k], s);
                trims[(k + 1) % n] = MathF.Max(trims[(k + 1) % n], u);
            }
            else if (Vector2.Distance(corner, c) < 4f * MathF.Max(a.HalfWidthM, b.HalfWidthM))
                mitres[k] = corner;
        }
        var outline = new List<Vector2>();
        for (int k = 0; k < n; k++)
        {
            var a = arms[k];
            a.TrimM = MathF.Max(trims[k], 0f) + TrimExtraM;
            outline.Add(c + a.Direction * a.TrimM + Right(a.Direction) * a.HalfWidthM);
            outline.Add(c + a.Direction * a.TrimM + Left(a.Direction) * a.HalfWidthM);
            if (mitres[k] is { } m) outline.Add(m);
        }
        return outline.ToArray();
    }

    /// <summary>A turning circle behind a dead end, kept behind the node so it never overlaps the ribbon.</summary>
    static Vector2[] DeadEnd(Vector2 c, Arm arm)
    {
        arm.TrimM = 0f;
        float r = MathF.Max(arm.HalfWidthM * 1.8f, 7f);
        var d = arm.Direction;
        var left = Left(d);
        var center = c - d * (r * 0.5f);
        var outline = new List<Vector2> { c + left * arm.HalfWidthM };
        const int steps = 12;
        for (int i = 0; i <= steps; i++)
        {
            float psi = (60f + 240f * i / steps) * MathF.PI / 180f;
            outline.Add(center + d * (r * MathF.Cos(psi)) + left * (r * MathF.Sin(psi)));
        }
        outline.Add(c - left * arm.HalfWidthM);
        return outline.ToArray();
    }

    /// <summary>Fan centre of a junction outline: the node, or the circle's centre for a dead end.</summary>
    public static Vector2 FanCenter(Junction j) =>
        j.Arms.Count == 1 ? j.Center - j.Arms[0].Direction * (MathF.Max(j.Arms[0].HalfWidthM * 1.8f, 7f) * 0.5f) : j.Center;
}
