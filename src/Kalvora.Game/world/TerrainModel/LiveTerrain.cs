using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Physics;
using Kalvora.Engine.Rendering;

namespace Kalvora.Game.world.TerrainModel;

/// <summary>
/// A terrain in the scene: its data, the chunk renderers drawing it, the physics ground and the
/// tree objects. An edit of the data reaches the physics ground at once (ray casts and wheels read
/// it in the same frame) and the trees standing on it; the chunks it touches are rebuilt before the
/// frame is drawn. Chunk meshes start shared with other runs and are copied on their first edit.
/// </summary>
public sealed class LiveTerrain : Component
{
    public TerrainData? Data { get; private set; }
    public TerrainCollider? Ground { get; private set; }
    public int ChunksPerSide { get; private set; }
    public int CellsPerChunk { get; private set; }

    MeshRenderer[] chunks = [];
    bool[] ownMesh = [];
    (int x0, int z0, int x1, int z1)?[] dirty = [];

    /// <summary>Tree prototypes (mesh and the material for a tint), the tree objects and what each stands for.</summary>
    public Mesh[] TreeMeshes = [];
    public Func<Color, Material>? TreeMaterial;
    public float TreeSinkM = 0.1f;
    GameObject? treeRoot;
    readonly Dictionary<int, GameObject> treeGroups = new();

    /// <summary>The trees of one prototype sit under an object named after its mesh ("tree_round", "tree_palm").</summary>
    GameObject GroupOf(int proto)
    {
        if (!treeGroups.TryGetValue(proto, out var g))
            treeGroups[proto] = g = new GameObject(TreeMeshes.Length > proto ? TreeMeshes[proto].Name : $"tree_{proto}", treeRoot!.Transform);
        return g;
    }
    readonly List<(GameObject Go, TreeInstance Tree)> treeObjects = new();

    /// <summary>Trees are solid this high: what a truck or a walker can run into; the crowns are left to the eye.</summary>
    const float TrunkHeightM = 3f, TrunkWidthM = 0.4f;

    /// <summary>Wires the data to its renderers (index cz × side + cx) and physics ground; builds the trees.</summary>
    public void Attach(TerrainData data, MeshRenderer[] chunkRenderers, int chunksPerSide, TerrainCollider ground)
    {
        if (Data != null) Detach();
        Data = data;
        chunks = chunkRenderers;
        ChunksPerSide = chunksPerSide;
        CellsPerChunk = (data.Res - 1) / Math.Max(1, chunksPerSide);
        ownMesh = new bool[chunks.Length];
        dirty = new (int, int, int, int)?[chunks.Length];
        Ground = ground;
        var h = new float[data.Res, data.Res];
        for (int x = 0; x < data.Res; x++)
            for (int z = 0; z < data.Res; z++) h[x, z] = data.WorldHeight(x, z);
        ground.CellSize = data.CellSizeX;
        ground.Origin = new Vector3(data.Position.X, 0, data.Position.Z);
        ground.Heights = h;
        data.HeightsChanged += OnHeights;
        data.AlphamapChanged += OnAlphamap;
        data.TreesChanged += OnTrees;
        treeRoot ??= new GameObject("trees", Transform);
        OnTrees();
    }

    void Detach()
    {
        if (Data == null) return;
        Data.HeightsChanged -= OnHeights;
        Data.AlphamapChanged -= OnAlphamap;
        Data.TreesChanged -= OnTrees;
    }

    protected override void OnDestroy() => Detach();

    public Vector3 WorldOfTree(TreeInstance t) =>
        Data == null ? default : new Vector3(Data.Position.X + t.Position.X * Data.Size.X, 0, Data.Position.Z + t.Position.Z * Data.Size.Z);

    /// <summary>Counts the height edits, for what lies on the ground and must follow it (the route line).</summary>
    public int Revision { get; private set; }

    /// <summary>The live terrain of the current run's map, if one is loaded.</summary>
    public static LiveTerrain? Current => GameObject.Find("terrain")?.GetComponent<LiveTerrain>();

