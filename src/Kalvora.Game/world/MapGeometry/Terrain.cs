using System.Numerics;
using Kalvora.Engine.Rendering;
using Kalvora.Game.content;
using Kalvora.Game.world.TerrainModel;

namespace Kalvora.Game.world.MapGeometry;

/// <summary>One square piece of the ground mesh, in world coordinates.</summary>
public sealed record TerrainChunk(int ChunkX, int ChunkZ, Mesh Mesh, Vector3 Origin, Bounds Bounds);

/// <summary>
/// The ground of a map: a height function from the layout (town plateau, rolling hills, edge
/// mountains, the coast) with roads and places pressed flat to the plateau, and the chunked
/// meshes and height grid built from it.
/// </summary>
public sealed class Terrain
{
    public const float DefaultCellSizeM = 2.7f;

    readonly TerrainDef _def;
    readonly MapIndex _index;

    public MapLayout Layout { get; }
    public MapIndex Index => _index;
    public float PlateauY => _def.PlateauYM;

    public Terrain(MapLayout layout)
    {
        Layout = layout;
        _def = layout.Terrain;
        _index = new MapIndex(layout);
    }

    /// <summary>Ground height at a point: the plateau on roads and places, the open land elsewhere.</summary>
    public float HeightAt(float x, float z)
    {
        float natural = NaturalHeightAt(x, z);
        if (natural == _def.PlateauYM) return natural;
        float w = FlatWeightAt(x, z);
        return natural + (_def.PlateauYM - natural) * w;
    }

    /// <summary>How much a point is pressed to the plateau: 1 on and near roads and places, 0 in open land.</summary>
    public float FlatWeightAt(float x, float z)
    {
        var p = new Vector2(x, z);
        float d = MathF.Min(_index.DistanceToRoadEdge(p), _index.DistanceToPlace(p));
        return 1f - Noise.SmoothStep(_def.FlatMarginM, _def.FlatMarginM + _def.FlatBlendM, d);
    }

    /// <summary>The land before roads and places are pressed into it.</summary>
    public float NaturalHeightAt(float x, float z)
    {
        var town = _def.Town;
        float fromTown = MathF.Max(MathF.Abs(x - town.CenterXM), MathF.Abs(z - town.CenterZM));
        float open = Noise.SmoothStep(town.HalfSizeM, town.HalfSizeM + town.BlendM, fromTown);
        float h = _def.PlateauYM;
        if (open > 0)
        {
            var hills = _def.Hills;
            float n = 0.65f * Noise.Value(x / hills.WavelengthM, z / hills.WavelengthM, hills.Seed)
                    + 0.35f * Noise.Value(x / (hills.WavelengthM * 0.45f), z / (hills.WavelengthM * 0.45f), hills.Seed + 17);
            float rise = hills.AmplitudeM * n * n * 1.6f;
            foreach (var m in _def.Mountains)
            {
                float d = MathF.Sqrt((x - m.XM) * (x - m.XM) + (z - m.ZM) * (z - m.ZM)) / m.RadiusM;
                if (d >= 1) continue;
                float bump = (1 - d * d) * (1 - d * d);
                float ridge = 0.8f + 0.4f * Noise.Value(x / 23f, z / 23f, hills.Seed + 101);
                rise += m.HeightM * bump * ridge;
            }
            h += rise * open;
        }
        if (_def.Coast is { } coast && z > coast.StartZM)
            h += (coast.SeaFloorYM - h) * Noise.SmoothStep(coast.StartZM, coast.StartZM + coast.BlendM, z);
        return h;
    }

    public SurfaceKind SurfaceAt(float x, float z)
    {
        foreach (var patch in _def.Patches)
        {
            float dx = x - patch.XM, dz = z - patch.ZM;
            float ragged = patch.RadiusM * (0.85f + 0.3f * Noise.Value(x / 6f, z / 6f, 5));
            if (dx * dx + dz * dz < ragged * ragged) return patch.Surface;
        }
        if (_def.Coast is { } coast && HeightAt(x, z) < coast.WaterYM + 0.7f) return SurfaceKind.Sand;
        return SurfaceKind.Grass;
    }

