using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using ECamera = Kalvora.Engine.Rendering.Camera;

namespace Kalvora.Desktop.Backend;

/// <summary>
/// The `--bench` run: waits for the scene to show its geometry (that moment is the start-up
/// figure), warms up for <see cref="WarmupSeconds"/>, then flies the camera over the map and
/// records every frame for the asked number of seconds.
/// </summary>
public sealed class BenchRun
{
    /// <summary>Lets the JIT and the first uploads settle, so the figures show the steady game.</summary>
    public const double WarmupSeconds = 2;
    // An empty scene never draws geometry; it starts measuring after this many frames anyway.
    const int MaxFramesToWait = 300;

    readonly double seconds;
    readonly FrameStats stats = new();
    BenchFlight? flight;
    double? measureFrom;

    public BenchRun(double seconds) => this.seconds = seconds;

    public double StartupMs { get; private set; }
    public bool Measuring => measureFrom != null;

    /// <summary>Puts the main camera on the flight path; runs after the game's own camera code.</summary>
    public void PlaceCamera(double now)
    {
        if (flight == null || measureFrom is not { } from || ECamera.Main is not { } cam) return;
        var (p, r) = flight.Pose(now - from);
        cam.Transform.SetPositionAndRotation(p, r);
    }

    public void FrameDone(GameHost host, long frames, bool drewGeometry, double start, double end)
    {
        if (measureFrom is { } from)
        {
            if (start >= from) stats.Add((end - start) * 1000);
            return;
        }
        if (!drewGeometry && frames < MaxFramesToWait) return;
        StartupMs = FrameStats.SinceProcessStart();
        flight = BenchFlight.FromRenderers(host.Tracked<MeshRenderer>().Cast<MeshRenderer>(), seconds);
        EnsureCamera();
        measureFrom = end + WarmupSeconds;
    }

    public bool Done(double now) => measureFrom is { } from && now - from >= seconds;

    public string Line() => stats.Line(StartupMs);

    /// <summary>The flight needs a camera; an empty scene gets one.</summary>
    static void EnsureCamera()
    {
        if (ECamera.Main != null) return;
        var go = new GameObject("bench camera") { Tag = "MainCamera" };
        go.AddComponent<ECamera>().FarClip = 1500;
    }
}
