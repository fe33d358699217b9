using System.Numerics;
using Kalvora.Engine.Physics;

namespace Kalvora.Engine.Platform.Vehicle;

/// <summary>Where and how a wheel touches the ground, as of the last physics step.</summary>
public readonly record struct WheelHit
{
    public Vector3 point { get; init; }
    /// <summary>Unit ground normal.</summary>
    public Vector3 normal { get; init; }
    public Collider collider { get; init; }
    /// <summary>Rolling direction on the ground plane.</summary>
    public Vector3 forwardDir { get; init; }
    public Vector3 sidewaysDir { get; init; }
    /// <summary>Suspension load in newtons.</summary>
    public float force { get; init; }
    public float forwardSlip { get; init; }
    public float sidewaysSlip { get; init; }
}

/// <summary>
/// One ray-cast wheel. Its object sits where the wheel's centre is with the suspension fully
/// compressed (a child of the vehicle body); the wheel hangs up to <see cref="suspensionDistance"/>
/// below it along the body's down axis. The <see cref="VehicleController"/> on the body casts,
/// computes and applies the forces of all its wheels each physics step; a wheel on its own does nothing.
/// Slips are in m/s: forward is tyre surface speed minus ground speed, sideways is the sliding speed.
/// </summary>
public sealed class WheelCollider : Component
{
    public float radius = 0.45f;
    /// <summary>Kilograms; sets how fast a slipping wheel spins up.</summary>
    public float mass = 60f;
    public float suspensionDistance = 0.3f;
    /// <summary>Spring rate in N/m.</summary>
    public float suspensionSpring = 110000f;
    /// <summary>Damper rate in N·s/m.</summary>
    public float suspensionDamper = 9000f;
    public WheelFrictionCurve forwardFriction = WheelFrictionCurve.Forward;
    public WheelFrictionCurve sidewaysFriction = WheelFrictionCurve.Sideways;
    /// <summary>Turned by the controller's steering.</summary>
    public bool steer;
    /// <summary>Takes engine torque.</summary>
    public bool drive;
    /// <summary>Braked by the handbrake.</summary>
    public bool handbrake;

    /// <summary>N·m, set by the controller each step (negative drives backwards).</summary>
    public float motorTorque;
    /// <summary>N·m, zero or more.</summary>
    public float brakeTorque;
    /// <summary>Degrees about the body's up axis; positive turns right.</summary>
    public float steerAngle;

    public bool isGrounded { get; private set; }
    /// <summary>Revolutions per minute; positive rolls forward.</summary>
    public float rpm => angularVelocity * 60f / (2f * MathF.PI);
    public GroundKind groundKind { get; private set; }
    public float groundGrip { get; private set; } = 1f;
    /// <summary>0 fully extended … 1 fully compressed.</summary>
    public float compression => suspensionDistance > 0 ? Math.Clamp(travel / suspensionDistance, 0f, 1f) : 0f;
    public float forwardSlip { get; internal set; }
    public float sidewaysSlip { get; internal set; }
    /// <summary>Combined slip speed of the contact in m/s (0 in the air).</summary>
    public float slip => isGrounded ? MathF.Sqrt(forwardSlip * forwardSlip + sidewaysSlip * sidewaysSlip) : 0f;

    // Step state, owned by the controller.
    [NoClone] internal float angularVelocity, spinAngle, travel, load;
    [NoClone] internal RaycastHit ground;
    [NoClone] internal Vector3 top, up, fwd, side, suspensionForce, tyreForce, tyrePoint;
    [NoClone] internal float vLong, vLat;
    /// <summary>Spinning up or locking against the road rather than rolling with it.</summary>
    [NoClone] internal bool slipping;
    [NoClone] internal Vector3 localPosition;
    [NoClone] internal int axle = -1;
    /// <summary>The vehicle body's transform, set by its controller.</summary>
    [NoClone] internal Transform? body;
    [NoClone] Collider? lastCollider;
    [NoClone] GroundMaterial? lastMaterial;

    /// <summary>Centre and orientation of the wheel mesh: steered, spinning with the wheel, down on its suspension.</summary>
    public void GetWorldPose(out Vector3 pos, out Quaternion rot)
    {
        var bodyRot = (body ?? Transform.Root).Rotation;
        var upAxis = Vector3.Transform(Vector3.UnitY, bodyRot);
        pos = Transform.Position - upAxis * (suspensionDistance - Math.Clamp(travel, 0f, suspensionDistance));
        var steerQ = Quaternion.CreateFromAxisAngle(Vector3.UnitY, steerAngle * MathUtil.Deg2Rad);
        var spinQ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, spinAngle);
        rot = Quaternion.Normalize(bodyRot * steerQ * spinQ);
        if (!IsFinite(pos)) pos = Transform.Position;
    }

    /// <summary>The ground under the wheel; false in the air.</summary>
    public bool GetGroundHit(out WheelHit hit)
    {
        hit = default;
        if (!isGrounded) return false;
        hit = new WheelHit
        {
            point = ground.Point, normal = ground.Normal, collider = ground.Collider,
            forwardDir = fwd, sidewaysDir = side, force = load,
            forwardSlip = forwardSlip, sidewaysSlip = sidewaysSlip,
        };
        return true;
    }

    /// <summary>Casts for the ground below, skipping the vehicle's own colliders and all triggers.</summary>
    internal bool Probe(Rigidbody self, Vector3 bodyUp, int layerMask)
    {
        up = bodyUp;
        top = Transform.Position;
        float reach = MathF.Max(suspensionDistance, 0f) + MathF.Max(radius, 0.01f);
        var origin = top;
        float used = 0f;
        isGrounded = false;
        for (int tries = 0; tries < 4 && IsFinite(origin); tries++)
        {
            if (!Physics.Physics.Raycast(origin, -up, out var h, reach - used, layerMask, QueryTriggerInteraction.Ignore)) break;
            if (!(h.Distance > 0) || !float.IsFinite(h.Distance) || !IsFinite(h.Normal) || !IsFinite(h.Point)) break;
            if (h.Rigidbody == self)
            {
                // Our own body or cargo: look past it.
                used += h.Distance + 0.01f;
                origin = top - up * used;
                if (used >= reach) break;
                continue;
            }
            ground = h with { Distance = h.Distance + used };
            isGrounded = true;
            break;
        }
        if (!isGrounded)
        {
            travel = 0f;
            load = 0f;
            groundKind = GroundKind.Hard;
            groundGrip = 1f;
            return false;
        }
        travel = suspensionDistance + radius - ground.Distance;
        ResolveGround();
        return true;
    }

    void ResolveGround()
    {
        var c = ground.Collider;
        if (c != lastCollider)
        {
            lastCollider = c;
            lastMaterial = c?.GetComponent<GroundMaterial>();
        }
        if (lastMaterial is not { } gm || !gm.Enabled)
        {
            groundKind = GroundKind.Hard;
            groundGrip = 1f;
            return;
        }
        groundKind = GroundMaterial.Resolve(c, ground.Point, out float g);
        groundGrip = g;
    }

    internal void ClearState()
    {
        isGrounded = false;
        slipping = false;
        angularVelocity = 0f;
        travel = load = 0f;
        forwardSlip = sidewaysSlip = 0f;
        motorTorque = brakeTorque = 0f;
        suspensionForce = tyreForce = Vector3.Zero;
        lastCollider = null;
        lastMaterial = null;
    }

    internal void MarkAirborne()
    {
        isGrounded = false;
        slipping = false;
        travel = load = 0f;
        forwardSlip = sidewaysSlip = 0f;
    }

    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
