/*
 * Exercises carspawnerscript in a small physics world stepped by hand. xUnit makes a new instance
 * of the class for each test and each theory row, so every run has a fresh world, an end
 * checkpoint 600 m down the road and a Dispose afterwards. Spawner() builds the spawner at the
 * origin; a test then puts something on or near that spot, plays some seconds and compares
 * sp.spawned with the cars found in the scene.
 */
using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Physics;
using Kalvora.Engine.Rendering;
using Kalvora.Game.world.Traffic;

namespace Kalvora.Game.Tests.world.Traffic;

/// <summary>The spawner: its count, its pauses, and the spot it waits on until it is free and unseen.</summary>
public sealed class SpawnerTests : IDisposable
{
    readonly TrafficWorld w = new();
    readonly CheckpointScript end;

    public SpawnerTests() => end = w.Checkpoint("end", new Vector3(0, 0, 600));

    public void Dispose() => w.Dispose();

    /// <summary>
    /// The spawner is configured while switched off and activated last, so it starts with its full
    /// settings; active: false leaves that final switch to the test.
    /// </summary>
    carspawnerscript Spawner(int cars, float interval = 2f, bool active = true)
    {
        var sp = w.Zone<carspawnerscript>("spawner", Vector3.Zero, new Vector3(3, 2.5f, 7));
        // Zone leaves the object at half the box's height, 1.25 m; this lowers it to 0.35 m.
        sp.Transform.Position = new Vector3(0, 0.35f, 0);
        sp.GameObject.SetActive(false);
        sp.cars.Add(w.Template());
        sp.numberOfCarsToSpawn = cars;
        sp.timeIntervalBetweenCarsInSeconds = interval;
        sp.startingCheckpoint = end.Transform;
        sp.distanceKeptMin = 2.5f;
        sp.distanceKeptMax = 4f;
        sp.recklessnessMin = 0;
        sp.recklessnessMax = 8;
        if (active) sp.GameObject.SetActive(true);
        return sp;
    }

    /// <summary>
    /// Searched anew on every read, so the list follows the scene. The template held in sp.cars is
    /// not counted: a test expects an empty list while one is there.
    /// </summary>
    List<CarAIController> Cars => w.Host.FindObjectsOfType<CarAIController>();

    [Fact]
    public void A_spawner_places_its_cars_one_by_one_with_the_settings_drawn_in_their_ranges_then_stops()
    {
        var sp = Spawner(3);
        w.PlayUntil(() => Cars.Count == 3, 40, "three cars");
        Assert.All(Cars, c =>
        {
            Assert.InRange(c.distanceFromObjects, 2.5f, 4f);
            // The upper bound is exclusive: recklessnessMax is 8, so the highest value drawn is 7.
            Assert.InRange(c.recklessnessThreshold, 0, 7);
            Assert.True(c.CheckPointSearch && c.isCarControlledByAI);
        });
        // Another 20 s, ten intervals of 2 s, shows that no fourth car follows.
        w.Play(20);
        Assert.Equal(3, Cars.Count);
        Assert.Equal(3, sp.spawned);
        // The first car is placed at once, and not all of them together.
        Assert.True(Cars.Select(c => c.Transform.Position.Z).Distinct().Count() == 3);
    }

    [Fact]
    public void Nothing_starts_before_the_spawner_is_switched_on()
    {
        var sp = Spawner(2, active: false);
        w.Play(5);
        Assert.Empty(Cars);
        sp.GameObject.SetActive(true);
        // The limit of 1 s is shorter than the 2 s interval, so the first car must not wait out an
        // interval.
        w.PlayUntil(() => Cars.Count == 1, 1, "the first car");
    }

    [Fact]
    public void A_spawner_whose_spot_holds_a_traffic_car_places_nothing_until_it_leaves_and_never_stacks_cars()
    {
        // A car parked on the spot, going nowhere.
        var parked = w.Car(new Vector3(0, 0, 1));
        parked.speedLimit = 0;
        w.Play(1);
        var sp = Spawner(2, interval: 0.5f);
        // Twelve intervals of 0.5 s pass, so it is the occupied spot and not the timer that holds
        // the spawner back.
        w.Play(6);
        Assert.Equal(0, sp.spawned);
        Assert.Single(Cars);
        Assert.False(sp.canSpawn);

        // With a target and a speed limit the parked car drives off and frees the spot.
        parked.nextCheckpoint = end.Transform;
        parked.speedLimit = 30;
        w.PlayUntil(() => sp.spawned == 1, 8, "a car once the spot is free");
        w.Play(12);
        Assert.Equal(2, sp.spawned);
        Assert.Equal(3, Cars.Count);
        // No two cars ever on top of each other.
        var cars = Cars;
        for (int i = 0; i < cars.Count; i++)
            for (int j = i + 1; j < cars.Count; j++)
                Assert.True(Vector3.Distance(cars[i].Transform.Position, cars[j].Transform.Position) > 3f);
    }

    [Fact]
    public void A_spawner_never_places_a_car_on_the_players_truck()
    {
        var truck = new GameObject("truck") { Layer = LayerMask.NameToLayer("player") };
        truck.Transform.Position = new Vector3(0, 1.2f, 2);
        // The box is 8 m long and centred at z = 2, so it reaches from -2 to 6 and covers the
        // spot. The truck has no CarAIController, so it must be noticed without one.
        truck.AddComponent<BoxCollider>().Size = new Vector3(2.4f, 2, 8);
        var rb = truck.AddComponent<Rigidbody>();
        rb.Mass = 3000;
        var sp = Spawner(1);
        w.Play(4);
        Assert.Equal(0, sp.spawned);
        GameObject.Destroy(truck);
        w.PlayUntil(() => sp.spawned == 1, 2, "the car once the truck has gone");
    }

    [Theory]
    [InlineData(0f, 40f, true)]      // looking at the spot from 40 m
    [InlineData(180f, 40f, false)]   // looking away
    [InlineData(0f, 400f, false)]    // beyond the far clip
    [InlineData(180f, 6f, true)]     // right beside it, whichever way it looks
    public void A_spawner_waits_while_its_spot_is_in_the_cameras_view(float yawDeg, float distance, bool seen)
    {
        var camObject = new GameObject("camera");
        var cam = camObject.AddComponent<Camera>();
        cam.FarClip = 200;
        // Yaw 0 looks along +Z, so from -distance the camera faces the spot at the origin. With
        // the far clip at 200, 40 m is within range and 400 m is not.
        camObject.Transform.Position = new Vector3(0, 2, -distance);
        camObject.Transform.Rotation = MathUtil.FromEuler(new Vector3(0, yawDeg, 0));
        var sp = Spawner(1);
        // InView is asked directly first; the play that follows shows that the spawner acts on the
        // same answer by itself.
        Assert.Equal(seen, sp.InView(cam));
        w.Play(3);
        Assert.Equal(seen ? 0 : 1, sp.spawned);
    }
}
