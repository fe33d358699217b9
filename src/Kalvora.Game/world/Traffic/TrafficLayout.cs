using System.Numerics;
using Kalvora.Game.content;
using Kalvora.Game.world.MapGeometry;

namespace Kalvora.Game.world.Traffic;

/// <summary>
/// The checkpoint graph of a map, worked out from its road network: a lane each way along every
/// road (on the left, as Indonesia drives), joined across each junction to every other road there,
/// round a turning circle at each dead end; a stop zone and a signal at every approach of a
/// junction of three roads or more; spawners and taxi stands where the traffic data asks.
/// Positions are in the world; yaw turns +Z toward +X.
/// </summary>
public sealed class TrafficLayout
{
    public sealed record Point(int Index, Vector3 Position, float YawDeg, int SpeedLimitKmh, string Name)
    {
        public List<int> Next { get; } = new();
    }

    /// <summary>A stop zone on the last metres of a lane before a junction; <see cref="EndCheckpoint"/> is the lane's last point.</summary>
    public sealed record StopZone(string Junction, int EndCheckpoint, Vector3 Center, float YawDeg, Vector3 Size, Vector3 SignalPosition, float SignalYawDeg);

    public sealed record Junction(string NodeId, Vector3 Center, IReadOnlyList<int> Zones);

    public sealed record Spawner(string Name, Vector3 Position, float YawDeg, int FirstCheckpoint, int Cars);

    public sealed record Taxi(string Name, Spawner Start, int Stand, string Color);

    public List<Point> Points { get; } = new();
    public List<StopZone> Zones { get; } = new();
    public List<Junction> Junctions { get; } = new();
    public List<Spawner> Spawners { get; } = new();
    public List<Taxi> Taxis { get; } = new();
    /// <summary>Lane of each directed road (from node, to node): its checkpoints in driving order.</summary>
    public Dictionary<(string From, string To), List<int>> Lanes { get; } = new();
    /// <summary>The stand at each dead end.</summary>
    public Dictionary<string, int> Stands { get; } = new();

    /// <summary>Slow down this far before the end of a lane into a junction, metres.</summary>
    const float SlowBeforeM = 22f;
    /// <summary>A lane keeps clear of the junction's asphalt by this much more, metres.</summary>
    const float LaneEndGapM = 1.5f;
    const float SignalBesideRoadM = 1.2f;
    /// <summary>The first point after a junction, metres along the lane.</summary>
    const float AfterJunctionM = 8f;
    const int TurningCircleKmh = 12;

    readonly TrafficData data;
    readonly Func<float, float, float> heightAt;

    public TrafficLayout(MapIndex index, TrafficData data, Func<float, float, float> heightAt)
    {
        this.data = data;
        this.heightAt = heightAt;
        var graph = new RoadGraph(index);
        var edges = index.Layout.Roads.Edges;
        var segments = index.Segments.ToDictionary(s => s.EdgeIndex);

        // Lanes.
        foreach (var seg in index.Segments)
        {
            var e = edges[seg.EdgeIndex];
            float offset = seg.HalfWidthM * (e.Lanes >= 4 ? 0.75f : 0.5f);
            int limit = e.Lanes >= 4 ? data.AvenueSpeedLimitKmh : data.SpeedLimitKmh;
            // Into a junction or a dead end's turning circle the cars slow down first.
            AddLane(e.From, e.To, seg.A, seg.B, graph.TrimM(seg.EdgeIndex, true), graph.TrimM(seg.EdgeIndex, false), offset, limit, graph.Degree(e.To) != 2);
            AddLane(e.To, e.From, seg.B, seg.A, graph.TrimM(seg.EdgeIndex, false), graph.TrimM(seg.EdgeIndex, true), offset, limit, graph.Degree(e.From) != 2);
        }

        // Joins at the nodes.
        foreach (var j in graph.Junctions)
        {
            var incoming = Lanes.Where(l => l.Key.To == j.NodeId).ToList();
            var outgoing = Lanes.Where(l => l.Key.From == j.NodeId).ToList();
            if (j.Arms.Count == 1)
            {
                TurningCircle(j, incoming.Single(), outgoing.Single());
                continue;
            }
            var zones = new List<int>();
            // Approaches in the order the arms go round the junction.
            foreach (var arm in j.Arms)
            {
                var e = edges[arm.EdgeIndex];
                string other = arm.AtFrom ? e.To : e.From;
                var lane = Lanes[(other, j.NodeId)];
                int end = lane[^1];
                foreach (var o in outgoing)
                    if (o.Key.To != other) Points[end].Next.Add(Turn(j, end, o.Value[0], other, o.Key.To));
                if (j.Arms.Count >= 3) zones.Add(AddZone(j, arm, end));
            }
            if (zones.Count > 0) Junctions.Add(new Junction(j.NodeId, Lift(j.Center, 0), zones));
        }

        foreach (var s in data.Spawners)
            if (Lanes.TryGetValue((s.From, s.To), out var lane)) Spawners.Add(SpawnerOn(lane, $"spawner_{s.From}_{s.To}", s.Cars));
        foreach (var t in data.Taxis)
            if (Lanes.TryGetValue((t.From, t.To), out var lane) && Stands.TryGetValue(t.StandAt, out int stand))
                Taxis.Add(new Taxi($"taxi_{t.From}_{t.StandAt}", SpawnerOn(lane, $"taxi_spawner_{t.From}_{t.To}", 1), stand, t.Color));
    }

