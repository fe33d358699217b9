using System.Numerics;

namespace Kalvora.Engine.Platform.Vehicle;

/// <summary>
/// Leaves skid marks where the truck's grounded wheels slide. On the body beside the
/// <see cref="VehicleController"/>; makes its own <see cref="SkidMarks"/> object unless one is given.
/// </summary>
public sealed class VehicleTyreEffects : Component
{
    /// <summary>Slip speed (m/s) from which a wheel marks the road.</summary>
    public float skidThreshold = 2.5f;
    /// <summary>Slip speed at which a mark is fully dark.</summary>
    public float skidFullSlip = 8f;
    public float tyreWidth = 0.3f;
    /// <summary>Shortest mark piece, metres; shorter moves are joined to the next.</summary>
    public float minSegment = 0.25f;
    public SkidMarks? marks;

    [NoClone] VehicleController? controller;
    [NoClone] Vector3[] last = Array.Empty<Vector3>();
    [NoClone] bool[] marking = Array.Empty<bool>();
    [NoClone] bool ownsMarks;

    /// <summary>How hard each wheel is sliding (0 … 1), in the controller's wheel order; for smoke and squeal.</summary>
    public float[] wheelSlide { get; private set; } = Array.Empty<float>();

    protected internal override void Start()
    {
        controller = GetComponent<VehicleController>();
        if (marks == null)
        {
            marks = new GameObject($"{Name} skidmarks").AddComponent<SkidMarks>();
            ownsMarks = true;
        }
    }

    protected internal override void OnDestroy()
    {
        if (ownsMarks && marks.IsAlive()) GameObject.Destroy(marks!.GameObject);
    }

    protected internal override void FixedUpdate()
    {
        if (controller == null || marks == null || !controller.IsActiveAndEnabled) return;
        var wheels = controller.wheels;
        if (last.Length != wheels.Count)
        {
            last = new Vector3[wheels.Count];
            marking = new bool[wheels.Count];
            wheelSlide = new float[wheels.Count];
        }
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            float slip = w.slip;
            bool sliding = w.isGrounded && float.IsFinite(slip) && slip >= skidThreshold;
            wheelSlide[i] = sliding ? MathUtil.InverseLerp(skidThreshold, skidFullSlip, slip) : 0;
            if (!sliding || !w.GetGroundHit(out var hit)) { marking[i] = false; continue; }
            var p = hit.point;
            if (!marking[i] || Vector3.DistanceSquared(p, last[i]) > 9f)
            {
                marking[i] = true;
                last[i] = p;
                continue;
            }
            if (Vector3.DistanceSquared(p, last[i]) < minSegment * minSegment) continue;
            marks.AddSegment(last[i], p, hit.normal, tyreWidth, 0.35f + 0.65f * wheelSlide[i]);
            last[i] = p;
        }
    }
}
