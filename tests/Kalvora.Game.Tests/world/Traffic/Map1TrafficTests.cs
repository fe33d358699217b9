/*
 * Checks Map1's traffic in two stages. The first class builds the `TrafficLayout` once from the
 * map's roads and inspects it as plain data: checkpoint links, lane positions, stop zones, signals
 * and taxi stands. The second class starts the full game for each test, steps it frame by frame
 * until the spawner is active or cars exist, and then watches cars, signal heads and lamps. The
 * time scale is global to the process, so the second class puts it back to 1 when a test ends.
 */
using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Physics;
using Kalvora.Engine.Rendering;
using Kalvora.Game.content;
using Kalvora.Game.core;
using Kalvora.Game.world;
using Kalvora.Game.world.MapGeometry;
using Kalvora.Game.world.Traffic;

namespace Kalvora.Game.Tests.world.Traffic;

/// <summary>Map1's checkpoint graph as worked out from its roads, and its traffic in the running game.</summary>
public sealed class Map1TrafficGraphTests
{
    /// <summary>
    /// Built on first use and shared by the tests of this class, which only read it. A test that
    /// changed the layout would affect the others.
    /// </summary>
    static readonly Lazy<(TrafficLayout Layout, MapIndex Index)> built = new(() =>
    {
        var terrain = new Terrain(GameRun.Content.Map1);
        return (new TrafficLayout(terrain.Index, GameRun.Content.Traffic, terrain.HeightAt), terrain.Index);
    });

    static TrafficLayout Layout => built.Value.Layout;
    static MapIndex Index => built.Value.Index;

    static Vector2 Xz(Vector3 v) => new(v.X, v.Z);

    /// <summary>
    /// `Next` holds indexes into `Points`. If point 0 reaches every point and every point reaches
    /// 0, any point can get to any other by way of 0, so two walks are enough.
    /// </summary>
    [Fact]
    public void Every_checkpoint_leads_on_and_every_one_can_be_reached_from_every_other()
    {
        var points = Layout.Points;
        Assert.All(points, p => Assert.NotEmpty(p.Next));
        // Strongly connected: everything reachable from the first point, and the first from everything.
        var forward = Reach(0, p => points[p].Next);
        var back = new Dictionary<int, List<int>>();
        // Turns each link round: if point 3 leads to 5, then 3 is entered in the list of 5.
        // Walking these lists from 0 finds the points that can reach 0.
        foreach (var p in points) foreach (var n in p.Next) (back.TryGetValue(n, out var l) ? l : back[n] = new()).Add(p.Index);
        // A point nothing leads to has no entry in `back`, hence the empty list.
        var backward = Reach(0, p => back.GetValueOrDefault(p) ?? new());
        Assert.Equal(points.Count, forward.Count);
        Assert.Equal(points.Count, backward.Count);
    }

    /// <summary>
    /// Breadth-first walk. `Add` returns false for a point already seen, which keeps loops in the
    /// graph from running for ever. The result includes the starting point.
    /// </summary>
    static HashSet<int> Reach(int from, Func<int, List<int>> next)
    {
        var seen = new HashSet<int> { from };
        var queue = new Queue<int>(seen);
        while (queue.Count > 0) foreach (var n in next(queue.Dequeue())) if (seen.Add(n)) queue.Enqueue(n);
        return seen;
    }

