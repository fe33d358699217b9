/*
 * Turns a mesh into physics shapes: one convex hull when Convex is set or the body is dynamic,
 * otherwise a shape per usable triangle. The physics world compares GeometryVersion with the value
 * it saw last and calls CreateShapes when they differ. Bad vertices and indices are filtered
 * before they reach Jitter.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Kalvora.Engine.Rendering;

namespace Kalvora.Engine.Physics;

/// <summary>
/// Collides with the triangles of a <see cref="Rendering.Mesh"/>. A concave mesh (Convex = false) only
/// suits static and kinematic objects; on a moving rigidbody its convex hull is used instead.
/// Editing the mesh and calling <see cref="Mesh.MarkChanged"/> rebuilds the shape.
/// </summary>
public sealed class MeshCollider : Collider
{
    Mesh? mesh;
    bool convex;
    [NoClone] bool warnedConcave;

    public Mesh? Mesh
    {
        get => mesh;
        set { if (mesh != value) { mesh = value; GeometryChanged(); } }
    }

    public bool Convex
    {
        get => convex;
        set { if (convex != value) { convex = value; GeometryChanged(); } }
    }

    /// <summary>
    /// A hash, so test it for difference, not order. It mixes in the mesh's own version because
    /// edits to the mesh do not pass through this collider's setters.
    /// </summary>
    internal override int GeometryVersion =>
        HashCode.Combine(base.GeometryVersion, mesh?.Version ?? 0, mesh == null ? 0 : RuntimeHelpers.GetHashCode(mesh));

    internal override void CreateShapes(Vector3 scale, bool forDynamicBody, List<RigidBodyShape> shapes)
    {
        if (mesh == null || mesh.Vertices.Length == 0) return;
        var verts = new JVector[mesh.Vertices.Length];
        for (int i = 0; i < verts.Length; i++)
        {
            var v = mesh.Vertices[i] * scale;
            // A bad vertex moves to the origin instead of being dropped, which would shift the
            // vertices that later indices refer to.
            verts[i] = JitterMath.IsFinite(v) ? v.J() : JVector.Zero;
        }
        if (forDynamicBody && !convex && !warnedConcave)
        {
            warnedConcave = true;
            Log.Warning($"MeshCollider on {Name}: a concave mesh cannot move with a rigidbody; its convex hull is used");
        }
        if (convex || forDynamicBody)
        {
            // The hull is built from points alone, so indices play no part.
            shapes.Add(new PointCloudShape(verts));
            return;
        }
        var indices = ValidIndices(mesh, verts.Length);
        if (indices.Length == 0) return;
        var tm = new TriangleMesh(verts, indices, ignoreDegenerated: true);
        shapes.AddRange(TriangleShape.CreateAllShapes(tm));
    }

    /// <summary>Drops triangles that point outside the vertex array, with one warning.</summary>
    int[] ValidIndices(Mesh m, int vertexCount)
    {
        var src = m.Indices;
        // Eight indices give whole = 6 and two strays.
        int whole = src.Length - src.Length % 3;
        var list = new List<int>(whole);
        int dropped = 0;
        for (int i = 0; i < whole; i += 3)
        {
            int a = src[i], b = src[i + 1], c = src[i + 2];
            // The cast turns -1 into 4294967295, so one comparison catches negative and too large
            // indices.
            if ((uint)a >= vertexCount || (uint)b >= vertexCount || (uint)c >= vertexCount) { dropped++; continue; }
            list.Add(a); list.Add(b); list.Add(c);
        }
        if (dropped > 0 || whole != src.Length)
            Log.Warning($"MeshCollider on {Name}: mesh '{m.Name}' has {dropped} triangles with bad indices and {src.Length - whole} stray indices; they were left out");
        return list.ToArray();
    }
}
