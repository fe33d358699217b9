using System.Numerics;
using Jitter2.LinearMath;

namespace Kalvora.Engine.Physics;

/// <summary>
/// Puts its object (and the colliders on it and its children) under the physics world. A dynamic
/// body writes its pose to the transform after every step; a kinematic one follows its transform
/// (or <see cref="MovePosition"/>) and pushes dynamic bodies without being pushed. Moving the
/// transform of any body from game code teleports it. Forces act at once on the body's velocity,
/// so a force added in FixedUpdate shapes the very next step.
/// </summary>
public sealed class Rigidbody : Component
{
    float mass = 1f;
    bool isKinematic, freezeRotation;
    bool useGravity = true;
    float drag, angularDrag = 0.05f;
    Vector3 velocity, angularVelocity;
    Vector3 centerOfMass;
    bool customCenterOfMass;
    [NoClone] internal BodyEntry? Entry;
    [NoClone] internal Vector3? PendingPosition;
    [NoClone] internal Quaternion? PendingRotation;

    PhysicsWorld? World => GameObject.Host?.Physics;

    /// <summary>Kilograms; must be positive.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0) { Warn($"mass {value} must be a positive number"); return; }
            mass = value;
            if (Entry != null) World?.ApplyMass(Entry);
        }
    }

    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (Entry != null) World?.ApplyMotionType(Entry);
        }
    }

    /// <summary>Stops the body turning (infinite inertia), as character controllers want.</summary>
    public bool FreezeRotation
    {
        get => freezeRotation;
        set { freezeRotation = value; if (Entry != null) World?.ApplyMass(Entry); }
    }

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; if (Entry != null) { Entry.JBody.AffectedByGravity = value; Entry.JBody.SetActivationState(true); } }
    }

    /// <summary>Linear drag per second: velocity loses Drag·dt of itself each step.</summary>
    public float Drag
    {
        get => drag;
        set { if (CheckDrag(value)) { drag = value; if (Entry != null) PhysicsWorld.ApplyDamping(Entry); } }
    }

    public float AngularDrag
    {
        get => angularDrag;
        set { if (CheckDrag(value)) { angularDrag = value; if (Entry != null) PhysicsWorld.ApplyDamping(Entry); } }
    }

    /// <summary>World-space velocity in m/s.</summary>
    public Vector3 Velocity
    {
        get => Entry?.JBody.Velocity.N() ?? velocity;
        set
        {
            if (!CheckFinite(value, "velocity")) return;
            velocity = value;
            if (Entry is { } e && !isKinematic) { e.JBody.Velocity = value.J(); e.JBody.SetActivationState(true); }
        }
    }

    /// <summary>World-space angular velocity in rad/s.</summary>
    public Vector3 AngularVelocity
    {
        get => Entry?.JBody.AngularVelocity.N() ?? angularVelocity;
        set
        {
            if (!CheckFinite(value, "angular velocity")) return;
            angularVelocity = value;
            if (Entry is { } e && !isKinematic) { e.JBody.AngularVelocity = value.J(); e.JBody.SetActivationState(true); }
        }
    }

    /// <summary>
    /// Centre of mass relative to the object's origin along its local axes, in metres (the object's
    /// scale does not apply). Computed from the solid colliders until it is set.
    /// </summary>
    public Vector3 CenterOfMass
    {
        get => Entry?.Com ?? centerOfMass;
        set
        {
            if (!CheckFinite(value, "centre of mass")) return;
            centerOfMass = value;
            customCenterOfMass = true;
            if (Entry != null) Entry.ShapesDirty = true;
        }
    }

    internal bool HasCustomCenterOfMass => customCenterOfMass;
    internal Vector3 CustomCenterOfMass => centerOfMass;
    internal Vector3 InitialVelocity => velocity;
    internal Vector3 InitialAngularVelocity => angularVelocity;

    /// <summary>Goes back to the centre of mass computed from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        customCenterOfMass = false;
        if (Entry != null) Entry.ShapesDirty = true;
    }

    public Vector3 WorldCenterOfMass => Body()?.JBody.Position.N() ?? Transform.TransformPoint(centerOfMass);

    /// <summary>True once the body has settled and the world stopped simulating it.</summary>
    public bool IsSleeping => Entry is { } e && !e.JBody.IsActive;

    /// <summary>Wakes the body; the world picks it up at the next step.</summary>
    public void WakeUp() => Body()?.JBody.SetActivationState(true);

    public void Sleep() => Body()?.JBody.SetActivationState(false);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (Body() is not { } e || isKinematic || !CheckFinite(force, "force")) return;
        var impulse = ToImpulse(force, mode).J();
        e.JBody.ApplyImpulse(impulse);
    }

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, Transform.Rotation), mode);

    /// <summary>A force at a world point: pushes and turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (Body() is not { } e || isKinematic || !CheckFinite(force, "force") || !CheckFinite(position, "force position")) return;
        var impulse = ToImpulse(force, mode).J();
        var at = position.J();
        e.JBody.ApplyImpulse(impulse, at);
    }

    /// <summary>A world-space torque (N·m for Force, N·m·s for Impulse, rad/s and rad/s² for the others).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (Body() is not { } e || isKinematic || freezeRotation || !CheckFinite(torque, "torque")) return;
        float dt = Time.FixedDeltaTime;
        Vector3 dw;
        if (mode is ForceMode.VelocityChange or ForceMode.Acceleration)
            dw = mode == ForceMode.VelocityChange ? torque : torque * dt;
        else
        {
            var angular = (mode == ForceMode.Force ? torque * dt : torque).J();
            // Body-space inverse inertia, turned into world space.
            var q = e.JBody.Orientation;
            var local = JVector.ConjugatedTransform(angular, q);
            var inv = e.JBody.InverseInertia;
            var scaled = JVector.Transform(local, inv);
            dw = JVector.Transform(scaled, q).N();
        }
        e.JBody.AngularVelocity += dw.J();
        e.JBody.SetActivationState(true);
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(torque, Transform.Rotation), mode);

    /// <summary>Velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>Moves the body to a world position at the next step: a kinematic body sweeps there and pushes what is in the way; a dynamic one is placed.</summary>
    public void MovePosition(Vector3 position)
    {
        if (CheckFinite(position, "position")) PendingPosition = position;
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (float.IsFinite(rotation.X + rotation.Y + rotation.Z + rotation.W) && rotation.LengthSquared() > 1e-12f)
            PendingRotation = Quaternion.Normalize(rotation);
        else Warn($"rotation {rotation} is not a usable rotation");
    }

    Vector3 ToImpulse(Vector3 v, ForceMode mode) => mode switch
    {
        ForceMode.Impulse => v,
        ForceMode.VelocityChange => v * mass,
        ForceMode.Acceleration => v * (mass * Time.FixedDeltaTime),
        _ => v * Time.FixedDeltaTime,
    };

    /// <summary>The body, created now if this rigidbody was added since the last step.</summary>
    BodyEntry? Body()
    {
        if (IsActiveAndEnabled && (Entry == null || Entry.ShapesDirty)) World?.SyncForQuery();
        return Entry;
    }

    bool CheckDrag(float v)
    {
        if (float.IsFinite(v) && v >= 0) return true;
        Warn($"drag {v} must be a finite number of zero or more");
        return false;
    }

    bool CheckFinite(Vector3 v, string what)
    {
        if (JitterMath.IsFinite(v)) return true;
        Warn($"{what} {v} is not a finite value");
        return false;
    }

    void Warn(string message) => Log.Warning($"Rigidbody on {Name}: {message}; ignored");
}
