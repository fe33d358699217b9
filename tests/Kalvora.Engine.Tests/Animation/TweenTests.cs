/*
 * Checks when tweens and animator clips move and finish, by stepping a TestHost in frames of 1/16
 * s. Make starts one of four kinds of tween and AssertAtTarget holds the matching end pose, so one
 * theory covers them all. Objects are built in the host's callback, and the tests then count
 * frames: scaled time is the number of frames times 1/16 times Time.TimeScale.
 */
using System.Numerics;
using Kalvora.Engine.Animation;
using Kalvora.Engine.Tests.Core;

namespace Kalvora.Engine.Tests.Animation;

public class TweenTests
{
    public enum Kind { RotateLocal, RotateAround, Scale, Move }

    static Tween Make(Kind kind, Transform t, float seconds) => kind switch
    {
        Kind.RotateLocal => Tweens.RotateLocal(t, new Vector3(0, 0, -80), seconds), // a boom arm going down
        Kind.RotateAround => Tweens.RotateAround(t, Vector3.UnitX, 90, seconds),     // a door on its hinge
        Kind.Scale => Tweens.ScaleTo(t, new Vector3(2, 1, 3), seconds),
        _ => Tweens.MoveLocal(t, new Vector3(0, 4, 0), seconds),
    };

    /// <summary>
    /// Takes the expected answer as a flag, so the same check proves both that the target is not
    /// reached a frame early and that it is reached on time. The end poses repeat the numbers in
    /// Make and must change with them.
    /// </summary>
    static void AssertAtTarget(Kind kind, Transform t, bool at)
    {
        // RotateLocal ends at an absolute rotation, so the starting yaw of 30 degrees is gone.
        // RotateAround keeps that yaw and multiplies the turn on its right, which makes the axis
        // the object's own X.
        bool reached = kind switch
        {
            Kind.RotateLocal => Same(MathUtil.FromEuler(new Vector3(0, 0, -80)), t.LocalRotation),
            Kind.RotateAround => Same(MathUtil.FromEuler(new Vector3(0, 30, 0)) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2), t.LocalRotation),
            Kind.Scale => Vector3.Distance(new Vector3(2, 1, 3), t.LocalScale) < 1e-4f,
            _ => Vector3.Distance(new Vector3(0, 4, 0), t.LocalPosition) < 1e-4f,
        };
        Assert.Equal(at, reached);
    }

    /// <summary>
    /// q and -q are the same rotation, hence the absolute value. For unit quaternions the dot is
    /// the cosine of half the angle between them, so this limit allows about half a degree.
    /// </summary>
    static bool Same(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 1 - 1e-5f;

    [Theory]
    [InlineData(Kind.RotateLocal, 1f, 8, false)]   // 0.5 s in frames of 1/16 s
    [InlineData(Kind.RotateAround, 1f, 8, false)]
    [InlineData(Kind.Scale, 1f, 8, false)]
    [InlineData(Kind.Move, 1f, 8, false)]
    [InlineData(Kind.RotateLocal, 0.5f, 16, false)] // scaled time
    [InlineData(Kind.Scale, 0.25f, 32, false)]
    [InlineData(Kind.RotateAround, 1f, 8, true)]    // started by a component: the frame it starts in does not count
    [InlineData(Kind.Move, 0.5f, 16, true)]
    public void A_tween_reaches_its_target_at_its_duration_on_scaled_time(Kind kind, float scale, int frames, bool fromUpdate)
    {
        Transform? tr = null;
        Probe? starter = null;
        using var t = new TestHost(s => { tr = new GameObject("arm").Transform; starter = tr.GameObject.AddComponent<Probe>(); });
        // A start that is not identity tells a turn added to the current rotation from one that
        // replaces it.
        tr!.LocalEulerAngles = new Vector3(0, 30, 0);
        Time.TimeScale = scale;
        t.Frame();
        bool done = false;
        Tween? tween = null;
        void Begin() => tween = Make(kind, tr, 0.5f).OnComplete(() => done = true);
        if (fromUpdate)
        {
            // Update runs in each frame, so the null check keeps the tween from being started
            // again.
            starter!.OnUpdateDo = _ => { if (tween == null) Begin(); };
            // The tween starts inside this extra frame, which is not part of the count in frames.
            t.Frame();
        }
        else Begin();
        // One frame short of the duration: with 8 frames at scale 1 this is 7/16 = 0.4375 s of the
        // 0.5 s.
        t.Frames(frames - 1);
        AssertAtTarget(kind, tr, false);
        Assert.False(done);
        t.Frame();
        AssertAtTarget(kind, tr, true);
        Assert.True(done);
        Assert.True(tween!.IsDone);
        t.Frames(3);
        AssertAtTarget(kind, tr, true); // and stays there
    }

    [Fact]
    public void A_tween_halfway_is_halfway_and_stands_still_while_time_does()
    {
        Transform? tr = null;
        using var t = new TestHost(s => tr = new GameObject("door").Transform);
        Tweens.RotateAround(tr!, Vector3.UnitY, 90, 1f);
        // 8 frames are 0.5 s of a 1 s tween, so half of the 90 degrees.
        t.Frames(8);
        Assert.Equal(45f, tr!.LocalEulerAngles.Y, 3);
        Time.TimeScale = 0;
        t.Frames(50);
        Assert.Equal(45f, tr.LocalEulerAngles.Y, 3);
    }

    [Fact]
    public void A_cancelled_tween_stops_where_it_is_and_one_that_throws_is_dropped()
    {
        Transform? tr = null;
        // The completion handler below throws on purpose. LogAndContinue turns that into a log
        // entry instead of an exception out of t.Frames.
        using var t = new TestHost(s => tr = new GameObject("box").Transform, ExceptionPolicy.LogAndContinue);
        var tween = Tweens.MoveLocal(tr!, new Vector3(10, 0, 0), 1f);
        t.Frames(4);
        tween.Cancel();
        // 20 frames are 1.25 s, longer than the whole tween, so one still running would have
        // reached 10. It stays at a quarter of the way, 4/16 s of 1 s.
        t.Frames(20);
        Assert.Equal(2.5f, tr!.LocalPosition.X, 4);

        bool other = false;
        Tweens.ScaleTo(tr, Vector3.One * 2, 0.1f).OnComplete(() => throw new InvalidOperationException("done handler"));
        Tweens.ScaleTo(tr, Vector3.One * 2, 0.2f).OnComplete(() => other = true);
        // 5 frames are 0.3125 s, past both durations. The second tween must complete although the
        // first one's handler threw.
        t.Frames(5);
        Assert.True(other);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("done handler"));
        Assert.Equal(0, t.Host.Tweens.Count);
    }

    [Fact]
    public void Animator_parameters_are_read_by_its_clips_on_scaled_time()
    {
        Animator? anim = null;
        using var t = new TestHost(s => anim = new GameObject("lampu").AddComponent<Animator>());
        float angle = 0;
        int fired = 0;
        // The clip is called with the scaled frame time. Over half a second at speed 2 it adds 90
        // * 0.5 * 2 = 90 degrees.
        anim!.AddClip((a, dt) =>
        {
            if (a.GetBool("open")) angle += 90 * dt * a.GetFloat("speed");
            if (a.ConsumeTrigger("blink")) fired++;
        });
        // Parameters that were not set read as false, 0 and 0 instead of throwing.
        Assert.Equal((false, 0, 0f), (anim.GetBool("open"), anim.GetInteger("gear"), anim.GetFloat("speed")));
        anim.SetInteger("gear", 3);
        anim.SetBool("open", true);
        anim.SetFloat("speed", 2f);
        anim.SetTrigger("blink");
        t.Frames(8); // half a second
        Assert.Equal(90f, angle, 3);
        Assert.Equal(1, fired); // a trigger is consumed once
        Assert.Equal(3, anim.GetInteger("gear"));
        Time.TimeScale = 0;
        t.Frames(8);
        Assert.Equal(90f, angle, 3);
    }
}
