using System.Numerics;
using Kalvora.Desktop.Backend;
using Kalvora.Desktop.Tests.Support;
using Kalvora.Engine;
using Kalvora.Engine.Physics;
using Kalvora.Engine.Rendering;
using Kalvora.Game.core;
using Kalvora.Game.vehicle;
using Kalvora.Game.world;

namespace Kalvora.Desktop.Tests.Play;

/// <summary>
/// Map1 at night in the window: the truck on a lit street with its low beam on. The road under a
/// street lamp and in front of the head lamps is brighter than with those lamps off, the picture
/// is neither blank nor flat, and the same view by day is brighter still.
/// </summary>
[Collection("gpu")]
public sealed class NightShotTests
{
    public NightShotTests(GpuWindow gpu) => gpu.Require();

    [Fact]
    public void At_night_the_street_lamps_and_the_head_lamps_light_the_road_and_the_day_is_brighter()
    {
        using var g = WindowGame.InTruck();
        var cycle = g.Find("day_night_cycle").GetComponent<DayNightCycle>()!;
        SetHour(g, cycle, 22);

        // A lamp of the street, and the truck on the road 14 m before it, driving towards it.
        var lamp = g.Find("street_light_0").Transform;
        var under = Ground(lamp.TransformPoint(new Vector3(0, 0, 2.1f)));
        var along = Vector3.Normalize(lamp.Right with { Y = 0 });
        var at = under - along * 14f;
        g.PutTruck(at + new Vector3(0, 0.6f, 0), at + along * 10f);
        var vfx = game_manager.GM!.OwnedKit!.GetComponent<VehicleVisualEffects>()!;
        while (vfx.light_id != 2) vfx.SwitchLight();
        // The chase view, from behind the truck.
        var cm = camera_manager.CM!;
        cm.cammove!.place(MathF.Atan2(along.X, along.Z) * 180f / MathF.PI, 12f);
        cm.next_view();
        g.Play(1.5f);
        var truck = game_manager.GM.OwnedKit.Transform;
        var ahead = Ground(truck.Position + truck.Forward * 12f + Vector3.UnitY * 2f);
        var street = g.Find("street_lights").GetComponent<DNC_StreetLights>()!;

        // The patches are read off the world: the driving controls (the light bar across the top) go.
        game_manager.GM.ui_vehicle_control?.SetActive(false);
        var night = g.Shot("night-lamps-on");
        var cam = Camera.Main!;
        var pUnder = Project(cam, under, g.W, g.H);
        var pAhead = Project(cam, ahead, g.W, g.H);
        float underLit = Patch(night, pUnder), aheadLit = Patch(night, pAhead);

        street.SwitchStreetLights(false);
        var noStreet = g.Shot("night-street-lamps-off");
        street.SwitchStreetLights(true);
        while (vfx.light_id != 0) vfx.SwitchLight();
        var noHead = g.Shot("night-head-lamps-off");
        while (vfx.light_id != 2) vfx.SwitchLight();

        Assert.True(underLit > Patch(noStreet, pUnder) + 12, $"under the street lamp at {pUnder}: {underLit:0} lit, {Patch(noStreet, pUnder):0} off");
        Assert.True(aheadLit > Patch(noHead, pAhead) + 12, $"ahead of the truck at {pAhead}: {aheadLit:0} lit, {Patch(noHead, pAhead):0} off");
        var (mean, spread) = Stats(night);
        Assert.True(mean > 8 && spread > 10, $"the night picture is blank or flat: mean {mean:0.0}, spread {spread:0.0}");

        SetHour(g, cycle, 12);
        g.Play(0.5f);
        var day = g.Shot("day");
        var (dayMean, _) = Stats(day);
        Assert.True(dayMean > mean * 2, $"day {dayMean:0} against night {mean:0}");

        // Dusk, for the eye: between the two, and the lamps on once evening comes.
        SetHour(g, cycle, 18.3f);
        g.Play(0.5f);
        var (duskMean, _) = Stats(g.Shot("dusk"));
        Assert.InRange(duskMean, mean, dayMean);
        Assert.True(g.Find("street_light_0").GetComponentInChildren<Light>()!.Enabled, "the street lamps are on at dusk");
    }

    /// <summary>Moves the day to <paramref name="hour"/> now; the period events on the way switch the lamps.</summary>
    internal static void SetHour(WindowGame g, DayNightCycle cycle, float hour)
    {
        // Only forward: the events count the periods the day passes.
        float ahead = hour / 24f - cycle.DecimalTime;
        cycle.startTime += ahead - MathF.Floor(ahead);
        g.Play(0.2f);
    }

    static Vector3 Ground(Vector3 above)
    {
        var from = above with { Y = above.Y + 10 };
        return Physics.Raycast(from, -Vector3.UnitY, out var hit, 40f, LayerMask.GetMask("ground")) ? hit.Point : above;
    }

    /// <summary>The pixel of a point that must be in view, well inside the picture.</summary>
    static (int X, int Y) Project(Camera cam, Vector3 p, int w, int h) =>
        WorldPixels.Pixel(cam, p, w, h, 8) ?? throw new Xunit.Sdk.XunitException($"{p} is behind the camera or out of the picture");

    /// <summary>Mean brightness of the 9 × 9 pixels round a point.</summary>
    static float Patch(Png png, (int X, int Y) p) => png.MeanLuma([p], 4);

    static (float Mean, float Spread) Stats(Png png)
    {
        double sum = 0, sq = 0;
        int n = 0;
        for (int y = 0; y < png.Height; y += 4)
            for (int x = 0; x < png.Width; x += 4)
            {
                float l = png.Luma(x, y);
                sum += l;
                sq += l * l;
                n++;
            }
        double mean = sum / n;
        return ((float)mean, (float)Math.Sqrt(Math.Max(0, sq / n - mean * mean)));
    }
}
