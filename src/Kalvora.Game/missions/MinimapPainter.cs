using System.Numerics;
using Kalvora.Engine.Rendering;
using Kalvora.Game.content;

namespace Kalvora.Game.missions;

/// <summary>
/// Paints the minimap's pictures into RGBA pixels: the whole map north (+Z) up and east (+X) right
/// (land, sea, mountains, buildings, yards, roads) once, then the part of it a view shows, turned
/// with the player, and the route over it when either changes.
/// </summary>
public sealed class MinimapPainter
{
    public int Size { get; }
    public float MinX { get; }
    public float MaxZ { get; }
    /// <summary>Metres per pixel.</summary>
    public float Scale { get; }

    public MinimapPainter(GroundDef ground, int size)
    {
        Size = Math.Max(8, size);
        MinX = ground.MinXM;
        MaxZ = ground.MaxZM;
        Scale = MathF.Max(ground.MaxXM - ground.MinXM, ground.MaxZM - ground.MinZM) / Size;
    }

    /// <summary>Pixel position (x right, y down) of a map point (x, z).</summary>
    public Vector2 ToPixel(Vector2 xz) => new((xz.X - MinX) / Scale, (MaxZ - xz.Y) / Scale);

    /// <summary>The same point as a fraction of the picture, (0, 0) bottom-left, as a UI anchor.</summary>
    public Vector2 ToAnchor(Vector2 xz)
    {
        var p = ToPixel(xz) / Size;
        return new Vector2(Math.Clamp(p.X, 0, 1), Math.Clamp(1 - p.Y, 0, 1));
    }

    public byte[] Blank() => new byte[Size * Size * 4];

