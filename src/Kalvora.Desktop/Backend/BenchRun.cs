using System.Globalization;
using Kalvora.Engine;
using Kalvora.Game.world.Driving;

namespace Kalvora.Desktop.Backend;

/// <summary>
/// The `--bench` run: waits for the scene to show its geometry (that moment is the start-up
/// figure) and for the truck to be on the road, warms up for <see cref="WarmupSeconds"/> while
/// driving, then records every frame of the drive round the road loop for the asked number of seconds.
/// </summary>
public sealed class BenchRun
{
    /// <summary>Lets the JIT and the first uploads settle, so the figures show the steady game.</summary>
    public const double WarmupSeconds = 2;
    // An empty scene never draws geometry; it starts measuring after this many frames anyway.
    const int MaxFramesToWait = 300;

    readonly double seconds;
    readonly FrameStats stats = new();
    double? measureFrom;

    public BenchRun(double seconds) => this.seconds = seconds;

    public BenchDrive Drive { get; } = new();
    /// <summary>Set for the terrain benchmark: the editor raises the ground ahead all along.</summary>
    public BenchTerrainEdit? Terrain { get; set; }
    public double StartupMs { get; private set; }
    public bool Measuring => measureFrom != null;

    /// <summary>Runs before each frame: the driver's hands on the wheel, and a look at how much traffic is out.</summary>
    public void BeforeFrame(GameHost host, float dt)
    {
        host.Profile ??= Profile;
        Drive.BeforeFrame(host, dt);
        if (ShadowsInTurn && Measuring) TurnShadows(host);
        Terrain?.BeforeFrame(host, Drive.Ready);
        if (measureFrom == null)
        {
            trafficWaited += dt;
            if (frame++ % 15 == 0) CountTraffic(host);
        }
        else if (!countedOnce)
        {
            countedOnce = true;
            CountTraffic(host);
        }
    }

    // ---- traffic ----
    /// <summary>The traffic may take this much play to be all out (spawners wait while a spot is seen or taken).</summary>
    const double TrafficWaitSeconds = 90;
    long frame;
    double trafficWaited;
    bool countedOnce;
    /// <summary>Traffic cars on the map, and how many of them have their lamps lit.</summary>
    public int Cars { get; private set; }
    public int CarsLit { get; private set; }
    public int CarsExpected { get; private set; }
    bool TrafficReady => Cars >= CarsExpected || trafficWaited > TrafficWaitSeconds;

    void CountTraffic(GameHost host)
    {
        var traffic = Kalvora.Game.scenes.GameBoot.Content?.Traffic;
        CarsExpected = traffic == null ? 0 : traffic.TotalCars + traffic.Taxis.Count;
        var cars = host.FindObjectsOfType<Kalvora.Game.world.Traffic.CarLamps>();
        Cars = cars.Count;
        CarsLit = cars.Count(c => c.lights.Any(l => l.Enabled));
    }

    public void FrameDone(long frames, bool drewGeometry, double start, double end)
    {
        lastMs = null;
        if (measureFrom is { } from)
        {
            if (start >= from) stats.Add((double)(lastMs = (end - start) * 1000));
            abClock = end - from;
            // The next frame starts after this one ended: it is measured once this end is past the warm-up.
            Profile.Recording = end >= from;
            if (Profile.Recording && cpuFrom == null) cpuFrom = ThreadCpu.Now();
            return;
        }
        if (StartupMs == 0 && (drewGeometry || frames >= MaxFramesToWait)) StartupMs = FrameStats.SinceProcessStart();
        if (StartupMs > 0 && Drive.Ready && Terrain is not { Holding: false } && TrafficReady) measureFrom = end + WarmupSeconds;
    }

    long targetDraws;
    double targetMs;

    /// <summary>Counts what the cameras that draw into textures (the mirrors) cost in a measured frame.</summary>
    public void TargetsDrawn(int cameras, double ms)
    {
        if (!Measuring || stats.Count == 0) return;
        targetDraws += cameras;
        targetMs += ms;
    }

    /// <summary>The mirror cameras' share of the drive: printed after the figures.</summary>
    public string TargetsLine() => string.Format(CultureInfo.InvariantCulture,
        "bench: cameras drawn into textures {0} times ({1:0.0} a second), {2:0.00} ms a frame on average, {3:0.00} ms each",
        targetDraws, seconds > 0 ? targetDraws / seconds : 0, stats.Count > 0 ? targetMs / stats.Count : 0, targetDraws > 0 ? targetMs / targetDraws : 0);

