using System.Numerics;

namespace Kalvora.Game.world.TerrainModel;

/// <summary>One tree on a terrain: position normalized to 0–1 across it (y unused: trees stand on the ground).</summary>
public readonly record struct TreeInstance(Vector3 Position, int Prototype, float WidthScale = 1f, float HeightScale = 1f,
    float RotationRad = 0f, Engine.Rendering.Color? Tint = null)
{
    public Engine.Rendering.Color Color => Tint ?? Engine.Rendering.Color.White;
}

/// <summary>
/// A terrain as data: a heightmap of <see cref="Res"/> × <see cref="Res"/> points on the 0–1 scale
/// (world height = <see cref="Position"/>.Y + h × <see cref="Size"/>.Y), an alphamap of ground layers
/// on the same points whose weights add up to 1, and the trees. Point (x, z) sits at world
/// (Position.X + x / (Res − 1) × Size.X, …, Position.Z + z / (Res − 1) × Size.Z).
/// Writers report what they changed through the events, so the meshes, the physics ground and the
/// trees can follow.
/// </summary>
public sealed class TerrainData
{
    public int Res { get; }
    public Vector3 Size { get; }
    public Vector3 Position { get; }
    public int LayerCount { get; }
    public int TreePrototypeCount { get; }

    readonly float[] heights;   // [z * Res + x]
    readonly float[] alphamap;  // [(z * Res + x) * LayerCount + layer]
    readonly List<TreeInstance> trees;

    /// <summary>Heights in the inclusive rectangle (x0, z0)–(x1, z1) changed.</summary>
    public event Action<int, int, int, int>? HeightsChanged;
    public event Action<int, int, int, int>? AlphamapChanged;
    /// <summary>The tree list changed and was flushed.</summary>
    public event Action? TreesChanged;

    public TerrainData(int res, Vector3 size, Vector3 position, int layerCount, int treePrototypeCount,
        float[]? heights = null, float[]? alphamap = null, IEnumerable<TreeInstance>? trees = null)
    {
        if (res < 2) throw new ArgumentOutOfRangeException(nameof(res), "a terrain needs at least 2 × 2 points");
        if (layerCount < 1) throw new ArgumentOutOfRangeException(nameof(layerCount));
        Res = res;
        Size = size;
        Position = position;
        LayerCount = layerCount;
        TreePrototypeCount = Math.Max(1, treePrototypeCount);
        this.heights = heights ?? new float[res * res];
        if (this.heights.Length != res * res) throw new ArgumentException("heights must hold res × res values", nameof(heights));
        if (alphamap == null)
        {
            alphamap = new float[res * res * layerCount];
            for (int i = 0; i < res * res; i++) alphamap[i * layerCount] = 1f;
        }
        if (alphamap.Length != res * res * layerCount) throw new ArgumentException("the alphamap must hold res × res × layers weights", nameof(alphamap));
        this.alphamap = alphamap;
        this.trees = trees?.ToList() ?? new List<TreeInstance>();
    }

    /// <summary>A copy that shares nothing with this one (each run edits its own).</summary>
    public TerrainData Clone() => new(Res, Size, Position, LayerCount, TreePrototypeCount,
        (float[])heights.Clone(), (float[])alphamap.Clone(), trees);

    public float CellSizeX => Size.X / (Res - 1);
    public float CellSizeZ => Size.Z / (Res - 1);

    public float GetHeight(int x, int z) => heights[Math.Clamp(z, 0, Res - 1) * Res + Math.Clamp(x, 0, Res - 1)];

    /// <summary>World height of a point of the grid.</summary>
    public float WorldHeight(int x, int z) => Position.Y + GetHeight(x, z) * Size.Y;

    public Vector3 WorldPoint(int x, int z) => new(Position.X + x * CellSizeX, WorldHeight(x, z), Position.Z + z * CellSizeZ);

    /// <summary>World height of the surface at world (x, z), on the same two triangles per cell as the mesh; clamped to the edge.</summary>
    public float SampleWorldHeight(float wx, float wz)
    {
        float gx = Math.Clamp((wx - Position.X) / CellSizeX, 0f, Res - 1.0001f);
        float gz = Math.Clamp((wz - Position.Z) / CellSizeZ, 0f, Res - 1.0001f);
        if (float.IsNaN(gx) || float.IsNaN(gz)) return Position.Y;
        int ix = (int)gx, iz = (int)gz;
        float fx = gx - ix, fz = gz - iz;
        float h00 = GetHeight(ix, iz), h10 = GetHeight(ix + 1, iz), h01 = GetHeight(ix, iz + 1), h11 = GetHeight(ix + 1, iz + 1);
        float h = fz >= fx ? h00 + fz * (h01 - h00) + fx * (h11 - h01) : h00 + fx * (h10 - h00) + fz * (h11 - h10);
        return Position.Y + h * Size.Y;
    }

