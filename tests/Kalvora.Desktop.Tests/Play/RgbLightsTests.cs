using Kalvora.Desktop.Tests.Support;
using Kalvora.Engine;
using Kalvora.Game.core;
using Kalvora.Game.vehicle;
using Kalvora.Game.world;
using static Kalvora.Desktop.Tests.Play.ShotChecks;

namespace Kalvora.Desktop.Tests.Play;

/// <summary>
/// The RGB light module at night in the window, switched with its on-screen buttons: a fixed red,
/// a fixed blue, the rainbow and the cycle each show on the truck's strips, and the choice is saved.
/// </summary>
[Collection("gpu")]
public sealed class RgbLightsTests
{
    public RgbLightsTests(GpuWindow gpu) => gpu.Require();

    static bool Red(byte r, byte g, byte b) => r > 150 && g < 90 && b < 90;
    static bool Blue(byte r, byte g, byte b) => b > 150 && r < 90 && g < 140;

    [Fact]
    public void At_night_the_buttons_switch_the_strips_between_fixed_colours_the_rainbow_and_the_cycle()
    {
        using var g = WindowGame.InTruck();
        var cycle = g.Find("day_night_cycle").GetComponent<DayNightCycle>()!;
        float ahead = 22f / 24f - cycle.DecimalTime;
        cycle.startTime += ahead - MathF.Floor(ahead);
        g.Play(0.5f);
        var module = game_manager.GM!.OwnedTruck!.GetComponentsInChildren<modul_rgb>().Single();
        Assert.Equal(2, g.Store.GetInt("modul_rgb"));

        // The orbit view from the front quarter, where both the visor strip and a sill strip show.
        var cm = camera_manager.CM!;
        while (cm.cammove is null || !cm.cammove.GameObject.ActiveInHierarchy) cm.next_view();
        var truck = game_manager.GM.OwnedTruck.Transform;
        cm.cammove.target = truck;
        cm.cammove.distance = 9f;
        cm.cammove.place(MathF.Atan2(truck.Forward.X, truck.Forward.Z) * 180f / MathF.PI + 150f, 14f);
        g.Play(0.5f);

        g.Click("btn_modul_rgb");
        Assert.True(g.Find("ui_modul_rgb").ActiveSelf);
        // The world between the minimap and the RGB panel, above the dashboard: where the truck stands.
        var panel = g.Rect("ui_modul_rgb");
        var board = g.Rect("btn_keluar_truk");
        var world = new PixelRect(200, board.Y + board.Height, panel.X - 200, g.Rect("ui_vehicle_control").Height / 2);
        int Outside(Png shot, Func<byte, byte, byte, bool> colour) => shot.Count(world, colour);

        g.Click("lampu_fix_0");
        g.Play(0.3f);
        Assert.Equal(0, g.Store.GetInt("modul_rgb_fix"));
        var red = g.Shot("night, fixed red");
        red.AssertDrawn("night, fixed red");
        g.Click("lampu_fix_9");
        g.Play(0.3f);
        Assert.Equal(9, g.Store.GetInt("modul_rgb_fix"));
        var blue = g.Shot("night, fixed blue");
        int redOnRed = Outside(red, Red), redOnBlue = Outside(blue, Red), blueOnBlue = Outside(blue, Blue), blueOnRed = Outside(red, Blue);
        Assert.True(redOnRed > redOnBlue + 150, $"red strips: {redOnRed} red pixels in red, {redOnBlue} in blue");
        Assert.True(blueOnBlue > blueOnRed + 150, $"blue strips: {blueOnBlue} blue pixels in blue, {blueOnRed} in red");

        g.Click("lampu_rgb");
        g.Play(0.5f);
        Assert.Equal(0, g.Store.GetInt("modul_rgb"));
        var rainbow = g.Shot("night, rainbow");
        g.Play(0.5f);
        var later = g.Shot("night, rainbow half a second on");
        // The rainbow scrolls: the strips change between two pictures of a truck at rest.
        Assert.True(Differing(rainbow, later, world) > 40, "the rainbow strips do not move");

        g.Click("lampu_cycle");
        g.Play(0.3f);
        Assert.Equal(1, g.Store.GetInt("modul_rgb"));
        Assert.Equal(1, module.rgb_mode);
        g.Shot("night, cycle").AssertDrawn("night, cycle");
    }
}
