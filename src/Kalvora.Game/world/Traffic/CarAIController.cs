using System.Collections;
using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Physics;
using Kalvora.Engine.Platform.Vehicle;

namespace Kalvora.Game.world.Traffic;

/// <summary>
/// The driver of a traffic car: steers the front wheels at its target checkpoint, looks ahead with
/// ray sensors whose reach grows with its speed, stops for whatever they hit, otherwise holds the
/// speed limit the checkpoints give it; a car left on its side for ten seconds is taken away.
/// </summary>
public sealed class CarAIController : Component
{
    public Transform? frontRight, frontLeft, rearRight, rearLeft;
    public WheelCollider? frontRightCollider, frontLeftCollider, rearRightCollider, rearLeftCollider;
    public Transform? nextCheckpoint;
    /// <summary>Sensor origins; each casts one ray along its forward direction.</summary>
    public List<Transform> checks = new();
    public bool CheckPointSearch = true;
    public bool objectDetected;
    public bool isCarControlledByAI = true;
    public int seenLayers = LayerMask.Everything;
    /// <summary>Measured speed, km/h.</summary>
    public int kmh;
    /// <summary>Target speed, km/h.</summary>
    public int speedLimit;
    /// <summary>Sensor reach at a standstill, metres.</summary>
    public float distanceFromObjects = 2f;
    /// <summary>km/h over the limit on a free road.</summary>
    public int recklessnessThreshold;
    public bool despawnForFlippingOver = true;
    public bool taxiMode;
    /// <summary>Motor torque on each front wheel when speeding up, N·m.</summary>
    public float acceleration = 100f;
    /// <summary>Brake torque on every wheel when slowing down, N·m.</summary>
    public float breaking = 1000f;
    [NoClone] public PhysicsStopwatch stopwatch = new();
    public Vector3 lastPos;
    public float steerAngle;
    public bool flipOverCheck;

    /// <summary>Seconds between the flip tests, and how many in a row must find the car on its side.</summary>
    const float FlipTestSeconds = 1f, FlipRestSeconds = 10f;
    const int FlipTests = 10;

    [NoClone] Rigidbody? body;
    [NoClone] bool measured;
    [NoClone] bool warnedNoTarget;

    protected override void Awake() => body = GetComponent<Rigidbody>();

    public void Accelerate(float value)
    {
        if (frontRightCollider != null) frontRightCollider.motorTorque = value;
        if (frontLeftCollider != null) frontLeftCollider.motorTorque = value;
    }

    public void Break(float value)
    {
        if (frontRightCollider != null) frontRightCollider.brakeTorque = value;
        if (frontLeftCollider != null) frontLeftCollider.brakeTorque = value;
        if (rearRightCollider != null) rearRightCollider.brakeTorque = value;
        if (rearLeftCollider != null) rearLeftCollider.brakeTorque = value;
    }

    public void Turn(float angle)
    {
        if (frontRightCollider != null) frontRightCollider.steerAngle = angle;
        if (frontLeftCollider != null) frontLeftCollider.steerAngle = angle;
    }

    public void SetSpeed(int speedLimit)
    {
        if (speedLimit < kmh)
        {
            Break(breaking);
            Accelerate(0);
        }
        else if (kmh < speedLimit)
        {
            Accelerate(acceleration);
            Break(0);
        }
    }

    /// <summary>Rolled more than 30 degrees either way.</summary>
    public bool isCarFlipedOver() => MathF.Abs(RollDegrees()) > 30f;

    /// <summary>The roll about the car's own forward axis, −180 to 180 degrees.</summary>
    public float RollDegrees()
    {
        float roll = MathUtil.ToEuler(Transform.Rotation).Z;
        return roll > 180f ? roll - 360f : roll;
    }

    protected override void FixedUpdate()
    {
        PoseWheels();
        MeasureSpeed();
        if (CheckPointSearch && isCarControlledByAI) SearchCheckpoint();
        if (despawnForFlippingOver && !flipOverCheck)
        {
            flipOverCheck = true;
            StartCoroutine(FlipCheck());
        }
    }

