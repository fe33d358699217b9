using System.Numerics;
using Kalvora.Desktop.Backend;
using Raylib_cs;

namespace Kalvora.Desktop;

/// <summary>
/// What a second copy of the game shows before it exits: a small window that says the data folder
/// is in use, until the player closes it, presses a key or clicks (or after --frames).
/// </summary>
static class AlreadyRunningWindow
{
    public static void Show(string message, CommandLine options)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(720, 240, "Kalvora is already running");
        if (!Raylib.IsWindowReady()) return;
        Raylib.SetTargetFPS(30);
        var fonts = new UIFonts();
        try
        {
            var lines = Wrap(fonts.Regular, message, 22, 640);
            int height = 150 + lines.Count * 30;
            Raylib.SetWindowSize(720, height);
            for (int frame = 1; ; frame++)
            {
                if (Raylib.WindowShouldClose()) break;
                if (options.Frames is { } n && frame > n) break;
                if (frame > 1 && (Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left))) break;
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(24, 28, 36, 255));
                Raylib.DrawTextEx(fonts.Bold, "Kalvora is already running", new Vector2(40, 34), 30, 0, new Color(245, 158, 31, 255));
                float y = 90;
                foreach (string line in lines)
                {
                    Raylib.DrawTextEx(fonts.Regular, line, new Vector2(40, y), 22, 0, Color.RayWhite);
                    y += 30;
                }
                Raylib.DrawTextEx(fonts.Regular, "Press any key to close.", new Vector2(40, height - 40), 18, 0, new Color(160, 170, 185, 255));
                if (options.Screenshot != null && options.Frames is { } last && frame == last) FrameRenderer.Capture(options.Screenshot);
                Raylib.EndDrawing();
            }
        }
        finally
        {
            fonts.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>Greedy word wrap to a pixel width; a word wider than a line (a long folder path) is broken where it has to be.</summary>
    static List<string> Wrap(Font font, string text, float size, float width)
    {
        bool Fits(string t) => Raylib.MeasureTextEx(font, t, size, 0).X <= width;
        var lines = new List<string>();
        string current = "";
        foreach (string whole in text.Split(' '))
        {
            string word = whole;
            if (current.Length > 0 && !Fits(current + " " + word))
            {
                lines.Add(current);
                current = "";
            }
            while (current.Length == 0 && word.Length > 1 && !Fits(word))
            {
                int fit = word.Length - 1;
                while (fit > 1 && !Fits(word[..fit])) fit--;
                lines.Add(word[..fit]);
                word = word[fit..];
            }
            current = current.Length == 0 ? word : current + " " + word;
        }
        if (current.Length > 0) lines.Add(current);
        return lines;
    }
}
