using System.Numerics;

namespace Kalvora.Game.content;

/// <summary>
/// Ways along the roads of a map: the shortest way between two places, from the start place's
/// access node over the road nodes to the finish place's access node (a job's route line), and
/// the outer loop of the roads (the road driver's round). Vectors are (x, z).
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

    /// <summary>
    /// The outer loop of the roads as a closed line of points: the roads that close a circle (dead
    /// ends peeled off), their outermost corners, and the shortest way from each corner to the
    /// next. Empty when the roads close no circle.
    /// </summary>
    public IReadOnlyList<Vector2> OuterLoop()
    {
        var ring = RingNodes();
        if (ring.Count < 3) return Array.Empty<Vector2>();
        var corners = Hull(ring.Select(id => (id, index.Nodes[id].Xz)).ToList());
        var loop = new List<Vector2>();
        for (int i = 0; i < corners.Count; i++)
        {
            // A shortest way between two nodes of the ring never enters a dead end, so the whole map will do.
            var way = Path(corners[i], corners[(i + 1) % corners.Count]);
            if (way == null) return Array.Empty<Vector2>();
            // Each leg ends where the next begins.
            foreach (var id in way.Take(way.Count - 1)) loop.Add(index.Nodes[id].Xz);
        }
        return loop;
    }

    /// <summary>The nodes left after removing, again and again, every node with fewer than two neighbours.</summary>
    HashSet<string> RingNodes()
    {
        var neighbours = links.ToDictionary(l => l.Key, l => l.Value.Select(x => x.To).Where(to => to != l.Key).ToHashSet());
        for (bool changed = true; changed;)
        {
            changed = false;
            foreach (var (id, set) in neighbours.ToList())
            {
                if (set.Count >= 2) continue;
                foreach (var other in set) neighbours[other].Remove(id);
                neighbours.Remove(id);
                changed = true;
            }
        }
        return neighbours.Keys.ToHashSet();
    }

    /// <summary>The convex hull's corners, counter-clockwise seen from above with x right and z up; points on an edge are left out.</summary>
    static List<string> Hull(List<(string id, Vector2 p)> points)
    {
        points.Sort((a, b) => a.p.X != b.p.X ? a.p.X.CompareTo(b.p.X) : a.p.Y.CompareTo(b.p.Y));
        static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
        var hull = new List<(string id, Vector2 p)>();
        foreach (var pt in points)
        {
            while (hull.Count >= 2 && Cross(hull[^2].p, hull[^1].p, pt.p) <= 0) hull.RemoveAt(hull.Count - 1);
            hull.Add(pt);
        }
        int lower = hull.Count + 1;
        for (int i = points.Count - 2; i >= 0; i--)
        {
            while (hull.Count >= lower && Cross(hull[^2].p, hull[^1].p, points[i].p) <= 0) hull.RemoveAt(hull.Count - 1);
            hull.Add(points[i]);
        }
        hull.RemoveAt(hull.Count - 1);
        return hull.Select(h => h.id).ToList();
    }
}
