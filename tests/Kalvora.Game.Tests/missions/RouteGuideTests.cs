using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Physics;
using Kalvora.Engine.Rendering;
using Kalvora.Engine.UI;
using Kalvora.Game.content;
using Kalvora.Game.core;
using Kalvora.Game.missions;

namespace Kalvora.Game.Tests.missions;

/// <summary>
/// The guide of the first hour: the dealer, the new truck, the bed shop, a job's start, each shown
/// as a route on the road and on the minimap with a beacon over the goal, until the first job is done.
/// </summary>
public class RouteGuideTests
{
    const float Dt = 0.02f;

    [Theory]
    // signed in, first job done, job under way, owns truck, in truck, owns bed, near the bed shop -> goal
    [InlineData(false, false, false, false, false, false, false, GuideGoal.None)]
    [InlineData(true, false, false, false, false, false, false, GuideGoal.Dealer)]
    [InlineData(true, false, false, true, false, false, false, GuideGoal.Truck)]
    [InlineData(true, false, false, true, true, false, false, GuideGoal.BedShop)]
    [InlineData(true, false, false, true, false, false, true, GuideGoal.BedShop)]
    [InlineData(true, false, false, true, false, true, true, GuideGoal.Truck)]
    [InlineData(true, false, false, true, true, true, false, GuideGoal.JobStart)]
    [InlineData(true, false, true, true, true, true, false, GuideGoal.None)]
    [InlineData(true, true, false, true, true, true, false, GuideGoal.None)]
    [InlineData(true, true, false, false, false, false, false, GuideGoal.None)]
    public void The_goal_follows_the_players_progress(bool signedIn, bool firstJobDone, bool jobUnderWay, bool ownsTruck, bool inTruck, bool ownsBed, bool nearShop, GuideGoal goal) =>
        Assert.Equal(goal, RouteGuide.Choose(signedIn, firstJobDone, jobUnderWay, ownsTruck, inTruck, ownsBed, nearShop));

    static RouteGuide Guide(GameRun run) => run.Find("tutorial_guide").GetComponent<RouteGuide>()!;
    static Minimap Mini(GameRun run) => run.Find("minimap").GetComponent<Minimap>()!;
    static Vector2 Xz(Vector3 p) => new(p.X, p.Z);

    static Vector3 Entrance(PlaceDef p) => p.PositionM.ToVector3() +
        Vector3.Transform(p.TriggerLocalM!.ToVector3() with { Y = 0 }, MathUtil.FromEuler(new Vector3(0, p.YawDeg, 0)));

    /// <summary>The goal's route on the road, its beacon and its pin on the minimap, and the minimap drawing the same route.</summary>
    static void AssertLeadsTo(GameRun run, GuideGoal goal, Vector3 target)
    {
        var guide = Guide(run);
        Assert.Equal(goal, guide.Goal);
        Assert.True(Vector2.Distance(Xz(target), Xz(guide.Target)) < 0.5f, $"the goal is at {guide.Target}, not {target}");
        var line = guide.line!;
        Assert.True(line.IsActiveAndEnabled, "no route on the road");
        Assert.True(line.Points.Count > 0, $"an empty route to {goal}");
        Assert.True(Vector2.Distance(Xz(line.Points[0]), Xz(target)) < 0.5f, "the route does not end at the goal");
        var beacon = run.Find("guide_beacon");
        Assert.True(beacon.ActiveInHierarchy);
        Assert.True(Vector2.Distance(Xz(beacon.Transform.Position), Xz(target)) < 0.5f);
        Assert.True(run.Find("minimap_guide").ActiveInHierarchy, "no goal on the minimap");
        run.Step(1, Dt);
        Assert.Equal(line.Points.Select(p => Xz(p)), Mini(run).DrawnRoute);
    }

