using System.Numerics;
using System.Runtime.ExceptionServices;
using Kalvora.Engine.Physics;
using Kalvora.Engine.UI;

namespace Kalvora.Engine;

/// <summary>What the host does with an exception thrown by a component or routine.</summary>
public enum ExceptionPolicy
{
    /// <summary>Log it with the component's type and go on with the frame (the game).</summary>
    LogAndContinue,
    /// <summary>Log it and rethrow at the end of the frame (tests).</summary>
    Rethrow,
}

/// <summary>
/// Owns the loaded scenes and runs the frame: input, fixed steps (physics, triggers, FixedUpdate),
/// Update, routines, LateUpdate, render, end-of-frame routines, removals, scene loads, flush.
/// The desktop drives it with the real clock; tests drive it with a manual one.
/// </summary>
public sealed partial class GameHost : IDisposable
{
    [ThreadStatic] static GameHost? current;
    /// <summary>The host whose frame, build or call runs on this thread; the static names read its context.</summary>
    public static GameHost? Current => current;
    public static GameHost Require => current ?? throw new InvalidOperationException("no game host is running");

    /// <summary>This run's clock, log, settings, layers, platform and singletons.</summary>
    public HostContext Context { get; }
    public GameClock Clock => Context.Clock;
    public LogSink Logger => Context.Log;
    /// <summary>The game's singletons and run-wide objects.</summary>
    public HostServices Services => Context.Services;

    readonly Dictionary<string, SceneBuilder> builders = new();
    readonly List<Scene> scenes = new();
    readonly List<(string name, LoadSceneMode mode)> pendingLoads = new();
    readonly List<Exception> pendingRethrow = new();

    public ExceptionPolicy ExceptionPolicy { get; set; } = ExceptionPolicy.LogAndContinue;
    public RoutineRunner Routines { get; }
    public InputState Input { get; } = new();
    public UIEventSystem UI { get; }
    public PhysicsWorld Physics { get; }
    /// <summary>This host's capture, music, folders, ads, web and lobby (<see cref="Application.Services"/> while it runs).</summary>
    public PlatformServices PlatformServices { get => Context.App.Services; set => Context.App.Services = value; }
    /// <summary>Window size in pixels that the UI lays out against; the headless host keeps 1280 × 720.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);
    /// <summary>The player's UI scale on this host, 1 = 100 % (see <see cref="Rendering.QualityLevels.UIScale"/>).</summary>
    public float UIScale { get => Context.Quality.UIScale; set => Context.Quality.UIScale = value; }
    /// <summary>Most fixed steps run in one frame; the rest of a long frame is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    public IReadOnlyList<Scene> Scenes => scenes;
    public Scene? ActiveScene { get; private set; }
    /// <summary>Where new objects go: the scene being built, else the active scene.</summary>
    internal Scene? CreationScene => buildingScene ?? ActiveScene;
    Scene? buildingScene;

    /// <summary>Called between LateUpdate and the end-of-frame routines; the desktop draws here.</summary>
    public Action? Render { get; set; }
    /// <summary>Raised at the very end of each frame (the save store flushes here).</summary>
    public event Action? FrameEnded;
    /// <summary>Raised after a scene has been loaded and built.</summary>
    public event Action<Scene>? SceneLoaded;
    /// <summary>Raised before the scenes of a single load are unloaded.</summary>
    public event Action? ScenesUnloading;

    double fixedAccumulator;
    bool inFrame;
    // The context work was started in before this host existed; it is again once the host is gone.
    readonly HostContext? ambientBefore;

    /// <param name="context">The run's context; a fresh one when null. The desktop passes the one it
    /// opened its log in before the host existed.</param>
    public GameHost(HostContext? context = null)
    {
        Context = context ?? new HostContext();
        ambientBefore = HostContext.AmbientValue;
        MakeCurrent();
        Routines = new RoutineRunner(this);
        UI = new UIEventSystem(this);
        Physics = new PhysicsWorld(this);
    }

    /// <summary>
    /// Makes this host the one the static names read on this thread. Each step, load and dispose does
    /// it by itself and the host stays current afterwards, so a test reads the host it just stepped;
    /// with two hosts on one thread, call it before reaching the other one's singletons.
    /// </summary>
    public void MakeCurrent()
    {
        current = this;
        HostContext.AmbientValue = Context;
    }

