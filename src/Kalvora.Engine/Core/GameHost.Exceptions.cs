namespace Kalvora.Engine;

public sealed partial class GameHost
{
    /// <summary>Seconds between the count lines of a component that keeps throwing.</summary>
    public const double RepeatReportSeconds = 1.0;

    // One entry per component (or the engine) and exception type and place it was thrown from.
    readonly record struct ThrowSite(Component? Source, Type Exception, string? Where);

    sealed class Repeats
    {
        public required string Who;
        public double LastReportAt;
        public int Count;
        public string LastMessage = "";
    }

    readonly Dictionary<ThrowSite, Repeats> repeats = new();

    /// <summary>
    /// Logs an exception of a component or of the engine. The first one of a kind is logged with its
    /// stack trace; while the same component keeps throwing it, a count follows once a second
    /// instead of a stack trace every frame. The component keeps running either way; under
    /// <see cref="ExceptionPolicy.Rethrow"/> every one is rethrown at the end of the frame.
    /// </summary>
    public void ReportException(Component? source, Exception ex)
    {
        if (ExceptionPolicy == ExceptionPolicy.Rethrow) pendingRethrow.Add(ex);
        var site = new ThrowSite(source, ex.GetType(), ex.TargetSite?.ToString());
        double now = Clock.UnscaledTime;
        if (repeats.TryGetValue(site, out var r))
        {
            r.Count++;
            r.LastMessage = ex.Message;
            return;
        }
        var who = source == null ? "engine" : $"{source.GetType().Name} on {source.GameObject?.Name}";
        repeats[site] = new Repeats { Who = who, LastReportAt = now };
        Logger.Error($"{who} threw {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
    }

    /// <summary>At the end of a frame: the counts that are due, and sites quiet for a whole interval are forgotten.</summary>
    void ReportRepeatedExceptions()
    {
        if (repeats.Count == 0) return;
        double now = Clock.UnscaledTime;
        List<ThrowSite>? quiet = null;
        foreach (var (site, r) in repeats)
        {
            if (now - r.LastReportAt < RepeatReportSeconds) continue;
            if (r.Count == 0) { (quiet ??= new()).Add(site); continue; }
            Logger.Error($"{r.Who} threw {site.Exception.Name} {r.Count} more {(r.Count == 1 ? "time" : "times")} in the last {now - r.LastReportAt:0.0} s: {r.LastMessage}");
            r.Count = 0;
            r.LastReportAt = now;
        }
        // A site that threw nothing for a whole interval starts again with a full trace next time.
        if (quiet != null) foreach (var site in quiet) repeats.Remove(site);
    }
}
