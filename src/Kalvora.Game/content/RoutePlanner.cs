using System.Numerics;

namespace Kalvora.Game.content;

/// <summary>
/// The shortest way along the roads of a map between two places: from the start place's access
/// node over the road nodes to the finish place's access node. Vectors are (x, z).
/// </summary>
public sealed class RoutePlanner
{
    readonly MapIndex index;
    readonly Dictionary<string, List<(string To, float Length)>> links = new();

    public RoutePlanner(MapIndex index)
    {
        this.index = index;
        foreach (var s in index.Segments)
        {
            var e = index.Layout.Roads.Edges[s.EdgeIndex];
            float length = Vector2.Distance(s.A, s.B);
            Link(e.From, e.To, length);
            Link(e.To, e.From, length);
        }
    }

    void Link(string from, string to, float length)
    {
        if (!links.TryGetValue(from, out var list)) links[from] = list = new();
        list.Add((to, length));
    }

    /// <summary>Node ids from <paramref name="from"/> to <paramref name="to"/> along the shortest way, or null when no road joins them.</summary>
    public IReadOnlyList<string>? Path(string from, string to)
    {
        if (!index.Nodes.ContainsKey(from) || !index.Nodes.ContainsKey(to)) return null;
        var dist = new Dictionary<string, float> { [from] = 0 };
        var back = new Dictionary<string, string>();
        var queue = new PriorityQueue<string, float>();
        queue.Enqueue(from, 0);
        while (queue.TryDequeue(out var node, out float d))
        {
            if (d > dist[node]) continue;
            if (node == to) break;
            foreach (var (next, length) in links.GetValueOrDefault(node) ?? [])
            {
                float nd = d + length;
                if (dist.TryGetValue(next, out float known) && known <= nd) continue;
                dist[next] = nd;
                back[next] = node;
                queue.Enqueue(next, nd);
            }
        }
        if (!dist.ContainsKey(to)) return null;
        var path = new List<string> { to };
        for (var n = to; n != from; n = back[n]) path.Add(back[n]);
        path.Reverse();
        return path;
    }

    /// <summary>
    /// The route's waypoints with the destination first: the finish place, its access node, the road
    /// nodes back to the start place's access node. Null when no road joins the two places.
    /// </summary>
    public IReadOnlyList<Vector2>? Waypoints(PlaceDef start, PlaceDef finish)
    {
        var nodes = Path(start.AccessNode, finish.AccessNode);
        if (nodes == null) return null;
        var points = new List<Vector2> { new(finish.PositionM.X, finish.PositionM.Z) };
        for (int i = nodes.Count - 1; i >= 0; i--) points.Add(index.Nodes[nodes[i]].Xz);
        return points;
    }

    /// <summary>Length of the way along the roads through <paramref name="nodes"/>.</summary>
    public float Length(IReadOnlyList<string> nodes)
    {
        float sum = 0;
        for (int i = 1; i < nodes.Count; i++) sum += Vector2.Distance(index.Nodes[nodes[i - 1]].Xz, index.Nodes[nodes[i]].Xz);
        return sum;
    }

    /// <summary>
    /// The way from any point to a goal, destination first: the goal, the road nodes back to where
    /// the point joins the roads (an end of the road nearest to it). It leaves the roads at
    /// <paramref name="finishNode"/>, or at an end of the road nearest to the goal when none is
    /// given. With <paramref name="direct"/> true a straight line wins when it is shorter.
    /// </summary>
    public IReadOnlyList<Vector2> FromPoint(Vector2 from, Vector2 to, string? finishNode, bool direct)
    {
        float best = direct ? Vector2.Distance(from, to) : float.MaxValue;
        IReadOnlyList<string>? bestPath = null;
        var ends = finishNode != null && index.Nodes.ContainsKey(finishNode) ? new[] { finishNode } : NearestRoadEnds(to);
        foreach (var end in ends)
        {
            float tail = Vector2.Distance(index.Nodes[end].Xz, to);
            foreach (var start in NearestRoadEnds(from))
            {
                var path = start == end ? new[] { start } : Path(start, end);
                if (path == null) continue;
                // The way to the road counts a little more, so a way that starts on the road takes it.
                float total = 1.5f * Vector2.Distance(from, index.Nodes[start].Xz) + Length(path) + tail;
                if (total < best) { best = total; bestPath = path; }
            }
        }
        var points = new List<Vector2> { to };
        if (bestPath != null)
            for (int i = bestPath.Count - 1; i >= 0; i--) points.Add(index.Nodes[bestPath[i]].Xz);
        return points;
    }

    /// <summary>The two ends of the road nearest to <paramref name="p"/>.</summary>
    string[] NearestRoadEnds(Vector2 p)
    {
        RoadSegment? nearest = null;
        float best = float.MaxValue;
        foreach (var s in index.Segments)
        {
            float d = Geometry2D.DistanceToSegment(p, s.A, s.B);
            if (d < best) { best = d; nearest = s; }
        }
        if (nearest is not { } n) return [];
        var e = index.Layout.Roads.Edges[n.EdgeIndex];
        return [e.From, e.To];
    }
}
