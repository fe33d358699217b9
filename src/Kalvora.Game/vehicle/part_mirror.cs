using Kalvora.Engine;
using Kalvora.Engine.Rendering;

namespace Kalvora.Game.vehicle;

/// <summary>
/// A mirror's camera, drawn into the mirror's texture now and then rather than every frame: the
/// interval grows by 0.1 s with every mirror enabled, so more mirrors cost about the same.
/// </summary>
public sealed class part_mirror : Component
{
    /// <summary>The interval all mirrors share, one per run.</summary>
    sealed class Shared { public float delayedSecond; }

    static Shared S => HostSlot<Shared>.Value ??= new Shared();

    /// <summary>Seconds between renders of each mirror: 0.1 for every mirror enabled.</summary>
    public static float delayedSecond { get => S.delayedSecond; set => S.delayedSecond = value; }

    public Camera? myCamera;
    public float timer;
    bool counted;

    protected override void Start()
    {
        myCamera = GameObject.GetComponent<Camera>();
        if (myCamera != null) myCamera.Enabled = false;
    }

    protected override void OnEnable()
    {
        if (counted) return;
        counted = true;
        delayedSecond += 0.1f;
    }

    protected override void OnDisable()
    {
        if (!counted) return;
        counted = false;
        // Rounded, so a long run of switching mirrors on and off does not drift.
        delayedSecond = MathF.Max(0, MathF.Round((delayedSecond - 0.1f) * 10f) / 10f);
    }

    protected override void FixedUpdate()
    {
        timer += Time.DeltaTime;
        if (timer <= delayedSecond) return;
        timer = 0;
        myCamera?.Render();
    }
}
