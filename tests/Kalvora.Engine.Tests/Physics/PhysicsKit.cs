/*
 * Gives the physics tests a scene they can build in a callback and advance by exact fixed steps,
 * plus factories for simple colliders and two helper components. The constructor registers and
 * loads the scene at once; the test then calls Step, Steps or Seconds and disposes the scene,
 * which disposes the host. ContactLog records callbacks for later comparison, and Pusher applies a
 * force from inside the step.
 */
using System.Numerics;

namespace Kalvora.Engine.Tests.Physics;

using Kalvora.Engine.Physics;

/// <summary>A headless host with one scene, stepped exactly one fixed step per frame.</summary>
public sealed class PhysicsScene : IDisposable
{
    public GameHost Host { get; }

    public PhysicsScene(Action<Scene> build)
    {
        // Tests search and count log entries, so entries from an earlier scene must not remain.
        Log.Clear();
        // Rethrowing lets an exception from a component reach the test and fail it.
        Host = new GameHost { ExceptionPolicy = ExceptionPolicy.Rethrow };
        Host.RegisterScene("t", s => build(s));
        Host.LoadSceneNow("t");
    }

    /// <summary>One frame that runs exactly one fixed step.</summary>
    public void Step() => Host.Step(Time.FixedDeltaTime);

    public void Steps(int n)
    {
        for (int i = 0; i < n; i++) Step();
    }

    /// <summary>
    /// Rounds to the nearest whole step, because a bare cast would cut a quotient just under 75 to
    /// 74. At 0.02 s per step, 1.5 s is 75 steps.
    /// </summary>
    public void Seconds(float s) => Steps((int)MathF.Round(s / Time.FixedDeltaTime));

    public void Dispose() => Host.Dispose();

    public static GameObject Box(string name, Vector3 position, Vector3 size, bool body = false, float mass = 1f, bool trigger = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var c = go.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        // Mass has an effect only together with body; without a Rigidbody the box stays a static
        // collider.
        if (body) go.AddComponent<Rigidbody>().Mass = mass;
        return go;
    }

    public static GameObject Sphere(string name, Vector3 position, float radius, bool body = false, bool trigger = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var c = go.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        if (body) go.AddComponent<Rigidbody>();
        return go;
    }

    /// <summary>A 40 × 1 × 40 static slab whose top is at y = 0.</summary>
    public static GameObject Ground() => Box("ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
}

/// <summary>Writes "object:Kind:other" for every trigger and collision callback it gets.</summary>
public sealed class ContactLog : Component
{
    public List<string> Lines = new();

    void Write(string kind, Collider other) => Lines.Add($"{Name}:{kind}:{other.Name}");

    protected internal override void OnTriggerEnter(Collider other) => Write("Enter", other);
    protected internal override void OnTriggerStay(Collider other) => Write("Stay", other);
    protected internal override void OnTriggerExit(Collider other) => Write("Exit", other);
    /// <summary>
    /// Collisions are logged on enter only, so a lasting contact adds a single line, while triggers
    /// also log each stay.
    /// </summary>
    protected internal override void OnCollisionEnter(Collider other) => Write("Collision", other);
}

/// <summary>Pushes its body with the same force every fixed step.</summary>
public sealed class Pusher : Component
{
    public Vector3 Force;
    public ForceMode Mode = ForceMode.Force;

    /// <summary>
    /// Needs a Rigidbody to be found from this object, otherwise the call throws on null.
    /// </summary>
    protected internal override void FixedUpdate() => GetComponent<Rigidbody>()!.AddForce(Force, Mode);
}
