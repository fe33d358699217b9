using System.Numerics;

namespace Kalvora.Engine;

/// <summary>
/// A named object in a scene with a transform, a tag, a layer and components. Objects made with
/// <see cref="CreateTemplate"/> live outside every scene and only serve as sources for <see cref="Instantiate"/>.
/// </summary>
public sealed class GameObject
{
    readonly List<Component> components = new();
    bool activeSelf = true;
    bool activeInHierarchy;
    internal bool destroyed, destroyQueued;

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }
    public Scene? Scene { get; internal set; }
    internal GameHost? Host => Scene?.Host;

    /// <summary>Creates an object in the host's current target scene (the active scene, or the scene being built).</summary>
    public GameObject(string name = "GameObject", Transform? parent = null)
        : this(name, GameHost.Current?.CreationScene)
    {
        if (parent != null) Transform.SetParent(parent, false);
    }

    GameObject(string name, Scene? scene)
    {
        Name = name;
        Transform = new Transform(this);
        Scene = scene;
        if (scene != null)
        {
            scene.AddRoot(this);
            activeInHierarchy = true;
        }
    }

    /// <summary>An object outside any scene: no lifecycle, no updates, never drawn. Used as a template.</summary>
    public static GameObject CreateTemplate(string name) => new(name, (Scene?)null);

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy && !destroyed;
    public bool IsDestroyed => destroyed;
    public bool IsTemplate => Scene == null;
    public IReadOnlyList<Component> Components => components;

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponentInstance(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        var c = (Component)Activator.CreateInstance(type)!;
        AddComponentInstance(c);
        return c;
    }

    void AddComponentInstance(Component c)
    {
        c.GameObject = this;
        components.Add(c);
        Host?.OnComponentAdded(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.destroyed) list.Add(t);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var hit = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (hit != null) return hit;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;
    }

    static void Collect<T>(GameObject go, List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !go.ActiveInHierarchy && !go.IsTemplate) return;
        list.AddRange(go.GetComponents<T>());
        foreach (var child in go.Transform.Children) Collect(child.GameObject, list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Switches the object. Deactivating calls OnDisable in the subtree and stops the routines of its components.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || destroyed) return;
        activeSelf = value;
        RefreshActive();
    }

    // Flags for the whole subtree change first, then the callbacks run parent first, so a
    // parent's OnEnable already sees its children active (and OnDisable sees them inactive).
    internal void RefreshActive()
    {
        List<(GameObject go, bool now)>? changed = null;
        UpdateActiveFlags(ref changed);
        if (changed == null || Host is not { } host) return;
        foreach (var (go, now) in changed)
        {
            if (go.activeInHierarchy != now || go.destroyed) continue; // switched again by an earlier callback
            if (now) host.OnObjectActivated(go);
            else host.OnObjectDeactivated(go);
        }
    }

    void UpdateActiveFlags(ref List<(GameObject, bool)>? changed)
    {
        bool parentActive = Transform.Parent == null ? Scene != null : Transform.Parent.GameObject.activeInHierarchy;
        bool now = parentActive && activeSelf && !destroyed;
        if (now == activeInHierarchy) return;
        activeInHierarchy = now;
        (changed ??= new()).Add((this, now));
        foreach (var child in Transform.Children) child.GameObject.UpdateActiveFlags(ref changed);
    }

    internal void OnParentChanged()
    {
        var newScene = Transform.Parent?.GameObject.Scene ?? Scene;
        if (newScene != Scene)
        {
            bool joining = Scene == null;
            SetSceneRecursive(newScene);
            // A template (or an object made before any scene) put under a scene object comes to life.
            if (joining && newScene != null) RegisterRecursive(newScene.Host);
        }
        RefreshActive();
    }

    void SetSceneRecursive(Scene? s)
    {
        Scene = s;
        foreach (var c in Transform.Children) c.GameObject.SetSceneRecursive(s);
    }

    void RegisterRecursive(GameHost host)
    {
        foreach (var c in components.ToArray()) if (!c.destroyed) host.OnComponentAdded(c);
        foreach (var child in Transform.Children) child.GameObject.RegisterRecursive(host);
    }

    internal void DetachFromParentOrScene()
    {
        if (Transform.Parent == null) Scene?.RemoveRoot(this);
    }

    internal void AttachToParentOrScene()
    {
        if (Transform.Parent == null) Scene?.AddRoot(this);
    }

    internal void OnComponentEnabledChanged(Component c) => Host?.OnComponentEnabledChanged(c);

    internal void RemoveComponentEntry(Component c) => components.Remove(c);

    // ---- static helpers, Unity-style ----

    public static GameObject Instantiate(GameObject template, Transform? parent = null) =>
        GameHost.Require.Instantiate(template, parent, null, null);

    public static GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        GameHost.Require.Instantiate(template, parent, position, rotation);

    public static T Instantiate<T>(T templateComponent, Transform? parent = null) where T : Component
    {
        GameHost.Require.Instantiate(templateComponent.GameObject, parent, null, null, out var clones);
        return (T)clones[templateComponent];
    }

    /// <summary>Destroys the object at the end of the frame (after an optional scaled delay).</summary>
    public static void Destroy(GameObject? obj, float delaySeconds = 0) { if (obj != null) GameHost.Current?.QueueDestroy(obj, delaySeconds); }

    public static void Destroy(Component? c) { if (c != null) GameHost.Current?.QueueDestroy(c); }

    /// <summary>First active object of that name (or "root/child" path, a leading "/" allowed) in any loaded scene.</summary>
    public static GameObject? Find(string name) => GameHost.Current?.Find(name);

    public static GameObject? FindWithTag(string tag) => GameHost.Current?.FindAll(go => go.Tag == tag).FirstOrDefault();

    public static List<GameObject> FindGameObjectsWithTag(string tag) => GameHost.Current?.FindAll(go => go.Tag == tag) ?? new();

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => GameHost.Current?.FindObjectsOfType<T>(includeInactive).FirstOrDefault();

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class => GameHost.Current?.FindObjectsOfType<T>(includeInactive) ?? new();

    public override string ToString() => Name;
}

public static class ObjectExtensions
{
    /// <summary>True for a live object: not null and not destroyed.</summary>
    public static bool IsAlive(this GameObject? go) => go != null && !go.IsDestroyed;
    public static bool IsAlive(this Component? c) => c != null && !c.IsDestroyed && !c.GameObject.IsDestroyed;
}
