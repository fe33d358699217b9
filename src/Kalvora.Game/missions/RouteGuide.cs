using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Physics;
using Kalvora.Engine.Rendering;
using Kalvora.Engine.UI;
using Kalvora.Game.content;
using Kalvora.Game.core;
using Kalvora.Game.home;
using Kalvora.Game.profile;

namespace Kalvora.Game.missions;

/// <summary>Where the guide leads a new player next.</summary>
public enum GuideGoal { None, Dealer, Truck, BedShop, JobStart }

/// <summary>
/// Leads a new player to the next goal of the first hour: the dealer, the new truck at the garage,
/// the cargo-bed shop, a job's start. The way shows as a route on the road and on the minimap, the
/// way a job's route does, with a beacon over the goal; it goes once the first job is done.
/// </summary>
public sealed class RouteGuide : Component
{
    /// <summary>Out of the truck this near the bed shop's door, the player is walking in to buy.</summary>
    public const float ShopWalkInM = 45f;
    const float OffRouteM = 28f, TargetMovedM = 4f, CheckSeconds = 0.5f, RouteLiftM = 0.12f;

    public RoutePlanner? planner;
    public MapIndex? index;
    public float ground_y;
    public LineRenderer? line;
    public line_minimap? route;
    /// <summary>The beacon over the goal.</summary>
    public GameObject? beacon;
    public Minimap? minimap;
    public RectTransform? minimap_pin;
    /// <summary>Hint texts by goal, in English and Indonesian, for the stage hints that show them.</summary>
    public Func<string, string>? text;

    float checkIn;
    Vector2 plannedTo;
    bool hintShown, sawJob, planned;

    public GuideGoal Goal { get; private set; }
    /// <summary>Where the goal is, on the ground.</summary>
    public Vector3 Target { get; private set; }

    /// <summary>The goal for the player's state.</summary>
    public static GuideGoal Choose(bool signedIn, bool firstJobDone, bool jobUnderWay, bool ownsTruck, bool inTruck, bool ownsBed, bool nearBedShop)
    {
        if (!signedIn || firstJobDone || jobUnderWay) return GuideGoal.None;
        if (!ownsTruck) return GuideGoal.Dealer;
        if (!ownsBed) return inTruck ? GuideGoal.BedShop : nearBedShop ? GuideGoal.BedShop : GuideGoal.Truck;
        return inTruck ? GuideGoal.JobStart : GuideGoal.Truck;
    }

    // In Update, like the route's moving end, so the minimap (late in the frame) draws this frame's way.
    protected override void Update()
    {
        var gm = game_manager.GM;
        // The first job is done when its pay is offered, or when a job seen under way has ended.
        bool underWay = JobUnderWay();
        if ((gm?.PayWaiting == true || (sawJob && !underWay)) && Prefs.Get(SaveKeys.tutorial_job) != 1) Prefs.Set(SaveKeys.tutorial_job, 1);
        sawJob = underWay;
        var player = Minimap.Player();
        var (goal, target, node) = Current(gm, player);
        bool changed = goal != Goal;
        Goal = goal;
        Target = target;
        Show(goal != GuideGoal.None && player != null);
        UpdateHints(gm, goal, changed);
        if (goal == GuideGoal.None || player == null) return;

        if (beacon != null) beacon.Transform.Position = target with { Y = MathF.Max(target.Y, ground_y) };
        if (minimap != null && minimap_pin != null) minimap.MovePin(minimap_pin, Xz(target));
        if (route != null) route.playerpos = player;

        checkIn -= Time.UnscaledDeltaTime;
        if (!changed && checkIn > 0) return;
        checkIn = CheckSeconds;
        if (changed || !planned || Vector2.Distance(plannedTo, Xz(target)) > TargetMovedM || OffRoute(Xz(player.Position)))
            Plan(Xz(player.Position), Xz(target), node, walking: !(gm?.OwnedKit?.dalam_truk ?? false), Xz(player.Forward));
    }

    (GuideGoal, Vector3, string?) Current(game_manager? gm, Transform? player)
    {
        var profile = akun._akun;
        var kit = gm?.OwnedKit;
        var places = Places;
        bool inTruck = kit?.dalam_truk ?? false;
        var shop = places?.ShopBed is { } s ? Entrance(s) : Vector3.Zero;
        bool nearShop = player != null && places != null && Vector2.Distance(Xz(player.Position), Xz(shop)) < ShopWalkInM;
        var goal = Choose(profile?.SignedIn ?? false, Prefs.Get(SaveKeys.tutorial_job) == 1, sawJob,
            kit != null, inTruck, (profile?.loadbak_id ?? 0) != 0, nearShop);
        switch (goal)
        {
            case GuideGoal.Dealer when places != null:
                var spot = rumah_custom.RC?.trigger_beli is { } t && t.ActiveInHierarchy ? Centre(t) : Entrance(places.BuySellSpot);
                return (goal, spot, places.BuySellSpot.AccessNode);
            case GuideGoal.Truck when kit != null:
                return (goal, kit.player_pos_out?.Position ?? kit.Transform.Position, null);
            case GuideGoal.BedShop when places != null:
                return (goal, shop, places.ShopBed.AccessNode);
            case GuideGoal.JobStart when player != null && NearestJobStart(Xz(player.Position)) is { } start:
                return (goal, start.at, start.node);
        }
        return (GuideGoal.None, Vector3.Zero, null);
    }

    PlacesDef? Places => index?.Layout.Places;

    static bool JobUnderWay()
    {
        var manager = Misi_Manager.MisiM;
        if (manager == null) return false;
        foreach (var job in manager.GetComponentsInChildren<misi>())
            if (job.line is { } l && l.ActiveInHierarchy) return true;
        return false;
    }

