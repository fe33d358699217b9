/*
 * Checks which kind of ground the wheels report and how the sound model and rolling resistance
 * respond to it. The kind comes from a GroundMaterial beside the collider, either as a fixed value
 * or from a query by position. The tests then drive or coast over soft and hard stretches and read
 * volumes, pitch and distance. The sound model is added before the truck settles, so its values
 * have come to rest by the first reading.
 */
using System.Numerics;
using Kalvora.Engine.Physics;
using Kalvora.Engine.Platform.Vehicle;
using Xunit.Abstractions;

namespace Kalvora.Engine.Tests.Vehicle;

/// <summary>The ground under each wheel and the sound figures that come from it.</summary>
public class GroundAndSoundTests(ITestOutputHelper output)
{
    /// <summary>A 200 m grid terrain whose surface is soft where x &lt; 0 and hard elsewhere.</summary>
    static TerrainCollider SplitTerrain()
    {
        // 51 height samples span 50 cells of 4 m, which makes 200 m, and the origin at −100
        // centres them on zero. The heights stay at zero, so the terrain is flat.
        var go = new GameObject("terrain");
        var t = go.AddComponent<TerrainCollider>();
        t.Origin = new Vector3(-100, 0, -100);
        t.CellSize = 4;
        t.Heights = new float[51, 51];
        // The query gets a world position; x = 0 itself counts as hard, and the test below repeats
        // the same rule.
        go.AddComponent<GroundMaterial>().kindAt = p => p.X < 0 ? GroundKind.Soft : GroundKind.Hard;
        return t;
    }

    [Fact]
    public void A_terrain_answers_the_surface_per_wheel_position()
    {
        using var w = new TruckWorld(_ => SplitTerrain());
        w.Run(1);
        // The expected kind is worked out from the wheel's own contact point, so a single answer
        // for the whole truck would fail.
        foreach (var wheel in w.Truck.wheels)
        {
            Assert.True(wheel.GetGroundHit(out var hit));
            Assert.IsType<TerrainCollider>(hit.collider);
            var expected = hit.point.X < 0 ? GroundKind.Soft : GroundKind.Hard;
            Assert.Equal(expected, wheel.groundKind);
        }
        // The truck straddles x = 0, with two wheels on either side. This shows that both kinds
        // really occurred in the loop above.
        Assert.Equal(2, w.Truck.wheels.Count(x => x.groundKind == GroundKind.Soft));
    }

