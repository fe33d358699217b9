using System.Numerics;
using Kalvora.Engine.Physics;

namespace Kalvora.Engine.Platform.Vehicle;

/// <summary>Suspension and tyre forces of all wheels: all computed first, then applied.</summary>
public sealed partial class VehicleController
{
    /// <summary>Share of a contact's sliding speed that grip takes out per step (below 1 keeps it from ringing).</summary>
    const float Relax = 0.5f;
    /// <summary>Slip is measured against at least this road speed, so it stays finite when stopping.</summary>
    const float SlipSpeedFloor = 2.5f;

    void StepWheels(float dt)
    {
        var body = rb!;
        var up = Transform.Up;
        var forward = Transform.Forward;
        var com = body.WorldCenterOfMass;
        var gravity = Physics.Physics.Gravity;
        float mass = body.Mass;
        float maxLoad = mass * MathF.Max(gravity.Length(), 1f) * 3f;
        int grounded = 0, braked = 0, driven = 0;

        foreach (var w in wheelList)
        {
            if (w.drive) driven++;
            if (!w.IsActiveAndEnabled) { w.MarkAirborne(); continue; }
            if (w.Probe(body, up, groundLayers))
            {
                grounded++;
                if (w.brakeTorque > 0) braked++;
            }
        }

        // Suspension: spring on the travel, damper on the speed of the wheel's top along the axis.
        foreach (var w in wheelList)
        {
            if (!w.isGrounded) continue;
            float susp = MathF.Max(w.suspensionDistance, 0);
            float compressed = Math.Clamp(w.travel, 0, susp);
            float beyond = MathF.Max(w.travel - susp, 0);
            var rel = body.GetPointVelocity(w.top) - GroundVelocity(w);
            float rate = -Vector3.Dot(rel, up);
            float f = w.suspensionSpring * compressed + w.suspensionDamper * rate + beyond * w.suspensionSpring * 5f;
            w.load = float.IsFinite(f) ? Math.Clamp(f, 0, maxLoad) : 0;
        }
        ApplyAntiRoll(maxLoad);

        if (grounded > 0)
        {
            float share = mass / grounded;
            float brakeShare = mass / Math.Max(braked, 1);
            foreach (var w in wheelList)
                if (w.isGrounded) ComputeTyre(w, up, forward, com, gravity, share, brakeShare, driven, dt);
        }
        foreach (var w in wheelList)
            if (!w.isGrounded) SpinFree(w, driven, dt);

        // Everything is known: apply it.
        foreach (var w in wheelList)
        {
            if (!w.isGrounded) continue;
            // Along the ground normal: a body pitched on its springs is not pushed along the road.
            var n = Vector3.Dot(w.ground.Normal, up) >= 0.3f ? w.ground.Normal : up;
            var suspension = n * w.load;
            if (IsFinite(suspension)) body.AddForceAtPosition(suspension, w.top);
            if (IsFinite(w.tyreForce) && IsFinite(w.tyrePoint)) body.AddForceAtPosition(w.tyreForce, w.tyrePoint);
            if (w.ground.Rigidbody is { IsKinematic: false } other && other != body)
            {
                var back = -(suspension + w.tyreForce);
                if (IsFinite(back)) other.AddForceAtPosition(back, w.ground.Point);
            }
        }
        foreach (var w in wheelList)
        {
            w.spinAngle += w.angularVelocity * dt;
            if (!float.IsFinite(w.spinAngle)) w.spinAngle = 0;
            else if (MathF.Abs(w.spinAngle) > 1000f) w.spinAngle %= 2f * MathF.PI;
        }
    }

    Vector3 GroundVelocity(WheelCollider w) =>
        w.ground.Rigidbody is { } other && other != rb ? other.GetPointVelocity(w.ground.Point) : Vector3.Zero;

    /// <summary>The bar pushes down the less compressed side and up the more compressed one of each axle.</summary>
    void ApplyAntiRoll(float maxLoad)
    {
        float k = Clean(antiRollStiffness, 0, 1e7f);
        if (k <= 0) return;
        for (int a = 0; a < axleCount; a++)
        {
            WheelCollider? left = null, right = null;
            foreach (var w in wheelList)
            {
                if (w.axle != a) continue;
                if (w.localPosition.X < 0 && (left == null || w.localPosition.X < left.localPosition.X)) left = w;
                if (w.localPosition.X > 0 && (right == null || w.localPosition.X > right.localPosition.X)) right = w;
            }
            if (left == null || right == null) continue;
            float diff = (Travel(left) - Travel(right)) * k;
            if (left.isGrounded) left.load = Math.Clamp(left.load + diff, 0, maxLoad);
            if (right.isGrounded) right.load = Math.Clamp(right.load - diff, 0, maxLoad);
        }
    }

    static float Travel(WheelCollider w) => w.isGrounded ? Math.Clamp(w.travel, 0, MathF.Max(w.suspensionDistance, 0)) : 0;

    void ComputeTyre(WheelCollider w, Vector3 up, Vector3 forward, Vector3 com, Vector3 gravity,
        float share, float brakeShare, int driven, float dt)
    {
        w.tyreForce = Vector3.Zero;
        var n = w.ground.Normal;
        if (Vector3.Dot(n, up) < 0.3f) n = up; // a wall under the wheel: keep the tyre frame level with the body
        var heading = w.steerAngle == 0 ? forward
            : Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(up, w.steerAngle * MathUtil.Deg2Rad));
        var fwd = heading - n * Vector3.Dot(heading, n);
        float len = fwd.Length();
        if (!(len > 1e-4f)) { w.forwardSlip = w.sidewaysSlip = 0; return; }
        fwd /= len;
        var side = Vector3.Cross(n, fwd);
        w.fwd = fwd;
        w.side = side;

