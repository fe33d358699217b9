/*
 * Keeps a node's local position, rotation and scale, and derives its world pose through the chain
 * of parents. Setters store local values and call MarkDirty, which flags the whole subtree;
 * LocalToWorld later rebuilds its cached matrix on demand, asking the parent first. World setters
 * convert into the parent's space and then go through the local setters. SetParent relinks both
 * ends of the hierarchy and tells the owning GameObject before and after.
 */
using System.Numerics;

namespace Kalvora.Engine;

/// <summary>Position, rotation and scale of a <see cref="GameObject"/> relative to its parent.</summary>
public sealed class Transform
{
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    Transform? parent;
    readonly List<Transform> children = new();
    Matrix4x4 world = Matrix4x4.Identity;
    /// <summary>
    /// Guards the cached world matrix. A change above must set it here too, because the getter does
    /// not check whether the parent has moved.
    /// </summary>
    bool dirty = true;
    /// <summary>Bumped on every change of this transform or an ancestor; renderers cache against it.</summary>
    public int Version { get; private set; }

    public GameObject GameObject { get; }

    internal Transform(GameObject owner) => GameObject = owner;

    public Transform? Parent => parent;
    public IReadOnlyList<Transform> Children => children;
    public int ChildCount => children.Count;
    public Transform GetChild(int i) => children[i];
    public Transform Root => parent == null ? this : parent.Root;

    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; MarkDirty(); } }
    /// <summary>
    /// Normalizing on every write stops repeated multiplications, as in Rotate, from drifting away
    /// from unit length.
    /// </summary>
    public Quaternion LocalRotation { get => localRotation; set { localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 LocalScale { get => localScale; set { localScale = value; MarkDirty(); } }

    /// <summary>Local rotation as Euler angles in degrees (X pitch, Y yaw, Z roll; applied Z, X, Y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(localRotation);
        set => LocalRotation = MathUtil.FromEuler(value);
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.FromEuler(value);
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (dirty)
            {
                // System.Numerics uses row vectors, so the leftmost matrix applies first: scale,
                // then rotation, then translation, then the parent's matrix.
                var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
                world = parent == null ? local : local * parent.LocalToWorld;
                dirty = false;
            }
            return world;
        }
    }

    /// <summary>
    /// A matrix with no inverse, such as one with a zero scale, yields identity, so points then
    /// pass through unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        // With an unrotated, unscaled parent at x = 10, setting world x = 12 stores local x = 2.
        set => LocalPosition = parent == null ? value : Vector3.Transform(value, parent.WorldToLocal);
    }

    public Quaternion Rotation
    {
        get => parent == null ? localRotation : Quaternion.Normalize(parent.Rotation * localRotation);
        // Undoes the parent's rotation on the left, mirroring the getter's parent * local order.
        set => LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    /// <summary>World scale, ignoring shear.</summary>
    public Vector3 LossyScale => parent == null ? localScale : localScale * parent.LossyScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocal);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Each setter marks the subtree, so Version rises by two here.
        Position = position;
        Rotation = rotation;
    }

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Turns by Euler degrees about the local axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = localRotation * MathUtil.FromEuler(eulerDegrees);

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathUtil.Deg2Rad);
        Position = point + Vector3.Transform(Position - point, q);
        // Here q is on the left, so the turn is about the world axis. Turning 90 degrees about Y
        // around the origin takes (0, 0, 1) to (1, 0, 0).
        Rotation = Quaternion.Normalize(q * Rotation);
    }

    public void LookAt(Vector3 target, Vector3? up = null)
    {
        var dir = target - Position;
        // Closer than about 0.00001 units there is no usable direction to normalize, so the
        // rotation is kept.
        if (dir.LengthSquared() < 1e-10f) return;
        Rotation = MathUtil.LookRotation(Vector3.Normalize(dir), up ?? Vector3.UnitY);
    }

    /// <summary>Re-parents; by default the world pose is kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        // Walks up from the new parent; a loop in the hierarchy would make Root and the world
        // getters recurse without end.
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"{GameObject.Name} cannot become a child of its own descendant");
        // The world pose must be read before the links change, since these getters go through the
        // current parent.
        var pos = Position;
        var rot = Rotation;
        var scale = LossyScale;
        // Runs while parent still holds the old value; the matching attach call runs once the new
        // one is set.
        GameObject.DetachFromParentOrScene();
        parent?.children.Remove(this);
        parent = newParent;
        if (parent != null) parent.children.Add(this);
        GameObject.AttachToParentOrScene();
        if (worldPositionStays)
        {
            // Writes the fields directly, leaving the single MarkDirty below to invalidate the
            // subtree once.
            localPosition = parent == null ? pos : Vector3.Transform(pos, parent.WorldToLocal);
            localRotation = parent == null ? rot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
            var ps = parent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        MarkDirty();
        GameObject.OnParentChanged();
    }

    /// <summary>
    /// Keeps the world scale where the parent's is almost zero: 6 under 2 gives 3, but 6 under 0
    /// stays 6.
    /// </summary>
    static float Div(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;

    /// <summary>Finds a descendant by name or by a "a/b/c" path.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // Takes the first child with a matching name and never backtracks to a later one with
            // the same name.
            foreach (var c in t.children)
                if (c.GameObject.Name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Depth-first search of the whole subtree by name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in children)
        {
            if (c.GameObject.Name == name) return c;
            var hit = c.FindDeep(name);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>
    /// A root asks its scene for the index, and gets 0 if it has no scene.
    /// </summary>
    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? GameObject.Scene?.RootIndex(GameObject) ?? 0;

    public void SetAsLastSibling()
    {
        if (parent == null) return;
        parent.children.Remove(this);
        parent.children.Add(this);
    }

    internal void MarkDirty()
    {
        dirty = true;
        Version++;
        // Recurses even into children already dirty, because Version has to rise with each change.
        // The cost grows with the size of the subtree.
        foreach (var c in children) c.MarkDirty();
    }
}
