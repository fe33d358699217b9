using System.Numerics;
using Kalvora.Game.content;

namespace Kalvora.Game.world.MapGeometry;

/// <summary>
/// The authored ground as layer weights (grass, dirt, sand, rock): red laterite on the road shoulders
/// and slopes, rock on the steep, sand by the sea and in the quarry, the patches as the layout says.
/// </summary>
public static class GroundLayers
{
    public const int Grass = 0, Dirt = 1, Sand = 2, Rock = 3, Count = 4;
    const float ShoulderM = 4.5f;

    public static Vector4 At(Terrain terrain, float x, float z, Vector3 normal)
    {
        var w = terrain.SurfaceAt(x, z) switch
        {
            SurfaceKind.Sand => new Vector4(0, 0, 1, 0),
            SurfaceKind.Dirt => new Vector4(0, 1, 0, 0),
            SurfaceKind.Gravel => new Vector4(0, 0.25f, 0, 0.75f),
            _ => new Vector4(1, 0, 0, 0),
        };
        if (w.X > 0)
        {
            // Red earth beside the asphalt, fading out wider than a grid cell so it does not zig-zag.
            float road = terrain.Index.DistanceToRoadEdge(new Vector2(x, z));
            if (road < ShoulderM) w = Vector4.Lerp(w, new Vector4(0, 1, 0, 0), 0.55f * (1 - Noise.SmoothStep(0, ShoulderM, MathF.Max(road, 0))));
        }
        float slope = 1 - normal.Y;
        if (slope > 0.12f) w = Vector4.Lerp(w, new Vector4(0, 1, 0, 0), Math.Clamp((slope - 0.12f) * 5f, 0, 0.85f));
        if (slope > 0.35f) w = Vector4.Lerp(w, new Vector4(0, 0, 0, 1), Math.Clamp((slope - 0.35f) * 4f, 0, 0.8f));
        float sum = w.X + w.Y + w.Z + w.W;
        return sum > 1e-6f ? w / sum : new Vector4(1, 0, 0, 0);
    }
}
