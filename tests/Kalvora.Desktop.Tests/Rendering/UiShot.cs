/*
 * Renders a UI canvas off screen and lets a test read its pixels back. The constructor builds a
 * host with an empty scene and one canvas; a test then places elements with Add, and Draw steps
 * the host, renders it and copies the result into a pixel array. At and CountIn read only that
 * array, so they show the state at the last Draw and need one before them. A raylib window must
 * already be open, because the fields load a GPU render target.
 */
using System.Numerics;
using Kalvora.Desktop.Backend;
using Kalvora.Engine;
using Kalvora.Engine.UI;
using Raylib_cs;

namespace Kalvora.Desktop.Tests.Rendering;

/// <summary>A canvas on a test host, drawn by the real UI renderer into a target of <see cref="Width"/> × <see cref="Height"/> pixels.</summary>
public sealed class UiShot : IDisposable
{
    public const int Width = 256, Height = 144;

    public GameHost Host { get; }
    public GameObject Canvas { get; }
    readonly GpuCache cache = new(null);
    readonly UIRenderer ui;
    readonly RenderTexture2D target = Raylib.LoadRenderTexture(Width, Height);
    Raylib_cs.Color[] pixels = Array.Empty<Raylib_cs.Color>();

    public UiShot()
    {
        ui = new UIRenderer(cache);
        Host = new GameHost { ExceptionPolicy = ExceptionPolicy.Rethrow };
        Host.RegisterScene("ui", _ => { });
        Host.LoadSceneNow("ui");
        Host.ScreenSize = new Vector2(Width, Height);
        Canvas = new GameObject("canvas");
        Canvas.AddComponent<Canvas>().ReferenceResolution = new Vector2(Width, Height); // one unit, one pixel
    }

    public GameObject Add(string name, Vector2 anchor, Vector2 position, Vector2 size, GameObject? parent = null)
    {
        Host.MakeCurrent();
        var go = new GameObject(name, (parent ?? Canvas).Transform);
        go.AddComponent<RectTransform>().Place(anchor, position, size);
        return go;
    }

    public UiShot Draw()
    {
        Host.Step(1f / 60f);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        ui.Draw(Host, Width, Height);
        Raylib.EndTextureMode();
        var image = Raylib.LoadImageFromTexture(target.Texture);
        // OpenGL hands a render texture back with its bottom row first; the flip puts the top row
        // at index 0, which the top-left origin of At depends on.
        Raylib.ImageFlipVertical(ref image);
        pixels = new Raylib_cs.Color[Width * Height];
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                pixels[y * Width + x] = Raylib.GetImageColor(image, x, y);
        Raylib.UnloadImage(image);
        return this;
    }

    /// <summary>Pixel at window coordinates (origin top-left).</summary>
    public Raylib_cs.Color At(int x, int y) => pixels[y * Width + x];

    /// <summary>
    /// The right and bottom edges are excluded, so (0, 0, 2, 2) tests four pixels and an empty
    /// range gives 0. The range must stay inside the picture.
    /// </summary>
    public int CountIn(int x0, int y0, int x1, int y1, Func<Raylib_cs.Color, bool> match)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (match(At(x, y))) n++;
        return n;
    }

    public void Dispose()
    {
        ui.Dispose();
        cache.Dispose();
        Raylib.UnloadRenderTexture(target);
        Host.Dispose();
    }
}
