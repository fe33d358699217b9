using System.Numerics;
using Kalvora.Desktop.Tests.Support;
using Kalvora.Engine;
using Kalvora.Game.core;
using Kalvora.Game.scenes;
using Kalvora.Game.vehicle;

namespace Kalvora.Desktop.Tests.Play;

/// <summary>
/// The chase view of the truck in the fuel station's middle lane, nose to the kiosk: straight
/// behind, the view would sit in the canopy's roof; it comes in under the roof instead, and the
/// truck is in the picture.
/// </summary>
[Collection("gpu")]
public sealed class SolidWorldShotTests
{
    public SolidWorldShotTests(GpuWindow gpu) => gpu.Require();

    [Fact]
    public void The_chase_view_under_the_fuel_station_canopy_shows_the_truck_from_under_the_roof()
    {
        using var g = WindowGame.InTruck();
        var place = GameBoot.Content!.Map1.Places.FuelStation;
        var station = g.Find("props").Transform.Find("fuel_station")!;
        var at = station.Position - station.Forward * 3f;
        g.PutTruck(at with { Y = place.PositionM.Y + 0.6f }, at - station.Forward);
        var cm = camera_manager.CM!;
        float heading = MathF.Atan2(-station.Forward.X, -station.Forward.Z) * 180f / MathF.PI;
        cm.cammove!.place(heading, 20f);
        cm.next_view();
        g.Play(1.5f);
        // The pump's panel opened as the truck stood in the lane; closed, the view is clear.
        if (game_manager.GM!.ui_isi_bensin!.ActiveSelf) g.Click(g.FindIn("ui_isi_bensin", "close"));
        g.Play(0.2f);
        Assert.False(game_manager.GM.ui_isi_bensin.ActiveSelf);

        float underside = place.PositionM.Y + place.CanopySizeM.Y;
        Assert.True(cm.Transform.Position.Y < underside, $"the chase view at {cm.Transform.Position.Y:0.0} m is not under the canopy at {underside:0.0} m");
        var shot = g.Shot("chase view under the canopy");
        shot.AssertDrawn("chase view under the canopy");
    }
}
