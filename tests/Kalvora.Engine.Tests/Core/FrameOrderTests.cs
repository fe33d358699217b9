/*
 * Pins the order of phases within a frame and how fixed steps are derived from frame time. Probes,
 * a coroutine and host callbacks write to one Journal, whose lines are compared as a sequence or
 * counted. DeltaRecorder keeps the time step seen by FixedUpdate and by Update. The tests pass
 * explicit frame times, since these decide how many steps run.
 */
using System.Collections;

namespace Kalvora.Engine.Tests.Core;

public class FrameOrderTests
{
    [Fact]
    public void One_frame_runs_fixed_steps_update_routines_late_render_end_of_frame_removals_loads_then_FrameEnded()
    {
        var j = new Journal();
        Probe? p = null;
        using var t = new TestHost(s =>
        {
            p = new GameObject("p").AddProbe(j);
            p.RecordFixed = true;
        });
        t.Host.RegisterScene("Next", s => j.Add("load Next"));
        t.Host.Render = () => j.Add("render");
        t.Host.FrameEnded += () => j.Add("frame ended");
        // The first frame gets p's Start over with, so that the journal of the second shows a
        // Start for doomed alone.
        t.Frame(0.02f);
        var doomed = new GameObject("doomed").AddProbe(j);
        p!.OnUpdateDo = self =>
        {
            if (Time.FrameCount != 2) return;
            self.StartCoroutine(Routine(j));
            GameObject.Destroy(doomed.GameObject);
            t.Host.LoadScene("Next", LoadSceneMode.Additive);
        };
        // Drops the first frame's lines and doomed's Awake and OnEnable, which ran when it was
        // created between frames.
        j.Clear();

        t.Frame(0.04f);

        // 0.04 s gives two fixed steps. The routine runs to its first yield inside p's Update,
        // ahead of doomed's, and doomed still gets both its updates after Destroy was called on
        // it.
        Assert.Equal([
            "doomed:Start", "p:FixedUpdate", "p:FixedUpdate",
            "p:Update", "routine started", "doomed:Update",
            "p:LateUpdate", "doomed:LateUpdate", "render", "routine at end of frame",
            "doomed:OnDisable", "doomed:OnDestroy", "load Next", "frame ended",
        ], j.Take());

        // 0.01 s is less than a fixed step, so no FixedUpdate is expected. The routine resumes
        // between Update and LateUpdate.
        t.Frame(0.01f);
        Assert.Equal(["p:Update", "routine next frame", "p:LateUpdate", "render", "frame ended"], j.Take());
    }

    static IEnumerator Routine(Journal j)
    {
        j.Add("routine started");
        yield return WaitForEndOfFrame.Instance;
        j.Add("routine at end of frame");
        yield return null;
        j.Add("routine next frame");
    }

    [Theory]
    [InlineData(0.01f, 1f, 10, 5)]  // a step every other frame
    [InlineData(0.05f, 1f, 4, 10)]  // the remainder carries over
    [InlineData(0.1f, 1f, 3, 15)]
    [InlineData(0.05f, 0.5f, 4, 5)] // steps accrue on the scaled clock
    [InlineData(0.05f, 0f, 10, 0)]  // and stop when time stands still
    public void Fixed_steps_of_two_hundredths_accrue_on_the_scaled_clock(float dt, float scale, int frames, int steps)
    {
        var j = new Journal();
        using var t = new TestHost(s => new GameObject("p").AddProbe(j).RecordFixed = true);
        Time.TimeScale = scale;
        t.Frames(frames, dt);
        // For 0.05 s at scale 0.5, each frame adds 0.025 s: four frames make 0.1 s, or 5 steps of
        // 0.02 s.
        Assert.Equal(steps, j.Lines.Count(l => l == "p:FixedUpdate"));
    }

    /// <summary>
    /// Both methods read the same Time.DeltaTime, which holds the fixed step during FixedUpdate and
    /// the frame's scaled time during Update.
    /// </summary>
    sealed class DeltaRecorder : Component
    {
        public readonly List<float> Fixed = new(), Frame = new();
        protected internal override void FixedUpdate() => Fixed.Add(Time.DeltaTime);
        protected internal override void Update() => Frame.Add(Time.DeltaTime);
    }

    [Fact]
    public void A_long_frame_runs_at_most_the_catch_up_cap_and_drops_the_rest()
    {
        DeltaRecorder? r = null;
        using var t = new TestHost(s => r = new GameObject("r").AddComponent<DeltaRecorder>());
        Time.TimeScale = 4f;
        t.Frame(0.1f); // 0.4 s of play: 20 steps due
        Assert.Equal(t.Host.MaxFixedStepsPerFrame, r!.Fixed.Count);
        Assert.All(r.Fixed, d => Assert.Equal(Time.FixedDeltaTime, d));
        // Update still sees the whole 0.4 s, though the steps run were cut at the cap.
        Assert.Equal(0.4f, r.Frame[^1], 5);

        Time.TimeScale = 1f;
        t.Frame(0.01f); // nothing owed from the dropped part
        Assert.Equal(t.Host.MaxFixedStepsPerFrame, r.Fixed.Count);
    }

    [Theory]
    [InlineData(0.5f, 0.1f, 0.5f)]          // play time is capped per frame, real time is not
    [InlineData(float.NaN, 0f, 0f)]         // a broken clock reading counts as no time
    [InlineData(-1f, 0f, 0f)]
    public void Frame_time_is_capped_for_play_and_sanitised(float dt, float scaled, float real)
    {
        // The cap of 0.1 s applies to DeltaTime and GameTime, while the unscaled values keep the
        // full 0.5 s.
        using var t = new TestHost();
        t.Frame(dt);
        Assert.Equal(scaled, Time.DeltaTime, 6);
        Assert.Equal(real, Time.UnscaledDeltaTime, 6);
        Assert.Equal(scaled, Time.GameTime, 6);
        Assert.Equal(real, (float)Time.UnscaledTime, 6);
    }
}
