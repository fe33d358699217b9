using System.Numerics;
using Kalvora.Engine.Physics;

namespace Kalvora.Engine.Platform.Vehicle;

public sealed partial class VehicleController
{
    /// <summary>How far above the spot the reset looks down for the ground, metres.</summary>
    public float resetProbeHeight = 4f;

    /// <summary>
    /// Puts the truck back on its wheels where it stands: upright, facing its current heading, on the
    /// ground below its current x/z (found by a ray down), with no velocity and the gearbox in first.
    /// Without ground below, it is only stood upright in place.
    /// </summary>
    public void ResetVehicle()
    {
        var pos = Transform.Position;
        if (!IsFinite(pos)) { Log.Warning($"VehicleController on {Name}: position is not finite; reset skipped"); return; }
        var rot = UprightHeading(Transform.Rotation);
        if (wheelList.Count == 0) RefreshWheels();

        float height = RideHeight();
        if (FindGround(pos, out float groundY)) pos.Y = groundY + height + 0.05f;
        Transform.SetPositionAndRotation(pos, rot);
        if (rb != null && !rb.IsKinematic)
        {
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
            rb.WakeUp();
        }
        steerAngle = 0;
        speed = 0;
        ResetDrivetrain();
        foreach (var w in wheelList) w.ClearState();
        Physics.Physics.SyncTransforms();
    }

    /// <summary>Only the yaw of a rotation; a truck standing on its nose keeps the heading its roof points to.</summary>
    static Quaternion UprightHeading(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        f.Y = 0;
        if (f.LengthSquared() < 1e-4f)
        {
            f = Vector3.Transform(Vector3.UnitY, q);
            f.Y = 0;
        }
        if (f.LengthSquared() < 1e-8f || !IsFinite(f)) return Quaternion.Identity;
        f = Vector3.Normalize(f);
        return Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(f.X, f.Z));
    }

    /// <summary>Height of the body's origin above the road with the wheels at rest (half compressed).</summary>
    float RideHeight()
    {
        float best = 0;
        bool any = false;
        foreach (var w in wheelList)
        {
            // localPosition is along the body's axes; upright, its y is height above the origin.
            float bottom = w.localPosition.Y - MathF.Max(w.suspensionDistance, 0) * 0.5f - MathF.Max(w.radius, 0);
            if (!any || bottom < best) best = bottom;
            any = true;
        }
        return any ? -best : 1f;
    }

    /// <summary>The first ground below the spot that is not this truck or a trigger.</summary>
    bool FindGround(Vector3 pos, out float y)
    {
        y = 0;
        var origin = pos + Vector3.UnitY * MathF.Max(resetProbeHeight, 0.5f);
        for (int tries = 0; tries < 8; tries++)
        {
            if (!Physics.Physics.Raycast(origin, -Vector3.UnitY, out var hit, 1000f, groundLayers, QueryTriggerInteraction.Ignore))
                return false;
            if (hit.Rigidbody != null && hit.Rigidbody == rb)
            {
                origin = hit.Point - Vector3.UnitY * 0.01f;
                continue;
            }
            y = hit.Point.Y;
            return float.IsFinite(y);
        }
        return false;
    }
}
