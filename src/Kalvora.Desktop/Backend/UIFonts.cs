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

    public UIFonts()
    {
        var codepoints = Codepoints();
        foreach (var pair in Candidates)
        {
            if (!File.Exists(pair[0])) continue;
            var regular = Load(pair[0], codepoints);
            if (regular == null) continue;
            Regular = regular.Value;
            ownRegular = true;
            Source = pair[0];
            if (pair[1].Length > 0 && File.Exists(pair[1]) && Load(pair[1], codepoints) is { } bold)
            {
                Bold = bold;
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

    static Font? Load(string path, int[] codepoints)
    {
        var f = Raylib.LoadFontEx(path, LoadSize, codepoints, codepoints.Length);
        if (f.Texture.Id == 0 || f.GlyphCount == 0) return null;
        // Mipmaps keep small labels smooth when the big atlas is drawn shrunk.
        Raylib.GenTextureMipmaps(ref f.Texture);
        Raylib.SetTextureFilter(f.Texture, f.Texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        return f;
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
