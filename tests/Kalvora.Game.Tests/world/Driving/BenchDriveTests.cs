using System.Globalization;
using System.Numerics;
using Kalvora.Game.content;
using Kalvora.Game.world.Driving;

namespace Kalvora.Game.Tests.world.Driving;

/// <summary>The road driver: the road loop the route planner takes from a map and the pilot that keeps the truck on it.</summary>
public sealed class BenchDriveTests
{
    static RoadNetworkDef Roads(string[] nodes, params (string a, string b)[] edges) => new()
    {
        Nodes = nodes.Select(n => n.Split(' ')).Select(p => new RoadNodeDef { Id = p[0], XM = float.Parse(p[1], CultureInfo.InvariantCulture), ZM = float.Parse(p[2], CultureInfo.InvariantCulture) }).ToList(),
        Edges = edges.Select(e => new RoadEdgeDef { From = e.a, To = e.b, Lanes = 2, WidthM = 8 }).ToList(),
    };

    /// <summary>The outer loop of these roads laid into the real map in place of its own.</summary>
    static IReadOnlyList<Vector2> Loop(RoadNetworkDef roads) => new RoutePlanner(new MapIndex(GameRun.Content.Map1 with { Roads = roads })).OuterLoop();

    // A square ring with a cross road through the middle, a spur out of a corner, and a node halfway along one side.
    static readonly RoadNetworkDef Town = Roads(
        ["sw -100 -100", "s 0 -100", "se 100 -100", "ne 100 100", "nw -100 100", "mid 0 0", "spur -160 -160", "spur_end -200 -150"],
        ("sw", "s"), ("s", "se"), ("se", "ne"), ("ne", "nw"), ("nw", "sw"), ("s", "mid"), ("mid", "ne"), ("sw", "spur"), ("spur", "spur_end"));

    [Fact]
    public void The_loop_is_the_outer_ring_with_its_nodes_and_without_the_dead_ends_or_the_cross_road()
    {
        var loop = Loop(Town);

        var expected = new[] { new Vector2(-100, -100), new Vector2(0, -100), new Vector2(100, -100), new Vector2(100, 100), new Vector2(-100, 100) };
        int start = loop.ToList().IndexOf(expected[0]);
        Assert.True(start >= 0, "the loop misses a corner");
        Assert.Equal(expected, Enumerable.Range(0, loop.Count).Select(i => loop[(start + i) % loop.Count]));
    }

    [Fact]
    public void Roads_that_close_no_circle_give_no_loop()
    {
        var tree = Roads(["a 0 0", "b 50 0", "c 50 50", "d 100 0"], ("a", "b"), ("b", "c"), ("b", "d"));
        Assert.Empty(Loop(tree));
    }

    [Fact]
    public void Map1s_loop_runs_along_its_roads_round_the_whole_town()
    {
        var map = ContentLoader.Load(ContentLoader.FindContentDir()).Map1;
        var loop = new RoutePlanner(new MapIndex(map)).OuterLoop();
        var nodes = map.Roads.Nodes.ToDictionary(n => n.Xz, n => n.Id);
        var roads = map.Roads.Edges.Select(e => (e.From, e.To)).ToHashSet();

        Assert.True(loop.Count >= 4);
        for (int i = 0; i < loop.Count; i++)
        {
            string a = nodes[loop[i]], b = nodes[loop[(i + 1) % loop.Count]];
            Assert.True(roads.Contains((a, b)) || roads.Contains((b, a)), $"no road from {a} to {b}");
        }
        var min = loop.Aggregate(Vector2.Min);
        var max = loop.Aggregate(Vector2.Max);
        Assert.True(max.X - min.X > 200 && max.Y - min.Y > 200, $"the loop spans only {max - min} m");
    }

    /// <summary>A truck that turns about its rear axle and speeds up or slows down as the pedal says.</summary>
    sealed class SimpleTruck
    {
        public Vector2 Position, Heading;
        public float Speed;
        const float Wheelbase = 3.4f, MaxSteerDeg = 35f;

        public void Drive(LoopPilot pilot, float dt)
        {
            var (steer, pedal) = pilot.Control(Position, Heading, Speed, MaxSteerDeg);
            Speed = Math.Max(0, Speed + (pedal >= 0 ? pedal * 1.5f : pedal * 6f) * dt);
            float yawRate = Speed / Wheelbase * MathF.Tan(steer * MaxSteerDeg * MathF.PI / 180f);
            // Turning right (positive) goes from +z towards +x.
            float a = -yawRate * dt;
            Heading = Vector2.Normalize(new Vector2(Heading.X * MathF.Cos(a) - Heading.Y * MathF.Sin(a), Heading.X * MathF.Sin(a) + Heading.Y * MathF.Cos(a)));
            Position += Heading * Speed * dt;
        }
    }

    static float DistanceToLoop(IReadOnlyList<Vector2> loop, Vector2 p)
    {
        float best = float.MaxValue;
        for (int i = 0; i < loop.Count; i++)
        {
            Vector2 a = loop[i], b = loop[(i + 1) % loop.Count], ab = b - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
            best = Math.Min(best, Vector2.Distance(p, a + ab * t));
        }
        return best;
    }

    [Fact]
    public void The_pilot_drives_whole_laps_on_its_side_of_the_road_and_slows_for_the_corners()
    {
        var loop = Loop(Town);
        var pilot = new LoopPilot(loop);
        var (p, h) = pilot.Start();
        var truck = new SimpleTruck { Position = p, Heading = h };
        float worst = 0, fastestNearCorner = 0;
        for (int i = 0; i < 60 * 200; i++)
        {
            truck.Drive(pilot, 1 / 60f);
            worst = Math.Max(worst, DistanceToLoop(loop, truck.Position));
            if (loop.Any(c => Vector2.Distance(c, truck.Position) < 6f && Math.Abs(c.X) == 100 && Math.Abs(c.Y) == 100))
                fastestNearCorner = Math.Max(fastestNearCorner, truck.Speed);
        }

        Assert.True(pilot.DrivenM > pilot.LengthM * 2, $"only {pilot.DrivenM:0} m of a {pilot.LengthM:0} m loop in 200 s");
        // An 8 m road: within its width, not cutting across the middle.
        Assert.True(worst < 4f, $"{worst:0.0} m off the centre line");
        Assert.InRange(fastestNearCorner, 1f, LoopPilot.CornerMs + 2f);
    }

    [Theory]
    [InlineData(90f, 1)]    // facing left of the road: steer right
    [InlineData(-90f, -1)]  // facing right of it: steer left
    public void The_pilot_steers_towards_the_road_ahead(float turnedLeftDeg, int sign)
    {
        var pilot = new LoopPilot(Loop(Town));
        var (p, h) = pilot.Start();
        float a = turnedLeftDeg * MathF.PI / 180f;
        var turned = new Vector2(h.X * MathF.Cos(a) - h.Y * MathF.Sin(a), h.X * MathF.Sin(a) + h.Y * MathF.Cos(a));

        var (steer, _) = pilot.Control(p, turned, 0, 35);

        Assert.Equal(sign, Math.Sign(steer));
        Assert.True(Math.Abs(steer) > 0.9f);
    }
}
