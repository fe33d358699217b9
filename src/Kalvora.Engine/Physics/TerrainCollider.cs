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
/// After editing the array in place call <see cref="MarkHeightsChanged()"/>, or, for a small area,
/// <see cref="MarkHeightsChanged(int, int, int, int)"/>, which rebuilds only the solver chunks it touches.
/// </summary>
public sealed class TerrainCollider : Collider
{
    public const int ChunkCells = 32;

    /// <summary>Solver cells along a chunk's side: smaller chunks make an edit's rebuild smaller.</summary>
    public int SolverChunkCells { get; set; } = ChunkCells;

    float[,]? heights;
    Vector3 origin;
    float cellSize = 1f;
    [NoClone] HeightField? grid;
    /// <summary>The solver's triangles chunk by chunk, as last built (the physics world patches single chunks).</summary>
    [NoClone] List<RigidBodyShape>[]? chunkShapes;
    [NoClone] int chunksAlongZ;
    [NoClone] readonly HashSet<int> dirtyChunks = new();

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
        dirtyChunks.Clear();
        GeometryChanged();
    }

    /// <summary>
    /// The samples of columns x0..x1 and rows z0..z1 (inclusive) changed in place: ray casts and height
    /// samples see them at once, and before the next step only the solver chunks around them are rebuilt.
    /// </summary>
    public void MarkHeightsChanged(int x0, int z0, int x1, int z1)
    {
        if (grid == null || heights == null || chunkShapes == null) { MarkHeightsChanged(); return; }
        if (x1 < x0 || z1 < z0) return;
        int bad = grid.Refresh(heights, x0, z0, x1, z1);
        if (bad > 0) Log.Warning($"TerrainCollider on {Name}: {bad} heights are not finite numbers and count as 0");
        int step = Math.Max(1, SolverStride), span = Cells * step;
        // A solver vertex on a chunk's edge belongs to both chunks beside it; a sample between solver
        // vertices moves none, but the neighbours are rebuilt too so the coarse surface stays close.
        int cx0 = Math.Max(0, (x0 - step) / span), cx1 = Math.Max(0, (x1 + step) / span);
        int cz0 = Math.Max(0, (z0 - step) / span), cz1 = Math.Max(0, (z1 + step) / span);
        int chunksX = chunkShapes.Length / Math.Max(1, chunksAlongZ);
        for (int cx = cx0; cx <= Math.Min(cx1, chunksX - 1); cx++)
            for (int cz = cz0; cz <= Math.Min(cz1, chunksAlongZ - 1); cz++)
                dirtyChunks.Add(cx * chunksAlongZ + cz);
    }

    int Cells => Math.Max(1, SolverChunkCells);

    internal bool HasDirtyChunks => dirtyChunks.Count > 0;

    /// <summary>The solver's triangles chunk by chunk, as last built.</summary>
    internal IReadOnlyList<List<RigidBodyShape>> ChunkShapes => chunkShapes ?? [];

    /// <summary>Rebuilds the dirty chunks: hands back, per chunk index, the shapes taken out and those put in.</summary>
    internal void RebuildDirtyChunks(List<(int Chunk, List<RigidBodyShape> Old, List<RigidBodyShape> New)> changes)
    {
        var f = Grid;
        if (f == null || chunkShapes == null) { dirtyChunks.Clear(); return; }
        int step = Math.Max(1, SolverStride);
        int cellsX = (f.CountX - 1) / step, cellsZ = (f.CountZ - 1) / step;
        var list = dirtyChunks.ToArray();
        dirtyChunks.Clear();
        var built = new List<RigidBodyShape>[list.Length];
        Parallel.For(0, list.Length, k =>
        {
            int cx = list[k] / chunksAlongZ * Cells, cz = list[k] % chunksAlongZ * Cells;
            built[k] = MakeChunk(f, cx, cz, Math.Min(Cells, cellsX - cx), Math.Min(Cells, cellsZ - cz), step);
        });
        for (int k = 0; k < list.Length; k++)
        {
            changes.Add((list[k], chunkShapes[list[k]], built[k]));
            chunkShapes[list[k]] = built[k];
        }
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
        int n = Cells;
        for (int cx = 0; cx < cellsX; cx += n)
            for (int cz = 0; cz < cellsZ; cz += n)
                chunks.Add((cx, cz, Math.Min(n, cellsX - cx), Math.Min(n, cellsZ - cz)));
        chunksAlongZ = (cellsZ + n - 1) / n;
        var built = new List<RigidBodyShape>[chunks.Count];
        using var phase = StartupTimeline.Phase("terrain triangles");
        Parallel.For(0, chunks.Count, i =>
        {
            var (x0, z0, w, d) = chunks[i];
            built[i] = MakeChunk(f, x0, z0, w, d, step);
        });
        foreach (var list in built) shapes.AddRange(list);
        chunkShapes = built;
        dirtyChunks.Clear();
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
