using Kalvora.Desktop.Backend;

namespace Kalvora.Desktop.Tests;

/// <summary>The real time a frame hands the game: the frame's own length, but never the time a scene load took.</summary>
public sealed class FramePaceTests
{
    [Theory]
    // frame length, a scene loaded in it, gap before the next frame starts, that next frame's time
    [InlineData(0.016, false, 0.001, 0.017)]
    [InlineData(0.300, false, 0.001, 0.301)]
    [InlineData(0.300, true, 0.001, 0.001)]
    [InlineData(1.500, true, 0.016, 0.016)]
    public void The_frame_after_a_scene_load_counts_from_the_load_s_end(double length, bool loaded, double gap, double expected)
    {
        var pace = new FramePace(0);
        Assert.Equal(0.5, pace.Begin(0.5), 5);
        pace.End(0.5 + length, loaded);
        double next = 0.5 + length + gap;
        Assert.Equal(expected, pace.Begin(next), 5);
        // And plain frames again after it.
        pace.End(next + 0.01, false);
        Assert.Equal(0.02, pace.Begin(next + 0.02), 5);
    }
}
