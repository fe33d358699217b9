namespace Kalvora.Engine.Tests.Core;

/// <summary>The benchmarks' per-phase timer on the host: which frames it counts and what it adds up.</summary>
public class FrameProfileTests
{
    [Fact]
    public void Only_recorded_frames_count_and_each_phase_the_frame_ran_is_summed()
    {
        using var t = new TestHost();
        var profile = new FrameProfile();
        t.Host.Profile = profile;
        t.Host.Render = () => profile.Count("draws", 10);
        t.Frames(5);
        Assert.Equal(0, profile.Frames);
        Assert.Equal("", profile.Summary());

        profile.Recording = true;
        // A frame shorter than the fixed step runs no physics step; a long one runs some.
        t.Frame(Time.FixedDeltaTime / 4);
        Assert.Equal(1, profile.Frames);
        Assert.DoesNotContain("physics", profile.Summary());
        t.Frame(Time.FixedDeltaTime * 3);
        t.Frame(Time.FixedDeltaTime * 3);

        Assert.Equal(3, profile.Frames);
        var summary = profile.Summary();
        foreach (var phase in new[] { "input", "physics", "fixed", "update", "late", "render", "end" })
            Assert.Contains(phase + " ", summary);
        Assert.Equal(10, profile.PerFrame("draws"));
        Assert.True(profile.MsPerFrame("update") >= 0);
        Assert.Equal(0, profile.MsPerFrame("no such phase"));
    }
}
