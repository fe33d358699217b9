/*
 * Pins down when coroutines resume and what ends them. A typical test builds a TestHost with an
 * Owner component, starts an iterator on it, steps frames by hand and compares the frame numbers
 * or journal lines that the iterator recorded. Steps is the common iterator: it notes
 * Time.FrameCount after a wait is over, so the length of its list is the number of resumes. The
 * default frame is 1/16 s, which a float holds exactly, so frame counts can be compared without
 * tolerance.
 */
using System.Collections;

namespace Kalvora.Engine.Tests.Core;

public class RoutineTests
{
    sealed class Owner : Component { }

    /// <summary>
    /// The one frame stepped here gets the owner past its start-up before a test begins counting.
    /// The caller owns the host and must dispose it, which the tests do with a using on the
    /// returned value.
    /// </summary>
    static (TestHost host, Owner owner) Setup()
    {
        Owner? o = null;
        var t = new TestHost(s => o = new GameObject("owner").AddComponent<Owner>());
        t.Frame();
        return (t, o!);
    }

    /// <summary>
    /// Nothing is recorded before the first yield, so a routine that was started but never resumed
    /// leaves the list empty. A null wait means one frame, and the same wait object is yielded
    /// again on later rounds.
    /// </summary>
    static IEnumerator Steps(List<long> frames, object? wait, int count = 1)
    {
        for (int i = 0; i < count; i++)
        {
            yield return wait;
            frames.Add(Time.FrameCount);
        }
    }

    /// <summary>
    /// The count is the wait divided by the time a frame adds, rounded up: 1.03 / 0.0625 = 16.48
    /// gives 17, and at half speed 1 / 0.03125 gives 32. In the last row ten frames of 0.25 s are
    /// needed, so a long frame adds only about 0.1 s of play time.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 1f, TestHost.Dt, 16)]     // 16 frames of 1/16 s
    [InlineData(false, 1.03f, 1f, TestHost.Dt, 17)]  // the first frame whose time is at or past the target, not before
    [InlineData(false, 1f, 0.5f, TestHost.Dt, 32)]   // scaled time runs at half speed
    [InlineData(false, 1f, 2f, TestHost.Dt, 8)]
    [InlineData(true, 1f, 0.5f, TestHost.Dt, 16)]    // real time ignores the scale
    [InlineData(true, 1f, 0f, TestHost.Dt, 16)]
    [InlineData(true, 1f, 1f, 0.25f, 4)]             // and the cap on a long frame
    [InlineData(false, 1f, 1f, 0.25f, 10)]           // which play time obeys
    public void A_timed_wait_resumes_on_the_first_frame_at_or_past_its_end(bool realtime, float seconds, float scale, float dt, int frames)
    {
        var (t, owner) = Setup();
        using var _ = t;
        Time.TimeScale = scale;
        var resumed = new List<long>();
        long start = Time.FrameCount;
        owner.StartCoroutine(Steps(resumed, realtime ? new WaitForSecondsRealtime(seconds) : new WaitForSeconds(seconds)));
        // Stopping one frame short proves the wait does not end early; the single frame after it
        // proves it does not end late.
        t.Frames(frames - 1, dt);
        Assert.Empty(resumed);
        t.Frame(dt);
        Assert.Equal([start + frames], resumed);
    }

    [Fact]
    public void At_a_thousandth_of_the_speed_a_scaled_second_takes_a_thousand_times_the_frames()
    {
        // Builds a separate host for each run, so the two speeds share no clock, and disposes it
        // on return.
        int FramesFor(float scale)
        {
            var (t, owner) = Setup();
            using var _ = t;
            Time.TimeScale = scale;
            var co = owner.StartCoroutine(Steps(new List<long>(), new WaitForSeconds(1f)));
            // The slow run needs about 60,000 frames, so the budget of 70,000 leaves room for
            // rounding but still ends a wait that hangs.
            return t.RunUntil(() => co.IsDone, 70000, 1f / 60);
        }
        int normal = FramesFor(1f), slow = FramesFor(0.001f);
        // 1/60 is not exact in binary, so sixty steps can fall just short of a second and need one
        // more.
        Assert.InRange(normal, 60, 61);
        Assert.InRange(slow, 1000 * normal - 2, 1000 * normal + 2); // float rounding of the scaled step only
    }

