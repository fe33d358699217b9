using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Kalvora.Engine.Rendering;

namespace Kalvora.Desktop.Backend;

/// <summary>
/// The scripted camera flight of the plain reference scene: one smooth lap over the map, about
/// 40 m above the ground, looking ahead and down. (The game's own bench drives the truck instead.)
/// </summary>
public sealed class BenchFlight
{
    public const float Altitude = 40f;

    public Vector3 Center { get; }
    public Vector2 Radius { get; }
    public float GroundY { get; }
    public double Seconds { get; }

    public BenchFlight(IEnumerable<Bounds> renderers, double seconds)
    {
        Seconds = Math.Max(seconds, 0.1);
        var list = renderers.Where(b => float.IsFinite(b.Center.X) && b.Extents != default).ToList();
        if (list.Count == 0)
        {
            Center = Vector3.Zero;
            Radius = new Vector2(100, 100);
            return;
        }
        var min = list[0].Min;
        var max = list[0].Max;
        foreach (var b in list)
        {
            min = Vector3.Min(min, b.Min);
            max = Vector3.Max(max, b.Max);
        }
        // Most renderers stand on the ground; their typical foot is the ground height.
        var feet = list.Select(b => b.Min.Y).OrderBy(y => y).ToList();
        GroundY = feet[feet.Count / 2];
        Center = (min + max) / 2;
        Radius = new Vector2(Math.Max(20, (max.X - min.X) * 0.35f), Math.Max(20, (max.Z - min.Z) * 0.35f));
    }

    public static BenchFlight FromRenderers(IEnumerable<MeshRenderer> renderers, double seconds) =>
        new(renderers.Where(r => r.IsActiveAndEnabled && r.Mesh != null).Select(r => r.WorldBounds), seconds);

    Vector3 At(double t)
    {
        double a = 2 * Math.PI * t / Seconds;
        // A lap with a gentle figure in it, so the view sweeps across the map rather than along one ring.
        float x = Center.X + Radius.X * (float)Math.Sin(a);
        float z = Center.Z + Radius.Y * (float)Math.Sin(a) * (float)Math.Cos(a) * 1.6f;
        return new Vector3(x, GroundY + Altitude, z);
    }

    /// <summary>Camera position and look direction at <paramref name="t"/> seconds into the flight.</summary>
    public (Vector3 position, Quaternion rotation) Pose(double t)
    {
        var p = At(t);
        var ahead = At(t + Seconds / 40);
        var look = ahead - p;
        look.Y = 0;
        if (look.LengthSquared() < 1e-6f) look = Vector3.UnitZ;
        look = Vector3.Normalize(look) * 60 + new Vector3(0, -Altitude, 0);
        return (p, Kalvora.Engine.MathUtil.LookRotation(look, Vector3.UnitY));
    }
}

/// <summary>Frame times of a run and the line the benchmarks print.</summary>
public sealed class FrameStats
{
    readonly List<double> frames = new(8192);

    public void Add(double ms) => frames.Add(ms);
    public List<double> Sorted() => frames.OrderBy(x => x).ToList();
    public int Count => frames.Count;

    public static double Percentile(IReadOnlyList<double> sorted, double p)
    {
        if (sorted.Count == 0) return 0;
        int i = (int)Math.Ceiling(p * sorted.Count) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Count - 1)];
    }

    /// <summary>"bench: frames=F median_ms=X p99_ms=Y startup_ms=S rss_mb=M".</summary>
    public string Line(double startupMs)
    {
        var sorted = frames.OrderBy(x => x).ToList();
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        double rss = Math.Max(self.PeakWorkingSet64, Environment.WorkingSet) / (1024.0 * 1024.0);
        return string.Format(CultureInfo.InvariantCulture, "bench: frames={0} median_ms={1:0.00} p99_ms={2:0.00} startup_ms={3:0} rss_mb={4:0}",
            frames.Count, Percentile(sorted, 0.5), Percentile(sorted, 0.99), startupMs, rss);
    }

    /// <summary>Milliseconds from the process's start until now.</summary>
    public static double SinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }
}
