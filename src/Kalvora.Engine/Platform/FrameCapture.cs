using Kalvora.Engine.Rendering;

namespace Kalvora.Engine;

/// <summary>The next drawn frame as a picture (photos, screenshots).</summary>
public interface IFrameCapture
{
    /// <summary>Calls <paramref name="done"/> on the main thread once the next frame is drawn, with its RGBA pixels, or null when none could be read.</summary>
    void RequestFrame(Action<Texture?> done);
}

/// <summary>The headless capture: a picture of one colour the size of the host's screen, handed over at the next pump.</summary>
public sealed class ScriptedFrameCapture : IFrameCapture
{
    readonly List<Action<Texture?>> waiting = new();
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public Color Fill { get; set; } = new(0.5f, 0.7f, 0.9f);
    /// <summary>When set, captures fail (the callback gets null), as a lost graphics device would.</summary>
    public bool Fail { get; set; }

    public void RequestFrame(Action<Texture?> done) => waiting.Add(done);

    /// <summary>Answers the requests made so far; the host calls it after drawing.</summary>
    public void FrameDrawn()
    {
        if (waiting.Count == 0) return;
        var calls = waiting.ToArray();
        waiting.Clear();
        foreach (var call in calls) call(Fail ? null : Solid());
    }

    Texture Solid()
    {
        var px = new byte[Width * Height * 4];
        byte r = (byte)(Fill.R * 255), g = (byte)(Fill.G * 255), b = (byte)(Fill.B * 255);
        for (int i = 0; i < px.Length; i += 4) { px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = 255; }
        return Texture.FromPixels("capture", Width, Height, px);
    }
}
