using System.Collections;
using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Physics;
using Kalvora.Engine.Rendering;

namespace Kalvora.Game.world.Traffic;

/// <summary>
/// Places traffic cars at its own position, one at a time with a pause between, while its spot is
/// free: no traffic car in its volume, no other body (the player's truck, the walker) on the spot,
/// and the spot out of the camera's view, so nobody sees a car appear.
/// </summary>
public sealed class carspawnerscript : Component
{
    public List<GameObject> cars = new();
    public int numberOfCarsToSpawn = 1;
    public bool canSpawn = true;
    public Transform? startingCheckpoint;
    public float timeIntervalBetweenCarsInSeconds;
    public float distanceKeptMin = 2f, distanceKeptMax = 2f;
    public int recklessnessMin, recklessnessMax;
    /// <summary>Where the spawned cars go in the hierarchy (the scene's root when not set).</summary>
    public Transform? carsParent;
    /// <summary>Radius of the spot that must be clear of other bodies, metres.</summary>
    public float clearRadiusM = 4f;

    /// <summary>Cars placed so far.</summary>
    public int spawned;

    /// <summary>Seconds between tries while the spot is taken.</summary>
    const float RetrySeconds = 1f;

    [NoClone] readonly Random random = new();
    [NoClone] Coroutine? routine;

    protected override void OnEnable() => routine = StartCoroutine(Spawn());

    protected override void OnDisable() => routine = null;

    IEnumerator Spawn()
    {
        while (spawned < numberOfCarsToSpawn)
        {
            if (canSpawn && cars.Count > 0 && SpotFree())
            {
                Place(cars[random.Next(cars.Count)]);
                spawned++;
                yield return new WaitForSeconds(timeIntervalBetweenCarsInSeconds);
            }
            else yield return new WaitForSeconds(RetrySeconds);
        }
    }

    GameObject? Place(GameObject? template)
    {
        if (template == null) return null;
        var car = GameObject.Instantiate(template, Transform.Position, Transform.Rotation, carsParent);
        car.Name = $"{template.Name}_{Name}_{spawned}";
        if (car.GetComponent<CarAIController>() is { } ai)
        {
            ai.CheckPointSearch = true;
            ai.isCarControlledByAI = true;
            ai.distanceFromObjects = distanceKeptMin + (float)random.NextDouble() * (distanceKeptMax - distanceKeptMin);
            ai.recklessnessThreshold = recklessnessMax > recklessnessMin ? random.Next(recklessnessMin, recklessnessMax) : recklessnessMin;
            ai.nextCheckpoint = startingCheckpoint;
        }
        car.SetActive(true);
        return car;
    }

    /// <summary>Nothing else with a body on the spot, and the spot not in the camera's sight.</summary>
    bool SpotFree()
    {
        foreach (var c in Physics.OverlapSphere(Transform.Position + Vector3.UnitY, clearRadiusM, LayerMask.Everything, QueryTriggerInteraction.Ignore))
            if (c.AttachedRigidbody is { IsKinematic: false } || c.AttachedRigidbody is { } rb && rb.GetComponent<CarAIController>() != null) return false;
        return !InView(Camera.Main);
    }

    /// <summary>
    /// Inside the camera's draw distance and within a cone a little wider than a wide window's view
    /// (the spot close by counts as seen whichever way the camera looks).
    /// </summary>
    public bool InView(Camera? cam)
    {
        if (cam == null || !cam.IsActiveAndEnabled) return false;
        var to = Transform.Position - cam.Transform.Position;
        float d = to.Length();
        if (d > cam.FarClip + 10f) return false;
        if (d < clearRadiusM * 3f) return true;
        float halfDeg = MathF.Min(cam.FieldOfView * 0.5f * 1.8f + 10f, 170f);
        return Vector3.Dot(to / d, cam.Transform.Forward) > MathF.Cos(halfDeg * MathUtil.Deg2Rad);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (TrafficCars.Of(other) != null) canSpawn = false;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (TrafficCars.Of(other) != null) canSpawn = true;
    }
}
