/*
 * Checks TaxiScript's route search and the messages it logs on starting. Graph() turns edge
 * strings into checkpoints, Taxi() sets the two ends, and the result in bestRoute is read back as
 * a string of names. ComputeRoute needs the world to be stepped until searchCount is back to 0,
 * which Searched() does, while ComputeRouteNow finishes within the call. The log is cleared when a
 * TrafficWorld is made, so the entries a test reads come from its own run.
 */
using System.Numerics;
using Kalvora.Engine;
using Kalvora.Game.world.Traffic;

namespace Kalvora.Game.Tests.world.Traffic;

/// <summary>The taxi's shortest route over a graph of checkpoints, searched in routines or all at once while a scene is built.</summary>
public sealed class TaxiRouteTests : IDisposable
{
    readonly TrafficWorld w = new();
    /// <summary>
    /// One checkpoint per name, so a letter that recurs in several edges means the same point.
    /// </summary>
    readonly Dictionary<string, CheckpointScript> points = new();

    public void Dispose() => w.Dispose();

    /// <summary>Checkpoints named by letters, joined as "a>b" edges.</summary>
    void Graph(params string[] edges)
    {
        foreach (var e in edges)
        {
            var (from, to) = (e.Split('>')[0], e.Split('>')[1]);
            // Successors keep the order in which the edges are written, and that order settles
            // ties: with "a>b" before "a>c", the route through b is found first.
            Point(from).nextCheckpoints.Add(Point(to).Transform);
        }
    }

    CheckpointScript Point(string name)
    {
        // The count is read before the new point is stored, so the first lies at x = 0, the second
        // at 10, and so on, none on top of another.
        if (!points.TryGetValue(name, out var cp))
            points[name] = cp = w.Checkpoint(name, new Vector3(points.Count * 10, 0, 500));
        return cp;
    }

    /// <summary>
    /// An end that no edge mentions is created here as an isolated checkpoint. The object carries
    /// no CarAIController; the search does without one.
    /// </summary>
    TaxiScript Taxi(string from, string to)
    {
        var taxi = new GameObject("taxi").AddComponent<TaxiScript>();
        taxi.startCheckpoint = Point(from).Transform;
        taxi.endCheckpoint = Point(to).Transform;
        return taxi;
    }

    /// <summary>
    /// An empty route gives an empty string, which is how the graphs below write "no route".
    /// </summary>
    string Route(TaxiScript t) => string.Join("", t.bestRoute.Select(x => x.GameObject.Name));

    /// <summary>The routine search, frame by frame until every search has ended.</summary>
    string Searched(TaxiScript t, out int frames)
    {
        t.ComputeRoute();
        frames = 0;
        // The cap turns a search that never ends into a failed assertion on searchCount instead of
        // a hanging test.
        while (t.searchCount > 0 && frames < 10_000) { w.Step(); frames++; }
        Assert.Equal(0, t.searchCount);
        return Route(t);
    }

    /// <summary>
    /// Each row holds the edges, the start, the end and the expected route as joined names. In the
    /// first, a-e-z has three checkpoints against five for a-b-c-d-z.
    /// </summary>
    public static TheoryData<string[], string, string, string> Graphs => new()
    {
        // Two ways round: the one with fewer checkpoints wins.
        { new[] { "a>b", "b>c", "c>d", "d>z", "a>e", "e>z" }, "a", "z", "aez" },
        // A branch that leads straight onto the end.
        { new[] { "a>b", "b>z", "b>c", "c>d" }, "a", "z", "abz" },
        // A straight chain.
        { new[] { "a>b", "b>c", "c>d", "d>e" }, "a", "e", "abcde" },
        // Loops back on itself before a way out.
        { new[] { "a>b", "b>c", "c>a", "c>d", "d>b", "d>z" }, "a", "z", "abcdz" },
        // Of two equal routes the first found stays.
        { new[] { "a>b", "a>c", "b>z", "c>z" }, "a", "z", "abz" },
        // No way to the end: no route.
        { new[] { "a>b", "b>c", "z>a" }, "a", "z", "" },
    };

    [Theory]
    [MemberData(nameof(Graphs))]
    public void The_route_has_the_fewest_checkpoints_and_both_searches_agree(string[] edges, string from, string to, string route)
    {
        Graph(edges);
        var t = Taxi(from, to);
        Assert.Equal(route, Searched(t, out _));
        // A second taxi on the same graph, so the route left by the first search cannot pass for
        // the result of this one.
        var now = Taxi(from, to);
        // The return value tells whether a route was found, so it is false only for the row with
        // the empty route.
        Assert.Equal(route != "", now.ComputeRouteNow());
        Assert.Equal(route, Route(now));
    }

    [Fact]
    public void A_long_chain_is_followed_over_several_frames_a_pause_after_every_hundred_steps()
    {
        var names = Enumerable.Range(0, 251).Select(i => $"p{i:000}").ToArray();
        // Zipping the names with themselves shifted by one gives 250 edges, "p000>p001" up to
        // "p249>p250".
        Graph(names.Zip(names.Skip(1), (a, b) => $"{a}>{b}").ToArray());
        var t = Taxi("p000", "p250");
        Searched(t, out int frames);
        Assert.Equal(251, t.bestRoute.Count);
        // 250 steps with a pause after every hundred make two pauses, after 100 and 200; the range
        // leaves room for a frame at the start or the end.
        Assert.InRange(frames, 2, 4);
    }

    [Fact]
    public void A_chain_that_loops_without_a_branch_is_dropped_with_a_log_line_and_ends()
    {
        // Every point has a single successor, and z is reached by no edge. The looping graph above
        // differs in that c and d branch, which gives the search a way out.
        Graph("a>b", "b>c", "c>b");
        var t = Taxi("a", "z");
        Assert.False(t.ComputeRouteNow());
        // A dropped search must also be counted down, or a caller waiting for searchCount to reach
        // 0 would wait forever.
        Assert.Equal(0, t.searchCount);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("loops without a branch"));
    }

    [Theory]
    [InlineData(false, true, true, new[] { "Make sure to turn on the taxi mode form CarAIController in order for the car to follow the path." })]
    [InlineData(true, false, false, new[]
    {
        "Make sure to turn on the isCarControlledByAI form CarAIController in order for the car to follow the path.",
        "Make sure to turn on the CheckPointSearch form CarAIController in order for the car to follow the path.",
    })]
    [InlineData(true, true, true, new string[0])]
    public void A_taxi_warns_of_each_setting_that_keeps_it_off_its_route(bool taxiMode, bool ai, bool search, string[] warnings)
    {
        // The settings are made before the TaxiScript is added, and one step then lets it start
        // and check them.
        var car = w.Car(Vector3.Zero);
        car.taxiMode = taxiMode;
        car.isCarControlledByAI = ai;
        car.CheckPointSearch = search;
        car.GameObject.AddComponent<TaxiScript>();
        w.Step();
        // Compared as a whole sequence: a missing, extra or reordered warning fails, and the last
        // row expects none.
        Assert.Equal(warnings, Log.Entries.Where(e => e.Level == LogLevel.Warning && e.Message.StartsWith("Make sure")).Select(e => e.Message));
        Assert.Same(car, car.GetComponent<TaxiScript>()!.controller);
    }

    [Fact]
    public void A_taxi_on_an_object_without_a_driver_logs_an_error()
    {
        var taxi = new GameObject("lonely_taxi").AddComponent<TaxiScript>();
        w.Step();
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message == "The game object lonely_taxi does not contain the CarAIController script.");
        Assert.Null(taxi.controller);
    }
}
