using System.Collections;
using System.Reflection;
using Kalvora.Engine.Physics;

namespace Kalvora.Engine;

/// <summary>
/// Base of every behaviour placed on a <see cref="GameObject"/>. Lifecycle: Awake when the object
/// is first active, OnEnable/OnDisable as it is switched, Start once before its first Update,
/// then Update, FixedUpdate and LateUpdate each frame, OnDestroy at the end of the frame it is destroyed.
/// </summary>
public abstract class Component
{
    bool enabled = true;
    internal bool awoken, started, destroyed, enabledCalled;

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;

    /// <summary>Disabled components get no updates; their routines keep running (the object's do not when it is deactivated).</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            GameObject?.OnComponentEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && !destroyed && GameObject.ActiveInHierarchy;
    public bool IsDestroyed => destroyed;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collider other) { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Starts a routine owned by this component; it runs to its first yield at once.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => GameHost.Require.Routines.Start(this, routine);
    public void StopCoroutine(Coroutine? routine) { if (routine != null) GameHost.Require.Routines.Stop(routine); }
    public void StopAllCoroutines() => GameHost.Current?.Routines.StopAll(this);

    /// <summary>Copies public and serialisable fields into a clone; references inside the template tree are remapped by the caller.</summary>
    internal virtual void CopyFieldsTo(Component target, Func<object?, object?> remap)
    {
        for (var t = GetType(); t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(NoCloneAttribute), false) || typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                var value = f.GetValue(this);
                f.SetValue(target, CloneValue(value, remap));
            }
        }
        target.enabled = enabled;
    }

    // Engine references are remapped into the clone's tree; the common collections are copied so
    // that a clone never shares a list or a table with its template. Other objects are shared.
    static object? CloneValue(object? value, Func<object?, object?> remap)
    {
        switch (value)
        {
            case null or string: return value;
            case Kalvora.Engine.GameObject or Component or Kalvora.Engine.Transform: return remap(value);
            case Array arr:
                var copy = (Array)arr.Clone();
                if (arr.Rank == 1 && !arr.GetType().GetElementType()!.IsValueType)
                    for (int i = 0; i < copy.Length; i++) copy.SetValue(CloneValue(arr.GetValue(i), remap), i);
                return copy;
        }
        var type = value.GetType();
        if (!type.IsGenericType) return value;
        var def = type.GetGenericTypeDefinition();
        if (def == typeof(List<>))
        {
            var list = (System.Collections.IList)Activator.CreateInstance(type)!;
            foreach (var item in (System.Collections.IList)value) list.Add(CloneValue(item, remap));
            return list;
        }
        if (def == typeof(HashSet<>) || def == typeof(Dictionary<,>))
        {
            var comparer = type.GetProperty("Comparer")!.GetValue(value);
            var copy = Activator.CreateInstance(type, comparer)!;
            if (copy is System.Collections.IDictionary dict)
            {
                foreach (System.Collections.DictionaryEntry e in (System.Collections.IDictionary)value)
                    dict[CloneValue(e.Key, remap)!] = CloneValue(e.Value, remap);
            }
            else
            {
                var add = type.GetMethod("Add")!;
                foreach (var item in (System.Collections.IEnumerable)value) add.Invoke(copy, [CloneValue(item, remap)]);
            }
            return copy;
        }
        return value;
    }

    public override string ToString() => $"{GameObject?.Name}({GetType().Name})";
}

/// <summary>Which lifecycle methods a component type overrides, so the loop only calls those.</summary>
internal sealed class ComponentTypeInfo
{
    static readonly Dictionary<Type, ComponentTypeInfo> Cache = new();
    public bool HasUpdate, HasFixedUpdate, HasLateUpdate, HasTrigger;

    public static ComponentTypeInfo Of(Type t)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(t, out var info)) return info;
            info = new ComponentTypeInfo
            {
                HasUpdate = Overrides(t, nameof(Component.Update)),
                HasFixedUpdate = Overrides(t, nameof(Component.FixedUpdate)),
                HasLateUpdate = Overrides(t, nameof(Component.LateUpdate)),
                HasTrigger = Overrides(t, nameof(Component.OnTriggerEnter)) || Overrides(t, nameof(Component.OnTriggerStay)) || Overrides(t, nameof(Component.OnTriggerExit)),
            };
            Cache[t] = info;
            return info;
        }
    }

    static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Component);
    }
}

/// <summary>A field that <see cref="GameObject.Instantiate(GameObject, Transform?)"/> leaves at its default in the clone (caches, handles).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NoCloneAttribute : Attribute { }
