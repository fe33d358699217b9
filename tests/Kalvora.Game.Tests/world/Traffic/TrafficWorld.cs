using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Physics;
using Kalvora.Game.content;
using Kalvora.Game.scenes;
using Kalvora.Game.world.Traffic;

namespace Kalvora.Game.Tests.world.Traffic;

/// <summary>
/// A flat square of road on a host of its own, for traffic built from the game's own car models
/// and a few checkpoints and zones placed by hand. One physics step per frame.
/// </summary>
internal sealed class TrafficWorld : IDisposable
{
    public const float Dt = 0.02f;

    public GameHost Host { get; } = new() { ExceptionPolicy = ExceptionPolicy.Rethrow };
    readonly TrafficRig.LampMaterials lamps;

    public TrafficWorld()
    {
        Log.Clear();
        Host.RegisterScene("traffic", _ => { });
        Host.LoadSceneNow("traffic");
        Host.MakeCurrent();
        foreach (var layer in GameBoot.GameLayers) LayerMask.Register(layer);
        Assets.Reset();
        lamps = TrafficRig.CarLampMaterials();
        var ground = new GameObject("ground") { Layer = LayerMask.NameToLayer("ground") };
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(2000, 1, 2000);
        box.Center = new Vector3(0, -0.5f, 0);
    }

    public static CarModelDef Model(CarShape shape) => GameRun.Content.Traffic.Cars.First(c => c.Shape == shape);

    public GameObject Template(CarShape shape = CarShape.Sedan) =>
        TrafficRig.CarTemplate(shape.ToString().ToLowerInvariant(), Model(shape), Engine.Rendering.Color.White, lamps, Assets.Shared);

    /// <summary>A car standing on the road at <paramref name="at"/>, facing <paramref name="yawDeg"/> (0 is +Z).</summary>
    public CarAIController Car(Vector3 at, float yawDeg = 0, CarShape shape = CarShape.Sedan, Transform? target = null)
    {
        var car = GameObject.Instantiate(Template(shape), at + Vector3.UnitY * 0.05f, MathUtil.FromEuler(new Vector3(0, yawDeg, 0)));
        car.SetActive(true);
        var ai = car.GetComponent<CarAIController>()!;
        ai.nextCheckpoint = target;
        return ai;
    }

    public CheckpointScript Checkpoint(string name, Vector3 at, int speedLimit = -1, params Transform[] next)
    {
        var go = new GameObject(name);
        go.Transform.Position = at + Vector3.UnitY * 0.7f;
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(TrafficRig.CheckpointSizeM, 3, 3);
        var cp = go.AddComponent<CheckpointScript>();
        cp.speedLimit = speedLimit;
        cp.nextCheckpoints.AddRange(next);
        return cp;
    }

    /// <summary>A trigger box of its own on the road, holding <typeparamref name="T"/>.</summary>
    public T Zone<T>(string name, Vector3 center, Vector3 size) where T : Component, new()
    {
        var go = new GameObject(name);
        go.Transform.Position = center + Vector3.UnitY * (size.Y / 2);
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        return go.AddComponent<T>();
    }

    public void Step(int frames = 1, float dt = Dt)
    {
        for (int i = 0; i < frames; i++) Host.Step(dt);
    }

    public void Play(float seconds, float dt = Dt) => Step((int)MathF.Ceiling(seconds / dt - 1e-4f), dt);

    /// <summary>Plays until the condition holds; fails after <paramref name="seconds"/> of play.</summary>
    public void PlayUntil(Func<bool> condition, float seconds, string what)
    {
        for (float t = 0; t < seconds; t += Dt)
        {
            if (condition()) return;
            Step();
        }
        if (!condition()) throw new Xunit.Sdk.XunitException($"{what}: not within {seconds} s");
    }

    public static float SpeedKmh(CarAIController car) => car.GetComponent<Rigidbody>()!.Velocity.Length() * 3.6f;

    public void Dispose()
    {
        Time.TimeScale = 1;
        Host.Dispose();
    }
}
