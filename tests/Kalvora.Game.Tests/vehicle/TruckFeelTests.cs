using System.Numerics;
using Kalvora.Engine;
using Xunit.Abstractions;

namespace Kalvora.Game.Tests.vehicle;

/// <summary>How the player's own truck pulls on the road: the figures a driver feels first.</summary>
public class TruckFeelTests(ITestOutputHelper output)
{
    [Fact]
    public void The_empty_truck_reaches_60_on_the_ring_road_like_a_loaded_lorry_not_a_toy()
    {
        using var d = new DrivingRun();
        // The west side of the ring road is a straight 300 m, heading north (+Z).
        var body = d.Kit.io_rb!;
        var start = new Vector3(-150, 0, -130);
        start.Y = Kalvora.Engine.Physics.Physics.Raycast(start + Vector3.UnitY * 50, -Vector3.UnitY, out var hit, 100) ? hit.Point.Y + 0.6f : 1.8f;
        d.Kit.Transform.SetPositionAndRotation(start, Quaternion.Identity);
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        d.Step(50);
        d.Input.Hold(Key.W);
        float t = 0, t40 = -1;
        while (d.Vc.speed * 3.6f < 60 && t < 40)
        {
            d.Step();
            t += DrivingRun.Dt;
            if (t40 < 0 && d.Vc.speed * 3.6f >= 40) t40 = t;
        }
        d.Input.Release(Key.W);
        output.WriteLine($"0-40 km/h {t40:0.0} s, 0-60 km/h {t:0.0} s, gear {d.Vc.gear}, {d.Vc.engineRpm:0} rpm");
        Assert.InRange(t, 8f, 15f);
    }
}
