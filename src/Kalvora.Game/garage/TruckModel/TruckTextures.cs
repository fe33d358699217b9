using Kalvora.Engine.Rendering;
using Kalvora.Game.content;

namespace Kalvora.Game.garage.TruckModel;

/// <summary>
/// Generated textures: each cab's stock skin (body colour with truck-art stripes, the glass, and
/// every bed's boards, laid out as <see cref="SkinAtlas"/> says) and the tyre treads.
/// </summary>
public static class TruckTextures
{
    static readonly Color White = new(0.96f, 0.95f, 0.92f);
    static readonly Color Red = Color.FromBytes(206, 30, 38);
    static readonly Color Green = Color.FromBytes(30, 140, 60);
    static readonly Color Yellow = Color.FromBytes(250, 200, 40);
    static readonly Color Black = Color.FromBytes(30, 30, 34);
    static readonly Color Orange = Color.FromBytes(240, 120, 30);

    // Stripe colours per cab, outer to inner; cab i takes set i (wrapping).
    static readonly Color[][] Palettes =
    [
        [Red, White, Green],
        [Yellow, Red, White],
        [White, Yellow, Black],
        [Yellow, White, Red],
        [Orange, White, Green],
    ];

    public static Color Hex(string text, Color fallback) => Color.TryParseHex(text, out var c) ? c : fallback;

    public static Texture Skin(int cabIndex, CabDef cab, IReadOnlyList<LoadbakDef> beds)
    {
        const int n = SkinAtlas.Size;
        var px = new byte[n * n * 4];
        var body = Hex(cab.BodyColor, Color.Gray);
        var glass = Hex(cab.GlassColor, Color.FromBytes(50, 64, 76));
        var pal = Palettes[cabIndex % Palettes.Length];
        int bodyW = (int)(n * SkinAtlas.BodyU);
        // Each cab gets its own wave, so two cabs never wear the same stripes.
        float waves = 1 + cabIndex % 3, amp = 0.025f + 0.015f * (cabIndex % 2), phase = cabIndex * 1.3f;
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            float u = (x + 0.5f) / n, v = (y + 0.5f) / n;
            Color c;
            if (x < bodyW) c = BodyPixel(u / SkinAtlas.BodyU, v, body, pal, waves, amp, phase);
            else if (v < SkinAtlas.GlassV) c = GlassPixel((u - SkinAtlas.BodyU) / (1 - SkinAtlas.BodyU), v / SkinAtlas.GlassV, glass);
            else c = BedPixel((x - bodyW), y, beds, pal[0]);
            Put(px, (y * n + x) * 4, c);
        }
        return Texture.FromPixels("skin_" + cab.Id, n, n, px);
    }

    static Color BodyPixel(float u, float v, Color body, Color[] pal, float waves, float amp, float phase)
    {
        if (v < 0.06f) return body * 1.08f;          // roof
        if (v > 0.9f) return body * 0.55f;           // sill and skirt
        if (v is > 0.33f and < 0.345f) return pal[2]; // pinstripe under the windows
        float centre = 0.66f + amp * MathF.Sin(u * MathF.Tau * waves + phase);
        float d = v - centre;
        if (MathF.Abs(d) < 0.012f) return pal[2];
        if (MathF.Abs(d) < 0.03f) return pal[1];
        if (MathF.Abs(d) < 0.06f) return pal[0];
        if (MathF.Abs(d) < 0.07f) return White;
        // Diamond studs along the band, the way painted trucks carry them.
        float du = (u * 24) % 1 - 0.5f;
        if (d > 0.07f && d < 0.11f && MathF.Abs(du) * 0.04f + MathF.Abs(d - 0.09f) < 0.018f) return pal[1];
        return body;
    }

    static Color GlassPixel(float s, float t, Color glass)
    {
        float streak = s + t;
        if (streak is > 0.55f and < 0.75f) return Color.Lerp(glass, White, 0.28f);
        if (streak is > 0.8f and < 0.86f) return Color.Lerp(glass, White, 0.18f);
        return Color.Lerp(glass, Black, t * 0.3f);
    }

    static Color BedPixel(int x, int y, IReadOnlyList<LoadbakDef> beds, Color accent)
    {
        const int n = SkinAtlas.Size;
        int slots = Math.Max(1, beds.Count);
        float v = (y + 0.5f) / n;
        var (v0, v1) = SkinAtlas.BedRows(0, slots);
        int slot = Math.Clamp((int)((v - SkinAtlas.GlassV) / (v1 - v0)), 0, slots - 1);
        if (beds.Count == 0) return Color.Gray;
        var bed = beds[slot];
        var baseC = Hex(bed.Color, Color.Gray);
        var (s0, s1) = SkinAtlas.BedRows(slot, slots);
        float t = (v - s0) / (s1 - s0);
        if (t < 0.12f) return accent;
        return bed.Kind switch
        {
            BedKind.Wooden => ((int)(t * 5) % 2 == 0 ? baseC : baseC * 0.86f) * ((t * 5) % 1 < 0.12f ? 0.6f : 1f) * (1 - 0.06f * ((x * 7 + y * 3) % 5) / 4f),
            BedKind.Steel => x % 6 < 2 ? baseC * 1.15f : baseC,
            BedKind.Dump => t > 0.8f ? baseC * 0.7f : baseC,
            _ => t > 0.85f ? White : baseC,
        };
    }

    /// <summary>A tread texture: sidewall rows at top and bottom, the tread pattern between.</summary>
    public static Texture Tyre(int index, string name)
    {
        const int n = 32;
        var px = new byte[n * n * 4];
        int style = TyreStyle(index, name);
        var rubber = Color.FromBytes(34, 34, 36);
        var groove = Color.FromBytes(12, 12, 13);
        var wall = Color.FromBytes(44, 44, 46);
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            Color c;
            // The sidewalls read one edge row, from either edge: the four edge rows of each side are alike.
            // Each kind shows there at a glance: grey marks, raised white letters, a whitewall.
            if (y < 4 || y >= n - 4) c = style switch
            {
                1 => x % 8 < 5 ? Color.FromBytes(232, 232, 228) : wall,
                2 => Color.FromBytes(236, 236, 232),
                _ => x % 8 < 5 ? Color.FromBytes(90, 90, 92) : wall,
            };
            else
            {
                int ty = y - 4;
                bool g = style switch
                {
                    // Deep blocks in a chevron: mud and quarry roads.
                    1 => (x + Math.Abs(ty - 12) / 2) % 8 < 3 || ty == 12,
                    // Two fine ribs: highway tyres.
                    2 => ty is 8 or 16,
                    // Three ribs with cross sipes.
                    _ => ty is 6 or 12 or 18 || (x % 8 == 0 && ty is > 0 and < 24),
                };
                c = g ? groove : rubber;
            }
            Put(px, (y * n + x) * 4, c);
        }
        return Texture.FromPixels("tyre_" + index, n, n, px);
    }

    static int TyreStyle(int index, string name)
    {
        string s = name.ToLowerInvariant();
        if (s.Contains("tanah") || s.Contains("berat") || s.Contains("lumpur")) return 1;
        if (s.Contains("halus") || s.Contains("aspal")) return 2;
        return index % 3;
    }

    static void Put(byte[] px, int i, Color c)
    {
        px[i] = c.R8; px[i + 1] = c.G8; px[i + 2] = c.B8; px[i + 3] = 255;
    }
}
