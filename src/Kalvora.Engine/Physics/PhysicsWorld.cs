using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Kalvora.Engine.Physics;

/// <summary>
/// The rigid-body world stepped by the host. Before each step it catches up with the scene (added,
/// removed, switched or moved colliders and bodies); after it, dynamic bodies write their pose back.
/// Trigger and collision callbacks follow each step (see <see cref="DispatchTriggers"/>).
/// Stepping is single-threaded so callbacks and results stay in one order.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    public static readonly Vector3 DefaultGravity = new(0, -9.81f, 0);

    readonly GameHost host;
    readonly World world;
    readonly List<BodyEntry> bodies = new();
    readonly List<ColliderLink> links = new();
    /// <summary>Terrains, which ray casts test on their grid instead of their triangles.</summary>
    readonly List<ColliderLink> terrains = new();
    /// <summary>Shapes of rigidbody-owned colliders by Jitter shape id; static bodies carry one collider and need no map.</summary>
    readonly Dictionary<ulong, ColliderLink> shapeLinks = new();
    readonly HashSet<RigidBodyShape> triggerShapes = new(ReferenceEqualityComparer.Instance);
    int nextColliderId;
    float dampingDt = Time.DefaultFixedDeltaTime;
    bool disposed;

    internal PhysicsWorld(GameHost host)
    {
        this.host = host;
        host.Track<Collider>();
        host.Track<Rigidbody>();
        world = new World { Gravity = DefaultGravity.J(), AllowDeactivation = true };
        world.BroadPhaseFilter = new TriggerFilter(triggerShapes);
    }

    /// <summary>Whether queries see triggers when they do not say (false in this game).</summary>
    public bool QueriesHitTriggers { get; set; }

    internal World Jitter => world;

    public Vector3 Gravity
    {
        get => world.Gravity.N();
        set
        {
            if (!JitterMath.IsFinite(value)) { Log.Warning($"gravity {value} is not a finite value; ignored"); return; }
            world.Gravity = value.J();
            foreach (var e in bodies) e.JBody.SetActivationState(true);
        }
    }

    /// <summary>Solver passes per step (Jitter's default is 6 with 4 relaxation passes).</summary>
    public int SolverIterations
    {
        get => world.SolverIterations.solver;
        set => world.SolverIterations = (Math.Max(1, value), world.SolverIterations.relaxation);
    }

    /// <summary>Sub-steps per step: 2 steadies tall stacks and stiff contacts at twice the cost.</summary>
    public int Substeps
    {
        get => world.SubstepCount;
        set => world.SubstepCount = Math.Max(1, value);
    }

    /// <summary>Bodies simulated (rigidbodies and static colliders); for tests and the debug overlay.</summary>
    public int BodyCount => bodies.Count + links.Count(l => l.Body is { IsStatic: true });

    /// <summary>Advances the simulation by <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        if (disposed || !(dt > 0)) return;
        try
        {
            Prepare(dt);
            world.Step(dt, multiThread: false);
            WriteBack();
        }
        catch (Exception ex) { host.ReportException(null, ex); }
    }

    /// <summary>Brings the world up to date with the scene without stepping (queries call this too).</summary>
    public void SyncTransforms()
    {
        if (disposed) return;
        SyncMembership();
        SyncPoses(0);
        if (membershipDirty) SyncMembership();
        RebuildDirtyBodies();
    }

    void Prepare(float dt)
    {
        if (dt != dampingDt)
        {
            // Drag is per second; Jitter's damping is per step.
            dampingDt = dt;
            foreach (var e in bodies) ApplyDamping(e);
        }
        SyncMembership();
        SyncPoses(dt);
        if (membershipDirty) SyncMembership();
        RebuildDirtyBodies();
        foreach (var e in bodies) PrepareMove(e, dt);
    }

    void WriteBack()
    {
        foreach (var e in bodies)
        {
            var rb = e.Owner!;
            var t = rb.Transform;
            if (e.MovedThisStep)
            {
                // A kinematic move ends exactly on its target.
                e.MovedThisStep = false;
                if (rb.PendingPosition is { } p) e.JBody.Position = (p + Vector3.Transform(e.Com, rb.PendingRotation ?? t.Rotation)).J();
                if (rb.PendingRotation is { } q) e.JBody.Orientation = q.J();
                e.JBody.Velocity = default;
                e.JBody.AngularVelocity = default;
                rb.PendingPosition = null;
                rb.PendingRotation = null;
            }
            else if (e.IsKinematic || !e.JBody.IsActive) continue;
            var rot = e.JBody.Orientation.N();
            var pos = e.JBody.Position.N() - Vector3.Transform(e.Com, rot);
            t.SetPositionAndRotation(pos, rot);
            e.WrittenVersion = t.Version;
            foreach (var l in e.Links) l.SeenTransformVersion = l.Collider.Transform.Version;
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        world.Dispose();
    }

    internal static void ApplyDamping(BodyEntry e)
    {
        var rb = e.Owner!;
        float dt = Time.FixedDeltaTime;
        e.JBody.Damping = (Math.Clamp(rb.Drag * dt, 0f, 1f), Math.Clamp(rb.AngularDrag * dt, 0f, 1f));
    }

    /// <summary>Checks a ray's direction and length; false for a ray that cannot hit anything.</summary>
    internal static bool NormalizeRay(ref Vector3 direction, float maxDistance)
    {
        if (!JitterMath.IsFinite(direction) || float.IsNaN(maxDistance) || maxDistance <= 0) return false;
        float len = direction.Length();
        if (len < 1e-12f) return false;
        direction /= len;
        return true;
    }

    /// <summary>Keeps trigger shapes out of the solver.</summary>
    sealed class TriggerFilter(HashSet<RigidBodyShape> triggers) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
            triggers.Count == 0 || !(a is RigidBodyShape sa && triggers.Contains(sa)) && !(b is RigidBodyShape sb && triggers.Contains(sb));
    }
}
