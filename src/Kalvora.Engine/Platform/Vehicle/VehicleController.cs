using System.Diagnostics;
using System.Numerics;
using Kalvora.Engine.Physics;

namespace Kalvora.Engine.Platform.Vehicle;

/// <summary>
/// Drives a truck: on the body object beside its <see cref="Rigidbody"/>, with <see cref="WheelCollider"/>s
/// on child objects. Each physics step it reads the four inputs, steers, runs the engine and the
/// automatic gearbox, casts every wheel, computes all suspension and tyre forces and only then
/// applies them (at once, as impulses). Disabling the component leaves the body to plain physics.
/// </summary>
public sealed partial class VehicleController : Component
{
    // ---- driver inputs (written by the input component) ----
    /// <summary>−1 full left … 1 full right.</summary>
    public float steerInput;
    /// <summary>
    /// A driver that sets each wheel's motor torque, brake torque and steer angle itself (the traffic
    /// AI): the pedals, the steering and the gearbox are left out and the wheels run on what is set.
    /// </summary>
    public bool wheelsDrivenDirectly;
    /// <summary>−1 … 1; negative drives backwards once the truck is (nearly) stopped, and brakes before that.</summary>
    public float throttleInput;
    /// <summary>0 … 1.</summary>
    public float brakeInput;
    /// <summary>0 … 1, rear wheels.</summary>
    public float handbrakeInput;

    // ---- steering ----
    /// <summary>Full-lock angle of the steered wheels at standstill, degrees.</summary>
    public float maxSteerAngle = 35f;
    /// <summary>Fraction of full lock left at <see cref="steerLimitSpeed"/> and above.</summary>
    public float highSpeedSteerFactor = 0.35f;
    public float steerLimitSpeed = 25f;
    /// <summary>How fast the wheels turn, degrees per second.</summary>
    public float steerSpeed = 90f;

    // ---- brakes and resistance ----
    /// <summary>Service brake torque per wheel at full pedal, N·m (before the front/rear split).</summary>
    public float maxBrakeTorque = 3000f;
    /// <summary>Share of braking on the steered axle(s).</summary>
    public float frontBrakeBias = 0.6f;
    /// <summary>Handbrake torque per handbrake wheel, N·m.</summary>
    public float handbrakeTorque = 8000f;
    /// <summary>Drag coefficient times frontal area, m².</summary>
    public float dragArea = 4.2f;
    public float airDensity = 1.225f;
    public float rollingResistance = 0.012f;
    public float softRollingResistance = 0.045f;
    /// <summary>Tyre grip on soft ground relative to a dry road.</summary>
    public float softGroundGrip = 0.75f;
    /// <summary>The governor fades the throttle out over the last 1 m/s below this forward speed (m/s); 0 leaves it off.</summary>
    public float topSpeed;

    // ---- stability ----
    /// <summary>
    /// Where tyre forces act: this fraction of the centre of mass's height below it (0 at the centre
    /// of mass, 1 at the road). Small values keep the body from rolling and wobbling after turns.
    /// </summary>
    public float rollFactor = 0.2f;
    /// <summary>Anti-roll bar rate per axle, N per metre of travel difference.</summary>
    public float antiRollStiffness = 60000f;
    /// <summary>Added once at start to the centre of mass worked out from the colliders (body's local axes).</summary>
    public Vector3 centerOfMassOffset = new(0, -0.5f, 0);
    /// <summary>Layers the wheels stand on; the body's own colliders are skipped whatever this says.</summary>
    public int groundLayers = LayerMask.Everything & ~(1 << 2);

    // ---- state ----
    public bool paused { get; private set; }
    /// <summary>Current angle of the steered wheels, degrees (positive right).</summary>
    public float steerAngle { get; private set; }
    /// <summary>Signed forward speed in m/s (negative rolling backwards).</summary>
    public float speed { get; private set; }
    /// <summary>The wheels under the body, front axle first as built; gathered at start (see <see cref="RefreshWheels"/>).</summary>
    public IReadOnlyList<WheelCollider> wheels
    {
        get
        {
            if (wheelList.Count == 0) RefreshWheels();
            return wheelList;
        }
    }
    /// <summary>Rigidbody this controller drives.</summary>
    public Rigidbody? body => rb;

