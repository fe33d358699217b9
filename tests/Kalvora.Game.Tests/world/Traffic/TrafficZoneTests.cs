/*
 * Lets cars built from the game's models drive along +Z into trigger zones and checks what each
 * zone does to the car or to other zones. A test places checkpoints and zones, gives the car a
 * target and a speed limit, then uses PlayUntil to stop at the first frame in which the expected
 * change shows. Positions are checked against the edges of the boxes, which lie half their depth
 * either side of the centre. Checkpoints are made from the last to the first, since each takes the
 * transforms of its successors.
 */
using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Physics;
using Kalvora.Engine.Rendering;
using Kalvora.Game.world.Traffic;

namespace Kalvora.Game.Tests.world.Traffic;

/// <summary>Checkpoints, stop zones, intersections and checker zones, with real cars driving into them.</summary>
public sealed class TrafficZoneTests : IDisposable
{
    readonly TrafficWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// The rows are the checkpoint's limit, the car's limit and the result. Only -1 means "leave
    /// the car's limit alone"; 0 is a limit like any other and replaces 35.
    /// </summary>
    [Theory]
    [InlineData(-1, 35, 35)]
    [InlineData(20, 35, 20)]
    [InlineData(0, 35, 0)]
    public void A_reached_checkpoint_gives_its_speed_limit_unless_it_is_minus_one(int checkpointLimit, int carLimit, int expected)
    {
        var end = w.Checkpoint("end", new Vector3(0, 0, 300));
        var cp = w.Checkpoint("cp", new Vector3(0, 0, 20), checkpointLimit, end.Transform);
        var car = w.Car(Vector3.Zero, target: cp.Transform);
        car.speedLimit = carLimit;
        // The change of target is the sign that the checkpoint was reached, and the limit is read
        // in that same frame.
        w.PlayUntil(() => car.nextCheckpoint == end.Transform, 15, "reaching the checkpoint");
        Assert.Equal(expected, car.speedLimit);
    }

    [Fact]
    public void Only_the_cars_target_reacts_and_the_next_target_is_one_of_its_successors()
    {
        var left = w.Checkpoint("left", new Vector3(-30, 0, 80));
        var right = w.Checkpoint("right", new Vector3(30, 0, 80));
        var fork = w.Checkpoint("fork", new Vector3(0, 0, 40), 25, left.Transform, right.Transform);
        // On the way, not the target: passing through it changes nothing.
        var bystander = w.Checkpoint("bystander", new Vector3(0, 0, 20), 5, right.Transform);
        var car = w.Car(Vector3.Zero, target: fork.Transform);
        car.speedLimit = 35;
        // The bystander's box is 3 m deep around z = 20 and ends at 21.5, so at 24 the car's
        // centre is past it. Had it reacted, the limit would be 5 or the target "right".
        w.PlayUntil(() => car.Transform.Position.Z > 24, 10, "passing the bystander");
        Assert.Equal(fork.Transform, car.nextCheckpoint);
        Assert.Equal(35, car.speedLimit);
        w.PlayUntil(() => car.nextCheckpoint != fork.Transform, 10, "reaching the fork");
        // Either branch is accepted, so the test does not depend on which one the fork picks.
        Assert.Contains(car.nextCheckpoint, new[] { left.Transform, right.Transform });
        Assert.Equal(25, car.speedLimit);
    }

    [Fact]
    public void Empty_successor_entries_are_dropped_when_the_checkpoint_is_made()
    {
        var end = w.Checkpoint("end", new Vector3(0, 0, 100));
        // Gaps at the front and at the end; the real entry between them must survive.
        var cp = w.Checkpoint("cp", new Vector3(0, 0, 20), -1, null!, end.Transform, null!);
        w.Step();
        Assert.Equal(new[] { end.Transform }, cp.nextCheckpoints);
    }

    [Fact]
    public void At_a_checkpoint_with_no_successor_the_car_stops_there_and_the_log_says_where()
    {
        var last = w.Checkpoint("last", new Vector3(0, 0, 25));
        var car = w.Car(Vector3.Zero, target: last.Transform);
        car.speedLimit = 35;
        // A limit of 0 is how the car is told to stop; the 6 s that follow give it time to brake.
        w.PlayUntil(() => car.speedLimit == 0, 12, "reaching it");
        w.Play(6);
        Assert.True(TrafficWorld.SpeedKmh(car) < 0.5f);
        // The target is kept and not cleared, so the car still points at the checkpoint where it
        // ended.
        Assert.Equal(last.Transform, car.nextCheckpoint);
        Assert.True(Vector3.Distance(car.Transform.Position, last.Transform.Position) < 15f);
        // Exactly one warning, although the game runs on for 6 s after the car arrives.
        Assert.Single(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("checkpoint last at") && e.Message.Contains("has no next checkpoint"));
    }