    /// <summary>The open start point (or picker) of the owned bed's jobs nearest to <paramref name="from"/>, with the road node its site is reached by.</summary>
    (Vector3 at, string? node)? NearestJobStart(Vector2 from)
    {
        var manager = Misi_Manager.MisiM;
        if (manager == null) return null;
        var starts = manager.GetComponentsInChildren<Trigger_Misi>().Where(t => t.start).Select(t => t.GameObject)
            .Concat(manager.GetComponentsInChildren<trigger_misi_selector>().Select(t => t.GameObject))
            .Where(g => g.ActiveInHierarchy);
        (Vector3 at, string? node)? best = null;
        float bestD = float.MaxValue;
        foreach (var go in starts)
        {
            var at = Centre(go);
            float d = Vector2.Distance(from, Xz(at));
            if (d >= bestD) continue;
            bestD = d;
            var site = index?.Layout.MissionSites.FirstOrDefault(s => Vector2.Distance(new(s.PositionM.X, s.PositionM.Z), Xz(go.Transform.Position)) < 1f);
            best = (at, site?.AccessNode);
        }
        return best;
    }

    void Plan(Vector2 from, Vector2 to, string? node, bool walking, Vector2 heading)
    {
        if (planner == null || line == null) return;
        plannedTo = to;
        planned = true;
        // On foot a clear straight line is the way; otherwise, and always when driving, the roads.
        bool direct = walking ? Clear(from, to) : Vector2.Distance(from, to) < 30f;
        // A truck joins the road it faces; a walker turns on the spot.
        var way = planner.FromPoint(from, to, node, direct, walking ? null : heading);
        var points = way.Select(p => new Vector3(p.X, ground_y + RouteLiftM, p.Y)).ToList();
        points.Add(new Vector3(from.X, ground_y + RouteLiftM, from.Y));
        line.SetPositions(points);
    }

    /// <summary>No building or yard stands across the straight line, other than the ones at its two ends.</summary>
    bool Clear(Vector2 a, Vector2 b)
    {
        if (index == null) return true;
        foreach (var fp in index.BuildingFootprints.Concat(index.PlaceFootprints.Select(p => p.Footprint)))
        {
            if (Geometry2D.DistanceToConvex(a, fp) < 1.5f || Geometry2D.DistanceToConvex(b, fp) < 1.5f) continue;
            if (Geometry2D.SegmentToConvex(a, b, fp) < 0.8f) return false;
        }
        return true;
    }

    bool OffRoute(Vector2 p)
    {
        // Down to the goal alone: arrived, nothing to leave.
        if (line == null || line.Points.Count < 2) return false;
        float best = float.MaxValue;
        for (int i = 1; i < line.Points.Count - 1; i++)
            best = MathF.Min(best, Geometry2D.DistanceToSegment(p, Xz(line.Points[i - 1]), Xz(line.Points[i])));
        if (line.Points.Count == 2) best = 0;
        return best > OffRouteM;
    }

    void Show(bool on)
    {
        if (line != null && line.GameObject.ActiveSelf != on) line.GameObject.SetActive(on);
        if (beacon != null && beacon.ActiveSelf != on) beacon.SetActive(on);
        if (minimap != null && minimap_pin != null) minimap.ShowPin(minimap_pin, on);
        if (!on) planned = false;
    }

    /// <summary>
    /// The stage hints say the goal: after buying the truck, where it waits, then the way to the bed
    /// shop; with a bed, the way to a job (that hint shows only while the guide leads there).
    /// </summary>
    void UpdateHints(game_manager? gm, GuideGoal goal, bool changed)
    {
        if (gm == null || text == null) return;
        // Stage 1 stays stored when the truck is sold before a bed is bought: without a truck its hint asks for one, not for a bed.
        if (gm.tutorial.Count > 1)
            SetText(gm.tutorial[1], goal switch { GuideGoal.Truck => "tutorial_truck_waits", GuideGoal.Dealer => "tutorial_buy_truck", _ => "tutorial_buy_bed" });
        if (gm.tutorial.Count > 2)
        {
            var first = gm.tutorial[2];
            bool want = (akun._akun?.loadbak_id ?? 0) != 0 && goal is GuideGoal.JobStart or GuideGoal.Truck;
            SetText(first, goal == GuideGoal.Truck ? "tutorial_back_to_truck" : "tutorial_first_job");
            // Shown and hidden when the goal changes, so whatever else hides it for a while wins meanwhile.
            if (changed || want != hintShown)
            {
                hintShown = want;
                first?.SetActive(want);
            }
        }
    }

    void SetText(GameObject? hint, string key)
    {
        var label = hint?.Transform.Find("text")?.GameObject.GetComponent<Text>();
        string value = text!(key);
        if (label != null && label.Value != value) label.Value = value;
    }

    static Vector3 Entrance(PlaceDef p) =>
        p.PositionM.ToVector3() + Vector3.Transform(p.TriggerLocalM is { } l ? l.ToVector3() with { Y = 0 } : Vector3.Zero, MathUtil.FromEuler(new Vector3(0, p.YawDeg, 0)));

    static Vector3 Centre(GameObject go)
    {
        var box = go.GetComponent<BoxCollider>() ?? go.Transform.Find("trigger")?.GameObject.GetComponent<BoxCollider>();
        var c = box != null ? box.Transform.TransformPoint(box.Center) : go.Transform.Position;
        return c with { Y = go.Transform.Position.Y };
    }

    static Vector2 Xz(Vector3 p) => new(p.X, p.Z);
}