    [NoClone] readonly List<WheelCollider> wheelList = new();
    [NoClone] Rigidbody? rb;
    [NoClone] bool comApplied, gravityTaken;
    [NoClone] float lastHold;
    /// <summary>Stopwatch ticks spent in wheel and drivetrain work, for the benchmark.</summary>
    [NoClone] internal long workTicks;
    [NoClone] internal int workSteps;

    protected internal override void Awake() => rb = GetComponent<Rigidbody>();

    protected internal override void Start()
    {
        rb ??= GetComponent<Rigidbody>();
        if (rb == null) Log.Warning($"VehicleController on {Name}: no Rigidbody on the object; the vehicle will not drive");
        RefreshWheels();
    }

    protected internal override void OnEnable() => TakeGravity();

    protected internal override void OnDisable()
    {
        foreach (var w in wheelList) w.MarkAirborne();
        if (gravityTaken && rb != null && !rb.IsDestroyed) rb.UseGravity = true;
        gravityTaken = false;
    }

    /// <summary>
    /// The controller applies gravity itself, in the same batch as the wheel forces: were the world
    /// to add it inside the step, a truck at rest would read an upward velocity of g·dt between steps.
    /// </summary>
    void TakeGravity()
    {
        rb ??= GetComponent<Rigidbody>();
        if (gravityTaken || rb == null || !rb.UseGravity) return;
        rb.UseGravity = false;
        gravityTaken = true;
    }

