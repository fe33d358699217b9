using System.Numerics;
using Kalvora.Engine.Platform.Vehicle;
using Xunit.Abstractions;

namespace Kalvora.Engine.Tests.Vehicle;

/// <summary>
/// Pulling away uphill: a loaded truck parked on a slope, brakes let go and the throttle held.
/// It must climb, and the gearbox must not hunt: at most one upshift out of each gear.
/// </summary>
public class SlopeStartTests(ITestOutputHelper output)
{
    public const float Load = 3000f;

    /// <summary>What a standing start on a slope did.</summary>
    public sealed record Climb(float Metres, float Kmh, int Shifts, int MostUpshiftsFromOneGear, int TopGear, float RolledBack)
    {
        public override string ToString() =>
            $"{Metres:F1} m, {Kmh:F1} km/h at the end, {Shifts} gear changes, at most {MostUpshiftsFromOneGear} upshift(s) from one gear, top gear {TopGear}, rolled back {RolledBack:F2} m";
    }

    /// <summary>Parks the truck on the slope with the brakes on, then holds full throttle for <paramref name="seconds"/>.</summary>
    public static Climb StandingStart(float gradePercent, GroundKind kind, float mass, float seconds)
    {
        float degrees = TruckWorld.GradeDegrees(gradePercent);
        using var w = new TruckWorld(_ => TruckWorld.Slope(degrees, kind), mass: mass);
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -degrees * MathUtil.Deg2Rad);
        w.Truck.Transform.SetPositionAndRotation(Vector3.Transform(new Vector3(0, 0.35f, -40), tilt), tilt);
        w.Truck.brakeInput = 1;
        w.Truck.handbrakeInput = 1;
        w.Run(3);
        var uphill = Vector3.Transform(Vector3.UnitZ, tilt);
        var start = w.Truck.Transform.Position;
        w.Truck.brakeInput = 0;
        w.Truck.handbrakeInput = 0;
        w.Truck.throttleInput = 1;

        int gear = w.Truck.gear, shifts = 0, top = gear;
        float back = 0;
        var upshifts = new Dictionary<int, int>();
        w.Run(seconds, () =>
        {
            int g = w.Truck.gear;
            if (g != gear)
            {
                shifts++;
                if (g > gear) upshifts[gear] = upshifts.GetValueOrDefault(gear) + 1;
                gear = g;
                top = Math.Max(top, g);
            }
            back = MathF.Max(back, -Vector3.Dot(w.Truck.Transform.Position - start, uphill));
        });
        float metres = Vector3.Dot(w.Truck.Transform.Position - start, uphill);
        return new Climb(metres, w.Kmh, shifts, upshifts.Count == 0 ? 0 : upshifts.Values.Max(), top, back);
    }

    [Theory]
    [InlineData(0f, GroundKind.Hard, 120f)]
    [InlineData(10f, GroundKind.Soft, 60f)]
    [InlineData(15f, GroundKind.Soft, 45f)]
    [InlineData(20f, GroundKind.Soft, 40f)]
    [InlineData(20f, GroundKind.Hard, 45f)]
    [InlineData(25f, GroundKind.Hard, 35f)]
    public void A_loaded_truck_pulls_away_uphill_without_hunting_gears(float grade, GroundKind kind, float atLeastMetres)
    {
        var c = StandingStart(grade, kind, TruckWorld.EmptyMass + Load, 15f);
        output.WriteLine($"{grade} % {(kind == GroundKind.Soft ? "grass" : "road")}, +{Load:F0} kg, 15 s: {c}");
        Assert.True(c.Metres >= atLeastMetres, $"climbed only {c.Metres:F1} m");
        Assert.True(c.MostUpshiftsFromOneGear <= 1, $"the gearbox hunted: {c}");
        Assert.True(c.RolledBack < 0.5f, $"rolled back {c.RolledBack:F2} m");
    }
}