    static Vector2 Left(Vector2 d) => new(-d.Y, d.X);

    static float Yaw(Vector2 d) => MathF.Atan2(d.X, d.Y) * 180f / MathF.PI;

    Vector3 Lift(Vector2 p, float above) => new(p.X, heightAt(p.X, p.Y) + above, p.Y);

    int Add(Vector2 p, Vector2 dir, int limit, string name)
    {
        var point = new Point(Points.Count, Lift(p, data.CheckpointHeightM), Yaw(dir), limit, name);
        Points.Add(point);
        return point.Index;
    }

    void AddLane(string from, string to, Vector2 a, Vector2 b, float trimFrom, float trimTo, float offset, int limit, bool intoJunction)
    {
        var d = Vector2.Normalize(b - a);
        var side = Left(d) * offset;
        float length = Vector2.Distance(a, b);
        float s0 = trimFrom + LaneEndGapM, s1 = length - trimTo - LaneEndGapM;
        if (trimFrom <= 0) s0 = 0;
        if (trimTo <= 0) s1 = length;
        var lane = new List<int>();
        var stations = new List<(float s, int limit)> { (s0, limit) };
        // Leaving a junction, a point close ahead straightens the car up in its lane.
        float first = s0;
        if (trimFrom > 0 && s1 - s0 > AfterJunctionM * 2)
        {
            first = s0 + AfterJunctionM;
            stations.Add((first, limit));
        }
        int pieces = Math.Max(1, (int)MathF.Round((s1 - first) / data.CheckpointSpacingM));
        for (int i = 1; i < pieces; i++) stations.Add((first + (s1 - first) * i / pieces, limit));
        // Slow for the junction ahead; the first point after it gives the lane's limit back.
        if (intoJunction && s1 - SlowBeforeM > s0 + 4f)
        {
            stations.RemoveAll(st => st.s > s1 - SlowBeforeM - 6f && st.s < s1);
            stations.Add((s1 - SlowBeforeM, data.JunctionSpeedLimitKmh));
        }
        stations.Add((s1, intoJunction ? data.JunctionSpeedLimitKmh : limit));
        stations.Sort((x, y) => x.s.CompareTo(y.s));
        int n = 0;
        foreach (var (s, lim) in stations)
        {
            int idx = Add(a + d * s + side, d, lim, $"cp_{from}_{to}_{n++}");
            if (lane.Count > 0) Points[lane[^1]].Next.Add(idx);
            lane.Add(idx);
        }
        Lanes[(from, to)] = lane;
    }

