using Kalvora.Engine;
using Raylib_cs;

namespace Kalvora.Desktop.Backend;

/// <summary>Reads the drawn frame back from the window for the requests made before it, and answers them once the frame is shown.</summary>
public sealed class RaylibFrameCapture : IFrameCapture
{
    readonly List<Action<Kalvora.Engine.Rendering.Texture?>> waiting = new();
    readonly List<(Action<Kalvora.Engine.Rendering.Texture?> done, Kalvora.Engine.Rendering.Texture? picture)> ready = new();

    public void RequestFrame(Action<Kalvora.Engine.Rendering.Texture?> done) => waiting.Add(done);

    public bool Wanted => waiting.Count > 0;

    /// <summary>Inside the frame's drawing, after the UI: copies the screen for every request.</summary>
    public void Grab()
    {
        if (waiting.Count == 0) return;
        Kalvora.Engine.Rendering.Texture? picture = null;
        try
        {
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            try
            {
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                int bytes = image.Width * image.Height * 4;
                if (bytes > 0)
                {
                    var px = new byte[bytes];
                    unsafe { new ReadOnlySpan<byte>(image.Data, bytes).CopyTo(px); }
                    picture = Kalvora.Engine.Rendering.Texture.FromPixels("capture", image.Width, image.Height, px);
                }
            }
            finally { Raylib.UnloadImage(image); }
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Error($"reading the frame back failed: {ex.Message}");
        }
        foreach (var w in waiting) ready.Add((w, picture));
        waiting.Clear();
    }

    /// <summary>After the frame is shown: hands the pictures over.</summary>
    public void Deliver()
    {
        if (ready.Count == 0) return;
        var calls = ready.ToArray();
        ready.Clear();
        foreach (var (done, picture) in calls) done(picture);
    }
}
