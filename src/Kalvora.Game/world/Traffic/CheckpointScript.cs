using Kalvora.Engine;
using Kalvora.Engine.Physics;

namespace Kalvora.Game.world.Traffic;

/// <summary>A point of the traffic graph: its successors and the speed limit it gives the cars that reach it (−1 keeps theirs).</summary>
public sealed class CheckpointScript : Component
{
    public int speedLimit = -1;
    public List<Transform?> nextCheckpoints = new();

    [NoClone] readonly Random random = new();

    /// <summary>Once the scene has wired its successors, empty entries go.</summary>
    protected override void Start() => nextCheckpoints.RemoveAll(t => t == null || t.GameObject.IsDestroyed);

    protected override void OnTriggerEnter(Collider other)
    {
        var car = TrafficCars.Of(other);
        if (car == null || car.nextCheckpoint != Transform) return;
        if (speedLimit != -1) car.speedLimit = speedLimit;

        if (car.taxiMode)
        {
            var taxi = car.GetComponent<TaxiScript>();
            if (taxi == null) return;
            var route = taxi.bestRoute;
            if (route.Count > 0 && route[^1] == Transform)
            {
                car.speedLimit = 0;
                return;
            }
            if (route.Count == 0) return;
            int at = route.IndexOf(Transform);
            car.nextCheckpoint = at < 0 ? route[0] : route[at + 1];
            return;
        }

        if (nextCheckpoints.Count == 0)
        {
            // Going on circling a point it has reached helps nobody: the car stops here.
            car.speedLimit = 0;
            Log.Warning($"checkpoint {Name} at {Transform.Position} has no next checkpoint; car {car.Name} stops there");
            return;
        }
        car.nextCheckpoint = nextCheckpoints[random.Next(nextCheckpoints.Count)];
    }
}
