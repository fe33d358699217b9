using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kalvora.Engine.Physics;

/// <summary>
/// A height field: <c>Heights[ix, iz]</c> is the height of the grid point at
/// <c>Transform.Position + Center + Origin + (ix·CellSize, h, iz·CellSize)</c>. The grid ignores the
/// object's rotation and scale and is always static. Each cell is two triangles split from its
/// (ix, iz) corner to its (ix+1, iz+1) corner; the solver sees those triangles in chunks of
/// <see cref="ChunkCells"/>², ray casts walk the grid directly and only hit its upper side.
/// After editing the array in place call <see cref="MarkHeightsChanged"/>.
/// </summary>
public sealed class TerrainCollider : Collider
{
    public const int ChunkCells = 32;

    float[,]? heights;
    Vector3 origin;
    float cellSize = 1f;
    [NoClone] HeightField? grid;

    public float[,]? Heights
    {
        get => heights;
        set { heights = value; MarkHeightsChanged(); }
    }

    /// <summary>Corner of the grid relative to the object's position.</summary>
    public Vector3 Origin
    {
        get => origin;
        set
        {
            if (!CheckFinite(value, nameof(Origin)) || value == origin) return;
            origin = value;
            GeometryChanged();
        }
    }

    public float CellSize
    {
        get => cellSize;
        set
        {
            if (!float.IsFinite(value) || value <= 0)
            {
                Log.Warning($"TerrainCollider on {Name}: cell size {value} must be a positive number and was ignored");
                return;
            }
            if (value == cellSize) return;
            cellSize = value;
            MarkHeightsChanged();
        }
    }

    public void MarkHeightsChanged()
    {
        grid = null;
        GeometryChanged();
    }

    internal override bool AlwaysStatic => true;

    /// <summary>World position of grid point (0, 0) at height zero.</summary>
    public Vector3 GridCorner => Transform.Position + Center + origin;

    HeightField? Grid
    {
        get
        {
            if (grid != null) return grid;
            if (heights == null || heights.GetLength(0) < 2 || heights.GetLength(1) < 2) return null;
            grid = new HeightField(heights, cellSize, out int bad);
            if (bad > 0) Log.Warning($"TerrainCollider on {Name}: {bad} heights are not finite numbers and count as 0");
            return grid;
        }
    }

    /// <summary>Height of the surface at world (x, z); points outside the grid take the nearest edge.</summary>
    public float SampleHeight(float x, float z)
    {
        var corner = GridCorner;
        var f = Grid;
        if (f == null) return corner.Y;
        return corner.Y + f.Sample(x - corner.X, z - corner.Z);
    }

    /// <summary>True when world (x, z) lies over the grid.</summary>
    public bool Covers(float x, float z)
    {
        var corner = GridCorner;
        var f = Grid;
        if (f == null) return false;
        float u = x - corner.X, v = z - corner.Z;
        return u >= 0 && v >= 0 && u <= f.Width && v <= f.Depth;
    }

    /// <summary>Casts a ray against the height grid (upper side only).</summary>
    public override bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        var f = Grid;
        if (f == null || !JitterMath.IsFinite(origin) || !PhysicsWorld.NormalizeRay(ref direction, maxDistance)) return false;
        if (!f.Raycast(origin - GridCorner, direction, maxDistance, out float t, out var normal)) return false;
        hit = RaycastHit.Make(this, origin, direction, t, normal);
        return true;
    }

    internal override void GetStaticPose(out Vector3 position, out Quaternion rotation)
    {
        position = Transform.Position + Center;
        rotation = Quaternion.Identity;
    }

    /// <summary>
    /// Samples the solver's triangles use along each axis (1 = every sample). Ray casts always walk
    /// the full grid; a coarser solver mesh loads much faster and is plenty for bodies resting on it.
    /// </summary>
    public int SolverStride { get; set; } = 1;

    internal override void CreateShapes(Vector3 scale, bool forDynamicBody, List<RigidBodyShape> shapes)
    {
        var f = Grid;
        if (f == null) return;
        int step = Math.Max(1, SolverStride);
        int cellsX = (f.CountX - 1) / step, cellsZ = (f.CountZ - 1) / step;
        // Chunks are triangulated in parallel; only adding them to the world is serial.
        var chunks = new List<(int x0, int z0, int w, int d)>();
        for (int cx = 0; cx < cellsX; cx += ChunkCells)
            for (int cz = 0; cz < cellsZ; cz += ChunkCells)
                chunks.Add((cx, cz, Math.Min(ChunkCells, cellsX - cx), Math.Min(ChunkCells, cellsZ - cz)));
        var built = new List<RigidBodyShape>[chunks.Count];
        Parallel.For(0, chunks.Count, i =>
        {
            var (x0, z0, w, d) = chunks[i];
            built[i] = MakeChunk(f, x0, z0, w, d, step);
        });
        foreach (var list in built) shapes.AddRange(list);
    }

    List<RigidBodyShape> MakeChunk(HeightField f, int x0, int z0, int w, int d, int step)
    {
        var verts = new JVector[(w + 1) * (d + 1)];
        for (int i = 0; i <= w; i++)
            for (int j = 0; j <= d; j++)
                verts[i * (d + 1) + j] = (origin + f.Point((x0 + i) * step, (z0 + j) * step)).J();
        var idx = new int[w * d * 6];
        int k = 0;
        for (int i = 0; i < w; i++)
            for (int j = 0; j < d; j++)
            {
                int a = i * (d + 1) + j, b = (i + 1) * (d + 1) + j, c = a + 1, e = b + 1;
                // Wound so the face normals point up.
                idx[k++] = a; idx[k++] = e; idx[k++] = b;
                idx[k++] = a; idx[k++] = c; idx[k++] = e;
            }
        var mesh = new TriangleMesh(verts, idx, ignoreDegenerated: true);
        return new List<RigidBodyShape>(TriangleShape.CreateAllShapes(mesh));
    }
}