    /// <summary>Collects the wheels under the body again (after adding or removing some).</summary>
    public void RefreshWheels()
    {
        wheelList.Clear();
        foreach (var w in GetComponentsInChildren<WheelCollider>()) wheelList.Add(w);
        foreach (var w in wheelList)
        {
            w.body = Transform;
            w.localPosition = Vector3.Transform(w.Transform.Position - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        }
        AssignAxles();
    }

    /// <summary>Holds the truck still and ignores the inputs while on.</summary>
    public void Pause(bool on)
    {
        if (paused == on) return;
        paused = on;
        if (on && rb is { IsKinematic: false })
        {
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }
    }

    protected internal override void FixedUpdate()
    {
        if (rb == null || !rb.IsActiveAndEnabled || rb.IsKinematic) { foreach (var w in wheelList) w.MarkAirborne(); return; }
        long t0 = WallClock.Timestamp;
        float dt = Time.FixedDeltaTime;
        if (wheelList.Count == 0) RefreshWheels();
        TakeGravity();
        if (!comApplied) ApplyCenterOfMass();

        if (wheelsDrivenDirectly) { StepDirect(t0, dt); return; }
        ReadInputs(out float throttle, out float brake, out float handbrake, out float steer);
        var velocity = rb.Velocity;
        if (!WheelCollider.IsFinite(velocity)) velocity = Vector3.Zero;
        var forward = Transform.Forward;
        speed = Vector3.Dot(velocity, forward);
        if (!float.IsFinite(speed)) speed = 0;
        throttle = Govern(throttle);

        // A resting truck may sleep until the driver moves it or lets go of a brake.
        float hold = MathF.Max(brake, handbrake);
        bool released = hold < lastHold - 0.01f;
        lastHold = hold;
        if (rb.IsSleeping)
        {
            bool moves = throttle != 0 || released || MathF.Abs(steer * maxSteerAngle - steerAngle) > 0.5f;
            if (!moves) { Account(t0); return; }
            rb.WakeUp();
        }

        UpdateSteering(steer, dt);
        UpdateDrivetrain(ref throttle, ref brake, dt);
        SetWheelTorques(brake, handbrake);
        StepWheels(dt);
        ApplyDrag(velocity);
        if (gravityTaken) rb.AddForce(Physics.Physics.Gravity, ForceMode.Acceleration);
        Account(t0);
    }

    /// <summary>One step on the torques and angles the wheels were given; a resting car sleeps until one of its wheels is driven.</summary>
    void StepDirect(long t0, float dt)
    {
        var velocity = rb!.Velocity;
        if (!WheelCollider.IsFinite(velocity)) velocity = Vector3.Zero;
        speed = Vector3.Dot(velocity, Transform.Forward);
        if (!float.IsFinite(speed)) speed = 0;
        float steered = 0;
        foreach (var w in wheelList)
        {
            if (!float.IsFinite(w.motorTorque)) w.motorTorque = 0;
            if (!float.IsFinite(w.brakeTorque) || w.brakeTorque < 0) w.brakeTorque = 0;
            if (!float.IsFinite(w.steerAngle)) w.steerAngle = 0;
            if (w.steer) steered = w.steerAngle;
        }
        steerAngle = steered;
        if (rb.IsSleeping)
        {
            bool driven = false;
            foreach (var w in wheelList) driven |= w.motorTorque != 0;
            if (!driven) { Account(t0); return; }
            rb.WakeUp();
        }
        StepWheels(dt);
        ApplyDrag(velocity);
        if (gravityTaken) rb.AddForce(Physics.Physics.Gravity, ForceMode.Acceleration);
        Account(t0);
    }

    void Account(long t0)
    {
        workTicks += WallClock.Timestamp - t0;
        workSteps++;
    }

    void ReadInputs(out float throttle, out float brake, out float handbrake, out float steer)
    {
        if (paused)
        {
            throttle = 0; brake = 1; handbrake = 1; steer = 0;
            return;
        }
        throttle = Clean(throttleInput, -1, 1);
        brake = Clean(brakeInput, 0, 1);
        handbrake = Clean(handbrakeInput, 0, 1);
        steer = Clean(steerInput, -1, 1);
    }

    float Govern(float throttle) =>
        throttle > 0 && topSpeed > 0 && float.IsFinite(topSpeed) ? throttle * MathUtil.InverseLerp(topSpeed, topSpeed - 1f, speed) : throttle;

    static float Clean(float v, float lo, float hi) => float.IsFinite(v) ? Math.Clamp(v, lo, hi) : 0f;

    void UpdateSteering(float steer, float dt)
    {
        float factor = MathUtil.Lerp(1f, Clean(highSpeedSteerFactor, 0, 1), MathF.Abs(speed) / MathF.Max(steerLimitSpeed, 0.1f));
        float target = steer * Clean(maxSteerAngle, 0, 80) * factor;
        steerAngle = MathUtil.MoveTowards(steerAngle, target, MathF.Max(steerSpeed, 1f) * dt);
        foreach (var w in wheelList) w.steerAngle = w.steer ? steerAngle : 0f;
    }

    void SetWheelTorques(float brake, float handbrake)
    {
        int front = 0, rear = 0;
        foreach (var w in wheelList) { if (w.steer) front++; else rear++; }
        float total = Clean(maxBrakeTorque, 0, 1e6f) * wheelList.Count;
        float bias = front == 0 ? 0 : rear == 0 ? 1 : Clean(frontBrakeBias, 0, 1);
        foreach (var w in wheelList)
        {
            float perWheel = w.steer ? total * bias / front : total * (1 - bias) / rear;
            float t = brake * perWheel;
            if (w.handbrake) t = MathF.Max(t, handbrake * Clean(handbrakeTorque, 0, 1e6f));
            w.brakeTorque = t;
        }
    }

    void ApplyDrag(Vector3 velocity)
    {
        float v = velocity.Length();
        if (v < 0.01f || !float.IsFinite(v)) return;
        var drag = -0.5f * Clean(airDensity, 0, 10) * Clean(dragArea, 0, 100) * v * velocity;
        if (WheelCollider.IsFinite(drag)) rb!.AddForce(drag);
    }

    void ApplyCenterOfMass()
    {
        comApplied = true;
        if (centerOfMassOffset == Vector3.Zero || !WheelCollider.IsFinite(centerOfMassOffset)) return;
        var world = rb!.WorldCenterOfMass;
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        rb.CenterOfMass = local + centerOfMassOffset;
    }

    /// <summary>Groups wheels into axles by their position along the body, front first.</summary>
    void AssignAxles()
    {
        var sorted = wheelList.OrderByDescending(w => w.localPosition.Z).ToList();
        int axle = -1;
        float lastZ = float.NaN;
        foreach (var w in sorted)
        {
            if (float.IsNaN(lastZ) || MathF.Abs(w.localPosition.Z - lastZ) > 0.25f) axle++;
            lastZ = w.localPosition.Z;
            w.axle = axle;
        }
        axleCount = axle + 1;
    }

    [NoClone] int axleCount;
}
