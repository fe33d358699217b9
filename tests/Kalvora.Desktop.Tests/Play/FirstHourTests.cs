using System.Numerics;
using Kalvora.Desktop.Tests.Support;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Engine.UI;
using Kalvora.Game.core;
using Kalvora.Game.missions;
using Kalvora.Game.profile;
using Kalvora.Game.scenes;
using static Kalvora.Desktop.Tests.Play.ShotChecks;

namespace Kalvora.Desktop.Tests.Play;

/// <summary>
/// A new player's first hour in the window, with scripted keys, mouse, typing and a gamepad, and
/// nobody carried anywhere: sign in, walk to the dealer, buy the cheapest truck, follow the guide's
/// route to it, drive by the route to the bed shop, buy the cheapest bed, drive by the route to a
/// job's start, take the job to its finish and claim the pay. The truck is driven on the real roads
/// by a driver that steers along the route; each step's picture is saved and checked.
/// </summary>
[Collection("gpu")]
public sealed class FirstHourTests
{
    public FirstHourTests(GpuWindow gpu) => gpu.Require();

    static RouteGuide Guide(WindowGame g) => g.Find("tutorial_guide").GetComponent<RouteGuide>()!;

    /// <summary>The guide's route as it stands, goal first.</summary>
    static IReadOnlyList<Vector3> GuideRoute(WindowGame g) => Guide(g).line!.Points.ToList();

    /// <summary>The next point of the guide's route: the one before its moving end, or the goal.</summary>
    static Vector3 NextOnRoute(WindowGame g)
    {
        var points = Guide(g).line!.Points;
        return points.Count >= 2 ? points[^2] : points.Count == 1 ? points[0] : Guide(g).Target;
    }

    static int Money(WindowGame g) => g.Store.GetInt("uang");

    static bool RouteColour(byte r, byte gr, byte b)
    {
        Assert.True(Color.TryParseHex(GameBoot.Content!.Missions.Route.Color, out var c));
        return Math.Abs(r - c.R * 255) < 40 && Math.Abs(gr - c.G * 255) < 40 && Math.Abs(b - c.B * 255) < 40;
    }

    /// <summary>The route shows on the minimap and on the road in front of the player.</summary>
    static void AssertRouteShown(WindowGame g, Png shot, string what)
    {
        int onMap = shot.Count(g.Rect("minimap_map"), RouteColour);
        Assert.True(onMap > 25, $"{what}: {onMap} pixels of the route's colour on the minimap");
        int onRoad = shot.Count(new PixelRect(300, 380, 680, 340), RouteColour);
        Assert.True(onRoad > 300, $"{what}: {onRoad} pixels of the route's colour on the road ahead");
    }

