using System.Numerics;
using Kalvora.Engine.Animation;

namespace Kalvora.Engine;

public sealed partial class GameHost
{
    enum Phase { Update, Fixed, Late }

    readonly List<Component> updaters = new();
    readonly List<Component> fixedUpdaters = new();
    readonly List<Component> lateUpdaters = new();
    readonly List<Component> pendingStart = new();
    // Whether the waiting components need another look (see RunPendingStarts).
    bool startsDirty = true;
    int startsScannedAt = int.MinValue;
    readonly Dictionary<Type, List<Component>> tracked = new();
    readonly List<(GameObject? go, Component? comp, double at)> destroyQueue = new();
    readonly List<GameObject> deferredActivation = new();
    readonly HashSet<Component> unregistered = new(ReferenceEqualityComparer.Instance);
    int deferDepth, destroyDepth;

    public TweenRunner Tweens { get; } = new();

    /// <summary>Keeps a live list of every component of type T (renderers, cameras, colliders...).</summary>
    public void Track<T>() where T : Component
    {
        if (tracked.ContainsKey(typeof(T))) return;
        var list = new List<Component>();
        foreach (var c in FindObjectsOfType<T>(true)) list.Add(c);
        tracked[typeof(T)] = list;
    }

    /// <summary>Every component of type T in the loaded scenes, active or not, in creation order.</summary>
    public IReadOnlyList<Component> Tracked<T>() where T : Component
    {
        if (!tracked.TryGetValue(typeof(T), out var list)) { Track<T>(); list = tracked[typeof(T)]; }
        return list;
    }

    /// <summary>Incremented whenever a tracked list changes; backends re-batch against it.</summary>
    public int TrackedVersion { get; private set; }

    internal void OnComponentAdded(Component c)
    {
        foreach (var (type, list) in tracked)
            if (type.IsInstanceOfType(c)) { list.Add(c); TrackedVersion++; }
        var info = ComponentTypeInfo.Of(c.GetType());
        if (info.HasUpdate) updaters.Add(c);
        if (info.HasFixedUpdate) fixedUpdaters.Add(c);
        if (info.HasLateUpdate) lateUpdaters.Add(c);
        pendingStart.Add(c);
        startsDirty = true;
        if (deferDepth > 0) return; // woken when the build finishes
        if (c.GameObject.ActiveInHierarchy) Awaken(c);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        TrackedVersion++;
        if (!c.awoken || c.destroyed) return; // a component not yet awake gets OnEnable with its Awake
        if (c.Enabled && c.GameObject.ActiveInHierarchy) CallEnable(c);
        else if (!c.Enabled) CallDisable(c);
    }

    void Awaken(Component c)
    {
        if (!c.awoken)
        {
            c.awoken = true;
            SafeCall(c, c.Awake);
        }
        if (c.Enabled && !c.destroyed && c.GameObject.ActiveInHierarchy) CallEnable(c);
    }

    // OnEnable and OnDisable always come in pairs, whatever order the switches happen in.
    void CallEnable(Component c)
    {
        if (c.enabledCalled) return;
        c.enabledCalled = true;
        SafeCall(c, c.OnEnable);
    }

    void CallDisable(Component c)
    {
        if (!c.enabledCalled) return;
        c.enabledCalled = false;
        SafeCall(c, c.OnDisable);
    }

    internal void OnObjectActivated(GameObject go)
    {
        TrackedVersion++;
        foreach (var c in go.Components.ToArray())
        {
            if (c.destroyed || !go.ActiveInHierarchy) continue;
            // During a build only components already awake get OnEnable now; the rest wake at its end.
            if (deferDepth > 0 && !c.awoken) continue;
            Awaken(c);
        }
    }

    internal void OnObjectDeactivated(GameObject go)
    {
        TrackedVersion++;
        Routines.StopAllOf(go);
        foreach (var c in go.Components.ToArray())
            if (!c.destroyed) CallDisable(c);
    }

    /// <summary>Components made until the matching end get Awake/OnEnable only then, in creation order.</summary>
    internal void BeginDeferredLifecycle() => deferDepth++;

    internal void EndDeferredLifecycle()
    {
        if (--deferDepth > 0) return;
        startsDirty = true;
        foreach (var c in pendingStart.ToArray())
            if (!c.awoken && !c.destroyed && c.GameObject.ActiveInHierarchy) Awaken(c);
    }

    void SafeCall(Component c, Action call)
    {
        try { call(); }
        catch (Exception ex) { ReportException(c, ex); }
    }

    void RunPendingStarts()
    {
        if (pendingStart.Count == 0) return;
        // Components of inactive objects wait; while nothing was added, woken, enabled or activated
        // since the last look, none of them can start, and hundreds of hidden panels are not walked again.
        int version = TrackedVersion;
        if (!startsDirty && version == startsScannedAt) return;
        startsDirty = false;
        startsScannedAt = version;
        // Start may add components; those start next frame.
        var batch = pendingStart.ToArray();
        pendingStart.Clear();
        var waiting = new List<Component>();
        foreach (var c in batch)
        {
            if (c.destroyed || c.started) continue;
            if (!c.awoken || !c.IsActiveAndEnabled) { waiting.Add(c); continue; }
            c.started = true;
            SafeCall(c, c.Start);
        }
        pendingStart.InsertRange(0, waiting);
    }