    void OnHeights(int x0, int z0, int x1, int z1)
    {
        var data = Data!;
        Revision++;
        if (Ground?.Heights is { } h)
        {
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++) h[x, z] = data.WorldHeight(x, z);
            Ground.MarkHeightsChanged(x0, z0, x1, z1);
        }
        // Normals one point beyond the edit lean with it.
        MarkDirty(x0 - 1, z0 - 1, x1 + 1, z1 + 1);
        float wx0 = data.Position.X + (x0 - 1) * data.CellSizeX, wx1 = data.Position.X + (x1 + 1) * data.CellSizeX;
        float wz0 = data.Position.Z + (z0 - 1) * data.CellSizeZ, wz1 = data.Position.Z + (z1 + 1) * data.CellSizeZ;
        foreach (var (go, tree) in treeObjects)
        {
            var p = go.Transform.Position;
            if (p.X < wx0 || p.X > wx1 || p.Z < wz0 || p.Z > wz1) continue;
            go.Transform.Position = p with { Y = data.SampleWorldHeight(p.X, p.Z) - TreeSinkM };
        }
    }

    void OnAlphamap(int x0, int z0, int x1, int z1) => MarkDirty(x0, z0, x1, z1);

    void MarkDirty(int x0, int z0, int x1, int z1)
    {
        int n = CellsPerChunk, side = ChunksPerSide;
        if (n <= 0 || chunks.Length == 0) return;
        int last = Data!.Res - 1;
        x0 = Math.Max(0, x0); z0 = Math.Max(0, z0); x1 = Math.Min(last, x1); z1 = Math.Min(last, z1);
        // A point on a chunk's edge is a vertex of the chunks on both sides.
        for (int cz = Math.Max(0, (z0 - 1) / n); cz <= Math.Min(side - 1, z1 / n); cz++)
            for (int cx = Math.Max(0, (x0 - 1) / n); cx <= Math.Min(side - 1, x1 / n); cx++)
            {
                int i = cz * side + cx;
                if (cx * n > x1 || (cx + 1) * n < x0 || cz * n > z1 || (cz + 1) * n < z0) continue;
                dirty[i] = dirty[i] is { } d ? (Math.Min(d.x0, x0), Math.Min(d.z0, z0), Math.Max(d.x1, x1), Math.Max(d.z1, z1)) : (x0, z0, x1, z1);
            }
    }

    /// <summary>Rebuilds the touched chunks now (the frame does it before drawing).</summary>
    public int ApplyPending()
    {
        if (Data == null) return 0;
        int done = 0;
        for (int i = 0; i < chunks.Length; i++)
        {
            if (dirty[i] is not { } d) continue;
            dirty[i] = null;
            var r = chunks[i];
            if (r.Mesh == null) continue;
            int cx = i % ChunksPerSide, cz = i / ChunksPerSide;
            if (!ownMesh[i])
            {
                // The first edit of a chunk makes this run's own copy; other runs keep the authored one.
                r.Mesh = TerrainMeshing.BuildChunk(Data, cx, cz, CellsPerChunk);
                ownMesh[i] = true;
            }
            else TerrainMeshing.Refresh(Data, r.Mesh, cx, cz, CellsPerChunk, d.x0, d.z0, d.x1, d.z1);
            done++;
        }
        return done;
    }

    public MeshRenderer ChunkRenderer(int cx, int cz) => chunks[cz * ChunksPerSide + cx];

    protected override void LateUpdate() => ApplyPending();

    /// <summary>Brings the tree objects in line with the data: a flush after planting adds only the new ones.</summary>
    void OnTrees()
    {
        var data = Data!;
        var list = data.Trees;
        int keep = 0;
        while (keep < treeObjects.Count && keep < list.Count && treeObjects[keep].Tree == list[keep]) keep++;
        for (int i = treeObjects.Count - 1; i >= keep; i--)
        {
            GameObject.Destroy(treeObjects[i].Go);
            treeObjects.RemoveAt(i);
        }
        for (int i = keep; i < list.Count; i++) treeObjects.Add((MakeTree(list[i], i), list[i]));
    }

    public IReadOnlyList<GameObject> TreeObjects => treeObjects.Select(t => t.Go).ToList();

    GameObject MakeTree(TreeInstance t, int i)
    {
        var data = Data!;
        int proto = Math.Clamp(t.Prototype, 0, Math.Max(0, TreeMeshes.Length - 1));
        var mesh = TreeMeshes.Length > 0 ? TreeMeshes[proto] : null;
        var go = new GameObject($"{GroupOf(proto).Name}_{i}", GroupOf(proto).Transform);
        var w = WorldOfTree(t);
        go.Transform.Position = w with { Y = data.SampleWorldHeight(w.X, w.Z) - TreeSinkM };
        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, t.RotationRad);
        go.Transform.LocalScale = new Vector3(t.WidthScale, t.HeightScale, t.WidthScale);
        if (mesh != null)
        {
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Material = TreeMaterial?.Invoke(t.Color);
            r.CullDistance = 140;
        }
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(TrunkWidthM, TrunkHeightM, TrunkWidthM);
        box.Center = new Vector3(0, TrunkHeightM / 2, 0);
        return go;
    }
}
