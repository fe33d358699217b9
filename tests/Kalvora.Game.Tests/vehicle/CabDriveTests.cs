using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Physics;
using Xunit.Abstractions;

namespace Kalvora.Game.Tests.vehicle;

/// <summary>The four cabs drive as their prices say: the dearer the cab, the harder it pulls and the faster it runs.</summary>
public class CabDriveTests(ITestOutputHelper output)
{
    /// <summary>A flat straight far above the map, long enough for any cab to reach its top speed.</summary>
    static void Runway()
    {
        var strip = new GameObject("test_runway");
        strip.Transform.Position = new Vector3(0, RunwayTop - 0.5f, 0);
        strip.AddComponent<BoxCollider>().Size = new Vector3(30, 1, 8000);
    }

    const float RunwayTop = 600f;

    record Figures(string Cab, int Price, float ZeroTo60S, float TopSpeedKmh);

    static Figures Drive(int head)
    {
        using var d = new DrivingRun(seed: s => s.SetInt("head", head));
        Runway();
        var body = d.Kit.io_rb!;
        d.Kit.Transform.SetPositionAndRotation(new Vector3(0, RunwayTop + 0.6f, -3900), Quaternion.Identity);
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        d.Step(50);
        d.Input.Hold(Key.W);
        float t = 0, t60 = float.NaN, top = 0, topAt = 0;
        // Full throttle until the speed has not risen by a tenth of a km/h for five seconds.
        while (t < 180 && t - topAt < 5)
        {
            d.Step();
            t += DrivingRun.Dt;
            float kmh = d.Vc.speed * 3.6f;
            if (float.IsNaN(t60) && kmh >= 60) t60 = t;
            if (kmh > top + 0.1f) { top = kmh; topAt = t; }
        }
        d.Input.Release(Key.W);
        var kit = d.Kit;
        return new Figures(kit.head[head].Name, kit.harga_head[head], t60, top);
    }

    [Fact]
    public void A_dearer_cab_reaches_60_sooner_and_runs_faster()
    {
        int cabs = GameRun.Content.Catalogue.head.Count;
        var figures = Enumerable.Range(0, cabs).Select(Drive).OrderBy(f => f.Price).ToList();
        foreach (var f in figures)
            output.WriteLine($"{f.Cab,-16} Rp. {f.Price,8}: 0-60 km/h {f.ZeroTo60S,5:0.0} s, top speed {f.TopSpeedKmh,5:0.0} km/h");
        Assert.All(figures, f => Assert.False(float.IsNaN(f.ZeroTo60S), $"{f.Cab} never reached 60 km/h"));
        for (int i = 1; i < figures.Count; i++)
        {
            Assert.True(figures[i].ZeroTo60S < figures[i - 1].ZeroTo60S, $"{figures[i].Cab} is dearer than {figures[i - 1].Cab} but no quicker to 60");
            Assert.True(figures[i].TopSpeedKmh > figures[i - 1].TopSpeedKmh, $"{figures[i].Cab} is dearer than {figures[i - 1].Cab} but no faster");
        }
    }
}
