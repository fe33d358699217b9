using System.Numerics;
using Kalvora.Engine.Rendering;

namespace Kalvora.Engine.Platform.Vehicle;

/// <summary>
/// Tyre marks on the road: one world-space mesh holding a ring of quads; when it is full the oldest
/// quad makes room for the next. Each quad joins a wheel's previous mark point to its new one.
/// </summary>
public sealed class SkidMarks : Component
{
    public const int DefaultCapacity = 512;
    /// <summary>Dark, partly see-through; the renderer draws it with the transparent pass.</summary>
    public static Color MarkColor => new(0.05f, 0.05f, 0.05f, 0.6f);

    [NoClone] Mesh? mesh;
    [NoClone] int next, used;
    [NoClone] bool dirty;

    public int capacity { get; private set; } = DefaultCapacity;
    /// <summary>Quads in use (at most <see cref="capacity"/>).</summary>
    public int count => used;
    public Mesh? markMesh => mesh;

    protected internal override void Awake() => Build(capacity);

    /// <summary>Clears the marks and sizes the ring.</summary>
    public void Build(int segments)
    {
        capacity = Math.Clamp(segments, 1, 16384);
        var verts = new Vector3[capacity * 4];
        var idx = new int[capacity * 6];
        for (int s = 0; s < capacity; s++)
        {
            int v = s * 4, i = s * 6;
            // Corners: 0 previous-left, 1 previous-right, 2 new-left, 3 new-right; both triangles face up.
            idx[i] = v; idx[i + 1] = v + 2; idx[i + 2] = v + 1;
            idx[i + 3] = v + 1; idx[i + 4] = v + 2; idx[i + 5] = v + 3;
        }
        mesh = new Mesh
        {
            Name = "skidmarks", Vertices = verts, Indices = idx,
            Normals = Enumerable.Repeat(Vector3.UnitY, verts.Length).ToArray(),
            Colors = new Color[verts.Length],
            UV = new Vector2[verts.Length],
        };
        var renderer = GetComponent<MeshRenderer>() ?? AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.CastShadows = false;
        renderer.Material ??= new Material("skidmarks", Material.Unlit, MarkColor);
        // Nothing to draw until the first mark: the empty ring is a whole mesh of vertices for the renderer.
        renderer.Enabled = false;
        next = used = 0;
        dirty = true;
    }

    /// <summary>Adds the quad from <paramref name="from"/> to <paramref name="to"/> (world points on the ground).</summary>
    public void AddSegment(Vector3 from, Vector3 to, Vector3 normal, float width, float intensity)
    {
        if (mesh == null || !WheelCollider.IsFinite(from) || !WheelCollider.IsFinite(to) || !WheelCollider.IsFinite(normal)) return;
        var along = to - from;
        if (along.LengthSquared() < 1e-6f) return;
        var side = Vector3.Cross(normal, along);
        if (side.LengthSquared() < 1e-10f) return;
        side = Vector3.Normalize(side) * (MathF.Max(width, 0.01f) * 0.5f);
        var lift = normal * 0.02f; // just above the road so it does not flicker
        int v = next * 4;
        var verts = mesh.Vertices;
        verts[v] = from - side + lift;
        verts[v + 1] = from + side + lift;
        verts[v + 2] = to - side + lift;
        verts[v + 3] = to + side + lift;
        var c = new Color(1, 1, 1, MathUtil.Clamp01(intensity));
        for (int k = 0; k < 4; k++)
        {
            mesh.Colors[v + k] = c;
            mesh.Normals[v + k] = normal;
        }
        next = (next + 1) % capacity;
        used = Math.Min(used + 1, capacity);
        dirty = true;
    }

    public void Clear() => Build(capacity);

    protected internal override void LateUpdate()
    {
        if (!dirty || mesh == null) return;
        dirty = false;
        mesh.MarkChanged();
        if (GetComponent<MeshRenderer>() is { } renderer && renderer.Enabled != used > 0) renderer.Enabled = used > 0;
    }
}
