using System.Numerics;
using Kalvora.Desktop.Tests.Support;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Game.content;
using Kalvora.Game.core;
using Kalvora.Game.vehicle;
using Kalvora.Game.world;
using Kalvora.Game.world.Traffic;

namespace Kalvora.Desktop.Tests.Play;

/// <summary>
/// Traffic in the window as a player meets it: drive from home to the nearest signalled junction
/// by road, wait before its lights, and watch them go round while the cars stop and go; then the
/// same junction at night with the cars' lamps lit.
/// </summary>
[Collection("gpu")]
public sealed class TrafficTests
{
    public TrafficTests(GpuWindow gpu) => gpu.Require();

    [Fact]
    public void At_a_junction_the_lights_cycle_and_the_cars_stop_and_go_by_day_and_by_night()
    {
        using var g = WindowGame.InTruck();
        var kit = game_manager.GM!.OwnedKit!;
        var map = Kalvora.Game.scenes.GameBoot.Content!.Map1;
        var index = new MapIndex(map);

        // Out through the home's gate onto the road before it, then along that road to the
        // signalled junction at its far end; the truck waits 26 m before the junction's middle,
        // before its stop zone.
        var gate = g.Find("gate").Transform;
        var outward = Vector2.Normalize(new Vector2(gate.Forward.X, gate.Forward.Z));
        var gateXz = new Vector2(gate.Position.X, gate.Position.Z);
        var inside = gateXz - outward * 5f;
        var outside = gateXz + outward * 6f;
        var planner = new RoutePlanner(index);
        var foot = planner.FromPoint(outside, index.Nodes["c_mid"].Xz, null, direct: false, heading: outward)[^1];
        var road = index.Segments.OrderBy(sg => Geometry2D.DistanceToSegment(foot, sg.A, sg.B)).First();
        var edge = map.Roads.Edges[road.EdgeIndex];
        var intersections = g.Host.FindObjectsOfType<IntersectionScript>(includeInactive: true);
        string node = new[] { edge.From, edge.To }
            .Where(n => intersections.Any(x => x.Name == "intersection_" + n) && Vector2.Distance(index.Nodes[n].Xz, foot) > 40f)
            .OrderBy(n => Vector2.Distance(index.Nodes[n].Xz, foot)).First();
        var intersection = intersections.First(x => x.Name == "intersection_" + node);
        var inward = Vector2.Normalize(index.Nodes[node].Xz - foot);
        var wait = index.Nodes[node].Xz - inward * 26f;
        var route = new[] { wait, foot + inward * 8f, foot, outside, inside }.Select(p => new Vector3(p.X, 0, p.Y)).ToList();
        g.DriveRoute(route, 3f, 120, "the junction");
        g.Tap(Key.Space); // handbrake on: waiting at the lights
        var cm = camera_manager.CM!;
        cm.cammove!.place(MathF.Atan2(inward.X, inward.Y) * 180f / MathF.PI, 12f);
        cm.next_view();
        g.Play(1f);

        // Watch the lights go round while the traffic stops and goes.
        var heads = g.Host.FindObjectsOfType<TrafficLightHead>().Where(h => h.intersection == intersection).ToList();
        Assert.Equal(intersection.scripts.Count, heads.Count);
        var cars = g.Host.FindObjectsOfType<CarAIController>();
        Assert.True(cars.Count >= 15, $"only {cars.Count} traffic cars on the map");
        var start = cars.ToDictionary(c => c, c => c.Transform.Position);
        var greens = new List<int>();
        var aspects = new HashSet<TrafficLightHead.Aspect>();
        int heldAtRed = 0;
        for (int i = 0; i < (int)(45f / WindowGame.Dt); i++)
        {
            g.Frames(1);
            int open = intersection.scripts.FindIndex(z => !z.stop);
            if (open >= 0 && (greens.Count == 0 || greens[^1] != open)) greens.Add(open);
            foreach (var h in heads) aspects.Add(h.Shown);
            if (i % 25 == 0) heldAtRed = Math.Max(heldAtRed, cars.Count(c => c.IsAlive() && !c.CheckPointSearch && c.kmh == 0));
            if (i == (int)(20f / WindowGame.Dt)) g.Shot("junction-day");
            if (i == (int)(30f / WindowGame.Dt)) CornerShot(g, index, node, inward, "traffic-day");
        }
        Assert.True(greens.Count >= 3, $"the lights went green only for zones {string.Join(", ", greens)} in 45 s");
        Assert.Contains(TrafficLightHead.Aspect.Red, aspects);
        Assert.Contains(TrafficLightHead.Aspect.Green, aspects);
        Assert.True(heldAtRed >= 1, "no car waited at a red light");
        var alive = cars.Where(c => c.IsAlive()).ToList();
        int moved = alive.Count(c => Vector3.Distance(start[c], c.Transform.Position) > 30f);
        Assert.True(moved >= alive.Count / 2, $"only {moved} of {alive.Count} cars moved on in 45 s");
        Assert.Contains(alive, c => Vector2.Distance(new Vector2(c.Transform.Position.X, c.Transform.Position.Z), index.Nodes[node].Xz) < 90f);

        // The same junction at night: every car's lamps on, and a picture that is neither blank nor flat.
        var cycle = g.Find("day_night_cycle").GetComponent<DayNightCycle>()!;
        float ahead = 21.5f / 24f - cycle.DecimalTime;
        cycle.startTime += ahead - MathF.Floor(ahead);
        g.Play(6f);
        Assert.All(g.Host.FindObjectsOfType<CarLamps>(), l => Assert.True(l.lights.All(x => x.Enabled)));
        var night = g.Shot("junction-night");
        CornerShot(g, index, node, inward, "traffic-night");
        var hist = night.Histogram();
        Assert.True(hist.Count > 200, $"the night picture has only {hist.Count} colours");
    }

    /// <summary>
    /// The junction as someone on its corner sees it, for the eye: a camera of its own on the kerb,
    /// the game's cameras and the driving controls out of the way for the one frame.
    /// </summary>
    static void CornerShot(WindowGame g, MapIndex index, string node, Vector2 inward, string name)
    {
        var centre = index.Nodes[node].Xz;
        var side = new Vector2(-inward.Y, inward.X);
        var eye2 = centre - inward * 17f + side * 9f;
        var look2 = centre + inward * 6f - side * 2f;
        float ground = Kalvora.Engine.Physics.Physics.Raycast(new Vector3(eye2.X, 80, eye2.Y), -Vector3.UnitY, out var hit, 200f, LayerMask.GetMask("ground")) ? hit.Point.Y : 0;
        var others = g.Host.FindObjectsOfType<Camera>().Where(c => c.Enabled).ToList();
        var controls = game_manager.GM!.ui_vehicle_control;
        bool controlsShown = controls?.ActiveSelf ?? false;
        var go = new GameObject("corner_camera") { Tag = "MainCamera" };
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = 55;
        cam.FarClip = 400;
        go.Transform.Position = new Vector3(eye2.X, ground + 4.5f, eye2.Y);
        go.Transform.LookAt(new Vector3(look2.X, ground + 1f, look2.Y));
        try
        {
            foreach (var c in others) c.Enabled = false;
            controls?.SetActive(false);
            var shot = g.Shot(name);
            Assert.True(shot.Histogram().Count > 200, $"{name}: the picture is flat");
        }
        finally
        {
            foreach (var c in others) c.Enabled = true;
            controls?.SetActive(controlsShown);
            GameObject.Destroy(go);
        }
    }
}
