using System.Numerics;
using Kalvora.Desktop.Tests.Support;
using Kalvora.Engine;
using Kalvora.Game.core;
using Kalvora.Game.garage;
using Kalvora.Game.scenes;
using static Kalvora.Desktop.Tests.Play.ShotChecks;

namespace Kalvora.Desktop.Tests.Play;

/// <summary>
/// The body-kit shop in the window with scripted input: drive the owned truck to the shop, get out,
/// walk in, open the shop, look at the last option of every category on the truck, buy a roof and
/// leave with it on.
/// </summary>
[Collection("gpu")]
public sealed class BodykitShopTests
{
    public BodykitShopTests(GpuWindow gpu) => gpu.Require();

    [Fact]
    public void Every_category_changes_the_truck_in_view_and_a_bought_roof_stays_on_after_leaving()
    {
        using var g = WindowGame.InTruck(money: 500000, bed: 1);
        var gm = game_manager.GM!;
        var kit = gm.OwnedKit!;

        // Drive to the shop, get out and walk to its door.
        var shopPoint = g.Find("places").Transform.Find("shop_bodykit")!.GameObject;
        // Onto the shop's drive from its road, stopping short of the door so the truck stands clear of the building.
        var place = GameBoot.Content!.Map1.Places.ShopBodykit;
        var door = Driving.VolumeCentre(shopPoint);
        float yaw = place.YawDeg * MathF.PI / 180f;
        var ahead = new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw));
        g.PutTruck((door + ahead * 22) with { Y = place.PositionM.Y }, door);
        g.DriveTo(door, 9, 20, "the body-kit shop's drive");
        // The door opens only once the truck stands still.
        g.PlayUntil(() => (kit.io_va?.speed ?? 0) <= 0, 5, "the truck standing still");
        g.Tap(Key.E);
        g.PlayUntil(() => !kit.dalam_truk && !kit.in_out_running, 3, "getting out");
        g.WalkTo(Driving.VolumeCentre(shopPoint), () => gm.ui_btn_bodykit!.ActiveSelf, 8, "the body-kit shop's door");
        g.Click(gm.ui_btn_bodykit!);
        g.Play(0.5f);
        Assert.True(gm.ui_bodykit!.ActiveSelf);

        // Above the shop's panel: where the truck is in view.
        var panel = g.Rect(gm.ui_bodykit);
        var view = new PixelRect(0, 0, g.W, panel.Y);
        var unchanged = new List<string>();
        foreach (var cat in BodykitCategory.All)
        {
            g.Click("tab_bodykit_" + cat.kitname);
            g.Play(0.2f);
            Assert.Equal(cat.kitname, gm.BM!.kitname);
            int last = gm.Bodykits.OptionCount(cat, kit) - 1;
            Assert.True(last >= 1, $"{cat.kitname} has no option besides the stock one on this truck");
            var stock = g.Shot(cat.kitname + " stock");
            g.Click("card_bodykit_" + last);
            g.Play(0.2f);
            Assert.Equal(last, gm.selected_bodykit);
            var other = g.Shot(cat.kitname + " option " + last);
            other.AssertDrawn(cat.kitname);
            int changed = Differing(stock, other, view);
            if (changed < 400) unchanged.Add($"{cat.kitname} option {last}: {changed} pixels");
        }
        Assert.True(unchanged.Count == 0, "options that barely change the truck in view: " + string.Join("; ", unchanged));

        // Buy roof 1; the money goes, the key is written, the roof stays on after Back.
        g.Click("tab_bodykit_roof");
        g.Click("card_bodykit_1");
        g.Play(0.2f);
        var bought = g.Shot("roof 1 chosen");
        bought.AssertFilled(g.Rect("beli_bodykit"), Accent, 0.6, "the buy button");
        int before = g.Store.GetInt("uang");
        g.Click("beli_bodykit");
        g.PlayUntil(() => g.Store.GetInt("atap") == 1 && gm.ui_item_berhasil_beli!.ActiveSelf, 3, "the roof purchase");
        int price = kit.head[0].GetComponent<kit_head>()!.harga_kit_atap[1];
        Assert.Equal(before - price, g.Store.GetInt("uang"));
        Assert.Equal(0, gm.selected_bodykit);
        g.Click(g.FindIn("ui_item_berhasil_beli", "btn_close"));
        g.Click("back_bodykit");
        g.Play(0.3f);
        Assert.False(gm.ui_bodykit.ActiveSelf);
        var roofs = kit.head[0].GetComponent<kit_head>()!.kit_atap;
        Assert.True(roofs[1].ActiveSelf);
        Assert.All(roofs.Where((_, i) => i != 1), r => Assert.False(r.ActiveSelf));
        // The previews not bought came off: the stock lamps again.
        Assert.True(kit.head[0].GetComponent<kit_head>()!.kit_lampu[0].ActiveSelf);
        g.Shot("left the shop").AssertDrawn("left the shop");
    }
}
