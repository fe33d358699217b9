/*
 * Checks when components receive their lifecycle calls, how objects are removed, and what happens
 * when a component throws. Probes write to a Journal, and Take returns its lines and empties it,
 * so each assertion covers the calls since the last one. Thrower fails in Update, and Traces and
 * Counts sort the resulting log entries into full traces and periodic counts. Several tests act in
 * frame 2, after frame 1 has used up the Start calls. Frames are 1/16 s long.
 */
namespace Kalvora.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Awake_after_the_build_sees_builder_fields_then_Start_once_before_the_first_Update()
    {
        var j = new Journal();
        Probe? p = null;
        using var t = new TestHost(s =>
        {
            p = new GameObject("a").AddProbe(j);
            p.Value = 7; // set after AddComponent, as a builder wires fields
            j.Add("built");
        });
        // Awake waits until the build callback has returned, which is why it sees the 7 assigned
        // after AddComponent.
        Assert.Equal(["built", "a:Awake", "a:OnEnable"], j.Take());
        Assert.Equal(7, p!.SeenInAwake);

        t.Frames(3);
        Assert.Equal(["a:Start", "a:Update", "a:LateUpdate", "a:Update", "a:LateUpdate", "a:Update", "a:LateUpdate"], j.Take());
    }

    [Fact]
    public void Inactive_object_wakes_on_first_activation_and_switches_call_OnEnable_and_OnDisable_in_pairs()
    {
        var j = new Journal();
        GameObject? go = null;
        Probe? p = null;
        using var t = new TestHost(s =>
        {
            go = new GameObject("a");
            p = go.AddProbe(j);
            // Switched off before the build ends, so Awake is held back until the first
            // activation.
            go.SetActive(false);
        });
        t.Frame();
        Assert.Empty(j.Take()); // no Awake, no Start, no Update while inactive

        go!.SetActive(true);
        Assert.Equal(["a:Awake", "a:OnEnable"], j.Take());
        t.Frame();
        Assert.Equal(["a:Start", "a:Update", "a:LateUpdate"], j.Take());

        // The second SetActive(false) and the disabling of the component change nothing that is
        // still on, so one OnDisable is expected.
        go.SetActive(false);
        go.SetActive(false);
        p!.Enabled = false; // already off through its object: nothing more
        Assert.Equal(["a:OnDisable"], j.Take());
        // A component is on when both its object and its own Enabled are. OnEnable therefore comes
        // with the second of the two switches.
        go.SetActive(true); // the component itself is still disabled
        Assert.Empty(j.Take());
        p.Enabled = true;
        Assert.Equal(["a:OnEnable"], j.Take());
        p.Enabled = false;
        t.Frame();
        Assert.Equal(["a:OnDisable"], j.Take()); // no updates while disabled
    }

    [Fact]
    public void A_parents_OnEnable_sees_its_children_active()
    {
        bool childActive = false;
        GameObject? parent = null;
        using var t = new TestHost(s =>
        {
            parent = new GameObject("parent");
            var child = new GameObject("child", parent.Transform);
            var p = parent.AddComponent<Probe>();
            // OnEnable runs on the parent's activation. The whole subtree must be marked active
            // before any callback, or the child would still read as inactive here.
            p.OnEnableDo = _ => childActive = child.ActiveInHierarchy;
            parent.SetActive(false);
        });
        parent!.SetActive(true);
        Assert.True(childActive);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_with_OnDisable_then_OnDestroy_once()
    {
        var j = new Journal();
        Probe? victim = null, later = null;
        bool aliveInLate = false;
        using var t = new TestHost(s =>
        {
            // The killer is created first and updates first, so the victim's Update comes after
            // Destroy was called on it.
            var killer = new GameObject("killer").AddComponent<Probe>();
            victim = new GameObject("victim").AddProbe(j);
            later = new GameObject("later").AddComponent<Probe>();
            killer.OnUpdateDo = _ =>
            {
                if (Time.FrameCount != 2) return;
                GameObject.Destroy(victim.GameObject);
                GameObject.Destroy(victim.GameObject); // twice is once
            };
            // Samples the victim in LateUpdate of the same frame, when it is marked for removal
            // but must still be active.
            later.OnLateDo = _ => { if (Time.FrameCount == 2) aliveInLate = victim.GameObject.ActiveInHierarchy; };
        });
        t.Frame();
        j.Clear();
        t.Frame();
        Assert.True(aliveInLate);
        // The victim finishes its frame, then goes with one OnDisable and one OnDestroy, although
        // Destroy was called twice.
        Assert.Equal(["victim:Update", "victim:LateUpdate", "victim:OnDisable", "victim:OnDestroy"], j.Take());
        Assert.True(victim!.GameObject.IsDestroyed);
        Assert.Null(GameObject.Find("victim"));
        t.Frames(2);
        Assert.Empty(j.Take());
    }

    [Theory]
    [InlineData(0.5f, 1f, 8)]    // 8 frames of 1/16 s
    [InlineData(0.5f, 0.5f, 16)] // delays run on scaled time
    [InlineData(0.51f, 1f, 9)]   // the first frame at or past the delay, not before
    public void Destroy_with_a_delay_happens_at_the_end_of_the_first_frame_past_it(float delay, float scale, int frames)
    {
        GameObject? go = null;
        using var t = new TestHost(s => go = new GameObject("a"));
        Time.TimeScale = scale;
        GameObject.Destroy(go, delay);
        // With a delay of 0.51 s, 8 frames give 0.5 s and leave the object alive; the ninth gives
        // 0.5625 s and removes it.
        t.Frames(frames - 1);
        Assert.False(go!.IsDestroyed);
        t.Frame();
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void Adding_and_destroying_during_an_update_does_not_break_the_loop()
    {
        var j = new Journal();
        using var t = new TestHost(s =>
        {
            var first = new GameObject("first").AddProbe(j);
            var second = new GameObject("second").AddProbe(j);
            var third = new GameObject("third").AddProbe(j);
            first.OnUpdateDo = self =>
            {
                if (Time.FrameCount != 2) return;
                // second has not been updated yet in this pass, so a loop that looked up
                // components as it went would run the new probe too early.
                second.GameObject.AddProbe(j).Value = 2; // to an object later in the same pass
                new GameObject("spawned").AddProbe(j);
                GameObject.Destroy(third.GameObject);
                // Removes the probe and leaves its object in place, whereas third goes as a whole
                // object.
                GameObject.Destroy(self); // the component itself
            };
        });
        t.Frame();
        j.Clear();
        t.Frame();
        // The colon in the filter keeps LateUpdate lines out, and Take clears the journal for the
        // next frame.
        var frame2 = j.Take().Where(l => l.EndsWith(":Update")).ToList();
        // Everything that existed at the start of the pass updates once; newcomers wait for Start.
        Assert.Equal(["first:Update", "second:Update", "third:Update"], frame2);
        t.Frame();
        var frame3 = j.Take();
        Assert.DoesNotContain("first:Update", frame3);
        Assert.DoesNotContain("third:Update", frame3);
        Assert.Contains("second:Start", frame3); // the added probe
        Assert.Contains("spawned:Start", frame3);
        // Two lines, one from the original probe and one from the probe added in frame 2.
        Assert.Equal(2, frame3.Count(l => l == "second:Update"));
        Assert.Contains("spawned:Update", frame3);
    }

    sealed class Thrower : Component
    {
        public bool Throwing = true;
        public int Updates;
        protected internal override void Update()
        {
            // Counted before the throw, so Updates also shows the calls that failed.
            Updates++;
            if (Throwing) throw new InvalidOperationException("boom");
        }
    }

    /// <summary>
    /// Counts full traces. In these the type is followed by a colon and the message by a line
    /// break, with the trace after it.
    /// </summary>
    static int Traces(string who) => Log.Entries.Count(e => e.Level == LogLevel.Error
        && e.Message.StartsWith($"{who} threw InvalidOperationException: boom\n") && e.Message.Contains(nameof(Thrower)));

    /// <summary>
    /// Collects the periodic summaries. A space follows the type there instead of a colon, so no
    /// entry matches both this and Traces.
    /// </summary>
    static List<string> Counts(string who) => Log.Entries.Where(e => e.Level == LogLevel.Error
        && e.Message.StartsWith($"{who} threw InvalidOperationException ")).Select(e => e.Message).ToList();

    [Fact]
    public void A_throwing_component_is_logged_with_its_type_and_the_frame_goes_on()
    {
        var j = new Journal();
        using var t = new TestHost(s =>
        {
            new GameObject("bad").AddComponent<Thrower>();
            new GameObject("good").AddProbe(j);
        }, ExceptionPolicy.LogAndContinue);
        t.Frames(2);
        Assert.Equal(2, j.Lines.Count(l => l == "good:Update"));
        // Two throws give one trace, as the second falls within the first second and is held for
        // the next count.
        Assert.Equal(1, Traces("Thrower on bad"));
    }

    [Fact]
    public void A_component_that_keeps_throwing_is_traced_once_then_counted_once_a_second_and_keeps_running()
    {
        Thrower bad = null!;
        using var t = new TestHost(s => bad = new GameObject("bad").AddComponent<Thrower>(), ExceptionPolicy.LogAndContinue);

        // 40 frames of 1/16 s: the trace at the first, a count at 1 s and at 2 s after it.
        t.Frames(40);
        // The component is not switched off for throwing. Frame 1 is traced, frames 2 to 17 and 18
        // to 33 make two counts of 16, and the throws of frames 34 to 40 are still waiting.
        Assert.Equal(40, bad.Updates);
        Assert.Equal(1, Traces("Thrower on bad"));
        Assert.Equal(new[]
        {
            "Thrower on bad threw InvalidOperationException 16 more times in the last 1.0 s: boom",
            "Thrower on bad threw InvalidOperationException 16 more times in the last 1.0 s: boom",
        }, Counts("Thrower on bad"));

        // It stops: the throws of the last part-second are still counted, once.
        bad.Throwing = false;
        // 32 frames are 2 s. The 7 waiting throws are reported in the first of these seconds
        // without a new throw to prompt it, and the other second passes quietly.
        t.Frames(32);
        Assert.Equal("Thrower on bad threw InvalidOperationException 7 more times in the last 1.0 s: boom", Counts("Thrower on bad").Last());
        Assert.Equal(3, Counts("Thrower on bad").Count);

        // After a quiet second a new throw is traced in full again.
        bad.Throwing = true;
        t.Frame();
        Assert.Equal(2, Traces("Thrower on bad"));
    }

    [Fact]
    public void Two_throwing_components_are_each_traced_and_counted_on_their_own()
    {
        using var t = new TestHost(s =>
        {
            new GameObject("left").AddComponent<Thrower>();
            new GameObject("right").AddComponent<Thrower>();
        }, ExceptionPolicy.LogAndContinue);
        // 17 frames are one trace plus 16 more throws, just enough for the first count. Counting
        // both components together would give other numbers.
        t.Frames(17);
        foreach (var who in new[] { "Thrower on left", "Thrower on right" })
        {
            Assert.Equal(1, Traces(who));
            Assert.Equal(new[] { $"{who} threw InvalidOperationException 16 more times in the last 1.0 s: boom" }, Counts(who));
        }
    }

    [Fact]
    public void Under_Rethrow_the_exception_reaches_the_test_after_the_frame_has_finished()
    {
        bool frameEnded = false;
        // No policy is passed, so this runs under TestHost's default, which throws the exception
        // on to the caller.
        using var t = new TestHost(s => new GameObject("bad").AddComponent<Thrower>());
        t.Host.FrameEnded += () => frameEnded = true;
        // The exception leaves t.Frame after FrameEnded was raised, so one failing component does
        // not cut the rest of the frame short.
        var ex = Assert.Throws<InvalidOperationException>(() => t.Frame());
        Assert.Equal("boom", ex.Message);
        Assert.True(frameEnded);
    }
}