    long shadowFrames, shadowCasters;
    double shadowMs;
    int shadowSize;

    // ---- shadows on and off in turn ----
    /// <summary>Set for the shadow benchmark: the map is switched on and off every half second, and the frames of each kind counted apart.</summary>
    public bool ShadowsInTurn { get; set; }
    const double TurnSeconds = 0.5;
    readonly FrameStats withShadows = new(), withoutShadows = new();
    int turnResolution = -1;
    double? lastMs;
    double abClock;

    void TurnShadows(GameHost host)
    {
        var q = host.Context.Quality;
        if (turnResolution < 0) turnResolution = q.ShadowResolution;
        q.ShadowResolution = (int)(abClock / TurnSeconds) % 2 == 0 ? turnResolution : 0;
    }

    /// <summary>The frames with the shadow map and those without, measured in turn in the same drive.</summary>
    public string ShadowsInTurnLine()
    {
        var on = withShadows.Sorted();
        var off = withoutShadows.Sorted();
        double mOn = FrameStats.Percentile(on, 0.5), mOff = FrameStats.Percentile(off, 0.5);
        return string.Format(CultureInfo.InvariantCulture,
            "bench: shadows {0}x{0} on and off every {1} s: on frames={2} median_ms={3:0.00} p99_ms={4:0.00}, off frames={5} median_ms={6:0.00} p99_ms={7:0.00}, the shadows cost {8:0.00} ms a frame",
            Math.Max(turnResolution, 0), TurnSeconds, on.Count, mOn, FrameStats.Percentile(on, 0.99), off.Count, mOff, FrameStats.Percentile(off, 0.99), mOn - mOff);
    }

    /// <summary>Counts what the sun's shadow map cost in a measured frame.</summary>
    public void ShadowsDrawn(ShadowPass pass)
    {
        if (ShadowsInTurn && lastMs is { } ms) (pass.Drawn ? withShadows : withoutShadows).Add(ms);
        if (!Measuring || stats.Count == 0 || !pass.Drawn) return;
        shadowFrames++;
        shadowCasters += pass.Casters;
        shadowMs += pass.Ms;
        shadowSize = pass.Size;
    }

    /// <summary>The sun's shadow map while measuring: printed after the figures' other lines.</summary>
    public string ShadowsLine() => shadowFrames == 0 ? "bench: sun shadows off"
        : string.Format(CultureInfo.InvariantCulture,
            "bench: sun shadows {0}x{0} in {1} of {2} frames, {3:0} casters a frame, {4:0.00} ms a frame to hand the pass to the driver",
            shadowSize, shadowFrames, stats.Count, (double)shadowCasters / shadowFrames, shadowMs / shadowFrames);

    /// <summary>Where the measured frames' time went, phase by phase.</summary>
    public FrameProfile Profile { get; } = new();

    ThreadCpu.Sample? cpuFrom;

    /// <summary>The phases' average milliseconds a frame and the draw counts, then the threads' CPU a frame.</summary>
    public string PhasesLine()
    {
        var line = "bench: ms a frame by phase: " + Profile.Summary();
        var to = ThreadCpu.Now();
        if (cpuFrom is { Read: true } from && to.Read && Profile.Frames > 0)
            // Threads that end take their time with them, so only these two, which last the whole run.
            line += string.Format(CultureInfo.InvariantCulture, "; CPU ms a frame: main thread {0:0.0}, renderer threads {1:0.0}",
                (to.MainMs - from.MainMs) / Profile.Frames, (to.RendererMs - from.RendererMs) / Profile.Frames);
        return line;
    }

    public bool Done(double now) => measureFrom is { } from && now - from >= seconds;

    public string Line() => stats.Line(StartupMs);

    /// <summary>The traffic while measuring: printed before the figures.</summary>
    public string TrafficLine() => string.Format(CultureInfo.InvariantCulture,
        "bench: traffic {0} cars of {1}, {2} with their lamps lit", Cars, CarsExpected, CarsLit);

    /// <summary>How far the drive went: printed before the figures.</summary>
    public string DriveLine() => string.Format(CultureInfo.InvariantCulture,
        "bench: drove {0:0} m of the road loop ({1}), put back on the road {2} times{3}", Drive.DrivenM, Drive.State, Drive.PutBack,
        Terrain is { Holding: true } ? ", raising the ground ahead with the largest brush" : "");
}
