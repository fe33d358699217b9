using System.Globalization;
using System.Text;

namespace Kalvora.Engine;

/// <summary>
/// Where a frame's time goes, phase by phase, summed over the frames it watched: the host's own
/// phases (input, physics, scripts, drawing) and any the renderer adds. Off unless a benchmark sets
/// <see cref="GameHost.Profile"/>; then each phase costs two reads of the clock.
/// </summary>
public sealed class FrameProfile
{
    readonly Dictionary<string, long> ticks = new();
    readonly List<string> order = new();
    readonly Dictionary<string, long> counts = new();
    readonly List<string> countOrder = new();

    /// <summary>Frames the sums cover.</summary>
    public long Frames { get; private set; }
    /// <summary>While false the phases are timed but not added up (the warm-up before measuring).</summary>
    public bool Recording { get; set; }

    public static long Now() => WallClock.Timestamp;

    /// <summary>Adds the time since <paramref name="since"/> to <paramref name="phase"/>; returns now, for the next phase.</summary>
    public long Add(string phase, long since)
    {
        long now = WallClock.Timestamp;
        if (!Recording) return now;
        if (!ticks.TryGetValue(phase, out var t)) order.Add(phase);
        ticks[phase] = t + (now - since);
        return now;
    }

    /// <summary>Adds to a count per frame (draw calls, lamps): printed as its average.</summary>
    public void Count(string what, long n)
    {
        if (!Recording) return;
        if (!counts.TryGetValue(what, out var c)) countOrder.Add(what);
        counts[what] = c + n;
    }

    public void FrameDone()
    {
        if (Recording) Frames++;
    }

    /// <summary>Milliseconds a frame spent in a phase, on average.</summary>
    public double MsPerFrame(string phase) =>
        Frames > 0 && ticks.TryGetValue(phase, out var t) ? t * 1000.0 / WallClock.Frequency / Frames : 0;

    public double PerFrame(string what) => Frames > 0 && counts.TryGetValue(what, out var c) ? c / (double)Frames : 0;

    /// <summary>"phase 1.23, phase 0.45, ..." in the order the phases first ran, then the counts.</summary>
    public string Summary()
    {
        var sb = new StringBuilder();
        foreach (var p in order)
        {
            if (sb.Length > 0) sb.Append(", ");
            sb.Append(p).Append(' ').Append(MsPerFrame(p).ToString("0.00", CultureInfo.InvariantCulture));
        }
        foreach (var c in countOrder)
        {
            if (sb.Length > 0) sb.Append(", ");
            sb.Append(c).Append(' ').Append(PerFrame(c).ToString("0.#", CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }
}
