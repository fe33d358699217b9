/*
 * Works out the colour of one ground vertex by blending in a fixed order. Noise and height shape
 * the grass, the surface kind picks the base, then the road shoulder and the slope tint it. Later
 * blends cover earlier ones, so steep ground turns to laterite and rock even where it is sand.
 * GroundLayers uses the same shoulder width and slope limits for its weights; change them
 * together.
 */
using System.Numerics;
using Kalvora.Engine.Rendering;
using Kalvora.Game.content;

namespace Kalvora.Game.world.MapGeometry;

/// <summary>Vertex colours of the ground: tropical greens, red laterite on slopes and shoulders, sand by the sea.</summary>
internal static class GroundColors
{
    static readonly Color GrassA = Color.FromBytes(76, 150, 58);
    static readonly Color GrassB = Color.FromBytes(112, 172, 66);
    static readonly Color GrassDry = Color.FromBytes(140, 168, 78);
    static readonly Color Laterite = Color.FromBytes(166, 88, 52);
    static readonly Color Rock = Color.FromBytes(128, 112, 96);
    static readonly Color Sand = Color.FromBytes(222, 200, 142);
    static readonly Color Gravel = Color.FromBytes(150, 146, 138);
    static readonly Color Dirt = Color.FromBytes(150, 96, 62);
    const float ShoulderM = 4.5f;
    static readonly Color HighGreen = Color.FromBytes(58, 118, 52);

    public static Color At(Terrain terrain, float x, float z, float y, Vector3 normal)
    {
        float n = Noise.Value(x / 14f, z / 14f, 3);
        float fine = Noise.Value(x / 3.5f, z / 3.5f, 9);
        var grass = Color.Lerp(GrassA, GrassB, n);
        // Only noise above 0.7 dries the grass: 0.9 mixes in 0.4 of the dry colour.
        grass = Color.Lerp(grass, GrassDry, MathF.Max(0, fine - 0.7f) * 2f);
        float above = y - terrain.PlateauY;
        // Starts 12 m above the plateau and is complete at 27 m.
        if (above > 12) grass = Color.Lerp(grass, HighGreen, Math.Clamp((above - 12) / 15f, 0, 1));

        var surface = terrain.SurfaceAt(x, z);
        var c = surface switch
        {
            SurfaceKind.Sand => Color.Lerp(Sand, Sand * 0.92f, fine),
            SurfaceKind.Dirt => Color.Lerp(Dirt, Laterite, fine),
            SurfaceKind.Gravel => Color.Lerp(Gravel, Gravel * 0.9f, fine),
            _ => grass,
        };

        // Red earth on the shoulder beside the asphalt, fading out wider than a grid cell so it does not zig-zag.
        float road = terrain.Index.DistanceToRoadEdge(new Vector2(x, z));
        // The dirt share falls from 0.55 at the asphalt's edge to 0 at 4.5 m.
        if (surface == SurfaceKind.Grass && road < ShoulderM)
            c = Color.Lerp(c, Dirt, 0.55f * (1 - Noise.SmoothStep(0, ShoulderM, MathF.Max(road, 0))));

        float slope = 1 - normal.Y;
        if (slope > 0.12f) c = Color.Lerp(c, Laterite, Math.Clamp((slope - 0.12f) * 5f, 0, 0.85f));
        // Goes over the laterite: a slope value of 0.45 has 0.85 laterite first, then 0.4 rock on
        // top.
        if (slope > 0.35f) c = Color.Lerp(c, Rock, Math.Clamp((slope - 0.35f) * 4f, 0, 0.8f));
        return c with { A = 1f };
    }
}
