using Kalvora.Desktop.Backend;
using Kalvora.Desktop.Tests.Support;
using Raylib_cs;

namespace Kalvora.Desktop.Tests.Rendering;

/// <summary>
/// The FXAA filter on a picture with flat grounds, a corner mark and a slanted edge: written into
/// the window or into its own target, it gives the same pixels, upright and in place; flat ground
/// comes out untouched up to the picture's border, and the slanted edge comes out blended.
/// </summary>
[Collection("gpu")]
public sealed class FxaaTests
{
    const int Size = 64;
    static readonly Color Ground = new(40, 60, 80, 255), Bright = new(230, 220, 200, 255), Mark = new(220, 30, 30, 255);

    public FxaaTests(GpuWindow gpu) => gpu.Require();

    [Fact]
    public void Into_the_window_and_into_a_target_the_filter_keeps_the_picture_in_place_and_smooths_only_the_edge()
    {
        // The window takes its size (and raylib its view of the screen) as the window's events are read.
        Raylib.SetWindowSize(Size, Size);
        for (int i = 0; i < 50 && (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()) != (Size, Size); i++)
        {
            Thread.Sleep(10);
            Raylib.PollInputEvents();
        }
        Raylib.PollInputEvents();
        var source = Raylib.LoadRenderTexture(Size, Size);
        using var fxaa = new Fxaa();
        try
        {
            Raylib.BeginTextureMode(source);
            Raylib.ClearBackground(Ground);
            Raylib.DrawRectangle(3, 3, 9, 6, Mark);
            Raylib.DrawTriangle(new(30, 10), new(36, 60), new(62, 60), Bright);
            Raylib.EndTextureMode();
            var original = Upright(source.Texture);

            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Rlgl.DisableColorBlend();
            fxaa.Draw(source);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            var screen = Raylib.LoadImageFromScreen();
            Raylib.EndDrawing();
            var window = Pixels(screen);
            Raylib.UnloadImage(screen);

            var target = Upright(fxaa.Apply(source).Texture);

            int blended = 0;
            for (int y = 0; y < Size; y++)
                for (int x = 0; x < Size; x++)
                {
                    var w = window[y * Size + x];
                    var t = target[y * Size + x];
                    Assert.True(Near(w, t, 1), $"({x}, {y}): {w} in the window, {t} in the target");
                    if (Flat(original, x, y))
                        Assert.True(Near(w, original[y * Size + x], 1), $"flat ground at ({x}, {y}) came out {w}, was {original[y * Size + x]}");
                    else if (!Near(w, Ground, 2) && !Near(w, Bright, 2) && !Near(w, Mark, 2)) blended++;
                }
            Assert.True(Near(window[5 * Size + 6], Mark, 1), "the corner mark is not at the top left");
            Assert.True(blended >= 20, $"only {blended} pixels along the edges are blended");
        }
        finally
        {
            Raylib.UnloadRenderTexture(source);
        }
    }

    /// <summary>Whether the pixel and its eight neighbours (those inside the picture) are all the same colour.</summary>
    static bool Flat(Color[] px, int x, int y)
    {
        var c = px[y * Size + x];
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
            {
                int nx = Math.Clamp(x + dx, 0, Size - 1), ny = Math.Clamp(y + dy, 0, Size - 1);
                if (!Near(px[ny * Size + nx], c, 0)) return false;
            }
        return true;
    }

    static bool Near(Color a, Color b, int by) =>
        Math.Abs(a.R - b.R) <= by && Math.Abs(a.G - b.G) <= by && Math.Abs(a.B - b.B) <= by;

    /// <summary>A render texture's pixels, row by row from the top of the picture.</summary>
    static Color[] Upright(Texture2D texture)
    {
        var image = Raylib.LoadImageFromTexture(texture);
        Raylib.ImageFlipVertical(ref image);
        var px = Pixels(image);
        Raylib.UnloadImage(image);
        return px;
    }

    static Color[] Pixels(Image image)
    {
        Assert.Equal((Size, Size), (image.Width, image.Height));
        var px = new Color[Size * Size];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
                px[y * Size + x] = Raylib.GetImageColor(image, x, y);
        return px;
    }
}
