using System.Numerics;

namespace Kalvora.Game.garage.TruckModel;

/// <summary>
/// Layout of a truck skin. The body, the glass and the cargo bed all take the same skin texture
/// (a cab's stock skin serves every slot), so each reads its own region of it:
/// the body the left three quarters, the glass the top of the right quarter, the beds one slot
/// each below it.
/// </summary>
public static class SkinAtlas
{
    public const int Size = 128;
    public const float BodyU = 0.75f;
    public const float GlassV = 0.5f;
    // Keeps samples off region borders, where filtering would bleed the neighbour in.
    const float Margin = 0.04f;

    static float Inset(float t) => Margin + (1 - 2 * Margin) * Math.Clamp(t, 0f, 1f);

    /// <summary>
    /// Body panels: sides run along z, front and back across x, and v follows the height from the
    /// cab's bottom to its roof, so the livery stripes wrap around the cab at door height. Roofs read the plain top row.
    /// </summary>
    public static UvMap Body(float zMin, float zMax, float halfWidth, float height, float bottom) => (p, n) =>
    {
        var a = Vector3.Abs(n);
        float v = Inset((height - p.Y) / (height - bottom));
        if (a.Y > a.X && a.Y > a.Z && n.Y > 0) v = Inset(0.02f);
        float u = a.X >= a.Z ? (p.Z - zMin) / (zMax - zMin) : (p.X + halfWidth) / (2 * halfWidth);
        return new Vector2(BodyU * Inset(u), v);
    };

    /// <summary>Glass panes, mapped over the cab's size so the reflection streak runs across them.</summary>
    public static UvMap Glass(float zMin, float zMax, float halfWidth, float yMin, float yMax) => (p, n) =>
    {
        var a = Vector3.Abs(n);
        float s = a.X >= a.Z ? (p.Z - zMin) / (zMax - zMin) : (p.X + halfWidth) / (2 * halfWidth);
        float t = (yMax - p.Y) / (yMax - yMin);
        return new Vector2(BodyU + (1 - BodyU) * Inset(s), GlassV * Inset(t));
    };

    /// <summary>Bed slot <paramref name="slot"/> of <paramref name="slots"/>: boards by length and height, floors by length and width.</summary>
    public static UvMap Bed(int slot, int slots, float zMin, float zMax, float halfWidth, float yMin, float yMax) => (p, n) =>
    {
        var a = Vector3.Abs(n);
        float s, t;
        if (a.Y > a.X && a.Y > a.Z) { s = (p.Z - zMin) / (zMax - zMin); t = (p.X + halfWidth) / (2 * halfWidth); }
        else
        {
            s = a.X >= a.Z ? (p.Z - zMin) / (zMax - zMin) : (p.X + halfWidth) / (2 * halfWidth);
            t = (yMax - p.Y) / (yMax - yMin);
        }
        var (v0, v1) = BedRows(slot, slots);
        return new Vector2(BodyU + (1 - BodyU) * Inset(s), v0 + (v1 - v0) * Inset(t));
    };

    /// <summary>The v range of a bed slot.</summary>
    public static (float v0, float v1) BedRows(int slot, int slots)
    {
        slots = Math.Max(1, slots);
        slot = Math.Clamp(slot, 0, slots - 1);
        float h = (1 - GlassV) / slots;
        return (GlassV + slot * h, GlassV + (slot + 1) * h);
    }
}
