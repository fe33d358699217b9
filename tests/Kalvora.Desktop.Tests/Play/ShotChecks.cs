using Kalvora.Desktop.Tests.Support;

namespace Kalvora.Desktop.Tests.Play;

/// <summary>What a step's picture must show: a drawn frame, and the colours of the panel it expects where that panel is laid out.</summary>
public static class ShotChecks
{
    /// <summary>The game's orange: buttons, the money text, the hints' badges (with hover and press tints).</summary>
    public static bool Accent(byte r, byte g, byte b) => r > 190 && g is > 100 and < 185 && b < 80;

    /// <summary>The dark text of a filled-in text field.</summary>
    public static bool DarkText(byte r, byte g, byte b) => r < 90 && g < 90 && b < 90;

    /// <summary>Not blank: many colours, none filling nine tenths of the frame.</summary>
    public static void AssertDrawn(this Png png, string step)
    {
        var colours = png.Histogram();
        Assert.True(colours.Count > 40, $"{step}: only {colours.Count} colours, the frame looks blank");
        Assert.True(colours.Values.Max() < png.Width * png.Height * 0.9, $"{step}: one colour fills nine tenths of the frame");
    }

    public static int Count(this Png png, PixelRect r, Func<byte, byte, byte, bool> match)
    {
        int n = 0;
        for (int y = Math.Max(0, r.Y); y < Math.Min(png.Height, r.Y + r.Height); y++)
            for (int x = Math.Max(0, r.X); x < Math.Min(png.Width, r.X + r.Width); x++)
            {
                int i = (y * png.Width + x) * 4;
                if (match(png.Pixels[i], png.Pixels[i + 1], png.Pixels[i + 2])) n++;
            }
        return n;
    }

    /// <summary>At least <paramref name="share"/> of the rectangle has the colour: a button or panel drawn where the UI put it.</summary>
    public static void AssertFilled(this Png png, PixelRect r, Func<byte, byte, byte, bool> match, double share, string what)
    {
        Assert.True(r.Area > 0, $"{what} has no area on the screen ({r})");
        int n = png.Count(r, match);
        Assert.True(n >= r.Area * share, $"{what}: {n} of {r.Area} pixels of {r} have its colour, expected at least {share:P0}");
    }

    /// <summary>At least <paramref name="pixels"/> pixels of the rectangle have the colour: text drawn in it.</summary>
    public static void AssertSome(this Png png, PixelRect r, Func<byte, byte, byte, bool> match, int pixels, string what)
    {
        int n = png.Count(r, match);
        Assert.True(n >= pixels, $"{what}: {n} pixels of the colour in {r}, expected at least {pixels}");
    }

    /// <summary>Pixels of the rectangle that differ clearly between two pictures of the same size.</summary>
    public static int Differing(Png a, Png b, PixelRect r)
    {
        int n = 0;
        for (int y = Math.Max(0, r.Y); y < Math.Min(a.Height, r.Y + r.Height); y++)
            for (int x = Math.Max(0, r.X); x < Math.Min(a.Width, r.X + r.Width); x++)
            {
                int i = (y * a.Width + x) * 4;
                if (Math.Abs(a.Pixels[i] - b.Pixels[i]) + Math.Abs(a.Pixels[i + 1] - b.Pixels[i + 1]) + Math.Abs(a.Pixels[i + 2] - b.Pixels[i + 2]) > 48) n++;
            }
        return n;
    }
}