    /// <summary>
    /// Heights on a grid over the whole ground, about <paramref name="cellSize_m"/> apart; with the
    /// same arguments as <see cref="BuildChunks"/> it is exactly the grid of the drawn mesh.
    /// </summary>
    public HeightField BuildHeightField(float cellSize_m = DefaultCellSizeM, int chunksPerSide = 8)
    {
        chunksPerSide = Math.Max(1, chunksPerSide);
        var g = Layout.Ground;
        float size = MathF.Max(g.MaxXM - g.MinXM, g.MaxZM - g.MinZM);
        int cellsPerChunk = Math.Max(1, (int)MathF.Round(size / chunksPerSide / cellSize_m));
        int cells = cellsPerChunk * chunksPerSide;
        float cell = size / cells;
        var heights = new float[cells + 1, cells + 1];
        Parallel.For(0, cells + 1, ix =>
        {
            for (int iz = 0; iz <= cells; iz++)
                heights[ix, iz] = HeightAt(g.MinXM + ix * cell, g.MinZM + iz * cell);
        });
        return new HeightField(heights, g.MinXM, g.MinZM, cell);
    }

    /// <summary>
    /// The ground as <paramref name="chunksPerSide"/>² indexed meshes sharing vertices inside each
    /// chunk, plus the height grid they were made from.
    /// </summary>
    public (IReadOnlyList<TerrainChunk> Chunks, HeightField Field) BuildChunksWithField(int chunksPerSide = 8, float cellSize_m = DefaultCellSizeM)
    {
        var (chunks, field, _) = BuildGround(chunksPerSide, cellSize_m);
        return (chunks, field);
    }

    /// <summary>The height grid, the terrain data made from it (heights on 0–1, layer weights; no trees) and the chunk meshes drawn from the data.</summary>
    public (IReadOnlyList<TerrainChunk> Chunks, HeightField Field, TerrainData Data) BuildGround(int chunksPerSide = 8, float cellSize_m = DefaultCellSizeM)
    {
        chunksPerSide = Math.Max(1, chunksPerSide);
        var field = BuildHeightField(cellSize_m, chunksPerSide);
        var data = BuildData(field);
        int cellsPerChunk = (field.SamplesX - 1) / chunksPerSide;
        var chunks = new TerrainChunk[chunksPerSide * chunksPerSide];
        Parallel.For(0, chunks.Length, i =>
        {
            int cx = i % chunksPerSide, cz = i / chunksPerSide;
            var mesh = TerrainMeshing.BuildChunk(data, cx, cz, cellsPerChunk);
            chunks[i] = new TerrainChunk(cx, cz, mesh, mesh.Vertices[0] with { Y = 0 }, mesh.Bounds);
        });
        return (chunks, field, data);
    }

    /// <summary>The height grid as terrain data: heights on the layout's 0–1 range and the authored ground layers.</summary>
    public TerrainData BuildData(HeightField field, int treePrototypes = 2)
    {
        int res = field.SamplesX;
        var hm = _def.Heightmap;
        var size = new Vector3((res - 1) * field.CellSizeM, hm.HeightM, (field.SamplesZ - 1) * field.CellSizeM);
        var heights = new float[res * res];
        var alphamap = new float[res * res * GroundLayers.Count];
        Parallel.For(0, res, iz =>
        {
            for (int ix = 0; ix < res; ix++)
            {
                heights[iz * res + ix] = Math.Clamp((field.Heights[ix, Math.Min(iz, field.SamplesZ - 1)] - hm.BaseYM) / hm.HeightM, 0f, 1f);
                var w = GroundLayers.At(this, field.OriginX + ix * field.CellSizeM, field.OriginZ + iz * field.CellSizeM, field.GridNormal(ix, Math.Min(iz, field.SamplesZ - 1)));
                int k = (iz * res + ix) * GroundLayers.Count;
                alphamap[k] = w.X; alphamap[k + 1] = w.Y; alphamap[k + 2] = w.Z; alphamap[k + 3] = w.W;
            }
        });
        return new TerrainData(res, size, new Vector3(field.OriginX, hm.BaseYM, field.OriginZ), GroundLayers.Count, treePrototypes, heights, alphamap);
    }

    /// <summary>The sea as a flat sheet over the coast, or null when the map has none.</summary>
    public Mesh? BuildWater()
    {
        if (_def.Coast is not { } coast) return null;
        var g = Layout.Ground;
        var b = new MeshBuilder();
        float z0 = coast.StartZM - 10f;
        var colour = new Color(0.16f, 0.45f, 0.6f, 0.85f);
        for (int i = 0; i < 8; i++)
        {
            float x0 = g.MinXM + (g.MaxXM - g.MinXM) * i / 8f, x1 = g.MinXM + (g.MaxXM - g.MinXM) * (i + 1) / 8f;
            b.AddQuad(new(x0, coast.WaterYM, z0), new(x1, coast.WaterYM, z0), new(x1, coast.WaterYM, g.MaxZM),
                new(x0, coast.WaterYM, g.MaxZM), colour, Vector3.UnitY);
        }
        return b.Build("sea");
    }
}
