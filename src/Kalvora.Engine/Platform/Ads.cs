using System.Numerics;

namespace Kalvora.Engine;

public enum AdKind { Rewarded, Interstitial }

/// <summary>What a provider answers to loads and shows: ads as asked, no ad at all, or ads that load but cannot open.</summary>
public enum AdFill { Fill, NoFill, FailToOpen }

/// <summary>What an ad request carries besides its unit: the targeting keywords.</summary>
public sealed record AdRequest(IReadOnlyList<string> Keywords);

/// <summary>
/// One loaded ad, as an ads SDK hands it over: it can be shown once, and tells when its full-screen
/// content opened, closed or failed to open. Every event comes on the main thread, from the
/// provider's <see cref="IAdProvider.Update"/>, never inside the call that caused it.
/// </summary>
public interface IAd
{
    AdKind Kind { get; }
    /// <summary>What the provider says about where the ad came from (for the log).</summary>
    string ResponseInfo { get; }
    bool CanShowAd();
    /// <summary>Shows the ad; <paramref name="earnedReward"/> runs when a rewarded ad has been watched to its end.</summary>
    void Show(Action? earnedReward = null);
    /// <summary>Lets go of the ad; it can no longer be shown and raises nothing more.</summary>
    void Destroy();
    event Action? Opened;
    event Action? Closed;
    event Action<string>? FailedToOpen;
}

/// <summary>
/// An ads SDK: initialise, then load ads of each kind for an ad unit; each load is answered once,
/// later and on the main thread, with an ad or an error text.
/// </summary>
public interface IAdProvider
{
    void Initialize(Action? done);
    void Load(AdKind kind, string unitId, AdRequest request, Action<IAd?, string?> answer);
    /// <summary>True while an ad covers the screen.</summary>
    bool IsShowing { get; }
    /// <summary>While an ad covers the screen it gets the frame's input, and the game gets none.</summary>
    void TakeInput(InputState input, Vector2 screenSize);
    void Update(float unscaledDt);
}

/// <summary>A card a sponsor break shows: the game's own tips and features.</summary>
public sealed record AdCard(string Title, string Text);

/// <summary>
/// The game's own ads: a sponsor break that "loads" after <see cref="LoadSeconds"/> and shows
/// full-screen for <see cref="ShowSeconds"/>, counting down, with one of the game's cards and a
/// close button. <see cref="Fill"/> (the setting) or <see cref="ForcedFill"/> (a test's or the
/// command line's) makes loads fail or shows fail to open. The desktop draws it; the headless host
/// runs it on the frame clock.
/// </summary>
public class LocalAdProvider : IAdProvider
{
    readonly List<(float left, AdKind kind, string unit, AdRequest request, Action<IAd?, string?> answer)> loading = new();
    readonly Queue<Action> answers = new();
    int served;

    public float LoadSeconds { get; set; } = 0.5f;
    public float ShowSeconds { get; set; } = 5f;
    /// <summary>The setting's fill.</summary>
    public AdFill Fill { get; set; } = AdFill.Fill;
    /// <summary>A fill that overrides the setting (tests, the command line).</summary>
    public AdFill? ForcedFill { get; set; }
    public AdFill EffectiveFill => ForcedFill ?? Fill;
    /// <summary>The card for the next break, in the player's language; none shows a plain break.</summary>
    public Func<int, AdCard?>? CardFor { get; set; }
    public bool Initialized { get; private set; }
    /// <summary>Every load request, in order, as "kind unit".</summary>
    public List<string> Requests { get; } = new();

    public LocalAd? Showing { get; private set; }
    public bool IsShowing => Showing != null;
    /// <summary>Seconds left of the break being shown.</summary>
    public float SecondsLeft { get; private set; }
    public AdCard? Card { get; private set; }

    public void Initialize(Action? done)
    {
        Initialized = true;
        if (done != null) answers.Enqueue(done);
    }

    public void Load(AdKind kind, string unitId, AdRequest request, Action<IAd?, string?> answer)
    {
        Requests.Add($"{kind} {unitId}");
        loading.Add((LoadSeconds, kind, unitId ?? "", request, answer));
    }

    /// <summary>The close button of the break, in window pixels (origin top-left).</summary>
    public static (Vector2 Min, Vector2 Max) CloseButton(Vector2 screen)
    {
        float size = Math.Max(44, screen.Y / 12);
        var min = new Vector2(screen.X - size - 24, 24);
        return (min, min + new Vector2(size, size));
    }

