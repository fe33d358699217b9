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
    readonly Dictionary<Type, List<Component>> tracked = new();
    readonly List<(GameObject? go, Component? comp, double at)> destroyQueue = new();
    readonly List<GameObject> deferredActivation = new();
    int deferDepth;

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
        if (deferDepth > 0) return; // woken when the build finishes
        if (c.GameObject.ActiveInHierarchy) Awaken(c);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        TrackedVersion++;
        if (!c.GameObject.ActiveInHierarchy || !c.awoken || deferDepth > 0) return;
        if (c.Enabled) SafeCall(c, c.OnEnable);
        else SafeCall(c, c.OnDisable);
    }

    void Awaken(Component c)
    {
        if (!c.awoken)
        {
            c.awoken = true;
            SafeCall(c, c.Awake);
        }
        if (c.Enabled && !c.destroyed && c.GameObject.ActiveInHierarchy) SafeCall(c, c.OnEnable);
    }

    internal void OnObjectActivated(GameObject go)
    {
        TrackedVersion++;
        if (deferDepth > 0) return;
        foreach (var c in go.Components.ToArray())
            if (!c.destroyed) Awaken(c);
    }

    internal void OnObjectDeactivated(GameObject go)
    {
        TrackedVersion++;
        Routines.StopAllOf(go);
        if (deferDepth > 0) return;
        foreach (var c in go.Components.ToArray())
            if (c.awoken && c.Enabled && !c.destroyed) SafeCall(c, c.OnDisable);
    }

    /// <summary>Components made until the matching end get Awake/OnEnable only then, in creation order.</summary>
    internal void BeginDeferredLifecycle() => deferDepth++;

    internal void EndDeferredLifecycle()
    {
        if (--deferDepth > 0) return;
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
        // Start may add components; those start next frame.
        var batch = pendingStart.ToArray();
        foreach (var c in batch)
        {
            if (c.destroyed) { pendingStart.Remove(c); continue; }
            if (!c.awoken || !c.IsActiveAndEnabled) continue;
            pendingStart.Remove(c);
            c.started = true;
            SafeCall(c, c.Start);
        }
    }

    void RunPhase(Phase phase)
    {
        var list = phase switch { Phase.Update => updaters, Phase.Fixed => fixedUpdaters, _ => lateUpdaters };
        if (list.Count == 0) return;
        var snapshot = list.ToArray();
        foreach (var c in snapshot)
        {
            if (!c.started || !c.IsActiveAndEnabled) continue;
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
        destroyQueue.Add((go, null, Time.GameTimeAsDouble + Math.Max(0, delay)));
    }

    internal void QueueDestroy(Component c)
    {
        if (c.destroyed) return;
        destroyQueue.Add((null, c, Time.GameTimeAsDouble));
    }

    void ProcessDestroyQueue()
    {
        if (destroyQueue.Count == 0) return;
        double now = Time.GameTimeAsDouble;
        var due = destroyQueue.Where(d => d.at <= now).ToList();
        destroyQueue.RemoveAll(d => d.at <= now);
        foreach (var (go, comp, _) in due)
        {
            if (go != null) DestroyImmediate(go);
            else if (comp != null) DestroyComponentNow(comp);
        }
    }

    void DestroyComponentNow(Component c)
    {
        if (c.destroyed) return;
        if (c.awoken && c.Enabled && c.GameObject.ActiveInHierarchy) SafeCall(c, c.OnDisable);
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
        bool wasActive = go.ActiveInHierarchy;
        foreach (var child in go.Transform.Children.ToArray()) DestroyImmediate(child.GameObject);
        Routines.StopAllOf(go);
        foreach (var c in go.Components.ToArray())
        {
            if (c.destroyed) continue;
            if (wasActive && c.awoken && c.Enabled) SafeCall(c, c.OnDisable);
            if (c.awoken) SafeCall(c, c.OnDestroy);
            c.destroyed = true;
            Unregister(c);
        }
        go.destroyed = true;
        if (go.Transform.Parent != null) go.Transform.SetParent(null, false);
        go.Scene?.RemoveRoot(go);
    }

    void Unregister(Component c)
    {
        updaters.Remove(c);
        fixedUpdaters.Remove(c);
        lateUpdaters.Remove(c);
        pendingStart.Remove(c);
        foreach (var (type, list) in tracked)
            if (type.IsInstanceOfType(c)) { list.Remove(c); TrackedVersion++; }
    }

    // ---------------- instantiate ----------------

    /// <summary>Clones a template tree with its components and field values; references inside the tree point at the clones.</summary>
    public GameObject Instantiate(GameObject template, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        BeginDeferredLifecycle();
        GameObject root;
        try
        {
            root = CloneTree(template, map);
            if (parent != null) root.Transform.SetParent(parent, false);
            if (position is { } p) root.Transform.Position = p;
            if (rotation is { } r) root.Transform.Rotation = r;
            object? Remap(object? o) => o != null && map.TryGetValue(o, out var m) ? m : o;
            foreach (var (src, dst) in map.ToArray())
                if (src is Component sc) sc.CopyFieldsTo((Component)dst, Remap);
            foreach (var (src, dst) in map.ToArray())
                if (src is GameObject sg && !sg.ActiveSelf) ((GameObject)dst).SetActive(false);
        }
        finally { EndDeferredLifecycle(); }
        return root;
    }

    GameObject CloneTree(GameObject src, Dictionary<object, object> map)
    {
        var go = new GameObject(src.Name) { Tag = src.Tag, Layer = src.Layer };
        map[src] = go;
        go.Transform.LocalPosition = src.Transform.LocalPosition;
        go.Transform.LocalRotation = src.Transform.LocalRotation;
        go.Transform.LocalScale = src.Transform.LocalScale;
        foreach (var c in src.Components)
        {
            if (c.destroyed) continue;
            var clone = go.AddComponent(c.GetType());
            map[c] = clone;
        }
        foreach (var child in src.Transform.Children)
        {
            var cc = CloneTree(child.GameObject, map);
            cc.Transform.SetParent(go.Transform, false);
        }
        return go;
    }
}
