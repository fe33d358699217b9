using System.Numerics;
using Kalvora.Engine.Rendering;
using Kalvora.Game.content;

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
        chunksPerSide = Math.Max(1, chunksPerSide);
        var field = BuildHeightField(cellSize_m, chunksPerSide);
        int cellsPerChunk = (field.SamplesX - 1) / chunksPerSide;
        var chunks = new TerrainChunk[chunksPerSide * chunksPerSide];
        Parallel.For(0, chunks.Length, i =>
        {
            int cx = i % chunksPerSide, cz = i / chunksPerSide;
            chunks[i] = BuildChunk(field, cx, cz, cellsPerChunk);
        });
        return (chunks, field);
    }

    public IReadOnlyList<TerrainChunk> BuildChunks(int chunksPerSide = 8, float cellSize_m = DefaultCellSizeM) =>
        BuildChunksWithField(chunksPerSide, cellSize_m).Chunks;

    TerrainChunk BuildChunk(HeightField field, int cx, int cz, int n)
    {
        int side = n + 1;
        var vertices = new Vector3[side * side];
        var normals = new Vector3[side * side];
        var colors = new Color[side * side];
        var uv = new Vector2[side * side];
        for (int j = 0; j <= n; j++)
        for (int i = 0; i <= n; i++)
        {
            int gx = cx * n + i, gz = cz * n + j;
            float x = field.OriginX + gx * field.CellSizeM, z = field.OriginZ + gz * field.CellSizeM;
            int k = j * side + i;
            vertices[k] = new Vector3(x, field.Heights[gx, gz], z);
            normals[k] = field.GridNormal(gx, gz);
            colors[k] = GroundColors.At(this, x, z, vertices[k].Y, normals[k]);
            uv[k] = new Vector2(x, z) / 8f;
        }
        var indices = new int[n * n * 6];
        int t = 0;
        for (int j = 0; j < n; j++)
        for (int i = 0; i < n; i++)
        {
            int v00 = j * side + i, v10 = v00 + 1, v01 = v00 + side, v11 = v01 + 1;
            // Same diagonal as HeightField.SampleHeight; both triangles wind to face up.
            indices[t++] = v00; indices[t++] = v01; indices[t++] = v11;
            indices[t++] = v00; indices[t++] = v11; indices[t++] = v10;
        }
        var mesh = new Mesh
        {
            Name = $"terrain_{cx}_{cz}", Vertices = vertices, Normals = normals, Colors = colors, UV = uv, Indices = indices,
        };
        mesh.MarkChanged();
        return new TerrainChunk(cx, cz, mesh, vertices[0] with { Y = 0 }, mesh.Bounds);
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
