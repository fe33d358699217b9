using System.Numerics;
using Kalvora.Desktop.Tests.Support;
using Kalvora.Engine;
using Kalvora.Engine.UI;
using Kalvora.Game.core;
using Kalvora.Game.missions;
using Kalvora.Game.scenes;
using static Kalvora.Desktop.Tests.Play.ShotChecks;

namespace Kalvora.Desktop.Tests.Play;

/// <summary>
/// One hauling job in the window with scripted input: buy a truck and a wooden bed, drive into the
/// job's start, watch it load with the route on the minimap, drive into the finish, watch it
/// unload, claim the pay. The truck is carried near each point and drives the last metres itself.
/// </summary>
[Collection("gpu")]
public sealed class HaulingJobTests
{
    public HaulingJobTests(GpuWindow gpu) => gpu.Require();

    const int Seeded = 1_000_000;

    static int Money(WindowGame g) => g.Store.GetInt("uang");

    [Fact]
    public void A_job_bought_into_loads_at_its_start_unloads_at_its_finish_and_pays_on_the_claim()
    {
        using var g = new WindowGame(s =>
        {
            s.SetString("nama", "Budi");
            s.SetInt("uang", Seeded);
        });
        g.PlayUntil(() => SignedIn() && game_manager.GM?.fps_player?.ActiveSelf == true, 5, "signing in");
        var gm = game_manager.GM!;

        // The truck, from the dealer.
        g.Input.Hold(Key.W);
        g.PlayUntil(() => gm.ui_btn_belitruk!.ActiveSelf, 6, "the buy spot");
        g.Input.Release(Key.W);
        g.Click(gm.ui_btn_belitruk!);
        g.Play(0.3f);
        g.Click("beli_truk");
        g.PlayUntil(() => gm.OwnedTruck != null, 3, "the truck purchase");
        int afterTruck = Money(g);
        Assert.True(afterTruck < Seeded);

        // The bed, from the bed shop across the town.
        var shopPoint = g.Find("places").Transform.Find("shop_bed")!.GameObject;
        var door = Driving.VolumeCentre(shopPoint);
        var outward = Vector3.Normalize((door - shopPoint.Transform.Position) with { Y = 0 });
        g.PutWalker((door + outward * 5f) with { Y = shopPoint.Transform.Position.Y });
        g.WalkTo(door, () => gm.ui_btn_loadbak!.ActiveSelf, 6, "the bed shop's door");
        g.Click(gm.ui_btn_loadbak!);
        g.Play(0.3f);
        Assert.True(gm.ui_loadbak!.ActiveSelf);
        g.Click("card_loadbak_1");
        g.Play(0.3f);
        var shot = g.Shot("bed shop");
        shot.AssertDrawn("bed shop");
        shot.AssertFilled(g.Rect("beli_loadbak"), Accent, 0.6, "the bed shop's buy button");
        g.Click("beli_loadbak");
        g.PlayUntil(() => g.Store.GetInt("loadbak") == 1 && gm.ui_item_berhasil_beli!.ActiveSelf, 3, "the bed purchase");
        int price = gm.TemplateKit!.harga_loadbak[1];
        Assert.Equal(afterTruck - price, Money(g));
        g.Click(g.FindIn("ui_item_berhasil_beli", "btn_close"));
        // The wooden bed's jobs are the ones on the minimap now.
        Assert.True(gm.misi_ui_minimap[1].ActiveSelf);
        Assert.All(gm.misi_ui_minimap.Where((_, bed) => bed != 1), m => Assert.False(m.ActiveSelf));

        g.GetIn();
        // The chase view, from behind: the bed and its load in sight.
        g.Tap(Key.C);

        // To the job's start; the bed loads there.
        var job = Misi_Manager.MisiM!.list_misi[1].GetComponent<list_misi_bak>()!.list_misi
            .Select(m => m.GetComponent<misi>()!).First(m => m.start_trigger!.GetComponent<Trigger_Misi>() != null);
        var def = GameBoot.Content!.Missions.Missions.First(m => m.Id == job.misi_name);
        var sites = GameBoot.Content.Map1.MissionSites;
        g.DriveInto(job.start_trigger!, sites.First(s => s.Id == def.StartSite), 12, "the job's start");
        // The bed loads; once the cargo is aboard the sponsor break between jobs covers the screen.
        if (!job.finish_trigger!.ActiveSelf && !g.Ads().IsShowing) g.Shot("loading").AssertDrawn("loading");
        g.PlayUntil(() => job.finish_trigger!.ActiveSelf, 4, "the cargo loaded");
        // A job's start brings the sponsor break between jobs; closed early with its button.
        g.SitThroughBreak("between jobs");
        g.Play(0.3f);
        Assert.True(job.lk!.muatan[job.id_muatan].ActiveInHierarchy, "the cargo is not on the bed");
        Assert.True(job.line!.ActiveSelf, "no route for the job");
        Assert.False(job.start_trigger!.ActiveSelf);
        shot = g.Shot("loaded");
        shot.AssertDrawn("loaded");
        Assert.True(Kalvora.Engine.Rendering.Color.TryParseHex(RouteColour(), out var route));
        int routePixels = shot.Count(g.Rect("minimap_map"), (r, gr, b) => Near(r, route.R) && Near(gr, route.G) && Near(b, route.B));
        Assert.True(routePixels > 40, $"{routePixels} pixels of the route's colour on the minimap");

        // To the finish; the bed unloads there and the pay is offered.
        g.DriveInto(job.finish_trigger!, sites.First(s => s.Id == def.FinishSite), 12, "the job's finish");
        var jobDone = gm.ui_jobdone!;
        g.PlayUntil(() => jobDone.ActiveSelf, 4, "the job-done panel");
        g.Frames(3);
        Assert.False(job.lk.muatan[job.id_muatan].ActiveInHierarchy, "the cargo is still on the bed");
        Assert.Equal("Rp. " + job.earning, gm.txt_jobdone!.Value);
        int beforePay = Money(g);
        shot = g.Shot("job done");
        shot.AssertDrawn("job done");
        shot.AssertFilled(g.Rect("claim_misi"), Accent, 0.6, "the claim button");
        shot.AssertSome(g.Rect(gm.txt_jobdone.GameObject), Accent, 200, "the pay");

        g.Click("claim_misi");
        Assert.Equal(beforePay + job.earning, Money(g));
        Assert.False(jobDone.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        g.Play(0.3f);
        Assert.Equal("Rp. " + (beforePay + job.earning), g.Find("ui_uang").GetComponent<Text>()!.Value);
        shot = g.Shot("paid");
        shot.AssertDrawn("paid");
        shot.AssertSome(g.Rect("ui_uang"), Accent, 150, "the money after the pay");
    }

    static bool SignedIn() => Kalvora.Game.profile.akun._akun?.SignedIn == true;

    static string RouteColour() => GameBoot.Content!.Missions.Route.Color;

    static bool Near(byte a, float b) => Math.Abs(a - b * 255f) < 40;
}