    [Fact]
    public void A_throwing_surface_query_falls_back_to_the_materials_kind_with_one_error()
    {
        using var w = new TruckWorld(s =>
        {
            var road = TruckWorld.Road(s);
            var gm = road.AddComponent<GroundMaterial>();
            // The fallback is soft so that it can be told apart from the hard ground used
            // elsewhere.
            gm.kind = GroundKind.Soft;
            gm.kindAt = _ => throw new InvalidOperationException("no map");
        });
        w.Run(1);
        Assert.True(w.Truck.wheels.All(x => x.groundKind == GroundKind.Soft));
        // Four wheels query the surface throughout a second, yet the failure may be logged just
        // once, or it would flood the log.
        Assert.Equal(1, Log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains("surface query threw")));
    }

    /// <summary>Soft ground from z −100 to 150, then a paved road on to z 2000.</summary>
    static void DirtThenRoad(Scene s)
    {
        // The stretches meet without a gap: −100 + 250 = 150, where the second starts, and 150 +
        // 1850 = 2000.
        TruckWorld.Road(s, GroundKind.Soft, length: 250, zStart: -100);
        var road = TruckWorld.Road(s, length: 1850, zStart: 150);
        road.Name = "paved";
    }

    [Fact]
    public void Off_road_volume_rises_with_speed_on_soft_ground_and_falls_away_on_hard()
    {
        using var w = new TruckWorld(DirtThenRoad);
        var sound = w.Truck.AddComponent<VehicleSoundModel>();
        w.Settle();
        Assert.Equal(0f, sound.offRoadVolume); // standing on dirt is silent

        // Full throttle below the target and none above it; the speed hovers around the target
        // instead of settling on it.
        void CruiseTo(float kmh, float seconds) => w.Run(seconds, () => w.Truck.throttleInput = w.Kmh < kmh ? 1 : 0);
        CruiseTo(12, 5);
        float slow = sound.offRoadVolume;
        CruiseTo(45, 9);
        float fast = sound.offRoadVolume;
        // The fast reading counts only if it was taken on dirt, which ends at z = 150; the margin
        // of 10 m leaves room for the truck's length.
        Assert.True(w.Truck.Transform.Position.Z < 140, "the run left the dirt too early");
        output.WriteLine($"off-road volume: {slow:F2} at ~12 km/h, {fast:F2} at {w.Kmh:F0} km/h on dirt");
        Assert.True(slow >= 0.1f, $"slow {slow}"); // the dirt rule's threshold
        Assert.True(fast > slow + 0.1f, $"fast {fast} against slow {slow}");
        Assert.InRange(fast, 0, sound.offRoadMaxVolume);

        // Stops at the first step with all wheels on the paved part, so the next reading catches
        // the volume before it has had time to fade.
        w.RunUntil(() => w.Truck.wheels.All(x => x.groundKind == GroundKind.Hard), 20, () => w.Truck.throttleInput = w.Kmh < 45 ? 1 : 0);
        float onRoad = sound.offRoadVolume;
        CruiseTo(45, 2);
        float later = sound.offRoadVolume;
        output.WriteLine($"off-road volume on the road: {onRoad:F2} on arrival, {later:F2} two seconds later");
        Assert.True(onRoad > 0.1f, "the volume dropped at once instead of falling away");
        Assert.True(later < 0.1f, $"still {later} after 2 s on the road");
        CruiseTo(45, 2);
        // Four seconds after arrival the volume must be exactly zero, not just faint.
        Assert.Equal(0f, sound.offRoadVolume);
        Assert.True(sound.rollingVolume > 0.2f);
    }

    [Fact]
    public void Coasting_on_soft_ground_stops_sooner_than_on_the_road()
    {
        // Returns the metres rolled from 30 down to 5 km/h. The start is taken when the throttle
        // is released, so the longer run-up on soft ground doesn't count.
        float Coast(GroundKind kind)
        {
            using var w = new TruckWorld(s => TruckWorld.Road(s, kind));
            w.Settle();
            w.Truck.throttleInput = 1;
            w.RunUntil(() => w.Kmh >= 30, 30);
            w.Truck.throttleInput = 0;
            float z0 = w.Truck.Transform.Position.Z;
            w.RunUntil(() => w.Kmh < 5, 120);
            return w.Truck.Transform.Position.Z - z0;
        }
        float hard = Coast(GroundKind.Hard), soft = Coast(GroundKind.Soft);
        output.WriteLine($"coast 30 → 5 km/h: {hard:F0} m on the road, {soft:F0} m on dirt");
        // The dirt has to cut the distance by at least 40 %: 100 m on the road would allow less
        // than 60 m.
        Assert.True(soft < hard * 0.6f);
    }

    [Fact]
    public void Engine_pitch_follows_rpm_and_every_sound_stops_while_paused()
    {
        using var w = new TruckWorld(s => TruckWorld.Road(s));
        var sound = w.Truck.AddComponent<VehicleSoundModel>();
        w.Settle();
        // Idle values serve as the baseline, so the later checks are about the rise and don't
        // depend on the idle settings.
        float idlePitch = sound.enginePitch, idleVolume = sound.engineVolume;
        w.Truck.throttleInput = 1;
        w.RunUntil(() => w.Truck.engineRpm > 2400, 10);
        Assert.True(sound.enginePitch > idlePitch + 0.5f);
        Assert.True(sound.engineVolume > idleVolume + 0.3f);
        Assert.True(sound.windVolume > 0);
        // Paused at high revs and with the throttle still pressed, so the silence can't come from
        // the engine having slowed down.
        w.Truck.Pause(true);
        w.Run(0.1f);
        Assert.Equal(0f, sound.engineVolume);
        Assert.Equal(0f, sound.rollingVolume + sound.windVolume + sound.offRoadVolume);
    }
}