    /// <summary>Round the circle at a dead end, the way the asphalt is laid; the stand sits at its far side.</summary>
    void TurningCircle(RoadGraph.Junction j, KeyValuePair<(string From, string To), List<int>> incoming, KeyValuePair<(string From, string To), List<int>> outgoing)
    {
        var arm = j.Arms[0];
        var d = arm.Direction; // from the node along the road
        float r = MathF.Max(arm.HalfWidthM * 1.8f, 7f);
        var centre = RoadGraph.FanCenter(j);
        float ring = r * 0.7f;
        var inward = -d;
        var left = Left(inward);
        // Coming in on the left lane, go round clockwise seen from above: left, far side, right.
        var p1 = centre + left * ring;
        var p2 = centre + inward * ring;
        var p3 = centre - left * ring;
        // Round the circle at walking pace: it is tighter than any corner of the roads.
        int limit = Math.Min(data.JunctionSpeedLimitKmh, TurningCircleKmh);
        int c1 = Add(p1, inward, limit, $"cp_turn_{j.NodeId}_0");
        int c2 = Add(p2, -left, limit, $"cp_turn_{j.NodeId}_1");
        int c3 = Add(p3, d, limit, $"cp_turn_{j.NodeId}_2");
        int stand = Add(centre + inward * ring * 0.4f + left * ring * 0.9f, -left, limit, $"cp_stand_{j.NodeId}");
        Points[incoming.Value[^1]].Next.Add(c1);
        Points[c1].Next.Add(c2);
        Points[c1].Next.Add(stand);
        Points[stand].Next.Add(c3);
        Points[c2].Next.Add(c3);
        Points[c3].Next.Add(outgoing.Value[0]);
        Stands[j.NodeId] = stand;
    }

    /// <summary>
    /// The way across a junction from a lane's end to another lane's start: straight on directly,
    /// a turn through a point on the curve between them, so the car keeps to its side.
    /// </summary>
    int Turn(RoadGraph.Junction j, int from, int to, string fromNode, string toNode)
    {
        var a = Points[from].Position;
        var b = Points[to].Position;
        var a2 = new Vector2(a.X, a.Z);
        var b2 = new Vector2(b.X, b.Z);
        var da = Dir(Points[from].YawDeg);
        var db = Dir(Points[to].YawDeg);
        float denom = da.X * db.Y - da.Y * db.X;
        if (MathF.Abs(denom) < 0.3f) return to;
        // Where the two lane lines cross; the curve's middle lies between it and the two ends.
        var w = b2 - a2;
        float t = (w.X * db.Y - w.Y * db.X) / denom;
        var corner = a2 + da * t;
        var mid = a2 * 0.25f + corner * 0.5f + b2 * 0.25f;
        var dir = Vector2.Normalize(da + db);
        int m = Add(mid, dir, data.JunctionSpeedLimitKmh, $"cp_turn_{fromNode}_{j.NodeId}_{toNode}");
        Points[m].Next.Add(to);
        return m;
    }

    static Vector2 Dir(float yawDeg) => new(MathF.Sin(yawDeg * MathF.PI / 180f), MathF.Cos(yawDeg * MathF.PI / 180f));

    int AddZone(RoadGraph.Junction j, RoadGraph.Arm arm, int endCheckpoint)
    {
        var end = Points[endCheckpoint].Position;
        var inward = -arm.Direction; // driving toward the node
        var endXz = new Vector2(end.X, end.Z);
        float length = data.StopZoneLengthM;
        var middle = endXz - inward * (length * 0.5f);
        float roadY = heightAt(middle.X, middle.Y);
        var size = new Vector3(3.2f, 2.4f, length);
        // The signal stands on the kerb to the driver's left, just before the stop line.
        float lateral = Vector2.Dot(endXz - j.Center, Left(inward));
        var kerb = endXz + Left(inward) * (arm.HalfWidthM - lateral + SignalBesideRoadM) - inward * 1f;
        var signal = Lift(kerb, 0);
        var zone = new StopZone(j.NodeId, endCheckpoint, new Vector3(middle.X, roadY + size.Y * 0.5f, middle.Y), Yaw(inward), size, signal, Yaw(-inward));
        Zones.Add(zone);
        return Zones.Count - 1;
    }

    /// <summary>A spawner halfway along the lane, sending its cars to the lane's next checkpoint.</summary>
    Spawner SpawnerOn(List<int> lane, string name, int cars)
    {
        int k = Math.Max(0, lane.Count / 2 - 1);
        var a = Points[lane[k]].Position;
        var b = Points[lane[Math.Min(k + 1, lane.Count - 1)]].Position;
        var at = lane.Count > 1 ? Vector3.Lerp(a, b, 0.5f) : a;
        var dir = lane.Count > 1 ? new Vector2(b.X - a.X, b.Z - a.Z) : Vector2.UnitY;
        float y = heightAt(at.X, at.Z) + 0.35f;
        return new Spawner(name, new Vector3(at.X, y, at.Z), Yaw(dir), lane[Math.Min(k + 1, lane.Count - 1)], cars);
    }
}
