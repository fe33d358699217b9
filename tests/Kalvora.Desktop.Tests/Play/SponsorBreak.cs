using System.Numerics;
using Kalvora.Desktop.Tests.Support;
using Kalvora.Engine;
using static Kalvora.Desktop.Tests.Play.ShotChecks;

namespace Kalvora.Desktop.Tests.Play;

/// <summary>The game's own sponsor break in the window, sat through as a player does: looked at, then closed with its button or waited out.</summary>
public static class SponsorBreak
{
    public static LocalAdProvider Ads(this WindowGame g) => (LocalAdProvider)g.Host.PlatformServices.Ads;

    /// <summary>
    /// Expects a break on the screen (within a few frames), checks its picture (the full-screen
    /// back, the labelled band at the top, the countdown, the close button), then closes it with the
    /// button after <paramref name="watch"/> seconds, or waits for its end when null. The picture.
    /// </summary>
    public static Png SitThroughBreak(this WindowGame g, string what, float? watch = 1f)
    {
        var ads = g.Ads();
        g.PlayUntil(() => ads.IsShowing, 1, $"{what}: the sponsor break showing");
        g.Play(0.3f);
        var shot = g.Shot($"sponsor break, {what}");
        var whole = new PixelRect(0, 0, g.W, g.H);
        int back = shot.Count(whole, (r, gr, b) => r < 40 && gr < 45 && b < 55);
        Assert.True(back > whole.Area / 2, $"{what}: the break does not cover the window ({back} dark pixels)");
        shot.AssertSome(new PixelRect(0, 0, g.W, Math.Max(6, g.H / 90)), Accent, g.W / 2, $"{what}: the break's band");
        shot.AssertSome(new PixelRect(g.W / 2 - 120, (int)(g.H * 0.8f) - 70, 240, 140), Accent, 100, $"{what}: the countdown ring");
        var (min, max) = LocalAdProvider.CloseButton(new Vector2(g.W, g.H));
        var close = new PixelRect((int)min.X, (int)min.Y, (int)(max.X - min.X), (int)(max.Y - min.Y));
        shot.AssertSome(close, (r, gr, b) => r > 200 && gr > 200 && b > 200, 30, $"{what}: the close button's cross");
        if (watch is { } seconds)
        {
            g.Play(Math.Max(0, seconds - 0.3f));
            Assert.True(ads.IsShowing, $"{what}: the break ended before it was closed");
            g.Input.MousePosition = (min + max) / 2;
            g.Frames(1);
            g.Input.HoldMouse(MouseButton.Left);
            g.Frames(1);
            g.Input.ReleaseMouse(MouseButton.Left);
            g.Frames(1);
            Assert.False(ads.IsShowing, $"{what}: the close button did not close the break");
        }
        else g.PlayUntil(() => !ads.IsShowing, ads.ShowSeconds + 2, $"{what}: the break ending");
        g.Frames(1);
        return shot;
    }
}