    [Fact]
    public void A_new_player_finds_the_way_from_signing_in_to_the_first_pay()
    {
        var content = GameBoot.Content ?? Kalvora.Game.content.ContentLoader.Load(Kalvora.Game.content.ContentLoader.FindContentDir());
        int cheapestTruck = content.Catalogue.head.Select(h => h.harga_head).Min();
        var bedPrices = content.Catalogue.harga_loadbak;
        int cheapestBed = bedPrices.Skip(1).Min();
        // Until the shop prices let a new player afford the cheapest truck and bed from the starting
        // money, the store starts with just enough for them and a fill-up; a new player otherwise.
        int needed = cheapestTruck + cheapestBed + 40000;
        using var g = new WindowGame(needed > Money0 ? s => s.SetInt("uang", needed) : null);
        int start = Math.Max(needed, Money0);

        // Sign in.
        var login = g.Find("ui_login");
        g.PlayUntil(() => login.ActiveInHierarchy && game_manager.GM?.ui_belitruk != null, 5, "the sign-in panel");
        g.Click("log_user");
        g.Type("Budi");
        g.Click("btn_signin");
        g.PlayUntil(() => akun._akun?.SignedIn == true && game_manager.GM?.fps_player?.ActiveSelf == true, 5, "signing in");
        var gm = game_manager.GM!;
        g.PlayUntil(() => Guide(g).Goal == GuideGoal.Dealer && Guide(g).line!.Points.Count > 0, 3, "the way to the dealer");
        g.Play(0.5f);
        var shot = g.Shot("signed in, the way to the dealer");
        shot.AssertDrawn("signed in");
        Assert.True(g.Find("tutorial_0").ActiveSelf, "no hint to buy a truck");
        Assert.True(g.Find("minimap_guide").ActiveInHierarchy, "the dealer is not marked on the minimap");
        // The minimap's legend, from its corner button.
        g.Click("btn_minimap_legend");
        Assert.True(g.Find("minimap_legend").ActiveSelf);
        shot = g.Shot("the minimap's legend");
        shot.AssertDrawn("the minimap's legend");
        g.Click("btn_minimap_legend");
        Assert.False(g.Find("minimap_legend").ActiveSelf);

        // Walk to the dealer by the guide's way.
        g.WalkTo(() => NextOnRoute(g), () => gm.ui_btn_belitruk!.ActiveSelf, 20, "the dealer's buy spot");
        shot = g.Shot("at the dealer");
        shot.AssertFilled(g.Rect(gm.ui_btn_belitruk!), Accent, 0.6, "the buy button");

        // The cheapest truck.
        int cab = content.Catalogue.harga_head.ToList().IndexOf(cheapestTruck);
        g.Click(gm.ui_btn_belitruk!);
        g.Play(0.4f);
        g.Click("card_" + cab);
        g.Play(0.3f);
        shot = g.Shot("catalogue, the cheapest cab");
        shot.AssertFilled(g.Rect("beli_truk"), Accent, 0.6, "the catalogue's buy button");
        g.Click("beli_truk");
        g.PlayUntil(() => gm.OwnedKit != null && Money(g) == start - cheapestTruck, 3, "the truck purchase");
        g.Play(0.5f);
        var kit = gm.OwnedKit!;
        // The hint says where the truck waits, and the way leads there.
        g.PlayUntil(() => Guide(g).Goal == GuideGoal.Truck, 2, "the way to the new truck");
        var hint = g.Find("tutorial_1");
        Assert.True(hint.ActiveSelf);
        Assert.Equal(content.Texts.Get("tutorial_truck_waits", "en"), hint.Transform.Find("text")!.GameObject.GetComponent<Text>()!.Value);
        shot = g.Shot("bought, the hint says where the truck waits");
        shot.AssertDrawn("bought");

        // Follow the way to the truck and get in.
        g.WalkTo(() => NextOnRoute(g), () => gm.ui_btn_masuktruk!.ActiveSelf, 30, "the new truck's door");
        shot = g.Shot("at the truck's door");
        shot.AssertFilled(g.Rect(gm.ui_btn_masuktruk!), Accent, 0.6, "the get-in button");
        g.Tap(Key.E);
        g.PlayUntil(() => kit.dalam_truk, 3, "getting in");
        g.PlayUntil(() => Guide(g).Goal == GuideGoal.BedShop && Guide(g).line!.Points.Count > 2, 3, "the way to the bed shop");
        g.Tap(Key.C); // the chase view: the road and the route ahead
        g.Play(1f);
        shot = g.Shot("in the truck, the way to the bed shop");
        AssertRouteShown(g, shot, "the way to the bed shop");

        // The full map, with the way on it.
        g.Tap(Key.Tab);
        g.Play(0.2f);
        shot = g.Shot("the full map");
        shot.AssertDrawn("the full map");
        int onFullMap = shot.Count(g.Rect("fullmap_map"), RouteColour);
        Assert.True(onFullMap > 60, $"{onFullMap} pixels of the route on the full map");
        g.Tap(Key.Tab);
        Assert.False(g.Find("ui_fullmap").ActiveSelf);

        // Drive to the bed shop by the route, get out, walk in, buy the cheapest bed.
        var shopDoor = Guide(g).Target;
        g.DriveRoute(GuideRoute(g), 9f, 120, "the bed shop");
        shot = g.Shot("at the bed shop");
        shot.AssertDrawn("at the bed shop");
        g.Tap(Key.E);
        g.PlayUntil(() => !kit.dalam_truk && !kit.in_out_running, 3, "getting out at the bed shop");
        g.Frames(3);
        Assert.Equal(GuideGoal.BedShop, Guide(g).Goal);
        g.WalkTo(() => NextOnRoute(g), () => gm.ui_btn_loadbak!.ActiveSelf, 20, "the bed shop's door");
        g.Click(gm.ui_btn_loadbak!);
        g.Play(0.3f);
        int bed = bedPrices.ToList().IndexOf(cheapestBed, 1);
        g.Click("card_loadbak_" + bed);
        g.Play(0.3f);
        shot = g.Shot("bed shop, the cheapest bed");
        shot.AssertFilled(g.Rect("beli_loadbak"), Accent, 0.6, "the bed shop's buy button");
        int beforeBed = Money(g);
        g.Click("beli_loadbak");
        g.PlayUntil(() => g.Store.GetInt("loadbak") == bed && gm.ui_item_berhasil_beli!.ActiveSelf, 3, "the bed purchase");
        Assert.Equal(beforeBed - cheapestBed, Money(g));
        g.Click(g.FindIn("ui_item_berhasil_beli", "btn_close"));
        if (gm.ui_loadbak!.ActiveInHierarchy) g.Click("back_loadbak");
        g.Play(0.3f);

        // Back to the truck by the way, in, and by the route to the nearest job's start.
        g.PlayUntil(() => Guide(g).Goal == GuideGoal.Truck, 3, "the way back to the truck");
        g.WalkTo(() => NextOnRoute(g), () => gm.ui_btn_masuktruk!.ActiveSelf, 30, "back to the truck");
        g.Tap(Key.E);
        g.PlayUntil(() => kit.dalam_truk, 3, "getting in again");
        g.PlayUntil(() => Guide(g).Goal == GuideGoal.JobStart && Guide(g).line!.Points.Count > 2, 3, "the way to a job");
        g.Play(0.5f);
        shot = g.Shot("with a bed, the way to a job");
        AssertRouteShown(g, shot, "the way to a job");
        Assert.True(g.Find("tutorial_2").ActiveSelf, "no hint to take a job");

        var startPoint = Misi_Manager.MisiM!.GetComponentsInChildren<Trigger_Misi>().Where(t => t.start).Select(t => t.GameObject)
            .Concat(Misi_Manager.MisiM.GetComponentsInChildren<trigger_misi_selector>().Select(t => t.GameObject))
            .OrderBy(o => Vector2.Distance(new(o.Transform.Position.X, o.Transform.Position.Z), new(Guide(g).Target.X, Guide(g).Target.Z))).First();
        g.DriveRoute(GuideRoute(g), 2f, 150, "the job's start",
            () => RouteDriving.InVolume(startPoint, kit.Transform.Position, 1.5f) || Guide(g).Goal == GuideGoal.None);
        g.PlayUntil(() => Misi_Manager.MisiM!.GetComponentsInChildren<misi>().Any(m => m.line!.ActiveSelf), 6, "the cargo loaded");
        var job = Misi_Manager.MisiM!.GetComponentsInChildren<misi>().First(m => m.line!.ActiveSelf);
        // The sponsor break between jobs, waited out to its end this time.
        g.SitThroughBreak("between jobs", watch: null);
        g.Play(0.5f);
        shot = g.Shot("loaded, the job's route");
        AssertRouteShown(g, shot, "the job's route");
        Assert.True(job.lk!.muatan[job.id_muatan].ActiveInHierarchy, "the cargo is not on the bed");

        // By the job's route to its finish; the pay is offered and claimed.
        var jobRoute = job.line!.GetComponent<LineRenderer>()!.Points.ToList();
        g.DriveRoute(jobRoute, 2f, 180, "the job's finish", () => RouteDriving.InVolume(job.finish_trigger!, kit.Transform.Position, 1.5f) || gm.ui_jobdone!.ActiveSelf);
        g.PlayUntil(() => gm.ui_jobdone!.ActiveSelf, 15, "the job-done panel");
        g.Frames(3);
        shot = g.Shot("job done");
        shot.AssertFilled(g.Rect("claim_misi"), Accent, 0.6, "the claim button");
        int beforePay = Money(g);
        g.Click("claim_misi");
        Assert.Equal(beforePay + job.earning, Money(g));
        g.Play(0.5f);
        Assert.Equal(1, g.Store.GetInt("tutorial_job"));
        Assert.Equal(GuideGoal.None, Guide(g).Goal);
        shot = g.Shot("paid");
        shot.AssertSome(g.Rect("ui_uang"), Accent, 150, "the money after the pay");
    }

    const int Money0 = 200000;
}
