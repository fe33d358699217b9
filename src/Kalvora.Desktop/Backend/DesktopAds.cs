using System.Numerics;
using Kalvora.Engine;
using Raylib_cs;

namespace Kalvora.Desktop.Backend;

/// <summary>
/// The desktop's ads: the game's own sponsor break, drawn full-screen over the game, with its
/// countdown, a close button and one of the game's cards. The environment variable KALVORA_ADS set
/// to "no_fill" or "fail_to_open" overrides the content's setting (to try the game's answers to those).
/// </summary>
public sealed class DesktopAds : LocalAdProvider
{
    public const string FillVariable = "KALVORA_ADS";

    public DesktopAds() => ForcedFill = ParseFill(Environment.GetEnvironmentVariable(FillVariable));

    /// <summary>"fill", "no_fill" or "fail_to_open" ("fail" is an older name of no fill); anything else leaves the setting.</summary>
    public static AdFill? ParseFill(string? value) => value?.Trim().ToLowerInvariant() switch
    {
        "fill" => AdFill.Fill,
        "no_fill" or "nofill" or "fail" => AdFill.NoFill,
        "fail_to_open" => AdFill.FailToOpen,
        _ => null,
    };

    /// <summary>Inside the frame's drawing, last: the break over everything while it shows.</summary>
    public void Draw(int width, int height, UIFonts? fonts)
    {
        if (Showing is not { } ad) return;
        var back = new Color(16, 22, 30, 255);
        var accent = new Color(245, 170, 40, 255);
        var text = new Color(236, 238, 242, 255);
        var muted = new Color(160, 168, 180, 255);
        Raylib.DrawRectangle(0, 0, width, height, back);
        Raylib.DrawRectangle(0, 0, width, Math.Max(6, height / 90), accent);

        float unit = Math.Max(12, height / 36f);
        void Write(string s, float x, float y, float size, Color c, bool bold = false, bool centred = false)
        {
            var font = fonts == null ? Raylib.GetFontDefault() : bold ? fonts.Bold : fonts.Regular;
            var w = Raylib.MeasureTextEx(font, s, size, 0).X;
            Raylib.DrawTextEx(font, s, new Vector2(centred ? x - w / 2 : x, y), size, 0, c);
        }

        // Said plainly what this is: a break the game shows for its own sponsor, not the game itself.
        string label = ad.Kind == AdKind.Rewarded ? "SPONSOR BREAK  -  your reward comes when it closes" : "SPONSOR BREAK";
        Write(label, 32, 28, unit * 0.9f, accent, bold: true);
        Write("One of Kalvora's own cards, in place of an advertisement", 32, 28 + unit * 1.3f, unit * 0.6f, muted);

        if (Card is { } card)
        {
            float y = height * 0.34f;
            Write(card.Title, width / 2f, y, unit * 2f, text, bold: true, centred: true);
            float line = y + unit * 3f;
            foreach (var l in Wrap(card.Text, fonts, unit * 1.05f, width * 0.7f))
            {
                Write(l, width / 2f, line, unit * 1.05f, muted, centred: true);
                line += unit * 1.5f;
            }
        }

        // The countdown: a ring that empties and the seconds left in it.
        var centre = new Vector2(width / 2f, height * 0.8f);
        float radius = unit * 2.2f;
        float share = ShowSeconds > 0 ? Math.Clamp(SecondsLeft / ShowSeconds, 0, 1) : 0;
        Raylib.DrawRing(centre, radius - unit * 0.35f, radius, 0, 360, 48, new Color(255, 255, 255, 40));
        Raylib.DrawRing(centre, radius - unit * 0.35f, radius, -90, -90 + 360 * share, 48, accent);
        Write($"{MathF.Ceiling(SecondsLeft):0}", centre.X, centre.Y - unit * 1.1f, unit * 2.2f, text, bold: true, centred: true);

        var (min, max) = CloseButton(new Vector2(width, height));
        var size = max - min;
        Raylib.DrawRectangleRounded(new Rectangle(min.X, min.Y, size.X, size.Y), 0.3f, 8, new Color(255, 255, 255, 36));
        float pad = size.X * 0.3f, thick = Math.Max(3, size.X / 12);
        Raylib.DrawLineEx(min + new Vector2(pad), max - new Vector2(pad), thick, text);
        Raylib.DrawLineEx(new Vector2(max.X - pad, min.Y + pad), new Vector2(min.X + pad, max.Y - pad), thick, text);
    }

    static IEnumerable<string> Wrap(string s, UIFonts? fonts, float size, float width)
    {
        var font = fonts?.Regular ?? Raylib.GetFontDefault();
        var line = "";
        foreach (var word in s.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string next = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && Raylib.MeasureTextEx(font, next, size, 0).X > width)
            {
                yield return line;
                line = word;
            }
            else line = next;
        }
        if (line.Length > 0) yield return line;
    }
}