        var contact = w.ground.Point;
        var v = rb!.GetPointVelocity(contact) - GroundVelocity(w);
        float vLong = Vector3.Dot(v, fwd), vLat = Vector3.Dot(v, side);
        if (!float.IsFinite(vLong) || !float.IsFinite(vLat)) { vLong = vLat = 0; }
        w.vLong = vLong;
        w.vLat = vLat;

        bool soft = w.groundKind == GroundKind.Soft;
        float mu = w.groundGrip * (soft ? Clean(softGroundGrip, 0, 2) : 1f);
        float load = w.load;
        float r = MathF.Max(w.radius, 0.05f);

        // Sideways: grip cancels the sliding (and gravity along the slope) up to the curve's limit.
        var sideCurve = w.sidewaysFriction;
        float vRef = MathF.Max(MathF.Sqrt(vLong * vLong + vLat * vLat), SlipSpeedFloor);
        float sY = vLat / vRef;
        float limY = mu * load * (MathF.Abs(sY) <= sideCurve.extremumSlip ? sideCurve.Peak : sideCurve.Evaluate(sY));
        float needY = -(Relax * vLat / dt + Vector3.Dot(gravity, side)) * share;
        float fy = Math.Clamp(needY, -limY, limY);

        // Along: drive and rolling resistance, and the brakes hold up to their torque.
        float fd = w.motorTorque / r;
        float crr = soft ? Clean(softRollingResistance, 0, 1) : Clean(rollingResistance, 0, 1);
        float frr = -crr * load * Math.Clamp(vLong / 0.5f, -1f, 1f);
        float cb = MathF.Max(w.brakeTorque, 0) / r;
        float needX = -(Relax * vLong / dt + Vector3.Dot(gravity, fwd)) * brakeShare - fd - frr;
        float fx = fd + frr + Math.Clamp(needX, -cb, cb);

        // Rolling, the tyre gives what is asked up to its peak; past that the wheel slips (spins up or
        // locks) and the force follows the slip curve until the wheel rolls again.
        var fwdCurve = w.forwardFriction;
        float vRefX = MathF.Max(MathF.Abs(vLong), SlipSpeedFloor);
        float limX = mu * load * fwdCurve.Peak;
        if (!w.slipping && MathF.Abs(fx) > limX)
        {
            w.slipping = true;
            // Start at the curve's peak, so the force carries on smoothly.
            w.angularVelocity = (vLong + MathF.Sign(fx) * fwdCurve.extremumSlip * vRefX) / r;
        }
        float sX = (w.angularVelocity * r - vLong) / vRefX;
        if (w.slipping && MathF.Abs(sX) <= fwdCurve.extremumSlip && MathF.Abs(fx) <= limX) w.slipping = false;
        if (w.slipping) fx = MathF.Sign(sX) * mu * load * fwdCurve.Evaluate(sX);

        // Friction ellipse: asked for more than both directions together allow, both give way.
        float ex = limX > 1e-3f ? fx / limX : 0;
        float ey = limY > 1e-3f ? fy / limY : 0;
        float k = MathF.Sqrt(ex * ex + ey * ey);
        if (k > 1f) { fx /= k; fy /= k; }

        if (w.slipping)
        {
            // The wheel turns under its motor and brake; the road drags it toward rolling speed, never past.
            float inertia = 0.5f * MathF.Max(w.mass, 1f) * r * r + (w.drive ? DrivelineInertia(driven) : 0);
            float omega = w.angularVelocity + w.motorTorque / inertia * dt;
            float brakeStep = MathF.Max(w.brakeTorque, 0) / inertia * dt;
            omega = MathF.Abs(omega) <= brakeStep ? 0 : omega - MathF.Sign(omega) * brakeStep;
            float roll = vLong / r;
            float pulled = omega - fx * r / inertia * dt;
            omega = omega > roll ? MathF.Max(pulled, roll) : MathF.Min(pulled, roll);
            w.angularVelocity = omega;
        }
        else w.angularVelocity = vLong / r;
        if (!float.IsFinite(w.angularVelocity)) { w.angularVelocity = 0; w.slipping = false; }

        w.forwardSlip = w.angularVelocity * r - vLong;
        w.sidewaysSlip = vLat;
        w.tyreForce = fwd * fx + side * fy;
        // Tyre forces act nearer the centre of mass's height, which keeps body roll and pitch tame.
        float height = Vector3.Dot(com - contact, up);
        w.tyrePoint = contact + up * (height * (1f - Math.Clamp(rollFactor, 0f, 1f)));
    }

    /// <summary>A wheel in the air spins under its motor and stops under its brake.</summary>
    void SpinFree(WheelCollider w, int driven, float dt)
    {
        float r = MathF.Max(w.radius, 0.05f);
        float inertia = 0.5f * MathF.Max(w.mass, 1f) * r * r + (w.drive ? DrivelineInertia(driven) : 0);
        float omega = w.angularVelocity * (1f - 0.2f * dt) + w.motorTorque / inertia * dt;
        float brakeStep = MathF.Max(w.brakeTorque, 0) / inertia * dt;
        omega = MathF.Abs(omega) <= brakeStep ? 0 : omega - MathF.Sign(omega) * brakeStep;
        // Bounded so a driven wheel in the air cannot run away.
        float limit = Math.Max(maxRpm, 1000f) / Ratio(gear) * 2f * MathF.PI / 60f * 1.5f;
        w.angularVelocity = float.IsFinite(omega) ? Math.Clamp(omega, -limit, limit) : 0;
        w.forwardSlip = w.sidewaysSlip = 0;
        w.tyreForce = Vector3.Zero;
    }

    static bool IsFinite(Vector3 v) => WheelCollider.IsFinite(v);
}
