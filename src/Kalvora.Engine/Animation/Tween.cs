using System.Numerics;

namespace Kalvora.Engine.Animation;

/// <summary>One running tween; <see cref="Cancel"/> stops it where it is.</summary>
public sealed class Tween
{
    internal Transform Target = null!;
    internal float Duration, Elapsed;
    /// <summary>Scaled game time when it was made; progress is measured from here, like a timed wait.</summary>
    internal double StartTime;
    internal Action<float> Apply = _ => { };
    internal Action? Done;
    public bool IsDone { get; internal set; }
    public void Cancel() => IsDone = true;
    public Tween OnComplete(Action done) { Done = done; return this; }
}

/// <summary>Runs tweens on scaled time, after the routines of the frame.</summary>
public sealed class TweenRunner
{
    readonly List<Tween> running = new();
    public int Count => running.Count;

    internal Tween Add(Transform target, float duration, Action<float> apply)
    {
        var t = new Tween { Target = target, Duration = float.IsNaN(duration) ? 0 : Math.Max(0, duration), Apply = apply, StartTime = Time.GameTimeAsDouble };
        running.Add(t);
        return t;
    }

    void Fail(Tween t, Exception ex)
    {
        t.IsDone = true;
        running.Remove(t);
        GameHost.Current?.ReportException(null, ex);
    }

    /// <summary>Moves every tween to where the scaled clock says it is (<paramref name="dt"/> is this frame's scaled step).</summary>
    internal void Step(float dt)
    {
        if (running.Count == 0) return;
        foreach (var t in running.ToArray())
        {
            if (t.IsDone || t.Target.GameObject.IsDestroyed) { running.Remove(t); continue; }
            double elapsed = Time.GameTimeAsDouble - t.StartTime;
            t.Elapsed = (float)elapsed;
            float k = t.Duration <= 0 ? 1 : (float)Math.Clamp(elapsed / t.Duration, 0, 1);
            try { t.Apply(k); }
            catch (Exception ex) { Fail(t, ex); continue; }
            if (k >= 1)
            {
                t.IsDone = true;
                running.Remove(t);
                try { t.Done?.Invoke(); }
                catch (Exception ex) { GameHost.Current?.ReportException(null, ex); }
            }
        }
    }
}

/// <summary>The tween helpers: rotate to local angles, rotate about a local axis, scale, move.</summary>
public static class Tweens
{
    static TweenRunner R => GameHost.Require.Tweens;

    /// <summary>Turns the local rotation to the given Euler angles over <paramref name="seconds"/>.</summary>
    public static Tween RotateLocal(Transform t, Vector3 euler, float seconds)
    {
        var from = t.LocalRotation;
        var to = MathUtil.FromEuler(euler);
        return R.Add(t, seconds, k => t.LocalRotation = Quaternion.Slerp(from, to, k));
    }

    /// <summary>Turns by <paramref name="degrees"/> about a local axis over <paramref name="seconds"/>.</summary>
    public static Tween RotateAround(Transform t, Vector3 localAxis, float degrees, float seconds)
    {
        var from = t.LocalRotation;
        var axis = Vector3.Normalize(localAxis);
        return R.Add(t, seconds, k => t.LocalRotation = from * Quaternion.CreateFromAxisAngle(axis, degrees * k * MathUtil.Deg2Rad));
    }

    public static Tween ScaleTo(Transform t, Vector3 scale, float seconds)
    {
        var from = t.LocalScale;
        return R.Add(t, seconds, k => t.LocalScale = Vector3.Lerp(from, scale, k));
    }

    public static Tween MoveLocal(Transform t, Vector3 position, float seconds)
    {
        var from = t.LocalPosition;
        return R.Add(t, seconds, k => t.LocalPosition = Vector3.Lerp(from, position, k));
    }
}
