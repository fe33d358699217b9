namespace Kalvora.Engine;

public enum AdKind { Rewarded, Interstitial }

/// <summary>How a shown ad ended: watched to the end (a rewarded ad pays), closed early, or it could not be shown.</summary>
public enum AdOutcome { Watched, Skipped, FailedToShow }

/// <summary>
/// The ads of the game: load, then show, each kind on its own; every answer is an event raised on
/// the main thread (from <see cref="Update"/>).
/// </summary>
public interface IAdProvider
{
    void Load(AdKind kind);
    bool IsLoaded(AdKind kind);
    /// <summary>Shows a loaded ad; without one, <see cref="Closed"/> comes at once with <see cref="AdOutcome.FailedToShow"/>.</summary>
    void Show(AdKind kind);
    /// <summary>True while an ad covers the screen.</summary>
    bool IsShowing { get; }
    event Action<AdKind>? Loaded;
    event Action<AdKind, string>? FailedToLoad;
    event Action<AdKind, AdOutcome>? Closed;
    void Update(float unscaledDt);
}

/// <summary>
/// A local ad provider: an ad "loads" after <see cref="LoadSeconds"/> (or fails to, when
/// <see cref="FailLoads"/>), shows full-screen for <see cref="ShowSeconds"/> counting down, and is
/// watched when the countdown ends or skipped when <see cref="Skip"/> is called first. The desktop
/// draws it; the headless host runs it on the frame clock.
/// </summary>
public class LocalAdProvider : IAdProvider
{
    readonly Dictionary<AdKind, float> loading = new();
    readonly HashSet<AdKind> loaded = new();
    readonly Queue<Action> answers = new();

    public float LoadSeconds { get; set; } = 0.5f;
    public float ShowSeconds { get; set; } = 5f;
    public bool FailLoads { get; set; }

    public AdKind? Showing { get; private set; }
    public bool IsShowing => Showing != null;
    /// <summary>Seconds left of the ad being shown.</summary>
    public float SecondsLeft { get; private set; }

    public event Action<AdKind>? Loaded;
    public event Action<AdKind, string>? FailedToLoad;
    public event Action<AdKind, AdOutcome>? Closed;

    public void Load(AdKind kind)
    {
        if (loaded.Contains(kind) || loading.ContainsKey(kind)) return;
        loading[kind] = LoadSeconds;
    }

    public bool IsLoaded(AdKind kind) => loaded.Contains(kind);

    public void Show(AdKind kind)
    {
        if (IsShowing || !loaded.Remove(kind))
        {
            answers.Enqueue(() => Closed?.Invoke(kind, AdOutcome.FailedToShow));
            return;
        }
        Showing = kind;
        SecondsLeft = ShowSeconds;
    }

    /// <summary>Closes the ad being shown before its countdown ends (no reward).</summary>
    public void Skip()
    {
        if (Showing is not { } kind) return;
        Showing = null;
        answers.Enqueue(() => Closed?.Invoke(kind, AdOutcome.Skipped));
    }

    public void Update(float unscaledDt)
    {
        float dt = float.IsFinite(unscaledDt) && unscaledDt > 0 ? unscaledDt : 0;
        if (loading.Count > 0) foreach (var kind in loading.Keys.ToArray())
        {
            float left = loading[kind] - dt;
            if (left > 0) { loading[kind] = left; continue; }
            loading.Remove(kind);
            if (FailLoads) answers.Enqueue(() => FailedToLoad?.Invoke(kind, "no ad is available"));
            else
            {
                loaded.Add(kind);
                answers.Enqueue(() => Loaded?.Invoke(kind));
            }
        }
        if (Showing is { } shown)
        {
            SecondsLeft = Math.Max(0, SecondsLeft - dt);
            if (SecondsLeft <= 0)
            {
                Showing = null;
                answers.Enqueue(() => Closed?.Invoke(shown, AdOutcome.Watched));
            }
        }
        while (answers.Count > 0) answers.Dequeue()();
    }
}