    // ---------------- scenes ----------------

    public void RegisterScene(string name, SceneBuilder builder) => builders[name] = builder;
    public bool HasScene(string name) => builders.ContainsKey(name);

    /// <summary>Queues a load; it happens at the end of the current frame.</summary>
    /// <summary>A scene load is waiting for the end of the frame: what the frame would draw is only part of the world.</summary>
    public bool SceneLoadPending => pendingLoads.Count > 0;

    public void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!builders.ContainsKey(name))
        {
            Logger.Error($"scene '{name}' is not registered");
            return;
        }
        pendingLoads.Add((name, mode));
    }

    public void ReloadActiveScene()
    {
        if (ActiveScene != null) LoadScene(ActiveScene.Name);
    }

    /// <summary>Loads at once, outside the frame (start-up and tests).</summary>
    public Scene LoadSceneNow(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!builders.TryGetValue(name, out var builder)) throw new ArgumentException($"scene '{name}' is not registered");
        MakeCurrent();
        if (mode == LoadSceneMode.Single) UnloadAll();
        var scene = new Scene(name, this);
        scenes.Add(scene);
        if (mode == LoadSceneMode.Single || ActiveScene == null) ActiveScene = scene;
        var previous = buildingScene;
        buildingScene = scene;
        BeginDeferredLifecycle();
        try { builder(scene); }
        catch (Exception ex) { ReportException(null, ex); }
        finally
        {
            // Objects made in Awake belong to the scene being built too.
            try { EndDeferredLifecycle(); }
            finally { buildingScene = previous; }
        }
        try { SceneLoaded?.Invoke(scene); }
        catch (Exception ex) { ReportException(null, ex); }
        if (!inFrame) FlushRethrow();
        return scene;
    }

    void UnloadAll()
    {
        try { ScenesUnloading?.Invoke(); }
        catch (Exception ex) { ReportException(null, ex); }
        BatchRemovals(() =>
        {
            foreach (var s in scenes.ToArray())
            {
                DestroyRoots(s);
                s.IsLoaded = false;
            }
        });
        scenes.Clear();
        ActiveScene = null;
        destroyQueue.Clear();
        Routines.Clear();
        pendingStart.Clear();
    }

    // An OnDestroy may make new objects in the scene going away; those go too (within reason).
    void DestroyRoots(Scene s)
    {
        for (int pass = 0; pass < 8 && s.Roots.Count > 0; pass++)
            foreach (var root in s.Roots.ToArray()) DestroyImmediate(root);
    }

    public void UnloadScene(Scene scene)
    {
        MakeCurrent();
        BatchRemovals(() => DestroyRoots(scene));
        scene.IsLoaded = false;
        scenes.Remove(scene);
        if (ActiveScene == scene) ActiveScene = scenes.FirstOrDefault();
    }

    // ---------------- the frame ----------------

    /// <summary>Runs one frame that lasted <paramref name="unscaledDelta"/> real seconds.</summary>
    public void Step(float unscaledDelta)
    {
        MakeCurrent();
        inFrame = true;
        try { RunFrame(unscaledDelta); }
        finally
        {
            inFrame = false;
            Input.InFrame = false;
        }
        FlushRethrow();
    }

    void RunFrame(float unscaledDelta)
    {
        var clock = Clock;
        clock.FrameCount++;
        Logger.Frame = clock.FrameCount;
        // Real time is not capped (real-time waits measure the wall clock); play time is, so a stall
        // does not explode the simulation.
        float real = float.IsFinite(unscaledDelta) && unscaledDelta > 0 ? unscaledDelta : 0f;
        float dt = Math.Min(real, clock.MaximumDeltaTime);
        clock.UnscaledDeltaTime = real;
        clock.UnscaledTime += real;
        float scaled = dt * clock.TimeScale;
        clock.DeltaTime = scaled;

        Guard(() => Input.BeginFrame(clock.FrameCount));
        // A full-screen ad takes the frame's input: nothing under it is pressed.
        Guard(() =>
        {
            if (PlatformServices.Ads is not { IsShowing: true } ads) return;
            ads.TakeInput(Input, ScreenSize);
            Input.Withhold();
        });
        Guard(UI.Process);
        Guard(() => Input.ApplyBindings(UI.KeyboardTaken));

        RunPendingStarts();

        fixedAccumulator += scaled;
        int steps = 0;
        float fixedDt = clock.FixedDeltaTime;
        while (fixedAccumulator >= fixedDt && steps < MaxFixedStepsPerFrame)
        {
            fixedAccumulator -= fixedDt;
            steps++;
            clock.InFixedStep = true;
            clock.DeltaTime = fixedDt;
            clock.FixedTime += fixedDt;
            Guard(() => Physics.Step(fixedDt));
            Guard(Physics.DispatchTriggers);
            RunPhase(Phase.Fixed);
            clock.InFixedStep = false;
        }
        // Past the catch-up cap the rest of a long frame is dropped.
        if (steps >= MaxFixedStepsPerFrame && fixedAccumulator >= fixedDt) fixedAccumulator = 0;

        clock.DeltaTime = scaled;
        clock.GameTimeAsDouble += scaled;

        RunPhase(Phase.Update);
        Routines.ResumeFramePhase();
        Guard(() => Tweens.Step(scaled));
        RunPhase(Phase.Late);

        Guard(() => Render?.Invoke());
        // Captures of the frame just drawn, music, ads, web and lobby answers: on the main thread, here.
        Guard(() => PlatformServices.Pump(Time.UnscaledDeltaTime));

        Routines.ResumeEndOfFramePhase();
        ProcessDestroyQueue();
        ProcessSceneLoads();
        ReportRepeatedExceptions();

        Guard(() => FrameEnded?.Invoke());
    }

    void Guard(Action a)
    {
        try { a(); }
        catch (Exception ex) { ReportException(null, ex); }
    }

    /// <summary>Under <see cref="ExceptionPolicy.Rethrow"/>, throws what was caught since the last flush.</summary>
    void FlushRethrow()
    {
        if (pendingRethrow.Count == 0) return;
        var list = pendingRethrow.ToArray();
        pendingRethrow.Clear();
        if (list.Length == 1) ExceptionDispatchInfo.Capture(list[0]).Throw();
        throw new AggregateException(list);
    }

    void ProcessSceneLoads()
    {
        if (pendingLoads.Count == 0) return;
        var loads = pendingLoads.ToArray();
        pendingLoads.Clear();
        foreach (var (name, mode) in loads) LoadSceneNow(name, mode);
    }


    // ---------------- lookups ----------------

    public GameObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            var parts = name.TrimStart('/').Split('/', 2);
            if (parts.Length == 1) return FindAll(go => go.Transform.Parent == null && go.Name == parts[0]).FirstOrDefault();
            foreach (var s in scenes)
                foreach (var r in s.Roots)
                    if (r.ActiveInHierarchy && r.Name == parts[0] && r.Transform.Find(parts[1]) is { } t && t.GameObject.ActiveInHierarchy)
                        return t.GameObject;
            return null;
        }
        return FindAll(go => go.Name == name).FirstOrDefault();
    }

    public List<GameObject> FindAll(Func<GameObject, bool> match, bool includeInactive = false)
    {
        var list = new List<GameObject>();
        foreach (var s in scenes)
            foreach (var r in s.Roots)
                Walk(r, match, list, includeInactive);
        return list;
    }

    static void Walk(GameObject go, Func<GameObject, bool> match, List<GameObject> list, bool includeInactive)
    {
        if (!includeInactive && !go.ActiveInHierarchy) return;
        if (match(go)) list.Add(go);
        foreach (var c in go.Transform.Children) Walk(c.GameObject, match, list, includeInactive);
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var s in scenes)
            foreach (var r in s.Roots)
                list.AddRange(r.GetComponentsInChildren<T>(includeInactive));
        return list;
    }

    public void Dispose()
    {
        // Objects going away may clear their singletons: they must reach this host's, not another's.
        var previous = current;
        var previousAmbient = HostContext.AmbientValue;
        MakeCurrent();
        try
        {
            UnloadAll();
            Physics.Dispose();
        }
        finally
        {
            current = previous == this ? null : previous;
            HostContext.AmbientValue = ReferenceEquals(previousAmbient, Context) ? ambientBefore : previousAmbient;
        }
    }
}