    [Fact]
    public void Time_scale_zero_stops_scaled_waits_and_fixed_steps_but_not_real_time_waits()
    {
        var (t, owner) = Setup();
        using var _ = t;
        var scaled = new List<long>();
        var real = new List<long>();
        owner.StartCoroutine(Steps(scaled, new WaitForSeconds(1f)));
        t.Frames(8); // half of it
        Time.TimeScale = 0f;
        owner.StartCoroutine(Steps(real, new WaitForSecondsRealtime(1f)));
        double frozen = Time.GameTimeAsDouble;
        // 200 frames are 12.5 s of real time, far beyond both waits, so only the frozen play time
        // can be holding back the scaled one.
        t.Frames(200);
        Assert.Empty(scaled);
        Assert.Single(real);
        Assert.Equal(frozen, Time.GameTimeAsDouble);
        Assert.Equal(0f, Time.DeltaTime);

        Time.TimeScale = 1f;
        // The 8 frames before the pause gave 0.5 s; 7 more make 0.9375 s, and the eighth reaches
        // exactly 1 s. Progress made before the pause must therefore be kept.
        t.Frames(7);
        Assert.Empty(scaled);
        t.Frame(); // the other half
        Assert.Single(scaled);
    }

    [Fact]
    public void Yield_null_resumes_next_frame_and_end_of_frame_resumes_after_late_update_and_render()
    {
        var j = new Journal();
        Owner? owner = null;
        using var t = new TestHost(s =>
        {
            owner = new GameObject("owner").AddComponent<Owner>();
            new GameObject("p").AddProbe(j);
        });
        t.Host.Render = () => j.Add("render");
        t.Frame();
        // Drops the start-up callbacks of the probe, so that the journal holds only the frames
        // under test.
        j.Clear();
        owner!.StartCoroutine(Sequence(j));
        Assert.Equal(["0"], j.Take()); // runs to its first yield at once
        t.Frame();
        // Both resumes fall in one frame: the null wait ends between Update and LateUpdate, and
        // the end-of-frame wait started there ends after the render hook of that same frame.
        Assert.Equal(["p:Update", "1 next frame", "p:LateUpdate", "render", "2 end of same frame"], j.Take());
        t.Frame();
        Assert.Equal(["p:Update", "3 next frame", "p:LateUpdate", "render"], j.Take());
    }

    static IEnumerator Sequence(Journal j)
    {
        j.Add("0");
        yield return null;
        j.Add("1 next frame");
        yield return WaitForEndOfFrame.Instance;
        j.Add("2 end of same frame");
        yield return null;
        j.Add("3 next frame");
    }

    /// <summary>
    /// Frame f is the last one before the routines start. The condition turns true after f + 3 and
    /// is seen in f + 4, where Inner also begins without losing a frame. Inner's one yield moves
    /// its end to f + 5, and both Worker and the routine waiting on Worker go on within that frame.
    /// </summary>
    [Fact]
    public void WaitUntil_nested_routines_and_waiting_on_another_routine()
    {
        var (t, owner) = Setup();
        using var _ = t;
        bool go = false;
        var log = new List<string>();
        IEnumerator Inner()
        {
            log.Add("inner " + Time.FrameCount);
            yield return null;
            log.Add("inner done " + Time.FrameCount);
        }
        IEnumerator Worker()
        {
            yield return new WaitUntil(() => go);
            log.Add("condition " + Time.FrameCount);
            yield return Inner(); // runs inline, the caller goes on when it ends
            log.Add("after inner " + Time.FrameCount);
        }
        IEnumerator Waiter(Coroutine other)
        {
            yield return other;
            log.Add("worker finished " + Time.FrameCount);
        }
        long f = Time.FrameCount;
        var worker = owner.StartCoroutine(Worker());
        owner.StartCoroutine(Waiter(worker));
        t.Frames(3);
        Assert.Empty(log);
        go = true;
        t.Frames(3);
        Assert.Equal([$"condition {f + 4}", $"inner {f + 4}", $"inner done {f + 5}", $"after inner {f + 5}", $"worker finished {f + 5}"], log);
        Assert.True(worker.IsDone);
    }

    public enum Stopper { DestroyObject, DestroyComponent, Deactivate, DeactivateParent }

