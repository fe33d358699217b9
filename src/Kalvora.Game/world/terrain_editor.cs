using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Physics;
using Kalvora.Engine.Rendering;
using Kalvora.Game.world.TerrainModel;

namespace Kalvora.Game.world;

/// <summary>
/// Reshapes, paints and plants the ground while the game runs. While <see cref="edited"/> is on and
/// the pointer is held (not over a panel), a ray from the main camera through it picks a point and
/// the current action runs there every frame. Everything changes the terrain in memory only.
/// </summary>
public sealed class terrain_editor : Component
{
    public bool edited;
    public TerrainModificationAction modificationAction;
    public int brushsize = 8;
    public int brushWidth, brushHeight;
    /// <summary>Raise and lower rate, heightmap units (0–1) per second.</summary>
    public float strength = 0.03f;
    public float multiple_resmap = 1f;
    public LiveTerrain? _terrain;
    public LiveTerrain? _targetTerrain;
    public float _sampledHeight;
    public int textureindex;
    public int treeindex;
    public int maxtree = 1;
    public bool randomtree;
    public bool remove_vegetation;
    public int mask_road = LayerMask.Everything;
    /// <summary>Where the random offsets and tree kinds come from (tests set a seeded one).</summary>
    public Random random = new();
    /// <summary>A pointer held here (screen pixels) whatever the mouse does: the benchmark's hand on the ground.</summary>
    public System.Numerics.Vector2? held_pointer;

    protected override void Start()
    {
        brushWidth = brushsize;
        brushHeight = brushsize;
        _targetTerrain ??= _terrain;
        if (_terrain?.Data is { } d && d.Size.X > 0) multiple_resmap = d.Res / d.Size.X;
    }

    /// <summary>Sets the brush size and the rectangle from it (the panel's size buttons).</summary>
    public void SetBrushSize(int cells)
    {
        brushsize = Math.Max(1, cells);
        brushWidth = brushsize;
        brushHeight = brushsize;
    }

    protected override void Update()
    {
        if (!edited) return;
        if (held_pointer == null && (!Input.GetMouseButton(MouseButton.Left) || GameHost.Current?.UI.PointerOverUI == true)) return;
        var cam = Camera.Main;
        if (cam == null) return;
        var ray = ScreenRay(cam, held_pointer ?? Input.MousePosition, GameHost.Current?.ScreenSize ?? new Vector2(1280, 720));
        if (!Physics.Raycast(ray.Origin, ray.Direction, out var hit, float.PositiveInfinity, LayerMask.Everything, QueryTriggerInteraction.Ignore)) return;
        if (hit.Collider.GameObject.GetComponentInParent<LiveTerrain>() is { } t) _targetTerrain = t;
        Apply(hit.Point);
    }

    /// <summary>Runs the current action at a world point, as a held pointer does each frame.</summary>
    public void Apply(Vector3 p)
    {
        if (_targetTerrain?.Data == null) return;
        switch (modificationAction)
        {
            case TerrainModificationAction.Raise: RaiseTerrain(p, strength, brushWidth, brushHeight); break;
            case TerrainModificationAction.Lower: LowerTerrain(p, strength, brushWidth, brushHeight); break;
            case TerrainModificationAction.Flatten: FlattenTerrain(p, _sampledHeight, brushWidth, brushHeight); break;
            case TerrainModificationAction.Smooth: SmoothTerrain(p, 0, brushWidth, brushHeight); break;
            case TerrainModificationAction.Sample: _sampledHeight = SampleHeight(p); break;
            case TerrainModificationAction.SampleAverage: _sampledHeight = SampleAverageHeight(p, brushWidth, brushHeight); break;
            case TerrainModificationAction.Paint: UpdateTerrainTexture(p, textureindex, brushWidth, brushHeight); break;
            case TerrainModificationAction.Tree: TreePaint(p, treeindex); break;
            case TerrainModificationAction.Decal: break;
            case TerrainModificationAction.Road: roadbuild(); break;
            case TerrainModificationAction.Save: save_height(); break;
            case TerrainModificationAction.masstree: Mass_Tree(p, treeindex); break;
        }
    }

    /// <summary>The ray from a camera through a screen point (pixels, y down).</summary>
    public static (Vector3 Origin, Vector3 Direction) ScreenRay(Camera cam, Vector2 screen, Vector2 screenSize)
    {
        float w = MathF.Max(1, screenSize.X), h = MathF.Max(1, screenSize.Y);
        var vp = cam.Viewport;
        float nx = ((screen.X / w) - vp.X) / MathF.Max(vp.Z, 1e-4f) * 2 - 1;
        float ny = ((1 - screen.Y / h) - vp.Y) / MathF.Max(vp.W, 1e-4f) * 2 - 1;
        float aspect = w * vp.Z / MathF.Max(1, h * vp.W);
        float tan = MathF.Tan(Math.Clamp(cam.FieldOfView, 1f, 179f) * MathF.PI / 360f);
        var t = cam.Transform;
        var dir = Vector3.Normalize(t.Forward + t.Right * (nx * tan * aspect) + t.Up * (ny * tan));
        return (t.Position, dir);
    }

