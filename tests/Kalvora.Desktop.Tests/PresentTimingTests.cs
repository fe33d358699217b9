using Kalvora.Desktop.Backend;

namespace Kalvora.Desktop.Tests;

/// <summary>
/// When a drawn frame is shown: at once while it fits in the frame-rate cap's period (no added
/// delay), handed over and shown a frame later when it would run past it or when uncapped.
/// </summary>
public sealed class PresentTimingTests
{
    [Theory]
    // frames a second (0 uncapped), the last swap made at once (ms), ms into the period when the frame is recorded, shown at once
    [InlineData(60, 3.0, 5.0, true)]
    [InlineData(60, 3.0, 14.0, false)]
    [InlineData(60, 0.0, 17.0, false)]
    [InlineData(30, 8.0, 20.0, true)]
    [InlineData(0, 0.0, 1.0, false)]
    [InlineData(60, 3.0, double.NaN, false)]
    public void A_frame_is_shown_at_once_only_while_it_fits_in_the_cap(int fps, double swapMs, double elapsedMs, bool atOnce)
    {
        var timing = new PresentTiming { Period = fps > 0 ? 1.0 / fps : 0 };
        timing.Shown(swapMs / 1000);
        Assert.Equal(atOnce, timing.ShowAtOnce(elapsedMs / 1000));
        // Without the early hand-over every frame is shown at once.
        Assert.True(new PresentTiming { Period = timing.Period, CanDefer = false }.ShowAtOnce(elapsedMs / 1000));
    }

    [Fact]
    public void After_a_heavy_frame_the_lighter_ones_are_shown_at_once_again()
    {
        var timing = new PresentTiming { Period = 1.0 / 60 };
        timing.Shown(0.012);
        Assert.False(timing.ShowAtOnce(0.008));
        int deferred = 0;
        while (!timing.ShowAtOnce(0.008) && deferred < 100)
        {
            timing.Deferred();
            deferred++;
        }
        Assert.InRange(deferred, 2, 30);
    }

    [Theory]
    // frames a second, ms into the period, ms left to wait
    [InlineData(60, 10.0, 6.667)]
    [InlineData(60, 20.0, 0.0)]
    [InlineData(0, 5.0, 0.0)]
    [InlineData(60, double.NaN, 0.0)]
    public void The_cap_waits_out_the_rest_of_the_period(int fps, double elapsedMs, double waitMs)
    {
        var timing = new PresentTiming { Period = fps > 0 ? 1.0 / fps : 0 };
        Assert.Equal(waitMs, timing.Wait(elapsedMs / 1000) * 1000, 2);
    }
}