    public byte[] PaintMap(MapLayout map)
    {
        var px = Blank();
        var land = Color.FromBytes(96, 142, 74);
        var sea = Color.FromBytes(52, 112, 170);
        var town = Color.FromBytes(128, 150, 104);
        float coast = map.Terrain.Coast is { } c ? c.StartZM + c.BlendM * 0.5f : float.MaxValue;
        var t = map.Terrain.Town;
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            var w = ToWorld(x + 0.5f, y + 0.5f);
            bool inTown = MathF.Abs(w.X - t.CenterXM) < t.HalfSizeM && MathF.Abs(w.Y - t.CenterZM) < t.HalfSizeM;
            Put(px, x, y, w.Y > coast ? sea : inTown ? town : land);
        }
        foreach (var m in map.Terrain.Mountains)
            Disc(px, ToPixel(new(m.XM, m.ZM)), m.RadiusM / Scale * 0.7f, Color.FromBytes(70, 110, 60));
        foreach (var b in map.Buildings)
            Convex(px, MapIndex.Footprint(b).Select(ToPixel).ToArray(), Color.FromBytes(150, 136, 120));
        foreach (var s in map.MissionSites)
            Convex(px, MapIndex.Footprint(s).Select(ToPixel).ToArray(), Color.FromBytes(204, 184, 128));
        var index = new MapIndex(map);
        var road = Color.FromBytes(236, 236, 226);
        foreach (var s in index.Segments)
            Segment(px, ToPixel(s.A), ToPixel(s.B), MathF.Max(1.1f, s.HalfWidthM / Scale), road);
        return px;
    }

    /// <summary>Clears <paramref name="px"/> and draws the route through <paramref name="points"/> (x, z).</summary>
    public void PaintRoute(byte[] px, IReadOnlyList<Vector2> points, Color color, float halfWidthPx)
    {
        Array.Clear(px);
        DrawRoute(px, Size, points, ToPixel, color, halfWidthPx);
    }

    /// <summary>Draws a route over <paramref name="px"/> (a square of <paramref name="size"/>), the points placed by <paramref name="toPixel"/>; the destination gets a dot.</summary>
    public static void DrawRoute(byte[] px, int size, IReadOnlyList<Vector2> points, Func<Vector2, Vector2> toPixel, Color color, float halfWidthPx)
    {
        for (int i = 1; i < points.Count; i++)
            Segment(px, size, toPixel(points[i - 1]), toPixel(points[i]), halfWidthPx, color);
        if (points.Count > 0) Segment(px, size, toPixel(points[0]), toPixel(points[0]), halfWidthPx * 2.2f, color);
    }

    /// <summary>
    /// The minimap's picture for <paramref name="view"/>: each pixel of <paramref name="dst"/> takes
    /// the pixel of <paramref name="map"/> (painted by <see cref="PaintMap"/>) under it; off the map is sea.
    /// </summary>
    public void PaintView(byte[] dst, MinimapView view, byte[] map)
    {
        int n = view.Size;
        var origin = view.ToWorld(Vector2.Zero);
        var stepX = view.ToWorld(new Vector2(1, 0)) - origin;
        var stepY = view.ToWorld(new Vector2(0, 1)) - origin;
        var start = origin + (stepX + stepY) * 0.5f;
        for (int y = 0; y < n; y++)
        {
            var w = start + stepY * y;
            for (int x = 0; x < n; x++, w += stepX)
            {
                int mx = (int)MathF.Floor((w.X - MinX) / Scale), my = (int)MathF.Floor((MaxZ - w.Y) / Scale);
                int o = (y * n + x) * 4;
                if ((uint)mx < Size && (uint)my < Size)
                {
                    int i = (my * Size + mx) * 4;
                    dst[o] = map[i]; dst[o + 1] = map[i + 1]; dst[o + 2] = map[i + 2]; dst[o + 3] = 255;
                }
                else
                {
                    dst[o] = 40; dst[o + 1] = 92; dst[o + 2] = 146; dst[o + 3] = 255;
                }
            }
        }
    }

    /// <summary>The player's symbol: a white arrowhead pointing up with a dark rim, on a clear square.</summary>
    public static byte[] PaintArrow(int size)
    {
        var px = new byte[size * size * 4];
        var tip = new Vector2(size / 2f, size * 0.06f);
        var left = new Vector2(size * 0.16f, size * 0.92f);
        var notch = new Vector2(size / 2f, size * 0.7f);
        var right = new Vector2(size * 0.84f, size * 0.92f);
        var rim = Color.FromBytes(20, 20, 24);
        var fill = Color.FromBytes(255, 255, 255);
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            var p = new Vector2(x + 0.5f, y + 0.5f);
            bool inside = Geometry2D.InsideConvex(p, new[] { tip, left, notch }) || Geometry2D.InsideConvex(p, new[] { tip, notch, right });
            if (!inside) continue;
            float edge = MathF.Min(MathF.Min(Geometry2D.DistanceToSegment(p, tip, left), Geometry2D.DistanceToSegment(p, tip, right)),
                MathF.Min(Geometry2D.DistanceToSegment(p, left, notch), Geometry2D.DistanceToSegment(p, notch, right)));
            Put(px, size, x, y, edge < size * 0.09f ? rim : fill);
        }
        return px;
    }

    Vector2 ToWorld(float x, float y) => new(MinX + x * Scale, MaxZ - y * Scale);

    void Put(byte[] px, int x, int y, Color c) => Put(px, Size, x, y, c);

    static void Put(byte[] px, int size, int x, int y, Color c)
    {
        if ((uint)x >= size || (uint)y >= size) return;
        int i = (y * size + x) * 4;
        px[i] = Byte(c.R);
        px[i + 1] = Byte(c.G);
        px[i + 2] = Byte(c.B);
        px[i + 3] = Byte(c.A);
    }

    static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    void Segment(byte[] px, Vector2 a, Vector2 b, float half, Color c) => Segment(px, Size, a, b, half, c);

    static void Segment(byte[] px, int size, Vector2 a, Vector2 b, float half, Color c)
    {
        int x0 = (int)MathF.Floor(MathF.Min(a.X, b.X) - half), x1 = (int)MathF.Ceiling(MathF.Max(a.X, b.X) + half);
        int y0 = (int)MathF.Floor(MathF.Min(a.Y, b.Y) - half), y1 = (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + half);
        for (int y = Math.Max(0, y0); y <= Math.Min(size - 1, y1); y++)
        for (int x = Math.Max(0, x0); x <= Math.Min(size - 1, x1); x++)
            if (Geometry2D.DistanceToSegment(new(x + 0.5f, y + 0.5f), a, b) <= half) Put(px, size, x, y, c);
    }

    void Disc(byte[] px, Vector2 centre, float r, Color c) => Segment(px, centre, centre, r, c);

    void Convex(byte[] px, Vector2[] outline, Color c)
    {
        if (outline.Length < 3) return;
        int x0 = (int)outline.Min(p => p.X), x1 = (int)MathF.Ceiling(outline.Max(p => p.X));
        int y0 = (int)outline.Min(p => p.Y), y1 = (int)MathF.Ceiling(outline.Max(p => p.Y));
        for (int y = Math.Max(0, y0); y <= Math.Min(Size - 1, y1); y++)
        for (int x = Math.Max(0, x0); x <= Math.Min(Size - 1, x1); x++)
            if (Geometry2D.DistanceToConvex(new(x + 0.5f, y + 0.5f), outline) <= 0.5f) Put(px, x, y, c);
    }
}
