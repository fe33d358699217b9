/*
 * Copies an object tree in two passes. CloneTree first builds the objects and bare components,
 * recording each source and its clone in a map; Instantiate then copies field values through that
 * map, so a reference resolves even to a clone built later. Lifecycle callbacks are deferred
 * throughout, so Awake sees filled fields and the final parent.
 */
using System.Numerics;

namespace Kalvora.Engine;

public sealed partial class GameHost
{
    /// <summary>Clones a template tree with its components and field values; references inside the tree point at the clones.</summary>
    public GameObject Instantiate(GameObject template, Transform? parent, Vector3? position, Quaternion? rotation) =>
        Instantiate(template, parent, position, rotation, out _);

    internal GameObject Instantiate(GameObject template, Transform? parent, Vector3? position, Quaternion? rotation,
        out IReadOnlyDictionary<object, object> clones)
    {
        ArgumentNullException.ThrowIfNull(template);
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        clones = map;
        BeginDeferredLifecycle();
        GameObject root;
        try
        {
            root = CloneTree(template, map);
            if (parent != null) root.Transform.SetParent(parent, false);
            if (position is { } p) root.Transform.Position = p;
            if (rotation is { } r) root.Transform.Rotation = r;
            // References to things outside the tree, and null, pass through unchanged.
            object? Remap(object? o) => o != null && map.TryGetValue(o, out var m) ? m : o;
            foreach (var (src, dst) in map.ToArray())
                if (src is Component sc) sc.CopyFieldsTo((Component)dst, Remap);
            // Clones start active; switching them off before the deferral ends keeps their
            // components from waking until activation.
            foreach (var (src, dst) in map.ToArray())
                if (src is GameObject sg && !sg.ActiveSelf) ((GameObject)dst).SetActive(false);
        }
        finally { EndDeferredLifecycle(); }
        // Inside a frame, Step flushes at its end instead.
        if (!inFrame) FlushRethrow();
        return root;
    }

    GameObject CloneTree(GameObject src, Dictionary<object, object> map)
    {
        var go = new GameObject(src.Name) { Tag = src.Tag, Layer = src.Layer };
        map[src] = go;
        // References to a Transform need their own entry to be remapped.
        map[src.Transform] = go.Transform;
        go.Transform.LocalPosition = src.Transform.LocalPosition;
        go.Transform.LocalRotation = src.Transform.LocalRotation;
        go.Transform.LocalScale = src.Transform.LocalScale;
        foreach (var c in src.Components)
        {
            // Skipped components get no map entry, so references to them keep pointing at the
            // source.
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