    /// <summary>Between the goal and the moving end the way runs along the roads: each waypoint and each leg's middle lies on a road.</summary>
    static void AssertOnRoads(RouteGuide guide)
    {
        var index = new MapIndex(GameRun.Content.Map1);
        bool OnRoad(Vector2 p) => index.Segments.Any(s => Geometry2D.DistanceToSegment(p, s.A, s.B) < 0.05f);
        var points = guide.line!.Points.Select(p => Xz(p)).ToList();
        Assert.True(points.Count >= 4, $"a way of {points.Count} points does not follow the roads");
        var inner = points.Skip(1).Take(points.Count - 2).ToList();
        Assert.All(inner, p => Assert.True(OnRoad(p), $"{p} is off the roads"));
        for (int i = 1; i < inner.Count; i++)
            Assert.True(OnRoad((inner[i - 1] + inner[i]) / 2), $"the leg from {inner[i - 1]} to {inner[i]} leaves the roads");
    }

    [Fact]
    public void A_new_player_is_led_to_the_dealer_then_to_the_new_truck_then_by_road_to_the_bed_shop()
    {
        using var run = new GameRun(seed: s => s.SetString("nama", "Budi"));
        run.Step(25, Dt);
        var gm = game_manager.GM!;
        var places = GameRun.Content.Map1.Places;
        run.Step(2, Dt);
        var spot = Kalvora.Game.home.rumah_custom.RC!.trigger_beli!;
        var box = spot.GetComponent<BoxCollider>()!;
        AssertLeadsTo(run, GuideGoal.Dealer, box.Transform.TransformPoint(box.Center));

        gm.ui_btn_belitruk!.GetComponent<Button>()!.Click();
        gm.ui_belitruk!.SetActive(true);
        gm.pilih_truk(0);
        gm.beli_truk();
        run.StepUntil(() => gm.OwnedKit != null, 200, Dt);
        run.Step(3, Dt);
        var kit = gm.OwnedKit!;
        AssertLeadsTo(run, GuideGoal.Truck, kit.player_pos_out!.Position);
        // The hint says where the new truck waits.
        var hint = run.Find("tutorial_1");
        Assert.True(hint.ActiveSelf);
        Assert.Equal(GameRun.Content.Texts.Get("tutorial_truck_waits", "en"), hint.Transform.Find("text")!.GameObject.GetComponent<Text>()!.Value);

        gm.EnterTruck();
        run.StepUntil(() => kit.dalam_truk, 400, Dt);
        run.Step(30, Dt);
        AssertLeadsTo(run, GuideGoal.BedShop, Entrance(places.ShopBed));
        AssertOnRoads(Guide(run));
        Assert.Equal(GameRun.Content.Texts.Get("tutorial_buy_bed", "en"), hint.Transform.Find("text")!.GameObject.GetComponent<Text>()!.Value);
        // Out of the truck by the shop, the way leads in on foot.
        kit.Transform.Position = Entrance(places.ShopBed) + new Vector3(0, 0, -20);
        Physics.SyncTransforms();
        run.Step(2, Dt);
        gm.LeaveTruck();
        run.StepUntil(() => !kit.dalam_truk && !kit.in_out_running, 400, Dt);
        run.Step(30, Dt);
        Assert.Equal(GuideGoal.BedShop, Guide(run).Goal);
    }