    /// <summary>
    /// Three frames run before the stop, giving 3 resumes. Destroy takes effect only after the next
    /// frame's routines have run, which adds a fourth; SetActive(false) adds none, whether it is
    /// called on the owner's object or on its parent.
    /// </summary>
    [Theory]
    [InlineData(Stopper.DestroyObject, 4)]    // the frame it is destroyed in still runs
    [InlineData(Stopper.DestroyComponent, 4)]
    [InlineData(Stopper.Deactivate, 3)]       // switching off stops it at once
    [InlineData(Stopper.DeactivateParent, 3)]
    public void A_routine_stops_with_its_owner(Stopper how, int steps)
    {
        Owner? owner = null;
        GameObject? parent = null;
        using var t = new TestHost(s =>
        {
            parent = new GameObject("parent");
            owner = new GameObject("owner", parent.Transform).AddComponent<Owner>();
        });
        var frames = new List<long>();
        var co = owner!.StartCoroutine(Steps(frames, null, 100));
        t.Frames(3);
        switch (how)
        {
            case Stopper.DestroyObject: GameObject.Destroy(owner.GameObject); break;
            case Stopper.DestroyComponent: GameObject.Destroy(owner); break;
            case Stopper.Deactivate: owner.GameObject.SetActive(false); break;
            case Stopper.DeactivateParent: parent!.SetActive(false); break;
        }
        t.Frames(5);
        Assert.Equal(steps, frames.Count);
        Assert.True(co.IsDone);
        if (how is Stopper.Deactivate or Stopper.DeactivateParent)
        {
            // A deactivated object can be switched on again, unlike a destroyed one, so only these
            // two cases can check that the routine stays stopped.
            owner.GameObject.SetActive(true);
            parent!.SetActive(true);
            t.Frames(3);
            Assert.Equal(steps, frames.Count); // it does not come back
        }
    }

    sealed class StartsOnDestroy : Component
    {
        /// <summary>
        /// The list stays readable after the component is destroyed, which is how the test inspects
        /// it.
        /// </summary>
        public readonly List<long> Frames = new();
        protected internal override void OnDestroy() => StartCoroutine(Steps(Frames, null, 10));
    }

    [Fact]
    public void A_routine_started_while_its_object_is_destroyed_never_steps()
    {
        StartsOnDestroy? c = null;
        using var t = new TestHost(s => c = new GameObject("a").AddComponent<StartsOnDestroy>());
        GameObject.Destroy(c!.GameObject);
        t.Frames(4);
        Assert.Empty(c.Frames);
        // Besides not stepping, the routine must leave no entry behind in the host's routine list.
        Assert.Equal(0, t.Host.Routines.Count);
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_object()
    {
        var (t, owner) = Setup();
        using var _ = t;
        owner.GameObject.SetActive(false);
        int ran = 0;
        // Counts on its very first line, before any yield, so even a start without a later resume
        // would show.
        IEnumerator R() { ran++; yield break; }
        var co = owner.StartCoroutine(R());
        // The caller still gets a handle, already done, so code that waits on it or reads IsDone
        // needs no special case.
        Assert.True(co.IsDone);
        Assert.Equal(0, ran);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("not started"));
    }

    [Fact]
    public void A_disabled_component_keeps_its_routines_and_a_throwing_routine_is_stopped_and_logged()
    {
        Owner? owner = null;
        // The default policy rethrows and would fail the test at the throw; this one logs the
        // exception and lets the frame go on.
        using var t = new TestHost(s => owner = new GameObject("owner").AddComponent<Owner>(), ExceptionPolicy.LogAndContinue);
        var frames = new List<long>();
        owner!.StartCoroutine(Steps(frames, null, 100));
        // Only the component is disabled here; its object stays active, and that is what the
        // routines depend on.
        owner.Enabled = false;
        t.Frames(2);
        Assert.Equal(2, frames.Count);

        int after = 0;
        IEnumerator Bad()
        {
            yield return null;
            throw new FormatException("bad data");
#pragma warning disable CS0162
            after++;
#pragma warning restore CS0162
        }
        var co = owner.StartCoroutine(Bad());
        t.Frames(3);
        Assert.True(co.IsDone);
        Assert.Equal(0, after);
        // The message names the component type and then the object, so a log reader can find the
        // routine's owner.
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Owner on owner threw FormatException: bad data"));
        // 2 frames before the failing routine started and 3 after it.
        Assert.Equal(5, frames.Count); // the other routine went on
    }
}
