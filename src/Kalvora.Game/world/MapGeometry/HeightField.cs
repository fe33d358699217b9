using System.Numerics;

namespace Kalvora.Game.world.MapGeometry;

/// <summary>
/// Ground heights on a regular grid: <c>Heights[ix, iz]</c> is the height at
/// (OriginX + ix·CellSize, OriginZ + iz·CellSize). Sampling follows the same two triangles per
/// cell as the terrain mesh, so what physics reads is what is drawn.
/// </summary>
public sealed class HeightField(float[,] heights, float originX, float originZ, float cellSizeM)
{
    public float[,] Heights { get; } = heights;
    public float OriginX { get; } = originX;
    public float OriginZ { get; } = originZ;
    public float CellSizeM { get; } = cellSizeM;
    public int SamplesX => Heights.GetLength(0);
    public int SamplesZ => Heights.GetLength(1);
    public float MaxX => OriginX + (SamplesX - 1) * CellSizeM;
    public float MaxZ => OriginZ + (SamplesZ - 1) * CellSizeM;

    public bool Contains(float x, float z) => x >= OriginX && x <= MaxX && z >= OriginZ && z <= MaxZ;

    /// <summary>Height of the drawn surface; points outside are clamped to the edge.</summary>
    public float SampleHeight(float x, float z)
    {
        Locate(x, z, out int ix, out int iz, out float fx, out float fz);
        float h00 = Heights[ix, iz], h10 = Heights[ix + 1, iz], h01 = Heights[ix, iz + 1], h11 = Heights[ix + 1, iz + 1];
        // Diagonal from (0,0) to (1,1), as the mesh is split.
        return fz >= fx
            ? h00 + fz * (h01 - h00) + fx * (h11 - h01)
            : h00 + fx * (h10 - h00) + fz * (h11 - h10);
    }

    /// <summary>Upward unit normal of the drawn triangle under the point.</summary>
    public Vector3 SampleNormal(float x, float z)
    {
        Locate(x, z, out int ix, out int iz, out float fx, out float fz);
        float h00 = Heights[ix, iz], h10 = Heights[ix + 1, iz], h01 = Heights[ix, iz + 1], h11 = Heights[ix + 1, iz + 1];
        float dhdx, dhdz;
        if (fz >= fx) { dhdx = h11 - h01; dhdz = h01 - h00; }
        else { dhdx = h10 - h00; dhdz = h11 - h10; }
        return Vector3.Normalize(new Vector3(-dhdx, CellSizeM, -dhdz));
    }

    /// <summary>Smooth vertex normal from the neighbouring samples (what the mesh uses).</summary>
    public Vector3 GridNormal(int ix, int iz)
    {
        int x0 = Math.Max(ix - 1, 0), x1 = Math.Min(ix + 1, SamplesX - 1);
        int z0 = Math.Max(iz - 1, 0), z1 = Math.Min(iz + 1, SamplesZ - 1);
        float dhdx = (Heights[x1, iz] - Heights[x0, iz]) / ((x1 - x0) * CellSizeM);
        float dhdz = (Heights[ix, z1] - Heights[ix, z0]) / ((z1 - z0) * CellSizeM);
        return Vector3.Normalize(new Vector3(-dhdx, 1f, -dhdz));
    }

    void Locate(float x, float z, out int ix, out int iz, out float fx, out float fz)
    {
        float gx = Math.Clamp((x - OriginX) / CellSizeM, 0f, SamplesX - 1.0001f);
        float gz = Math.Clamp((z - OriginZ) / CellSizeM, 0f, SamplesZ - 1.0001f);
        ix = (int)gx; iz = (int)gz;
        fx = gx - ix; fz = gz - iz;
    }
}
