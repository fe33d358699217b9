using Kalvora.Engine;
using Raylib_cs;

namespace Kalvora.Desktop.Backend;

/// <summary>
/// The HUD's TrueType font, found on the system (DejaVu / Noto / Liberation Sans on Linux, Segoe UI
/// on Windows, Helvetica on macOS), loaded once at a large size and filtered, with a bold face when
/// the system has one. Falls back to raylib's own font.
/// </summary>
public sealed class UIFonts : IDisposable
{
    const int LoadSize = 64;

    static readonly string[][] Candidates =
    {
        // regular, bold
        new[] { "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf" },
        new[] { "/usr/share/fonts/TTF/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf" },
        new[] { "/usr/share/fonts/dejavu/DejaVuSans.ttf", "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf" },
        new[] { "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf", "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf" },
        new[] { "/usr/share/fonts/noto/NotoSans-Regular.ttf", "/usr/share/fonts/noto/NotoSans-Bold.ttf" },
        new[] { "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf", "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf" },
        new[] { "/usr/share/fonts/truetype/liberation2/LiberationSans-Regular.ttf", "/usr/share/fonts/truetype/liberation2/LiberationSans-Bold.ttf" },
        new[] { "/usr/share/fonts/liberation/LiberationSans-Regular.ttf", "/usr/share/fonts/liberation/LiberationSans-Bold.ttf" },
        new[] { @"C:\Windows\Fonts\segoeui.ttf", @"C:\Windows\Fonts\segoeuib.ttf" },
        new[] { "/System/Library/Fonts/Helvetica.ttc", "" },
        new[] { "/Library/Fonts/Arial.ttf", "/Library/Fonts/Arial Bold.ttf" },
    };

    public Font Regular { get; }
    public Font Bold { get; }
    public bool HasBold { get; }
    public string Source { get; }
    readonly bool ownRegular, ownBold;

    /// <summary>The glyphs rasterized ahead on a worker (<see cref="Prepare"/>), taken by the next fonts made.</summary>
    static Task<Rasterized?>? prepared;

    /// <summary>
    /// Starts rasterizing the font's glyphs on a worker: that is most of a font's load, and needs no
    /// window, so it runs while the window opens. The textures are made when the fonts are.
    /// </summary>
    public static void Prepare() => Interlocked.CompareExchange(ref prepared, Task.Run(Rasterize), null);

    public UIFonts()
    {
        using var phase = StartupTimeline.Phase("fonts");
        Rasterized? raster;
        using (StartupTimeline.Phase("glyphs"))
            raster = Interlocked.Exchange(ref prepared, null) is { } ahead ? ahead.GetAwaiter().GetResult() : Rasterize();
        if (raster is { } r)
        {
            Regular = Upload(r.Regular);
            ownRegular = true;
            Source = r.Path;
            if (r.Bold is { } bold)
            {
                Bold = Upload(bold);
                HasBold = ownBold = true;
            }
            else Bold = Regular;
            Log.Info($"UI font: {Source}{(HasBold ? " (with bold)" : "")}");
            return;
        }
        Regular = Bold = Raylib.GetFontDefault();
        Source = "raylib default";
        Log.Warning("no TrueType font found on the system; using the built-in font");
    }

    /// <summary>A face's glyphs and atlas picture, before the texture: made on any thread.</summary>
    sealed unsafe class Glyphs
    {
        public GlyphInfo* Info;
        public Rectangle* Recs;
        public int Count;
        public Image Atlas;
    }

    sealed record Rasterized(string Path, Glyphs Regular, Glyphs? Bold);

    static Rasterized? Rasterize()
    {
        var codepoints = Codepoints();
        foreach (var pair in Candidates)
        {
            if (!File.Exists(pair[0])) continue;
            var bold = pair[1].Length > 0 && File.Exists(pair[1]) ? Task.Run(() => Rasterize(pair[1], codepoints)) : null;
            var regular = Rasterize(pair[0], codepoints);
            var boldGlyphs = bold?.GetAwaiter().GetResult();
            if (regular == null)
            {
                Free(boldGlyphs);
                continue;
            }
            return new Rasterized(pair[0], regular, boldGlyphs);
        }
        return null;
    }

    /// <summary>The glyphs of the face at <paramref name="path"/> and their atlas, as raylib's own TrueType load makes them.</summary>
    static unsafe Glyphs? Rasterize(string path, int[] codepoints)
    {
        using var phase = StartupTimeline.Phase("rasterizing " + Path.GetFileName(path));
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
        GlyphInfo* info;
        fixed (byte* bytes = data)
        fixed (int* cps = codepoints)
            info = Raylib.LoadFontData(bytes, data.Length, LoadSize, cps, codepoints.Length, FontType.Default);
        if (info == null) return null;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(info, &recs, codepoints.Length, LoadSize, GlyphPadding, 0);
        // The glyph pictures are cut from the atlas (alpha), as drawing text into an image expects.
        for (int i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(info[i].Image);
            info[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }
        // Mipmaps keep small labels smooth when the big atlas is drawn shrunk. Made here rather than by
        // the driver: a software renderer takes a tenth of a second over its first mipmapped texture.
        Raylib.ImageMipmaps(ref atlas);
        return new Glyphs { Info = info, Recs = recs, Count = codepoints.Length, Atlas = atlas };
    }

    const int GlyphPadding = 4;

    static unsafe Font Upload(Glyphs g)
    {
        var f = new Font
        {
            BaseSize = LoadSize,
            GlyphCount = g.Count,
            GlyphPadding = GlyphPadding,
            Glyphs = g.Info,
            Recs = g.Recs,
        };
        using (StartupTimeline.Phase($"atlas {g.Atlas.Width}x{g.Atlas.Height}")) f.Texture = Raylib.LoadTextureFromImage(g.Atlas);
        Raylib.UnloadImage(g.Atlas);
        if (f.Texture.Mipmaps <= 1) Raylib.GenTextureMipmaps(ref f.Texture);
        Raylib.SetTextureFilter(f.Texture, f.Texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        return f;
    }

    static unsafe void Free(Glyphs? g)
    {
        if (g == null) return;
        Raylib.UnloadFontData(g.Info, g.Count);
        Raylib.MemFree(g.Recs);
        Raylib.UnloadImage(g.Atlas);
    }

    /// <summary>ASCII, Latin-1, Latin Extended-A and the punctuation and symbols texts use.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 383; c++) list.Add(c);
        list.AddRange(new[]
        {
            0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x2030, 0x2039, 0x203A,
            0x20AC, 0x20B9, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x2713, 0x2715, 0x2605, 0x25B2, 0x25BC, 0x25CF,
        });
        return list.ToArray();
    }

    public void Dispose()
    {
        if (ownBold) Raylib.UnloadFont(Bold);
        if (ownRegular) Raylib.UnloadFont(Regular);
    }
}
