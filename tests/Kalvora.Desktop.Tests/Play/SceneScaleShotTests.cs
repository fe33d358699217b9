using Kalvora.Desktop.Tests.Support;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Game.core;

namespace Kalvora.Desktop.Tests.Play;

/// <summary>
/// The same still moment in the window drawn the three ways a frame can go: the scene at half
/// scale, filtered and stretched to the window; at full scale straight into the window; at full
/// scale through the filter into the window. The three pictures agree: none is flipped, shifted,
/// blank or left half drawn, and the filter changes only a few edge pixels of the full-scale one.
/// </summary>
[Collection("gpu")]
public sealed class SceneScaleShotTests
{
    public SceneScaleShotTests(GpuWindow gpu) => gpu.Require();

    [Fact]
    public void At_half_and_full_scale_with_and_without_the_filter_the_frame_shows_the_same_picture()
    {
        using var g = WindowGame.InTruck();
        var gm = game_manager.GM!;
        g.Tap(Key.Space); // handbrake on
        gm.pilih_grafik(2);
        g.Play(1f);
        Time.TimeScale = 0; // the world holds still between the pictures
        g.Frames(2);

        gm.pilih_resolution(0);
        g.Frames(2);
        var half = g.Shot("half-scale-filtered");
        gm.pilih_resolution(1);
        g.Frames(2);
        var filtered = g.Shot("full-scale-filtered");
        Camera.Main!.AntiAliasing = AntiAliasing.Off;
        g.Frames(2);
        var plain = g.Shot("full-scale-plain");

        foreach (var (name, shot) in new[] { ("full scale, filtered", filtered), ("full scale, plain", plain) })
        {
            double same = BlockDifference(half, shot, flip: false), flipped = BlockDifference(half, shot, flip: true);
            Assert.True(same < 6, $"{name}: the picture differs from the half-scale one by {same:0.0} a channel");
            Assert.True(flipped > 3 * same, $"{name}: upside down it differs by {flipped:0.0}, upright by {same:0.0}");
        }
        var (mean, changed) = PixelDifference(filtered, plain);
        Assert.True(mean < 2, $"the filter changed the full-scale picture by {mean:0.00} a channel on average");
        Assert.True(changed > 200, $"the filter changed only {changed} pixels of the full-scale picture");
    }

    const int Block = 16;

    /// <summary>Mean difference a channel between the pictures' 16-pixel block averages; the second one upside down when asked.</summary>
    static double BlockDifference(Png a, Png b, bool flip)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        int bw = a.Width / Block, bh = a.Height / Block;
        double sum = 0;
        for (int by = 0; by < bh; by++)
            for (int bx = 0; bx < bw; bx++)
                for (int c = 0; c < 3; c++)
                    sum += Math.Abs(Mean(a, bx, by, c) - Mean(b, bx, flip ? bh - 1 - by : by, c));
        return sum / (bw * bh * 3);
    }

    static double Mean(Png p, int bx, int by, int c)
    {
        double s = 0;
        for (int y = by * Block; y < (by + 1) * Block; y++)
            for (int x = bx * Block; x < (bx + 1) * Block; x++)
                s += p.Pixels[(y * p.Width + x) * 4 + c];
        return s / (Block * Block);
    }

    /// <summary>Mean difference a channel pixel by pixel, and how many pixels differ by more than a few levels.</summary>
    static (double Mean, int Changed) PixelDifference(Png a, Png b)
    {
        double sum = 0;
        int changed = 0;
        for (int i = 0; i < a.Width * a.Height; i++)
        {
            int d = 0;
            for (int c = 0; c < 3; c++)
            {
                int e = Math.Abs(a.Pixels[i * 4 + c] - b.Pixels[i * 4 + c]);
                sum += e;
                d = Math.Max(d, e);
            }
            if (d > 8) changed++;
        }
        return (sum / (a.Width * a.Height * 3), changed);
    }
}
