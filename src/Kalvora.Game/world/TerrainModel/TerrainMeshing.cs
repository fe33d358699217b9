using System.Numerics;
using Kalvora.Engine.Rendering;

namespace Kalvora.Game.world.TerrainModel;

/// <summary>
/// The ground mesh of a terrain in square chunks of <c>cellsPerChunk</c> cells: vertices at the
/// heightmap's points, smooth normals, the four layer weights in the vertex colour (the lit shader
/// blends the layers from them). A chunk is rebuilt in place when an edit touches it.
/// </summary>
public static class TerrainMeshing
{
    public static Mesh BuildChunk(TerrainData data, int cx, int cz, int cellsPerChunk)
    {
        int n = cellsPerChunk, side = n + 1;
        var mesh = new Mesh
        {
            Name = $"terrain_{cx}_{cz}",
            Vertices = new Vector3[side * side],
            Normals = new Vector3[side * side],
            Colors = new Color[side * side],
            UV = new Vector2[side * side],
            Indices = new int[n * n * 6],
        };
        Fill(data, mesh, cx, cz, n, 0, 0, n, n);
        int t = 0;
        var idx = mesh.Indices;
        for (int j = 0; j < n; j++)
        for (int i = 0; i < n; i++)
        {
            int v00 = j * side + i, v10 = v00 + 1, v01 = v00 + side, v11 = v01 + 1;
            // Same diagonal as the height sampling; both triangles wind to face up.
            idx[t++] = v00; idx[t++] = v01; idx[t++] = v11;
            idx[t++] = v00; idx[t++] = v11; idx[t++] = v10;
        }
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>Refreshes the chunk's vertices for grid points (x0, z0)–(x1, z1) (inclusive, in the whole grid).</summary>
    public static void Refresh(TerrainData data, Mesh mesh, int cx, int cz, int cellsPerChunk, int x0, int z0, int x1, int z1)
    {
        int n = cellsPerChunk;
        int i0 = Math.Max(0, x0 - cx * n), j0 = Math.Max(0, z0 - cz * n);
        int i1 = Math.Min(n, x1 - cx * n), j1 = Math.Min(n, z1 - cz * n);
        if (i1 < i0 || j1 < j0) return;
        Fill(data, mesh, cx, cz, n, i0, j0, i1, j1);
        mesh.MarkChanged();
    }

    static void Fill(TerrainData data, Mesh mesh, int cx, int cz, int n, int i0, int j0, int i1, int j1)
    {
        int side = n + 1;
        for (int j = j0; j <= j1; j++)
        for (int i = i0; i <= i1; i++)
        {
            int gx = cx * n + i, gz = cz * n + j, k = j * side + i;
            var p = data.WorldPoint(gx, gz);
            mesh.Vertices[k] = p;
            mesh.Normals[k] = Normal(data, gx, gz);
            mesh.Colors[k] = Weights(data, gx, gz);
            mesh.UV[k] = new Vector2(p.X, p.Z) / 8f;
        }
    }

    public static Vector3 Normal(TerrainData data, int x, int z)
    {
        int x0 = Math.Max(x - 1, 0), x1 = Math.Min(x + 1, data.Res - 1);
        int z0 = Math.Max(z - 1, 0), z1 = Math.Min(z + 1, data.Res - 1);
        float dhdx = (data.WorldHeight(x1, z) - data.WorldHeight(x0, z)) / ((x1 - x0) * data.CellSizeX);
        float dhdz = (data.WorldHeight(x, z1) - data.WorldHeight(x, z0)) / ((z1 - z0) * data.CellSizeZ);
        return Vector3.Normalize(new Vector3(-dhdx, 1f, -dhdz));
    }

    /// <summary>The first four layers' weights as a colour (r = layer 0 ... a = layer 3).</summary>
    public static Color Weights(TerrainData data, int x, int z) => new(
        data.GetWeight(x, z, 0),
        data.LayerCount > 1 ? data.GetWeight(x, z, 1) : 0,
        data.LayerCount > 2 ? data.GetWeight(x, z, 2) : 0,
        data.LayerCount > 3 ? data.GetWeight(x, z, 3) : 0);
}
