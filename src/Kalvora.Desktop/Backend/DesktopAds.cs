using Kalvora.Engine;
using Raylib_cs;

namespace Kalvora.Desktop.Backend;

/// <summary>
/// The desktop's ads: a local full-screen ad with a countdown, drawn over the game. Set the
/// environment variable KALVORA_ADS to "fail" to have every load fail (to try the game's answer to that).
/// </summary>
public sealed class DesktopAds : LocalAdProvider
{
    public DesktopAds() => FailLoads = Environment.GetEnvironmentVariable("KALVORA_ADS") == "fail";

    /// <summary>Inside the frame's drawing, last: the ad over everything while it shows.</summary>
    public void Draw(int width, int height)
    {
        if (Showing is not { } kind) return;
        Raylib.DrawRectangle(0, 0, width, height, new Color(20, 24, 32, 255));
        string title = kind == AdKind.Rewarded ? "Advertisement: watch to the end for the reward" : "Advertisement";
        int size = Math.Max(20, height / 24);
        int tw = Raylib.MeasureText(title, size);
        Raylib.DrawText(title, (width - tw) / 2, height / 2 - size * 2, size, new Color(240, 240, 240, 255));
        string left = $"{MathF.Ceiling(SecondsLeft):0}";
        int big = size * 3;
        int lw = Raylib.MeasureText(left, big);
        Raylib.DrawText(left, (width - lw) / 2, height / 2, big, new Color(245, 150, 30, 255));
    }
}