    [Fact]
    public void A_taxi_follows_its_route_back_to_the_start_when_off_it_and_halts_at_its_end()
    {
        var c = w.Checkpoint("c", new Vector3(0, 0, 90));
        var b = w.Checkpoint("b", new Vector3(0, 0, 60), -1, c.Transform);
        var stray = w.Checkpoint("stray", new Vector3(0, 0, 30), -1, b.Transform);
        var a = w.Checkpoint("a", new Vector3(0, 0, 15), -1, stray.Transform);
        // The car passes "a" at z = 15 on its way, but "a" is not its target and so does nothing
        // yet.
        var car = w.Car(Vector3.Zero, target: stray.Transform);
        car.taxiMode = true;
        car.speedLimit = 30;
        var taxi = car.GameObject.AddComponent<TaxiScript>();
        // The route is filled in by hand, so this tests only how it is followed and not the
        // search.
        taxi.bestRoute = new List<Transform> { a.Transform, b.Transform, c.Transform };
        // "stray" is not on the route: back to its first checkpoint.
        w.PlayUntil(() => car.nextCheckpoint != stray.Transform, 10, "reaching the stray checkpoint");
        // The checkpoint's own successor is b; a taxi off its route gets the first point of the
        // route instead.
        Assert.Equal(a.Transform, car.nextCheckpoint);

        // "a" now lies behind the car, so the test aims it at b by hand to go on with the route
        // from there.
        car.nextCheckpoint = b.Transform;
        w.PlayUntil(() => car.nextCheckpoint == c.Transform, 15, "reaching b");
        w.PlayUntil(() => car.speedLimit == 0, 15, "reaching the end of the route");
        Assert.Equal(c.Transform, car.nextCheckpoint);
        w.Play(5);
        Assert.True(TrafficWorld.SpeedKmh(car) < 0.5f);
    }

    /// <summary>
    /// The zone is 9 m deep: centred at z = 30 it reaches from 25.5 to 34.5.
    /// </summary>
    StopScript StopZone(string name, Vector3 at) => w.Zone<StopScript>(name, at, new Vector3(3.2f, 2.4f, 9f));

    [Fact]
    public void A_closed_stop_zone_holds_a_car_and_lets_it_go_when_opened()
    {
        var end = w.Checkpoint("end", new Vector3(0, 0, 300));
        var zone = StopZone("stop", new Vector3(0, 0, 30));
        var car = w.Car(Vector3.Zero, target: end.Transform);
        car.speedLimit = 25;
        // Being held shows as CheckPointSearch turning false. The test never sets stop before
        // this, so a new stop zone starts out closed.
        w.PlayUntil(() => !car.CheckPointSearch, 15, "entering the closed zone");
        w.Play(5);
        Assert.True(TrafficWorld.SpeedKmh(car) < 0.5f);
        // The position is the car's own origin, which may still be short of the near edge at 25.5
        // when its front touches the zone, hence 4.5 m of slack on that side only.
        Assert.InRange(car.Transform.Position.Z, 25.5f - 4.5f, 34.5f);
        // priority is 1 with the one car inside and back to 0 once it has gone.
        Assert.Equal(1, zone.priority);

        zone.stop = false;
        w.PlayUntil(() => car.Transform.Position.Z > 45, 15, "driving off");
        Assert.True(car.CheckPointSearch);
        w.Step();
        Assert.Equal(0, zone.priority);
    }