    public TerrainData? GetTerrainData() => _targetTerrain?.Data;

    public int GetHeightmapResolution() => GetTerrainData()?.Res ?? 0;

    public Vector3 GetTerrainSize() => GetTerrainData()?.Size ?? Vector3.Zero;

    public Vector3 WorldToTerrainPosition(Vector3 world)
    {
        var d = GetTerrainData();
        if (d == null) return Vector3.Zero;
        return new Vector3((world.X - d.Position.X) / d.Size.X * d.Res, 0, (world.Z - d.Position.Z) / d.Size.Z * d.Res);
    }

    public Vector2Int GetBrushPosition(Vector3 world, int brushWidth, int brushHeight)
    {
        var h = WorldToTerrainPosition(world);
        int res = GetHeightmapResolution();
        float bx = Math.Clamp(h.X - brushWidth * 0.5f, 0f, res), by = Math.Clamp(h.Z - brushHeight * 0.5f, 0f, res);
        return new Vector2Int((int)(float.IsNaN(bx) ? 0 : bx), (int)(float.IsNaN(by) ? 0 : by));
    }

    public Vector2Int GetSafeBrushSize(int brushX, int brushY, int brushWidth, int brushHeight)
    {
        int res = GetHeightmapResolution();
        int w = brushX + brushWidth >= res ? res - brushX : brushWidth;
        int h = brushY + brushHeight >= res ? res - brushY : brushHeight;
        return new Vector2Int(Math.Max(0, w), Math.Max(0, h));
    }

    /// <summary>The clipped brush rectangle at a point: top-left cell and size.</summary>
    (int X, int Y, int W, int H) Brush(Vector3 world, int width, int height)
    {
        width = Math.Max(0, width);
        height = Math.Max(0, height);
        var at = GetBrushPosition(world, width, height);
        var size = GetSafeBrushSize(at.X, at.Y, width, height);
        return (at.X, at.Y, size.X, size.Y);
    }

    public void RaiseTerrain(Vector3 world, float strength, int brushWidth, int brushHeight) =>
        Change(world, brushWidth, brushHeight, Time.DeltaTime * strength);

    public void LowerTerrain(Vector3 world, float strength, int brushWidth, int brushHeight) =>
        Change(world, brushWidth, brushHeight, -Time.DeltaTime * strength);

    void Change(Vector3 world, int bw, int bh, float delta)
    {
        var d = GetTerrainData();
        if (d == null) return;
        var (x, y, w, h) = Brush(world, bw, bh);
        if (w <= 0 || h <= 0) return;
        var heights = d.GetHeights(x, y, w, h);
        for (int r = 0; r < h; r++)
            for (int c = 0; c < w; c++) heights[r, c] += delta;
        d.SetHeights(x, y, heights);
    }

    public void FlattenTerrain(Vector3 world, float height, int brushWidth, int brushHeight)
    {
        var d = GetTerrainData();
        if (d == null) return;
        var (x, y, w, h) = Brush(world, brushWidth, brushHeight);
        if (w <= 0 || h <= 0) return;
        var heights = d.GetHeights(x, y, w, h);
        for (int r = 0; r < h; r++)
            for (int c = 0; c < w; c++) heights[r, c] = height;
        d.SetHeights(x, y, heights);
    }

    /// <summary>Each inner row moves a third of the way to its right neighbour, left to right; the first column toward the row below.</summary>
    public void SmoothTerrain(Vector3 world, float height, int brushWidth, int brushHeight)
    {
        var d = GetTerrainData();
        if (d == null) return;
        var (x, y, w, h) = Brush(world, brushWidth, brushHeight);
        if (w <= 0 || h <= 0) return;
        var g = d.GetHeights(x, y, w, h);
        Smooth(g);
        d.SetHeights(x, y, g);
    }

    public static void Smooth(float[,] h)
    {
        int rows = h.GetLength(0), cols = h.GetLength(1);
        for (int i = 1; i < rows - 1; i++)
        {
            h[i, 0] += (h[i + 1, 0] - h[i, 0]) / 3f;
            for (int j = 1; j < cols - 1; j++) h[i, j] += (h[i, j + 1] - h[i, j]) / 3f;
        }
    }

    public float SampleHeight(Vector3 world)
    {
        var d = GetTerrainData();
        if (d == null) return 0;
        var p = WorldToTerrainPosition(world);
        return d.GetHeight(Truncate(p.X), Truncate(p.Z));
    }

    static int Truncate(float v) => float.IsNaN(v) ? 0 : (int)Math.Clamp(v, int.MinValue / 2f, int.MaxValue / 2f);

