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
    public static GameHost? Current => current;
    public static GameHost Require => current ?? throw new InvalidOperationException("no game host is running");

    readonly Dictionary<string, SceneBuilder> builders = new();
    readonly List<Scene> scenes = new();
    readonly List<(string name, LoadSceneMode mode)> pendingLoads = new();
    readonly List<Exception> pendingRethrow = new();

    public ExceptionPolicy ExceptionPolicy { get; set; } = ExceptionPolicy.LogAndContinue;
    public RoutineRunner Routines { get; }
    public InputState Input { get; } = new();
    public UIEventSystem UI { get; }
    public PhysicsWorld Physics { get; }
    /// <summary>The program's services for this game (capture, music, folders, ads, web, lobby); the headless set unless the program gives its own.</summary>
    public PlatformServices Services { get; set; } = PlatformServices.Headless();
    /// <summary>Window size in pixels that the UI lays out against; the headless host keeps 1280 × 720.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);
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

    public GameHost()
    {
        current = this;
        Time.Reset();
        LayerMask.ResetNames();
        Rendering.RenderSettings.Reset();
        Rendering.QualitySettings.Reset();
        Audio.AudioListener.Volume = 1f;
        Routines = new RoutineRunner(this);
        UI = new UIEventSystem(this);
        Physics = new PhysicsWorld(this);
    }

    public void MakeCurrent() => current = this;

    // ---------------- scenes ----------------

    public void RegisterScene(string name, SceneBuilder builder) => builders[name] = builder;
    public bool HasScene(string name) => builders.ContainsKey(name);

    /// <summary>Queues a load; it happens at the end of the current frame.</summary>
    public void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!builders.ContainsKey(name))
        {
            Log.Error($"scene '{name}' is not registered");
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
        BatchRemovals(() => DestroyRoots(scene));
        scene.IsLoaded = false;
        scenes.Remove(scene);
        if (ActiveScene == scene) ActiveScene = scenes.FirstOrDefault();
    }

    // ---------------- the frame ----------------

    /// <summary>Runs one frame that lasted <paramref name="unscaledDelta"/> real seconds.</summary>
    public void Step(float unscaledDelta)
    {
        current = this;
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
        Time.FrameCount++;
        Log.Frame = Time.FrameCount;
        // Real time is not capped (real-time waits measure the wall clock); play time is, so a stall
        // does not explode the simulation.
        float real = float.IsFinite(unscaledDelta) && unscaledDelta > 0 ? unscaledDelta : 0f;
        float dt = Math.Min(real, Time.MaximumDeltaTime);
        Time.UnscaledDeltaTime = real;
        Time.UnscaledTime += real;
        float scaled = dt * Time.TimeScale;
        Time.DeltaTime = scaled;

        Guard(() => Input.BeginFrame(Time.FrameCount));
        Guard(UI.Process);
        Guard(() => Input.ApplyBindings(UI.KeyboardTaken));

        RunPendingStarts();

        fixedAccumulator += scaled;
        int steps = 0;
        float fixedDt = Time.FixedDeltaTime;
        while (fixedAccumulator >= fixedDt && steps < MaxFixedStepsPerFrame)
        {
            fixedAccumulator -= fixedDt;
            steps++;
            Time.InFixedStep = true;
            Time.DeltaTime = fixedDt;
            Time.FixedTime += fixedDt;
            Guard(() => Physics.Step(fixedDt));
            Guard(Physics.DispatchTriggers);
            RunPhase(Phase.Fixed);
            Time.InFixedStep = false;
        }
        // Past the catch-up cap the rest of a long frame is dropped.
        if (steps >= MaxFixedStepsPerFrame && fixedAccumulator >= fixedDt) fixedAccumulator = 0;

        Time.DeltaTime = scaled;
        Time.GameTimeAsDouble += scaled;

        RunPhase(Phase.Update);
        Routines.ResumeFramePhase();
        Guard(() => Tweens.Step(scaled));
        RunPhase(Phase.Late);

        Guard(() => Render?.Invoke());
        // Captures of the frame just drawn, music, ads, web and lobby answers: on the main thread, here.
        Guard(() => Services.Pump(Time.UnscaledDeltaTime));

        Routines.ResumeEndOfFramePhase();
        ProcessDestroyQueue();
        ProcessSceneLoads();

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

    public void ReportException(Component? source, Exception ex)
    {
        var who = source == null ? "engine" : $"{source.GetType().Name} on {source.GameObject?.Name}";
        Log.Error($"{who} threw {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
        if (ExceptionPolicy == ExceptionPolicy.Rethrow) pendingRethrow.Add(ex);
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
        UnloadAll();
        Physics.Dispose();
        if (current == this) current = null;
    }
}