    public void TakeInput(InputState input, Vector2 screenSize)
    {
        if (Showing == null) return;
        // A click is a press and a release over the button, as on any button.
        var (min, max) = CloseButton(screenSize);
        var p = input.MousePosition;
        bool over = p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y;
        // The game sees none of this input, so the press is remembered here.
        bool held = input.GetMouseButton(MouseButton.Left);
        if (held && over && !mouseWasHeld) pressedOnClose = true;
        else if (!held && pressedOnClose)
        {
            pressedOnClose = false;
            if (over) Close();
        }
        if (!over) pressedOnClose = false;
        mouseWasHeld = held;
    }

    bool pressedOnClose, mouseWasHeld;

    /// <summary>Closes the break being shown, before or after its countdown.</summary>
    public void Close()
    {
        if (Showing is not { } ad) return;
        Showing = null;
        Card = null;
        answers.Enqueue(ad.RaiseClosed);
    }

    internal void Enqueue(Action a) => answers.Enqueue(a);

    internal void Open(LocalAd ad, Action? earned)
    {
        if (IsShowing)
        {
            answers.Enqueue(() => ad.RaiseFailed("another ad is on the screen"));
            return;
        }
        if (EffectiveFill == AdFill.FailToOpen)
        {
            answers.Enqueue(() => ad.RaiseFailed("the sponsor break could not be opened"));
            return;
        }
        Showing = ad;
        ad.Earned = earned;
        SecondsLeft = ShowSeconds;
        Card = CardFor?.Invoke(served++);
        answers.Enqueue(ad.RaiseOpened);
    }

    public void Update(float unscaledDt)
    {
        float dt = float.IsFinite(unscaledDt) && unscaledDt > 0 ? unscaledDt : 0;
        for (int i = 0; i < loading.Count; i++)
        {
            var l = loading[i];
            l.left -= dt;
            if (l.left > 0) { loading[i] = l; continue; }
            loading.RemoveAt(i--);
            if (l.unit.Length == 0) answers.Enqueue(() => l.answer(null, "no ad unit is set"));
            else if (EffectiveFill == AdFill.NoFill) answers.Enqueue(() => l.answer(null, "No fill: there is no sponsor break to show"));
            else
            {
                var ad = new LocalAd(this, l.kind, $"local sponsor break for unit {l.unit}, keywords {string.Join(" ", l.request.Keywords)}");
                answers.Enqueue(() => l.answer(ad, null));
            }
        }
        if (Showing is { } shown)
        {
            SecondsLeft = Math.Max(0, SecondsLeft - dt);
            if (SecondsLeft <= 0)
            {
                if (shown.Kind == AdKind.Rewarded && shown.Earned is { } earned) answers.Enqueue(earned);
                Close();
            }
        }
        int n = answers.Count; // what a handler queues waits for the next frame
        for (int i = 0; i < n; i++) answers.Dequeue()();
    }
}

/// <summary>A sponsor break of <see cref="LocalAdProvider"/>: shown once at most.</summary>
public sealed class LocalAd : IAd
{
    readonly LocalAdProvider provider;
    bool used, destroyed;

    internal LocalAd(LocalAdProvider provider, AdKind kind, string info)
    {
        this.provider = provider;
        Kind = kind;
        ResponseInfo = info;
    }

    public AdKind Kind { get; }
    public string ResponseInfo { get; }
    internal Action? Earned { get; set; }

    public event Action? Opened;
    public event Action? Closed;
    public event Action<string>? FailedToOpen;

    public bool CanShowAd() => !used && !destroyed && !provider.IsShowing;

    public void Show(Action? earnedReward = null)
    {
        if (destroyed) return;
        if (used)
        {
            provider.Enqueue(() => RaiseFailed("this ad was shown already"));
            return;
        }
        used = true;
        provider.Open(this, earnedReward);
    }

    public void Destroy()
    {
        destroyed = true;
        Opened = null;
        Closed = null;
        FailedToOpen = null;
        if (provider.Showing == this) provider.Close();
    }

    internal void RaiseOpened() => Opened?.Invoke();
    internal void RaiseClosed() => Closed?.Invoke();
    internal void RaiseFailed(string error) => FailedToOpen?.Invoke(error);
}
