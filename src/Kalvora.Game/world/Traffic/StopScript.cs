using Kalvora.Engine;
using Kalvora.Engine.Physics;

namespace Kalvora.Game.world.Traffic;

/// <summary>A zone before a junction that holds the traffic cars in it while <see cref="stop"/> is set.</summary>
public sealed class StopScript : Component
{
    public bool stop = true;
    /// <summary>Traffic-car contacts with the zone in the last physics step.</summary>
    public int priority;

    /// <summary>The physics step the count belongs to. Trigger callbacks come before FixedUpdate in a step, so the count starts afresh with the step's first contact.</summary>
    [NoClone] double countedAt = -1;

    protected override void FixedUpdate()
    {
        if (countedAt != Time.FixedTime) priority = 0;
    }

    protected override void OnTriggerStay(Collider other)
    {
        var car = TrafficCars.Of(other);
        if (car == null) return;
        if (countedAt != Time.FixedTime)
        {
            countedAt = Time.FixedTime;
            priority = 0;
        }
        priority++;
        if (car.objectDetected) return;
        if (stop)
        {
            car.SetSpeed(0);
            car.CheckPointSearch = false;
        }
        else
        {
            car.SetSpeed(car.speedLimit);
            car.CheckPointSearch = true;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        var car = TrafficCars.Of(other);
        if (car == null || car.IsDestroyed) return;
        car.SetSpeed(car.speedLimit);
        car.CheckPointSearch = true;
    }
}