    public float SampleAverageHeight(Vector3 world, int brushWidth, int brushHeight)
    {
        var d = GetTerrainData();
        if (d == null) return 0;
        var (x, y, w, h) = Brush(world, brushWidth, brushHeight);
        if (w <= 0 || h <= 0) return _sampledHeight;
        var g = d.GetHeights(x, y, w, h);
        double sum = 0;
        foreach (float v in g) sum += v;
        return (float)(sum / (w * h));
    }

    /// <summary>Every cell under the brush gets all of layer <paramref name="textureIndex"/> (none of any layer when it is out of range).</summary>
    public void UpdateTerrainTexture(Vector3 world, int textureIndex, int textureWidth, int textureHeight)
    {
        var d = GetTerrainData();
        if (d == null) return;
        var (x, y, w, h) = Brush(world, textureWidth, textureHeight);
        if (w <= 0 || h <= 0) return;
        var a = new float[h, w, d.LayerCount];
        if (textureIndex >= 0 && textureIndex < d.LayerCount)
            for (int r = 0; r < h; r++)
                for (int c = 0; c < w; c++) a[r, c, textureIndex] = 1f;
        d.SetAlphamaps(x, y, a);
    }

    /// <summary>Plants <see cref="maxtree"/> trees around the point, or with <see cref="remove_vegetation"/> clears them.</summary>
    public void TreePaint(Vector3 world, int treeindex)
    {
        var target = _targetTerrain?.Data;
        if (target == null) return;
        var local = world - target.Position;
        int res = target.Res;
        float m = multiple_resmap;
        if (remove_vegetation)
        {
            float b = brushsize;
            float x0 = m * (local.X - 0.5f - b) / res, x1 = m * (local.X + 0.5f + b) / res;
            float z0 = m * (local.Z - 0.5f - b) / res, z1 = m * (local.Z + 0.5f + b) / res;
            target.RemoveTrees(t => t.Position.X > x0 && t.Position.X < x1 && t.Position.Z > z0 && t.Position.Z < z1);
            return;
        }
        var into = _terrain?.Data;
        if (into == null) return;
        for (int i = 0; i < maxtree; i++)
        {
            var (a, c) = Offsets();
            into.AddTreeInstance(new TreeInstance(new Vector3(m * (local.X + a) / res, 0, m * (local.Z + c) / res), Prototype(treeindex, into)));
        }
        into.FlushTrees();
    }

    /// <summary>Plants <see cref="maxtree"/> trees around the terrain's centre, spread by the brush size.</summary>
    public void Mass_Tree(Vector3 world, int treeindex)
    {
        var into = _terrain?.Data;
        if (into == null) return;
        int res = into.Res, half = res / 2;
        float m = multiple_resmap;
        for (int i = 0; i < maxtree; i++)
        {
            var (a, c) = Offsets();
            into.AddTreeInstance(new TreeInstance(new Vector3(m * (a + half) / (float)res, 0, m * (c + half) / (float)res), Prototype(treeindex, into)));
        }
        into.FlushTrees();
    }

    /// <summary>Random whole offsets in [−(brushsize / 2), brushsize / 2).</summary>
    (int A, int C) Offsets()
    {
        int half = brushsize / 2;
        if (half <= 0) return (0, 0);
        return (random.Next(-half, half), random.Next(-half, half));
    }

    int Prototype(int index, TerrainData into) => randomtree ? random.Next(0, into.TreePrototypeCount) : index;

    /// <summary>
    /// Raises the ground up to what lies above it: for every grid point a ray from the terrain's base
    /// straight up against <see cref="mask_road"/>; a hit sets the point's height to the surface
    /// there, a point with nothing above keeps its height.
    /// </summary>
    public void roadbuild()
    {
        var d = GetTerrainData();
        if (d == null) return;
        int res = d.Res;
        var block = d.GetHeights(0, 0, res, res);
        bool any = false;
        for (int z = 0; z < res; z++)
            for (int x = 0; x < res; x++)
            {
                var from = new Vector3(d.Position.X + x * d.CellSizeX, d.Position.Y, d.Position.Z + z * d.CellSizeZ);
                if (!Physics.Raycast(from, Vector3.UnitY, out var hit, float.PositiveInfinity, mask_road, QueryTriggerInteraction.Ignore)) continue;
                block[z, x] = hit.Distance / d.Size.Y;
                any = true;
            }
        if (any) d.SetHeights(0, 0, block);
    }

    /// <summary>Logs the height of grid point (0, 0) in metres; stores nothing.</summary>
    public void save_height()
    {
        var d = GetTerrainData();
        if (d == null) return;
        Log.Info($"terrain height at (0, 0): {d.WorldHeight(0, 0).ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)} m");
    }
}

/// <summary>A pair of whole numbers (a cell of a grid, a size in cells).</summary>
public readonly record struct Vector2Int(int X, int Y);
