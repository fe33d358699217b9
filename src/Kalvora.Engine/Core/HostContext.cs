using Kalvora.Engine.Audio;
using Kalvora.Engine.Rendering;

namespace Kalvora.Engine;

/// <summary>
/// Everything one run keeps besides its scene objects: the clock, the log, the look and quality
/// settings, the listener, the layer names, the platform and the game's own singletons. Each
/// <see cref="GameHost"/> owns one, so two hosts run side by side in one process; the static
/// names (<see cref="Time"/>, <see cref="Log"/>, <see cref="LayerMask"/>, ...) read the current
/// host's context.
/// </summary>
public sealed class HostContext
{
    // Code that runs with no host on its thread (start-up, store tools, plain tests) gets a context
    // of its thread's own, never one shared by the process.
    [ThreadStatic] static HostContext? detached;

    // The context of the running host, set with it, that flows into the tasks and workers its frame
    // starts (a save backup, a picture decode), so what they log reaches that host's log. It is
    // asked first: a worker thread may still hold the current host of earlier work of its own.
    static readonly AsyncLocal<HostContext?> Ambient = new();

    /// <summary>The running host's context (on its thread and in the work it started), else the current host's, else this thread's own.</summary>
    public static HostContext Current => Ambient.Value ?? GameHost.Current?.Context ?? Detached;

    /// <summary>This thread's context for code that runs outside any host; a host may be built on it.</summary>
    public static HostContext Detached => detached ??= new HostContext();

    public GameClock Clock { get; } = new();
    public LogSink Log { get; } = new();
    public LayerNames Layers { get; } = new();
    public RenderLook Look { get; } = new();
    public QualityLevels Quality { get; } = new();
    public ListenerState Listener { get; } = new();
    public AppState App { get; }
    /// <summary>The game's singletons and run-wide objects, one per type.</summary>
    public HostServices Services { get; } = new();

    public HostContext() => App = new AppState(Log);

    /// <summary>
    /// Makes this the context of the code that follows and of the work it starts, until the scope is
    /// disposed (the desktop program, before its host exists and after it has gone).
    /// </summary>
    public AmbientScope Enter()
    {
        var previous = Ambient.Value;
        Ambient.Value = this;
        return new AmbientScope(previous);
    }

    internal static HostContext? AmbientValue
    {
        get => Ambient.Value;
        set { if (!ReferenceEquals(Ambient.Value, value)) Ambient.Value = value; }
    }

    public readonly struct AmbientScope(HostContext? previous) : IDisposable
    {
        public void Dispose() => Ambient.Value = previous;
    }
}

/// <summary>
/// A small typed store of one object per type: the game's singletons (the game manager, the
/// profile, ...) and run-wide objects (the save store, the content). Keyed by the type asked for.
/// </summary>
public sealed class HostServices
{
    readonly Dictionary<Type, object> slots = new();

    public T? Get<T>() where T : class => slots.TryGetValue(typeof(T), out var v) ? (T)v : null;

    /// <summary>Stores <paramref name="value"/> as the one <typeparamref name="T"/>; null clears the slot.</summary>
    public void Set<T>(T? value) where T : class
    {
        if (value == null) slots.Remove(typeof(T));
        else slots[typeof(T)] = value;
    }

    public T GetOrAdd<T>(Func<T> make) where T : class
    {
        if (slots.TryGetValue(typeof(T), out var v)) return (T)v;
        var made = make();
        slots[typeof(T)] = made;
        return made;
    }

    public bool Has<T>() where T : class => slots.ContainsKey(typeof(T));
    public int Count => slots.Count;
}

/// <summary>
/// The current host's one <typeparamref name="T"/>. A singleton is one line:
/// <c>public static game_manager? GM { get =&gt; HostSlot&lt;game_manager&gt;.Value; set =&gt; HostSlot&lt;game_manager&gt;.Value = value; }</c>
/// </summary>
public static class HostSlot<T> where T : class
{
    public static T? Value
    {
        get => HostContext.Current.Services.Get<T>();
        set => HostContext.Current.Services.Set(value);
    }
}

/// <summary>What the running program does for the game, and whether the player asked to quit.</summary>
public sealed class AppState
{
    readonly LogSink log;
    volatile bool quitRequested;

    // Logs into the context it belongs to, even when called from another thread.
    internal AppState(LogSink log) => this.log = log;

    public IPlatform Platform { get; set; } = new NullPlatform();
    /// <summary>Capture, music, folders, ads, web and lobby: the headless set unless the program gives its own.</summary>
    public PlatformServices Services { get; set; } = PlatformServices.Headless();
    /// <summary>The data folder of this run (saves, logs, skins).</summary>
    public string PersistentDataPath { get; set; } = Path.GetTempPath();
    public bool QuitRequested => quitRequested;
    /// <summary>The game asks that the screen not dim or sleep while it runs.</summary>
    public bool KeepScreenOn { get; set; }

    /// <summary>Safe from any thread (the desktop's signal handler calls it).</summary>
    public void Quit()
    {
        if (!quitRequested) log.Info("quit requested");
        quitRequested = true;
    }

    public void ResetQuit() => quitRequested = false;
}