    void PoseWheels()
    {
        Pose(frontRight, frontRightCollider);
        Pose(frontLeft, frontLeftCollider);
        Pose(rearRight, rearRightCollider);
        Pose(rearLeft, rearLeftCollider);
    }

    static void Pose(Transform? visual, WheelCollider? wheel)
    {
        if (visual == null || wheel == null) return;
        wheel.GetWorldPose(out var pos, out var rot);
        visual.SetPositionAndRotation(pos, rot);
    }

    /// <summary>
    /// Distance over the real time since the last step. A step in which no whole millisecond has
    /// passed (a game sped up far) keeps the last speed and leaves its distance to the next.
    /// </summary>
    void MeasureSpeed()
    {
        var pos = Transform.Position;
        if (!measured)
        {
            measured = true;
            lastPos = pos;
            stopwatch.Restart();
            return;
        }
        if (stopwatch.IsRunning) stopwatch.Stop();
        long ms = stopwatch.ElapsedMilliseconds;
        if (ms <= 0)
        {
            stopwatch.Start();
            return;
        }
        float d = Vector3.Distance(lastPos, pos);
        double value = d * 3600.0 / (ms / 1000.0) / 1000.0;
        kmh = double.IsFinite(value) ? (int)Math.Clamp(value, 0, 10_000) : 0;
        lastPos = pos;
        stopwatch.Restart();
    }

    void SearchCheckpoint()
    {
        if (nextCheckpoint == null || nextCheckpoint.GameObject.IsDestroyed)
        {
            if (!warnedNoTarget) Log.Warning($"car {Name} has no checkpoint to drive to; it stops at {Transform.Position}");
            warnedNoTarget = true;
            Turn(0);
            SetSpeed(0);
            return;
        }
        var p = Transform.InverseTransformPoint(nextCheckpoint.Position);
        float r = p.Length();
        float pitch = 0;
        if (r > 1e-3f && float.IsFinite(r))
        {
            steerAngle = MathF.Asin(Math.Clamp(p.X / r, -1f, 1f)) * 180f / 3.14f;
            pitch = MathF.Asin(Math.Clamp(p.Y / r, -1f, 1f)) * 180f / -3.14f;
        }
        Turn(steerAngle);

        float reach = Reach();
        int hits = 0;
        var sensorRotation = MathUtil.FromEuler(new Vector3(pitch, steerAngle, 0));
        foreach (var sensor in checks)
        {
            if (sensor == null) continue;
            sensor.LocalRotation = sensorRotation;
            if (Sense(sensor.Position, sensor.Forward, reach)) hits++;
        }
        if (hits > 0)
        {
            SetSpeed(0);
            objectDetected = true;
            return;
        }
        objectDetected = false;
        int target = speedLimit == 0 ? 0 : speedLimit + recklessnessThreshold == 0 ? speedLimit : speedLimit + recklessnessThreshold;
        SetSpeed(target);
    }

    /// <summary>Sensor reach in metres: the standstill distance plus the square of the speed over a hundred.</summary>
    public float Reach() => distanceFromObjects + kmh * kmh / 100;

    /// <summary>One ray; the car's own body does not count.</summary>
    bool Sense(Vector3 origin, Vector3 direction, float reach)
    {
        float used = 0;
        for (int tries = 0; tries < 4; tries++)
        {
            if (!Physics.Raycast(origin + direction * used, direction, out var hit, reach - used, seenLayers, QueryTriggerInteraction.Ignore)) return false;
            if (body == null || hit.Rigidbody != body) return true;
            used += hit.Distance + 0.05f;
            if (used >= reach) return false;
        }
        return false;
    }

    IEnumerator FlipCheck()
    {
        if (isCarFlipedOver())
        {
            bool upright = false;
            for (int i = 0; i < FlipTests; i++)
            {
                if (!isCarFlipedOver()) upright = true;
                yield return new WaitForSeconds(FlipTestSeconds);
            }
            if (!upright)
            {
                Log.Info($"Car {Name} destroyed for flipping over.");
                GameObject.Destroy(GameObject);
                yield break;
            }
        }
        yield return new WaitForSeconds(FlipRestSeconds);
        flipOverCheck = false;
        yield return null;
    }
}