    [Fact]
    public void An_intersection_gives_green_to_its_zones_in_turn_from_the_second_each_for_at_least_its_wait()
    {
        var zones = Enumerable.Range(0, 3).Select(i => StopZone($"zone_{i}", new Vector3(i * 20, 0, 0))).ToArray();
        foreach (var z in zones)
        {
            // Each zone gets a material of its own, so colouring one does not colour the others.
            var r = z.GameObject.AddComponent<MeshRenderer>();
            r.Material = new Material(z.Name, Material.Unlit, Color.White);
        }
        var x = new GameObject("intersection").AddComponent<IntersectionScript>();
        x.wait = 2f;
        x.stops.AddRange(zones.Select(z => z.GameObject));
        // All are opened beforehand, so the closed ones seen after the first step were closed by
        // the intersection.
        foreach (var z in zones) z.stop = false;
        w.Step();
        // All closed and red at the start, then the second one opens.
        Assert.All(zones.Where(z => z != zones[1]), z => Assert.True(z.stop));
        // The second zone is entered by hand as the first green, so the loop below adds only later
        // changes.
        var greens = new List<(int zone, double from)> { (1, Time.GameTimeAsDouble) };

        // About 525 frames, enough for the four turns checked below at 2 s each.
        for (int i = 0; i < (int)(10.5f / TrafficWorld.Dt); i++)
        {
            w.Step();
            var open = zones.Select((z, k) => (z, k)).Where(p => !p.z.stop).ToList();
            // None open is allowed too, as between two turns.
            Assert.True(open.Count <= 1, "only one zone is green at a time");
            // A turn is noted only when the open zone differs from the last one noted, so a green
            // lasting many frames counts once.
            if (open.Count == 1 && (greens.Count == 0 || greens[^1].zone != open[0].k)) greens.Add((open[0].k, Time.GameTimeAsDouble));
            foreach (var z in zones)
                Assert.Equal(z.stop ? IntersectionScript.Red : IntersectionScript.Green, z.GetComponent<MeshRenderer>()!.Material!.Color);
        }
        // The turn goes from the second zone to the third, then wraps round to the first.
        Assert.Equal(new[] { 1, 2, 0, 1 }, greens.Take(4).Select(g => g.zone));
        // The small tolerance absorbs rounding in the summed frame times.
        for (int i = 1; i < greens.Count; i++) Assert.True(greens[i].from - greens[i - 1].from >= 2f - 1e-3);
    }

    [Fact]
    public void A_green_phase_lasts_until_the_last_car_has_left_its_zone()
    {
        var end = w.Checkpoint("end", new Vector3(0, 0, 300));
        var zone = StopZone("stop", new Vector3(0, 0, 30));
        var other = StopZone("other", new Vector3(40, 0, 0));
        var car = w.Car(Vector3.Zero, target: end.Transform);
        car.speedLimit = 25;
        w.PlayUntil(() => !car.CheckPointSearch, 15, "entering the closed zone");
        w.Play(3);
        // The car, held in "stop", blocks the way on with a box it senses, so it stays in the zone while green.
        var wall = new GameObject("wall") { Layer = LayerMask.NameToLayer("traffic") };
        // The wall's centre is 5.5 m ahead of the car's, so its near face is 5.25 m away.
        wall.Transform.Position = car.Transform.Position + new Vector3(0, 0.9f, 5.5f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(3, 1.5f, 0.5f);
        var x = new GameObject("intersection").AddComponent<IntersectionScript>();
        x.wait = 1f;
        // "other" goes in first because the second entry is the first to turn green, and that has
        // to be the zone with the car in it.
        x.stops.Add(other.GameObject);
        x.stops.Add(zone.GameObject);
        w.PlayUntil(() => !zone.stop, 2, "the zone turning green");
        // Four times the wait of 1 s: with an empty zone the green would have passed on by now.
        w.Play(4);
        Assert.False(zone.stop);
        Assert.True(other.stop);

        GameObject.Destroy(wall);
        w.PlayUntil(() => zone.stop, 15, "the car leaving and the zone closing");
        // 34.5 is the far edge of the zone, so it closed only after the car was beyond it.
        Assert.True(car.Transform.Position.Z > 30 + 4.5f);
        w.PlayUntil(() => !other.stop, 1, "the next zone's turn");
    }

    [Fact]
    public void A_checker_zone_closes_its_stop_zones_while_a_car_is_in_it()
    {
        var end = w.Checkpoint("end", new Vector3(0, 0, 300));
        // Both stop zones stand well to the side of the road, so the car never enters them and
        // only the checker can close them.
        var a = StopZone("a", new Vector3(50, 0, 0));
        var b = StopZone("b", new Vector3(80, 0, 0));
        a.stop = b.stop = false;
        var checker = w.Zone<CheckerScript>("checker", new Vector3(0, 0, 40), new Vector3(4, 2.4f, 6));
        checker.stopScripts.AddRange(new[] { a, b });
        var car = w.Car(Vector3.Zero, target: end.Transform);
        car.speedLimit = 30;
        w.PlayUntil(() => a.stop, 15, "the car entering the checker zone");
        Assert.True(b.stop);
        // The checker reaches from z = 37 to 43, and the zones open again by themselves once the
        // car is out.
        w.PlayUntil(() => !a.stop, 5, "the car leaving it");
        Assert.False(b.stop);
        Assert.True(car.Transform.Position.Z > 43);
    }
}
