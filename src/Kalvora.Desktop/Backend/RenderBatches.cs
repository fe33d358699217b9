using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using EMaterial = Kalvora.Engine.Rendering.Material;
using EMesh = Kalvora.Engine.Rendering.Mesh;

namespace Kalvora.Desktop.Backend;

/// <summary>Renderers that share a mesh and a material, drawn with one instanced call.</summary>
public sealed class RenderBatch
{
    public required EMesh Mesh;
    public required EMaterial Material;
    public readonly List<BatchItem> Items = new();
    public Matrix4x4[] Visible = new Matrix4x4[4];
    public int VisibleCount;
    /// <summary>How far the nearest visible renderer is from the eye (for drawing near to far).</summary>
    public float Nearest;
    /// <summary>The box round the visible renderers (for the lamps that can reach them).</summary>
    public Vector3 VisibleMin, VisibleMax;
    public GpuMesh? Gpu;
    public bool Transparent => Material.Color.A < 0.999f;
}

/// <summary>One renderer with its world matrix and bounds, refreshed when its transform or mesh changes.</summary>
public sealed class BatchItem
{
    public required MeshRenderer Renderer;
    public int TransformVersion = int.MinValue, MeshVersion = int.MinValue;
    /// <summary>World matrix in raylib's layout.</summary>
    public Matrix4x4 World;
    public Bounds Bounds;
    public int LayerBit;
}

/// <summary>
/// Groups the scene's mesh renderers by mesh and material. The grouping is rebuilt only when the
/// tracked components change (added, removed, enabled, activated) or a renderer's mesh or material
/// is swapped; matrices are refreshed per renderer when its transform moves.
/// </summary>
public sealed class RenderBatches
{
    readonly Dictionary<(EMesh, EMaterial), RenderBatch> byKey = new();
    readonly List<RenderBatch> opaque = new(), transparent = new();
    readonly List<RenderBatch>[] both;
    // Enabled renderers that had nothing to draw at the last rebuild; giving one a mesh bumps no version.
    readonly List<MeshRenderer> waiting = new();
    int builtVersion = int.MinValue;
    GameHost? builtFor;
    bool stale = true;

    public RenderBatches() => both = new[] { opaque, transparent };

    public IReadOnlyList<RenderBatch> Opaque => opaque;
    public IReadOnlyList<RenderBatch> Transparent => transparent;

    readonly List<RenderBatch> nearFirst = new();
    static readonly Comparison<RenderBatch> ByNearest = (a, b) => a.Nearest.CompareTo(b.Nearest);

    /// <summary>
    /// The opaque batches with something to draw after <see cref="Cull"/>, nearest first: what is drawn
    /// first hides what lies behind it, so the depth test skips those pixels before they are shaded.
    /// </summary>
    public IReadOnlyList<RenderBatch> OpaqueNearFirst()
    {
        nearFirst.Clear();
        foreach (var b in opaque) if (b.VisibleCount > 0) nearFirst.Add(b);
        nearFirst.Sort(ByNearest);
        return nearFirst;
    }
    public int RebuildCount { get; private set; }

    /// <summary>Brings batches and matrices up to date for this frame.</summary>
    public void Prepare(GameHost host, GpuCache cache)
    {
        if (stale || host != builtFor || host.TrackedVersion != builtVersion) Rebuild(host);
        foreach (var list in both)
            foreach (var batch in list)
            {
                batch.Gpu = cache.Get(batch.Mesh);
                foreach (var item in batch.Items)
                {
                    var r = item.Renderer;
                    if (!ReferenceEquals(r.Mesh, batch.Mesh) || !ReferenceEquals(r.Material, batch.Material) || !r.IsActiveAndEnabled)
                    {
                        stale = true; // picked up next frame
                        continue;
                    }
                    var t = r.Transform;
                    if (t.Version != item.TransformVersion || batch.Mesh.Version != item.MeshVersion)
                    {
                        item.TransformVersion = t.Version;
                        item.MeshVersion = batch.Mesh.Version;
                        var world = t.LocalToWorld;
                        item.World = ViewMath.ToRaylib(world);
                        item.Bounds = batch.Mesh.Bounds.Transformed(world);
                    }
                    item.LayerBit = 1 << (r.GameObject.Layer & 31);
                }
            }
        foreach (var r in waiting)
            if (r.Mesh is { Vertices.Length: > 0 } && r.Material != null && r.IsActiveAndEnabled) stale = true;
        // A swapped material may have changed its transparency.
        foreach (var batch in opaque) if (batch.Transparent) stale = true;
        foreach (var batch in transparent) if (!batch.Transparent) stale = true;
    }

    void Rebuild(GameHost host)
    {
        RebuildCount++;
        builtFor = host;
        builtVersion = host.TrackedVersion;
        stale = false;
        byKey.Clear();
        opaque.Clear();
        transparent.Clear();
        waiting.Clear();
        foreach (var c in host.Tracked<MeshRenderer>())
        {
            var r = (MeshRenderer)c;
            if (!r.IsActiveAndEnabled) continue;
            if (r.Mesh is not { } mesh || r.Material is not { } material || mesh.Vertices.Length == 0)
            {
                waiting.Add(r);
                continue;
            }
            if (!byKey.TryGetValue((mesh, material), out var batch))
            {
                batch = new RenderBatch { Mesh = mesh, Material = material };
                byKey[(mesh, material)] = batch;
                (batch.Transparent ? transparent : opaque).Add(batch);
            }
            batch.Items.Add(new BatchItem { Renderer = r });
        }
    }

    /// <summary>Fills each batch's visible list for one camera.</summary>
    public void Cull(in Frustum frustum, int cullingMask, Vector3 eye, float farClip, float lodBias)
    {
        foreach (var list in both)
            foreach (var batch in list)
            {
                batch.VisibleCount = 0;
                batch.Nearest = float.MaxValue;
                batch.VisibleMin = new Vector3(float.MaxValue);
                batch.VisibleMax = new Vector3(float.MinValue);
                if (batch.Gpu == null) continue;
                foreach (var item in batch.Items)
                {
                    if ((cullingMask & item.LayerBit) == 0 || item.TransformVersion == int.MinValue) continue;
                    var b = item.Bounds;
                    float distance = DistanceTo(b, eye);
                    if (distance > farClip) continue;
                    float cull = item.Renderer.CullDistance;
                    if (cull > 0 && distance > cull * Math.Max(lodBias, 0.01f)) continue;
                    if (!frustum.Intersects(b)) continue;
                    if (distance < batch.Nearest) batch.Nearest = distance;
                    batch.VisibleMin = Vector3.Min(batch.VisibleMin, b.Min);
                    batch.VisibleMax = Vector3.Max(batch.VisibleMax, b.Max);
                    if (batch.VisibleCount == batch.Visible.Length) Array.Resize(ref batch.Visible, batch.Visible.Length * 2);
                    batch.Visible[batch.VisibleCount++] = item.World;
                }
            }
    }

    static float DistanceTo(in Bounds b, Vector3 p)
    {
        var d = Vector3.Max(Vector3.Abs(p - b.Center) - b.Extents, Vector3.Zero);
        return d.Length();
    }
}