    /// <summary>Heights of <paramref name="width"/> columns and <paramref name="height"/> rows from (x, z): [row along z, column along x].</summary>
    public float[,] GetHeights(int x, int z, int width, int height)
    {
        Clip(ref x, ref z, ref width, ref height);
        var h = new float[height, width];
        for (int r = 0; r < height; r++)
            for (int c = 0; c < width; c++) h[r, c] = heights[(z + r) * Res + x + c];
        return h;
    }

    /// <summary>Writes a block of heights at (x, z), clamped to 0–1; values that fall outside the grid are dropped.</summary>
    public void SetHeights(int x, int z, float[,] block)
    {
        int rows = block.GetLength(0), cols = block.GetLength(1);
        int x1 = Math.Min(Res - 1, x + cols - 1), z1 = Math.Min(Res - 1, z + rows - 1);
        int x0 = Math.Max(0, x), z0 = Math.Max(0, z);
        if (x1 < x0 || z1 < z0) return;
        for (int gz = z0; gz <= z1; gz++)
            for (int gx = x0; gx <= x1; gx++)
            {
                float v = block[gz - z, gx - x];
                heights[gz * Res + gx] = float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
            }
        HeightsChanged?.Invoke(x0, z0, x1, z1);
    }

    /// <summary>Layer weights of a block: [row, column, layer].</summary>
    public float[,,] GetAlphamaps(int x, int z, int width, int height)
    {
        Clip(ref x, ref z, ref width, ref height);
        var a = new float[height, width, LayerCount];
        for (int r = 0; r < height; r++)
            for (int c = 0; c < width; c++)
                for (int l = 0; l < LayerCount; l++) a[r, c, l] = alphamap[((z + r) * Res + x + c) * LayerCount + l];
        return a;
    }

    public void SetAlphamaps(int x, int z, float[,,] block)
    {
        int rows = block.GetLength(0), cols = block.GetLength(1), layers = Math.Min(LayerCount, block.GetLength(2));
        int x1 = Math.Min(Res - 1, x + cols - 1), z1 = Math.Min(Res - 1, z + rows - 1);
        int x0 = Math.Max(0, x), z0 = Math.Max(0, z);
        if (x1 < x0 || z1 < z0) return;
        for (int gz = z0; gz <= z1; gz++)
            for (int gx = x0; gx <= x1; gx++)
                for (int l = 0; l < LayerCount; l++)
                {
                    float v = l < layers ? block[gz - z, gx - x, l] : 0f;
                    alphamap[(gz * Res + gx) * LayerCount + l] = float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
                }
        AlphamapChanged?.Invoke(x0, z0, x1, z1);
    }

    public float GetWeight(int x, int z, int layer) => alphamap[(Math.Clamp(z, 0, Res - 1) * Res + Math.Clamp(x, 0, Res - 1)) * LayerCount + layer];

    public IReadOnlyList<TreeInstance> Trees => trees;

    /// <summary>Adds a tree; call <see cref="FlushTrees"/> once after a batch so it shows.</summary>
    public void AddTreeInstance(TreeInstance tree) => trees.Add(tree);

    /// <summary>Removes every tree the test picks; returns how many went (flushed when any did).</summary>
    public int RemoveTrees(Func<TreeInstance, bool> pick)
    {
        int n = trees.RemoveAll(t => pick(t));
        if (n > 0) FlushTrees();
        return n;
    }

    /// <summary>Replaces every tree at once (a loaded terrain).</summary>
    public void SetTrees(IEnumerable<TreeInstance> list)
    {
        trees.Clear();
        trees.AddRange(list);
        FlushTrees();
    }

    public void FlushTrees() => TreesChanged?.Invoke();

    /// <summary>The whole grid reads and writes: for saving, loading and the authored start.</summary>
    public ReadOnlySpan<float> RawHeights => heights;
    public ReadOnlySpan<float> RawAlphamap => alphamap;

    public void SetAll(float[] newHeights, float[] newAlphamap)
    {
        if (newHeights.Length != heights.Length || newAlphamap.Length != alphamap.Length)
            throw new ArgumentException("the grids must be of this terrain's size");
        for (int i = 0; i < heights.Length; i++) heights[i] = float.IsFinite(newHeights[i]) ? Math.Clamp(newHeights[i], 0f, 1f) : 0f;
        for (int i = 0; i < alphamap.Length; i++) alphamap[i] = float.IsFinite(newAlphamap[i]) ? Math.Clamp(newAlphamap[i], 0f, 1f) : 0f;
        HeightsChanged?.Invoke(0, 0, Res - 1, Res - 1);
        AlphamapChanged?.Invoke(0, 0, Res - 1, Res - 1);
    }

    void Clip(ref int x, ref int z, ref int width, ref int height)
    {
        int x0 = Math.Clamp(x, 0, Res), z0 = Math.Clamp(z, 0, Res);
        width = Math.Max(0, Math.Min(x + width, Res) - x0);
        height = Math.Max(0, Math.Min(z + height, Res) - z0);
        x = x0; z = z0;
    }
}