    [Fact]
    public void Each_road_has_a_lane_each_way_on_the_left_of_its_middle()
    {
        var map = GameRun.Content.Map1;
        foreach (var e in map.Roads.Edges)
        {
            // A road is listed once but driven both ways, so each direction is looked up under its
            // own key.
            foreach (var (from, to) in new[] { (e.From, e.To), (e.To, e.From) })
            {
                Assert.True(Layout.Lanes.TryGetValue((from, to), out var lane), $"no lane from {from} to {to}");
                var a = Index.Nodes[from].Xz;
                var d = Vector2.Normalize(Index.Nodes[to].Xz - a);
                // The direction turned by a quarter: heading (1, 0) gives (0, 1). The opposite
                // heading gives the opposite side, so the two lanes cannot pass the test on the
                // same side.
                var left = new Vector2(-d.Y, d.X);
                foreach (var i in lane)
                {
                    var p = Xz(Layout.Points[i].Position) - a;
                    float side = Vector2.Dot(p, left);
                    // `side` is the signed distance from the road's middle line. On a road 7 m
                    // wide the points must lie between 0.5 and 2.7 m from it, clear of both the
                    // middle and the edge.
                    Assert.InRange(side, 0.5f, e.WidthM / 2 - 0.8f);
                }
            }
        }
    }

    [Fact]
    public void Every_junction_of_three_roads_or_more_has_a_signalled_stop_zone_on_each_approach()
    {
        var map = GameRun.Content.Map1;
        var degree = new Dictionary<string, int>();
        // Counts a road at both of its ends, so a dead end has degree 1 and a simple bend 2;
        // neither of these is a junction here.
        foreach (var e in map.Roads.Edges) { degree[e.From] = degree.GetValueOrDefault(e.From) + 1; degree[e.To] = degree.GetValueOrDefault(e.To) + 1; }
        var junctions = degree.Where(d => d.Value >= 3).Select(d => d.Key).OrderBy(x => x).ToList();
        // Both sides are sorted because only the set of junctions matters, not the order they were
        // found in.
        Assert.Equal(junctions, Layout.Junctions.Select(j => j.NodeId).OrderBy(x => x));
        foreach (var j in Layout.Junctions)
        {
            Assert.Equal(degree[j.NodeId], j.Zones.Count);
            foreach (int z in j.Zones)
            {
                var zone = Layout.Zones[z];
                // The zone ends at the lane's last checkpoint, which is the one leading across.
                var end = Layout.Points[zone.EndCheckpoint];
                // A car must be able to leave by every arm except the one it came from: at a
                // junction of three roads, at least two ways on.
                Assert.True(end.Next.Count >= degree[j.NodeId] - 1);
                // The checkpoint must lie within half the zone's length of its centre, give or
                // take 0.5 m, so a car reaching it is still at the zone.
                Assert.True(Vector2.Distance(Xz(zone.Center), Xz(end.Position)) <= zone.Size.Z / 2 + 0.5f);
                // The signal stands beside the road, not on it.
                Assert.InRange(Index.DistanceToRoadEdge(Xz(zone.SignalPosition)), 0.3f, 3f);
            }
        }
    }

    [Fact]
    public void The_taxis_have_routes_to_their_stands()
    {
        Assert.Equal(GameRun.Content.Traffic.Taxis.Count, Layout.Taxis.Count);
        Assert.All(Layout.Taxis, t => Assert.Contains(t.Stand, Layout.Stands.Values));
    }
}

/// <summary>The traffic in the running game on Map1.</summary>
public sealed class Map1TrafficTests : IDisposable
{
    /// <summary>
    /// Each test gets its own game, as xUnit creates the class anew, and each starts from the same
    /// stored values.
    /// </summary>
    readonly GameRun run = new(seed: s =>
    {
        s.SetString("nama", "Budi");
        s.SetInt("jumlahtruk", 1);
        s.SetInt("tutorial", 2);
    });

    public void Dispose()
    {
        // `Time.TimeScale` is static. Left at 0 by the standstill test, it would freeze whichever
        // game starts next.
        Time.TimeScale = 1;
        run.Dispose();
    }

    GameObject TrafficRoot => run.Find("traffic_spawner");
    /// <summary>
    /// Searches the scene on every access, so two readings can differ as cars come and go. Keep the
    /// result in a variable where one fixed set is needed.
    /// </summary>
    List<CarAIController> Cars => run.Host.FindObjectsOfType<CarAIController>();

