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

    /// <summary>Length of the way along the roads through <paramref name="nodes"/>.</summary>
    public float Length(IReadOnlyList<string> nodes)
    {
        float sum = 0;
        for (int i = 1; i < nodes.Count; i++) sum += Vector2.Distance(index.Nodes[nodes[i - 1]].Xz, index.Nodes[nodes[i]].Xz);
        return sum;
    }

    /// <summary>
    /// The way from any point to a goal, destination first: the goal, the point of the road nearest
    /// to it, the road nodes back to where the start point joins the roads, and that point. A start
    /// with a <paramref name="heading"/> (a truck) joins the road it faces rather than one behind it.
    /// <paramref name="finishNode"/> is used when no road passes the goal. With
    /// <paramref name="direct"/> true a straight line wins when it is shorter.
    /// </summary>
    public IReadOnlyList<Vector2> FromPoint(Vector2 from, Vector2 to, string? finishNode, bool direct, Vector2? heading = null)
    {
        float best = direct ? Vector2.Distance(from, to) : float.MaxValue;
        IReadOnlyList<string>? bestPath = null;
        Vector2 bestFoot = from;
        var (toFoot, ends) = NearestRoad(to);
        if (ends.Length == 0 && finishNode != null && index.Nodes.ContainsKey(finishNode)) (toFoot, ends) = (index.Nodes[finishNode].Xz, [finishNode]);
        foreach (var (fromFoot, start, head) in Joins(from, heading))
        foreach (var end in ends)
        {
            float tail = Vector2.Distance(index.Nodes[end].Xz, toFoot) + Vector2.Distance(toFoot, to);
            if (head + tail >= best) continue;
            var path = start == end ? new[] { start } : Path(start, end);
            if (path == null) continue;
            float total = head + Length(path) + tail;
            if (total < best) { best = total; bestPath = path; bestFoot = fromFoot; }
        }
        var points = new List<Vector2> { to };
        if (bestPath == null) return points;
        void Add(Vector2 p)
        {
            if (Vector2.Distance(points[^1], p) > 1f) points.Add(p);
        }
        Add(toFoot);
        for (int i = bestPath.Count - 1; i >= 0; i--) Add(index.Nodes[bestPath[i]].Xz);
        Add(bestFoot);
        return points;
    }

    /// <summary>
    /// Where a point may join the roads: the nearest point of each road near it, with either end of
    /// that road, and the cost of getting there. The way off the road counts more, and more again
    /// when it needs a turn away from <paramref name="heading"/>.
    /// </summary>
    IEnumerable<(Vector2 foot, string node, float cost)> Joins(Vector2 p, Vector2? heading)
    {
        var feet = index.Segments.Select(s => (s, foot: Foot(p, s))).OrderBy(x => Vector2.Distance(p, x.foot)).ToList();
        if (feet.Count == 0) yield break;
        float nearest = Vector2.Distance(p, feet[0].foot);
        foreach (var (s, foot) in feet)
        {
            float off = Vector2.Distance(p, foot);
            if (off > nearest + 40f) break;
            float factor = 1.5f;
            if (heading is { } h && h.LengthSquared() > 1e-6f && off > 1f)
                factor += 1.5f * (1f - Vector2.Dot(Vector2.Normalize(h), (foot - p) / off));
            var e = index.Layout.Roads.Edges[s.EdgeIndex];
            foreach (var node in new[] { e.From, e.To })
                yield return (foot, node, factor * off + Vector2.Distance(foot, index.Nodes[node].Xz));
        }
    }

    static Vector2 Foot(Vector2 p, RoadSegment s)
    {
        var ab = s.B - s.A;
        float t = ab.LengthSquared() < 1e-6f ? 0 : Math.Clamp(Vector2.Dot(p - s.A, ab) / ab.LengthSquared(), 0, 1);
        return s.A + ab * t;
    }

    /// <summary>The point of the road nearest to <paramref name="p"/> and the two ends of that road.</summary>
    (Vector2 foot, string[] ends) NearestRoad(Vector2 p)
    {
        RoadSegment? nearest = null;
        float best = float.MaxValue;
        foreach (var s in index.Segments)
        {
            float d = Geometry2D.DistanceToSegment(p, s.A, s.B);
            if (d < best) { best = d; nearest = s; }
        }
        if (nearest is not { } n) return (p, []);
        var e = index.Layout.Roads.Edges[n.EdgeIndex];
        return (Foot(p, n), [e.From, e.To]);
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
