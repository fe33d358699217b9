using System.Numerics;
using Kalvora.Game.content;

namespace Kalvora.Desktop.Backend;

/// <summary>
/// The outer loop of a map's roads as a closed line of points (x, z): the roads that belong to a
/// cycle (dead ends peeled off), their outermost corners, and the shortest way along those roads
/// from each corner to the next.
/// </summary>
public static class RoadLoop
{
    public static IReadOnlyList<Vector2> Of(RoadNetworkDef roads)
    {
        var pos = roads.Nodes.GroupBy(n => n.Id).ToDictionary(g => g.Key, g => g.First().Xz);
        var links = new Dictionary<string, HashSet<string>>();
        foreach (var e in roads.Edges)
        {
            if (e.From == e.To || !pos.ContainsKey(e.From) || !pos.ContainsKey(e.To)) continue;
            Link(links, e.From, e.To);
            Link(links, e.To, e.From);
        }
        PeelDeadEnds(links);
        if (links.Count < 3) return Array.Empty<Vector2>();

        var corners = Hull(links.Keys.Select(id => (id, pos[id])).ToList());
        var loop = new List<Vector2>();
        for (int i = 0; i < corners.Count; i++)
        {
            var way = ShortestWay(links, pos, corners[i], corners[(i + 1) % corners.Count]);
            if (way == null) return Array.Empty<Vector2>();
            // Each leg ends where the next begins.
            foreach (var id in way.Take(way.Count - 1)) loop.Add(pos[id]);
        }
        return loop;
    }

    static void Link(Dictionary<string, HashSet<string>> links, string a, string b)
    {
        if (!links.TryGetValue(a, out var set)) links[a] = set = new();
        set.Add(b);
    }

    /// <summary>Removes nodes with one road until only roads that close a circle are left.</summary>
    static void PeelDeadEnds(Dictionary<string, HashSet<string>> links)
    {
        for (bool changed = true; changed;)
        {
            changed = false;
            foreach (var (id, set) in links.ToList())
            {
                if (set.Count >= 2) continue;
                foreach (var other in set) links[other].Remove(id);
                links.Remove(id);
                changed = true;
            }
        }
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

    static List<string>? ShortestWay(Dictionary<string, HashSet<string>> links, Dictionary<string, Vector2> pos, string from, string to)
    {
        var dist = new Dictionary<string, float> { [from] = 0 };
        var back = new Dictionary<string, string>();
        var queue = new PriorityQueue<string, float>();
        queue.Enqueue(from, 0);
        while (queue.TryDequeue(out var node, out float d))
        {
            if (node == to) break;
            if (d > dist[node]) continue;
            foreach (var next in links[node])
            {
                float nd = d + Vector2.Distance(pos[node], pos[next]);
                if (dist.TryGetValue(next, out float known) && known <= nd) continue;
                dist[next] = nd;
                back[next] = node;
                queue.Enqueue(next, nd);
            }
        }
        if (!dist.ContainsKey(to)) return null;
        var way = new List<string> { to };
        for (var n = to; n != from; n = back[n]) way.Add(back[n]);
        way.Reverse();
        return way;
    }
}