    [Fact]
    public void The_hint_follows_the_language()
    {
        using var run = new GameRun(seed: s => { s.SetString("nama", "Budi"); s.SetInt("bahasa", 1); s.SetInt("jumlahtruk", 1); s.SetInt("tutorial", 1); });
        run.Step(30, Dt);
        Assert.Equal(GuideGoal.Truck, Guide(run).Goal);
        Assert.Equal(GameRun.Content.Texts.Get("tutorial_truck_waits", "id"), run.Find("tutorial_1").Transform.Find("text")!.GameObject.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void With_a_bed_the_way_leads_by_road_to_the_nearest_job_start_and_goes_once_the_first_job_is_done()
    {
        using var j = new JobRun(1, seed: s => s.SetInt("tutorial", 2));
        var gm = JobRun.Gm;
        var hint = j.Run.Find("tutorial_2");
        Assert.Equal(GuideGoal.Truck, Guide(j.Run).Goal);
        Assert.True(hint.ActiveSelf, "no hint to get back in");
        gm.EnterTruck();
        j.Run.StepUntil(() => gm.OwnedKit!.dalam_truk, 400, Dt);
        j.Run.Step(30, Dt);
        var truck = Xz(j.Truck.Transform.Position);
        var open = j.Group.list_misi.Where(o => o.ActiveInHierarchy)
            .Select(o => o.GetComponent<misi>()?.start_trigger ?? o).Where(o => o.ActiveInHierarchy).ToList();
        var nearest = open.OrderBy(o => Vector2.Distance(truck, Xz(o.Transform.Position))).First();
        var box = nearest.GetComponent<BoxCollider>()!;
        AssertLeadsTo(j.Run, GuideGoal.JobStart, box.Transform.TransformPoint(box.Center));
        AssertOnRoads(Guide(j.Run));
        Assert.True(hint.ActiveSelf);
        Assert.Equal(GameRun.Content.Texts.Get("tutorial_first_job", "en"), hint.Transform.Find("text")!.GameObject.GetComponent<Text>()!.Value);

        // During the job its own route is the one shown.
        var job = j.FirstJob(m => m.start_trigger!.GetComponent<Trigger_Misi>() != null);
        j.Load(job);
        j.Run.Step(2, Dt);
        Assert.Equal(GuideGoal.None, Guide(j.Run).Goal);
        Assert.False(Guide(j.Run).line!.IsActiveAndEnabled);
        Assert.False(hint.ActiveSelf);
        Assert.Equal(job.line!.GetComponent<LineRenderer>()!.Points.Select(p => Xz(p)), Mini(j.Run).DrawnRoute);

        j.DriveInto(job.finish_trigger!);
        j.Run.StepUntil(() => gm.ui_jobdone!.ActiveSelf, 400, Dt);
        gm.claim_misi();
        j.Run.Step(5, Dt);
        Assert.Equal(1, j.Run.Store.GetInt("tutorial_job"));
        Assert.Equal(GuideGoal.None, Guide(j.Run).Goal);
        Assert.Empty(Mini(j.Run).DrawnRoute);
        Assert.False(j.Run.Find("guide_beacon").ActiveInHierarchy);
    }

    [Theory]
    // heading of a truck standing in the home's garage -> where it joins the roads
    [InlineData(0f, 1f, -53.68f, -50f)]   // facing north: the street in front
    [InlineData(1f, 0f, -30f, -77.51f)]   // facing east: the street to the east
    public void A_truck_joins_the_road_it_faces(float hx, float hz, float joinX, float joinZ)
    {
        var planner = new RoutePlanner(new MapIndex(GameRun.Content.Map1));
        var way = planner.FromPoint(new Vector2(-53.68f, -77.51f), new Vector2(104, 17.5f), "c_bangunan", direct: false, heading: new Vector2(hx, hz));
        Assert.Equal(new Vector2(joinX, joinZ), way[^1], new Near(0.05f));
    }

    sealed class Near(float within) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= within;
        public int GetHashCode(Vector2 v) => 0;
    }

    [Fact]
    public void A_player_who_leaves_the_route_gets_a_new_one_from_where_they_are()
    {
        using var j = new JobRun(1, seed: s => s.SetInt("tutorial", 2));
        var gm = JobRun.Gm;
        gm.EnterTruck();
        j.Run.StepUntil(() => gm.OwnedKit!.dalam_truk, 400, Dt);
        j.Run.Step(30, Dt);
        var guide = Guide(j.Run);
        var before = guide.line!.Points.Take(guide.line.Points.Count - 1).ToList();
        // Far off to the south-east, half-way along the ring road's east side.
        j.Truck.Transform.Position = new Vector3(150, j.Truck.Transform.Position.Y, -75);
        Physics.SyncTransforms();
        j.Run.Step(40, Dt);
        var after = guide.line.Points;
        Assert.NotEqual(before, after.Take(after.Count - 1).ToList());
        // The new way joins the road the truck is on, at one of its ends.
        Assert.Contains(Xz(after[^2]), new[] { new Vector2(150, -150), new Vector2(150, 0) });
    }
}
