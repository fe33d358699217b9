using System.Numerics;
using Raylib_cs;

namespace Kalvora.Desktop.Backend;

/// <summary>Lines of a text block at a chosen pixel size, with each line's width.</summary>
public sealed class TextBlock
{
    public float Size;
    public float LineHeight;
    public string[] Lines = Array.Empty<string>();
    public float[] Widths = Array.Empty<float>();
    public long LastUsed;
    public float Height => Lines.Length * LineHeight;
}

/// <summary>
/// Wraps text at spaces and, with best fit, shrinks it until it fits its rectangle. Results are
/// kept per text, size and box, since a HUD asks the same question every frame.
/// </summary>
public sealed class TextLayout
{
    public const float LineSpacing = 1.18f;
    const float MinBestFitPx = 7f;

    readonly Dictionary<(string, int, bool, int, int, bool), TextBlock> cache = new();
    long frame;

    public Func<bool, Font> FontFor { get; }

    public TextLayout(Func<bool, Font> fontFor) => FontFor = fontFor;

    public void BeginFrame()
    {
        frame++;
        if (frame % 300 != 0 || cache.Count < 256) return;
        foreach (var key in cache.Where(kv => frame - kv.Value.LastUsed > 300).Select(kv => kv.Key).ToList()) cache.Remove(key);
    }

    public float Measure(string text, float size, bool bold) =>
        text.Length == 0 ? 0 : Raylib.MeasureTextEx(FontFor(bold), text, size, 0).X;

    public TextBlock Layout(string text, float sizePx, float maxWidth, float maxHeight, bool bestFit, bool bold)
    {
        var key = (text, (int)MathF.Round(sizePx * 4), bold, (int)maxWidth, (int)maxHeight, bestFit);
        if (!cache.TryGetValue(key, out var block))
        {
            block = Compute(text, sizePx, maxWidth, maxHeight, bestFit, bold);
            cache[key] = block;
        }
        block.LastUsed = frame;
        return block;
    }

    TextBlock Compute(string text, float sizePx, float maxW, float maxH, bool bestFit, bool bold)
    {
        sizePx = Math.Max(sizePx, 1f);
        var paragraphs = text.Replace("\r\n", "\n").Split('\n');
        var block = Wrap(paragraphs, sizePx, maxW, bold);
        if (!bestFit || Fits(block, maxW, maxH)) return block;
        // Largest size that fits, by bisection between the floor and the asked size.
        float lo = Math.Min(MinBestFitPx, sizePx), hi = sizePx;
        var best = Wrap(paragraphs, lo, maxW, bold);
        for (int i = 0; i < 7; i++)
        {
            float mid = (lo + hi) / 2;
            var b = Wrap(paragraphs, mid, maxW, bold);
            if (Fits(b, maxW, maxH)) { best = b; lo = mid; }
            else hi = mid;
        }
        return best;
    }

    static bool Fits(TextBlock b, float maxW, float maxH) =>
        b.Height <= maxH + 0.5f && (maxW <= 0 || b.Widths.All(w => w <= maxW + 0.5f));

    TextBlock Wrap(string[] paragraphs, float size, float maxW, bool bold)
    {
        var lines = new List<string>();
        var widths = new List<float>();
        foreach (var p in paragraphs)
        {
            float whole = Measure(p, size, bold);
            if (maxW <= 0 || whole <= maxW || !p.Contains(' '))
            {
                lines.Add(p);
                widths.Add(whole);
                continue;
            }
            var words = p.Split(' ');
            string current = "";
            foreach (var word in words)
            {
                var candidate = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && Measure(candidate, size, bold) > maxW)
                {
                    lines.Add(current);
                    widths.Add(Measure(current, size, bold));
                    current = word;
                }
                else current = candidate;
            }
            lines.Add(current);
            widths.Add(Measure(current, size, bold));
        }
        return new TextBlock { Size = size, LineHeight = size * LineSpacing, Lines = lines.ToArray(), Widths = widths.ToArray() };
    }

    /// <summary>Top-left of line <paramref name="i"/> inside a box, for an alignment split into column (0..2) and row (0..2).</summary>
    public static Vector2 LinePosition(TextBlock b, int i, Rectangle box, int column, int row)
    {
        float top = row switch
        {
            0 => box.Y,
            1 => box.Y + (box.Height - b.Height) / 2,
            _ => box.Y + box.Height - b.Height,
        };
        float x = column switch
        {
            0 => box.X,
            1 => box.X + (box.Width - b.Widths[i]) / 2,
            _ => box.X + box.Width - b.Widths[i],
        };
        // Glyphs sit a little low in their line box; centre the cap height.
        return new Vector2(MathF.Round(x), MathF.Round(top + i * b.LineHeight + (b.LineHeight - b.Size) / 2));
    }
}