    [Fact]
    public void Start_up_switches_the_traffic_on_after_3_seconds_and_the_cars_drive_the_roads_without_appearing_in_view()
    {
        run.Step(2);
        Assert.False(TrafficRoot.ActiveSelf);
        // The root is still switched off at this point, so the spawners are found only with
        // inactive objects included.
        Assert.NotEmpty(TrafficRoot.GetComponentsInChildren<carspawnerscript>(includeInactive: true));
        run.StepUntil(() => TrafficRoot.ActiveSelf, 200);
        Assert.InRange(Time.GameTimeAsDouble, 2.9, 3.2);

        var index = new MapIndex(GameRun.Content.Map1);
        // The turning circles at the dead ends are asphalt too.
        var circles = new RoadGraph(index).Junctions.Where(j => j.Arms.Count == 1)
            .Select(j => (Centre: RoadGraph.FanCenter(j), Radius: MathF.Max(j.Arms[0].HalfWidthM * 1.8f, 7f))).ToList();
        // Allows 2.5 m beyond the road's edge and 1.5 m beyond a turning circle. The circle's
        // radius is 1.8 times the half width but at least 7 m: a half width of 3 m gives 7, one of
        // 5 m gives 9.
        bool OnAsphalt(Vector2 p) => index.DistanceToRoadEdge(p) < 2.5f || circles.Any(c => Vector2.Distance(c.Centre, p) < c.Radius + 1.5f);
        // Where each car was first seen. It serves twice: to check a car's position once, on its
        // first frame, and to measure at the end how far it has come.
        var born = new Dictionary<CarAIController, Vector3>();
        for (int frame = 0; frame < 60 * 45; frame++)
        {
            run.Step();
            var cam = Camera.Main;
            foreach (var car in Cars)
            {
                if (born.ContainsKey(car)) continue;
                born[car] = car.Transform.Position;
                // A car appears where the camera does not look (or too far off to be drawn).
                if (cam != null)
                {
                    // The cosine of 60 degrees is 0.5, so a new car passes when its direction is
                    // more than 60 degrees off the camera's forward axis, or when it is beyond the
                    // far clip distance.
                    var to = car.Transform.Position - cam.Transform.Position;
                    Assert.True(to.Length() > cam.FarClip || Vector3.Dot(Vector3.Normalize(to), cam.Transform.Forward) < MathF.Cos(60 * MathF.PI / 180),
                        $"{car.Name} appeared in view of the camera, {to.Length():0} m ahead");
                }
            }
        }
        var cars = Cars;
        Assert.InRange(cars.Count, 20, GameRun.Content.Traffic.TotalCars + GameRun.Content.Traffic.Taxis.Count);
        // Measured in a straight line from the first position. Only two thirds of the cars must
        // pass 40 m, which leaves room for those that appeared late or are waiting.
        int moved = cars.Count(c => Vector3.Distance(born[c], c.Transform.Position) > 40);
        Assert.True(moved >= cars.Count * 2 / 3, $"only {moved} of {cars.Count} cars have driven more than 40 m");
        foreach (var c in cars)
        {
            var p = new Vector2(c.Transform.Position.X, c.Transform.Position.Z);
            Assert.True(OnAsphalt(p), $"{c.Name} is off the road at {p}");
            Assert.False(c.isCarFlipedOver(), $"{c.Name} is on its side");
        }
        Assert.DoesNotContain(run.Host.Logger.Entries, e => e.Message.Contains("has no next checkpoint") || e.Message.Contains("no checkpoint to drive to"));
    }