    void RunPhase(Phase phase)
    {
        var list = phase switch { Phase.Update => updaters, Phase.Fixed => fixedUpdaters, _ => lateUpdaters };
        int count = list.Count;
        if (count == 0) return;
        // A snapshot, so components may be added or removed by the calls; pooled, as this runs several times a frame.
        var snapshot = System.Buffers.ArrayPool<Component>.Shared.Rent(count);
        list.CopyTo(snapshot);
        try
        {
            for (int i = 0; i < count; i++) Run(snapshot[i], phase);
        }
        finally
        {
            System.Buffers.ArrayPool<Component>.Shared.Return(snapshot, clearArray: true);
        }
    }

    void Run(Component c, Phase phase)
    {
        if (!c.started || !c.IsActiveAndEnabled) return;
        try
        {
            switch (phase)
            {
                case Phase.Update: c.Update(); break;
                case Phase.Fixed: c.FixedUpdate(); break;
                default: c.LateUpdate(); break;
            }
        }
        catch (Exception ex) { ReportException(c, ex); }
    }

    /// <summary>Calls a trigger callback on every started, enabled component of the object.</summary>
    internal void SendTrigger(GameObject target, Physics.Collider other, int kind)
    {
        foreach (var c in target.Components.ToArray())
        {
            if (!c.IsActiveAndEnabled || !c.awoken) continue;
            try
            {
                switch (kind)
                {
                    case 0: c.OnTriggerEnter(other); break;
                    case 1: c.OnTriggerStay(other); break;
                    case 2: c.OnTriggerExit(other); break;
                    default: c.OnCollisionEnter(other); break;
                }
            }
            catch (Exception ex) { ReportException(c, ex); }
        }
    }

    // ---------------- destroy ----------------

    internal void QueueDestroy(GameObject go, float delay)
    {
        if (go.destroyed) return;
        if (go.IsTemplate) { go.destroyed = true; return; }
        if (delay <= 0) go.destroyQueued = true;
        destroyQueue.Add((go, null, Clock.GameTimeAsDouble + Math.Max(0, delay)));
    }

    internal void QueueDestroy(Component c)
    {
        if (c.destroyed) return;
        destroyQueue.Add((null, c, Clock.GameTimeAsDouble));
    }

    void ProcessDestroyQueue()
    {
        if (destroyQueue.Count == 0) return;
        double now = Clock.GameTimeAsDouble;
        var due = destroyQueue.Where(d => d.at <= now).ToList();
        destroyQueue.RemoveAll(d => d.at <= now);
        BatchRemovals(() =>
        {
            foreach (var (go, comp, _) in due)
            {
                if (go != null) DestroyImmediate(go);
                else if (comp != null) DestroyComponentNow(comp);
            }
        });
    }

    /// <summary>Runs many destroys with the list removals done once at the end.</summary>
    internal void BatchRemovals(Action destroys)
    {
        destroyDepth++;
        try { destroys(); }
        finally { if (--destroyDepth == 0) FlushUnregistered(); }
    }

    void DestroyComponentNow(Component c)
    {
        if (c.destroyed) return;
        CallDisable(c);
        Routines.StopAll(c);
        if (c.awoken) SafeCall(c, c.OnDestroy);
        c.destroyed = true;
        Unregister(c);
        c.GameObject.RemoveComponentEntry(c);
    }

    /// <summary>Removes an object and its subtree now. Game code uses <see cref="GameObject.Destroy(GameObject?, float)"/>.</summary>
    public void DestroyImmediate(GameObject go)
    {
        if (go.destroyed) return;
        MakeCurrent(); // its OnDestroy calls reach this host's singletons
        destroyDepth++;
        try { DestroyTree(go); }
        finally { if (--destroyDepth == 0) FlushUnregistered(); }
    }

    void DestroyTree(GameObject go)
    {
        if (go.destroyed) return;
        foreach (var child in go.Transform.Children.ToArray()) DestroyTree(child.GameObject);
        Routines.StopAllOf(go);
        foreach (var c in go.Components.ToArray())
        {
            if (c.destroyed) continue;
            CallDisable(c);
            if (c.awoken) SafeCall(c, c.OnDestroy);
            c.destroyed = true;
            Unregister(c);
        }
        go.destroyed = true;
        if (go.Transform.Parent != null) go.Transform.SetParent(null, false);
        go.Scene?.RemoveRoot(go);
    }

    // Removals are batched so that unloading a large scene stays linear.
    void Unregister(Component c)
    {
        unregistered.Add(c);
        if (destroyDepth == 0) FlushUnregistered();
    }

    void FlushUnregistered()
    {
        if (unregistered.Count == 0) return;
        bool Gone(Component c) => unregistered.Contains(c);
        updaters.RemoveAll(Gone);
        fixedUpdaters.RemoveAll(Gone);
        lateUpdaters.RemoveAll(Gone);
        pendingStart.RemoveAll(Gone);
        foreach (var list in tracked.Values)
            if (list.RemoveAll(Gone) > 0) TrackedVersion++;
        unregistered.Clear();
    }
}
