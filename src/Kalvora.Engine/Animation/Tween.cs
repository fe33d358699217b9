using System.Numerics;

namespace Kalvora.Engine.Animation;

/// <summary>One running tween; <see cref="Cancel"/> stops it where it is.</summary>
public sealed class Tween
{
    internal Transform Target = null!;
    internal float Duration, Elapsed;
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
        var t = new Tween { Target = target, Duration = Math.Max(0, duration), Apply = apply };
        running.Add(t);
        return t;
    }

    internal void Step(float dt)
    {
        if (running.Count == 0) return;
        foreach (var t in running.ToArray())
        {
            if (t.IsDone || t.Target.GameObject.IsDestroyed) { running.Remove(t); continue; }
            t.Elapsed += dt;
            float k = t.Duration <= 0 ? 1 : Math.Clamp(t.Elapsed / t.Duration, 0f, 1f);
            t.Apply(k);
            if (k >= 1)
            {
                t.IsDone = true;
                running.Remove(t);
                t.Done?.Invoke();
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