    [Fact]
    public void The_signal_heads_show_their_zones_red_amber_and_green_as_the_intersection_cycles()
    {
        run.StepUntil(() => TrafficRoot.ActiveSelf, 400);
        var heads = run.Host.FindObjectsOfType<TrafficLightHead>();
        var zones = run.Host.FindObjectsOfType<StopScript>();
        Assert.Equal(zones.Count, heads.Count);
        var seen = new HashSet<TrafficLightHead.Aspect>();
        var head = heads[0];
        for (int i = 0; i < 60 * 40; i++)
        {
            run.Step();
            foreach (var h in heads)
            {
                // Holds in both directions: red whenever the zone stops the cars, and amber or
                // green only while it lets them through.
                Assert.Equal(h.zone!.stop, h.Shown == TrafficLightHead.Aspect.Red);
                var lit = h.Shown switch { TrafficLightHead.Aspect.Red => h.red, TrafficLightHead.Aspect.Amber => h.amber, _ => h.green };
                // The aspect's number is the index into `lit`, so the order of the enum and that
                // of the materials must agree.
                Assert.Same(h.lit[(int)h.Shown], lit!.Material);
            }
            // One head is followed through the 40 seconds, so it must itself change between red
            // and green; different heads showing different colours would not do.
            seen.Add(head.Shown);
        }
        Assert.Contains(TrafficLightHead.Aspect.Red, seen);
        Assert.Contains(TrafficLightHead.Aspect.Green, seen);
    }

    [Fact]
    public void The_players_truck_is_among_what_the_cars_sensors_see()
    {
        run.StepUntil(() => game_manager.GM?.OwnedKit != null && Cars.Count > 0, 900);
        var chassis = game_manager.GM!.OwnedKit!.GameObject.GetComponentsInChildren<BoxCollider>(includeInactive: true).First(c => c.GameObject.Tag == "chassis");
        // `seenLayers` has one bit per layer: for layer 8 the test looks at bit 256. A result of
        // zero would mean the sensors pass through the truck.
        Assert.All(Cars, c => Assert.NotEqual(0, c.seenLayers & (1 << chassis.GameObject.Layer)));
    }

    [Fact]
    public void The_cars_lamps_are_lit_from_evening_to_morning()
    {
        run.StepUntil(() => Cars.Count > 3, 900);
        var cycle = run.Find("day_night_cycle").GetComponent<DayNightCycle>()!;
        // Fetched once, so cars that appear later are not part of the checks.
        var lamps = run.Host.FindObjectsOfType<CarLamps>();
        run.Step();
        Assert.All(lamps, l => Assert.All(l.lights, x => Assert.False(x.Enabled)));
        Assert.All(lamps, l => Assert.All(l.glass, m => Assert.False(m.IsKeywordEnabled("_EMISSION"))));

        // Shifts the start by the difference to 22:00, counted as a fraction of the day. With the
        // clock at 0.3, about 0.617 is added and it reads 0.917.
        cycle.startTime += 22f / 24f - cycle.DecimalTime;
        run.Step(2);
        Assert.All(lamps, l => Assert.All(l.lights, x => Assert.True(x.Enabled)));
        Assert.All(lamps, l => Assert.All(l.glass, m => Assert.True(m.IsKeywordEnabled("_EMISSION"))));
    }

    [Fact]
    public void At_time_scale_0_the_traffic_and_the_lights_stand_still()
    {
        run.StepUntil(() => Cars.Count >= 10, 1200);
        // Ten more seconds, so there are cars on the move and signals in mid-cycle when time is
        // stopped.
        run.Step(60 * 10);
        var zones = run.Host.FindObjectsOfType<StopScript>();
        Time.TimeScale = 0;
        var cars = Cars;
        var at = cars.Select(c => c.Transform.Position).ToArray();
        var open = zones.Select(z => z.stop).ToArray();
        run.Step(60 * 12);
        Assert.Equal(at, cars.Select(c => c.Transform.Position));
        Assert.Equal(open, zones.Select(z => z.stop));
        // `Cars` is searched again here, while `cars` is the list from before the stop, so this
        // shows that no car was added or removed meanwhile.
        Assert.Equal(cars.Count, Cars.Count);
    }
}
