using System.Numerics;

namespace Kalvora.Game.missions;

/// <summary>
/// What the minimap shows: a square of <see cref="Size"/> pixels centred on the player, turned so
/// the player's heading points up (or north up), at <see cref="MetresPerPixel"/>. Pixels run x
/// right and y down; map points are (x, z), north is +Z, east +X; heading 0 is north, 90 east.
/// </summary>
public readonly record struct MinimapView(Vector2 Center, float HeadingDeg, float MetresPerPixel, int Size)
{
    /// <summary>The heading of a forward vector on the ground: 0 north (+Z), 90 east (+X).</summary>
    public static float Heading(Vector3 forward) => MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;

    Vector2 Up => new(MathF.Sin(HeadingDeg * MathF.PI / 180f), MathF.Cos(HeadingDeg * MathF.PI / 180f));
    Vector2 Right => new(Up.Y, -Up.X);

    public Vector2 ToPixel(Vector2 xz)
    {
        var d = xz - Center;
        return new Vector2(Size / 2f + Vector2.Dot(d, Right) / MetresPerPixel, Size / 2f - Vector2.Dot(d, Up) / MetresPerPixel);
    }

    public Vector2 ToWorld(Vector2 px)
    {
        float r = (px.X - Size / 2f) * MetresPerPixel, u = (Size / 2f - px.Y) * MetresPerPixel;
        return Center + Right * r + Up * u;
    }

    /// <summary>The point as a fraction of the picture, (0, 0) bottom-left, as a UI anchor; not clamped.</summary>
    public Vector2 ToAnchor(Vector2 xz)
    {
        var p = ToPixel(xz) / Size;
        return new Vector2(p.X, 1 - p.Y);
    }

    /// <summary>Turn of a symbol pointing along <paramref name="headingDeg"/>, degrees counter-clockwise on screen.</summary>
    public float ScreenTurn(float headingDeg) => HeadingDeg - headingDeg;
}
