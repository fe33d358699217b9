/*
 * Checks the route planner and the line drawn for a job, on the road and on the minimap. The path
 * tests call RoutePlanner directly on Map1, while the others start a JobRun, load its first job
 * and put the truck down with MoveTruck. A line's points run from the destination end to the
 * truck: the last point follows the truck and the one before it is the next waypoint, so points
 * are dropped near the tail as the truck advances.
 */
using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Physics;
using Kalvora.Engine.Rendering;
using Kalvora.Game.content;
using Kalvora.Game.missions;

namespace Kalvora.Game.Tests.missions;

/// <summary>The route of a job: along the roads, shortening as the truck passes its waypoints, on the road and on the minimap.</summary>
public class RouteTests
{
    [Fact]
    public void The_route_takes_the_shortest_way_along_the_roads()
    {
        var map = GameRun.Content.Map1;
        var planner = new RoutePlanner(new MapIndex(map));
        Assert.Equal(new[] { "semen", "e_mid", "e_kenanga", "ring_ne", "jembatan" }, planner.Path("semen", "jembatan"));
        Assert.Equal(new[] { "pasar", "w_pasar", "w_mid", "kayu" }, planner.Path("pasar", "kayu"));
    }

    [Fact]
    public void Places_no_road_joins_have_no_route()
    {
        var map = GameRun.Content.Map1;
        // The with expressions build a copy holding one extra node that no road reaches, so the
        // shared Map1 keeps its own node list.
        var island = map with { Roads = map.Roads with { Nodes = [.. map.Roads.Nodes, new RoadNodeDef { Id = "pulau", XM = 10, ZM = 300 }] } };
        var planner = new RoutePlanner(new MapIndex(island));
        Assert.Null(planner.Path("semen", "pulau"));
        // An id that is not on the map gives null as well, not an exception.
        Assert.Null(planner.Path("semen", "nowhere"));
    }

    static LineRenderer Line(misi job) => job.line!.GetComponent<LineRenderer>()!;

    /// <summary>
    /// Sets the position outright, syncs the physics world to it, then runs one step so the route
    /// has reacted before the caller asserts.
    /// </summary>
    static void MoveTruck(JobRun j, Vector3 to)
    {
        j.Truck.Transform.Position = to;
        Physics.SyncTransforms();
        j.Run.Step(1, JobRun.Dt);
    }

    [Fact]
    public void A_waypoint_counts_as_passed_within_range_in_x_and_z_at_any_height()
    {
        using var j = new JobRun(1);
        var job = j.FirstJob();
        j.Load(job);
        var route = job.line!.GetComponent<line_minimap>()!;
        int count = Line(job).Points.Count;
        var next = Line(job).Points[^2];

        MoveTruck(j, next + new Vector3(route.range + 0.5f, 40f, 0));
        Assert.Equal(count, Line(job).Points.Count);
        Assert.Equal(next + new Vector3(route.range + 0.5f, 40f, 0), Line(job).Points[^1]);

        // Both offsets are inside the range although the flat diagonal may not be: with a range of
        // 10, 9.5 on each axis is about 13.4 away, and only a comparison per axis drops the
        // waypoint.
        MoveTruck(j, next + new Vector3(route.range - 0.5f, 40f, -(route.range - 0.5f)));
        Assert.Equal(count - 1, Line(job).Points.Count);
        j.Run.Step(1, JobRun.Dt);
        Assert.Equal(j.Truck.Transform.Position, Line(job).Points[^1]);
    }

    [Fact]
    public void After_the_job_the_route_is_whole_again()
    {
        using var j = new JobRun(1);
        var job = j.FirstJob();
        // Taken before the job is loaded and without the last point, which belongs to the truck
        // and would not compare equal afterwards.
        var authored = Line(job).Points.Take(Line(job).Points.Count - 1).ToArray();
        j.Load(job);
        // Visits the waypoints from the truck's end and leaves out the two nearest the
        // destination, so the route is shortened but not used up.
        foreach (var p in authored.Skip(2).Reverse()) MoveTruck(j, p);
        Assert.True(Line(job).Points.Count < authored.Length);

        j.DriveInto(job.finish_trigger!);
        j.Wait(2.1f);
        Assert.Equal(authored.Length + 1, Line(job).Points.Count);
        Assert.Equal(authored, Line(job).Points.Take(authored.Length));
    }

    [Fact]
    public void The_minimap_draws_the_route_as_the_road_guide_has_it_and_clears_it_at_the_end()
    {
        // A player past the first job, so the new player's guide draws nothing of its own.
        using var j = new JobRun(1, seed: s => s.SetInt("tutorial_job", 1));
        var minimap = j.Run.Find("minimap").GetComponent<Minimap>()!;
        var job = j.FirstJob();
        Assert.Empty(minimap.DrawnRoute);
        j.Load(job);
        j.Run.Step(1, JobRun.Dt);
        Assert.Equal(Line(job).Points.Select(p => new Vector2(p.X, p.Z)), minimap.DrawnRoute);
        Assert.True(minimap.route_image!.Enabled);

        MoveTruck(j, Line(job).Points[^2]);
        j.Run.Step(1, JobRun.Dt);
        Assert.Equal(Line(job).Points.Count, minimap.DrawnRoute.Count);

        j.DriveInto(job.finish_trigger!);
        j.Wait(2.1f);
        Assert.Empty(minimap.DrawnRoute);
        Assert.False(minimap.route_image.Enabled);
    }
}
