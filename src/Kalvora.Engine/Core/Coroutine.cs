/*
 * Runs iterator methods as routines that pause at a yield and go on in a later frame phase.
 * Starting one runs it at once up to its first real wait; what it yielded is then stored on the
 * Coroutine as a wait kind with a wake time, a condition or another routine. The frame phase and
 * the end-of-frame phase each walk the running list and advance the routines whose wait is over.
 * IsDone is the shared signal: finishing, stopping and failing all set it, which releases waiting
 * routines and keeps a stopped one from being resumed.
 */
using System.Collections;

namespace Kalvora.Engine;

/// <summary>Waits the given seconds of scaled game time.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits the given seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes after the frame has been drawn.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resumes on the first frame the condition holds (checked from the next frame on).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>
/// Resumes on the first later frame the condition is false; the runner stores the negated
/// condition, so this shares a wait kind with WaitUntil.
/// </summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>A running routine. Yielding it from another routine waits for it to finish.</summary>
public sealed class Coroutine
{
    /// <summary>
    /// The innermost iterator is on top and the ones that yielded it lie below; only the top one is
    /// stepped.
    /// </summary>
    internal readonly Stack<IEnumerator> Stack = new();
    internal Component? Owner;
    internal WaitKind Kind;
    /// <summary>
    /// A time on the scaled or the unscaled clock, depending on Kind.
    /// </summary>
    internal double WakeAt;
    /// <summary>
    /// Frame of the last yield. The frame phase resumes only routines that yielded in an earlier
    /// frame, so even a zero or negative wait costs one frame.
    /// </summary>
    internal long YieldFrame;
    internal Func<bool>? Condition;
    internal Coroutine? WaitingOn;

    public bool IsDone { get; internal set; }

    internal enum WaitKind { NextFrame, ScaledTime, RealTime, EndOfFrame, Condition, Routine }
}

/// <summary>Resumes routines in the frame phases the host calls.</summary>
public sealed class RoutineRunner
{
    readonly List<Coroutine> running = new();
    readonly GameHost host;

    internal RoutineRunner(GameHost host) => this.host = host;

    public int Count => running.Count;

    /// <summary>
    /// A null owner skips the activity check; StopAll for a component does not reach such a
    /// routine, only its handle or Clear does.
    /// </summary>
    public Coroutine Start(Component? owner, IEnumerator routine)
    {
        var co = new Coroutine { Owner = owner };
        if (owner != null && (!owner.GameObject.ActiveInHierarchy || owner.IsDestroyed))
        {
            host.Logger.Warning($"routine of {owner} not started: its object is inactive");
            // Already done, so a routine that yields this handle goes straight on instead of
            // waiting forever.
            co.IsDone = true;
            return co;
        }
        co.Stack.Push(routine);
        // Listed before the first step, because Advance may finish or stop the routine at once and
        // takes it off this list.
        running.Add(co);
        Advance(co);
        return co;
    }

    public void Stop(Coroutine co)
    {
        co.IsDone = true;
        co.Stack.Clear();
        running.Remove(co);
    }

    public void StopAll(Component owner)
    {
        // Backwards, so that RemoveAt does not shift entries still to be visited.
        for (int i = running.Count - 1; i >= 0; i--)
            if (running[i].Owner == owner) { running[i].IsDone = true; running[i].Stack.Clear(); running.RemoveAt(i); }
    }

    internal void StopAllOf(GameObject go)
    {
        for (int i = running.Count - 1; i >= 0; i--)
            if (running[i].Owner?.GameObject == go) { running[i].IsDone = true; running[i].Stack.Clear(); running.RemoveAt(i); }
    }

    internal void Clear()
    {
        // Marked done as well as dropped, because a Resume in progress walks a copy that still
        // holds them.
        foreach (var co in running) { co.IsDone = true; co.Stack.Clear(); }
        running.Clear();
    }

    /// <summary>The phase after Update: routines waiting on a frame, on time or on a condition.</summary>
    internal void ResumeFramePhase() => Resume(endOfFrame: false);

    internal void ResumeEndOfFramePhase() => Resume(endOfFrame: true);

    void Resume(bool endOfFrame)
    {
        if (running.Count == 0) return;
        long frame = host.Clock.FrameCount;
        // The copy lets routines start and stop others during the pass: new ones wait for a later
        // pass, stopped ones are skipped.
        foreach (var co in running.ToArray())
        {
            if (co.IsDone) continue;
            // One started from OnDisable or OnDestroy of an object going away must not outlive it.
            if (co.Owner is { } owner && (owner.IsDestroyed || owner.GameObject.IsDestroyed)) { Stop(co); continue; }
            // The order of the arms matters: end-of-frame waits are settled before the frame
            // check, so one made this frame can resume this frame. A routine that starts a child
            // and yields it stands before the child in the list; if the child finishes in the
            // frame phase of frame 10, the parent goes on in frame 11.
            bool ready = co.Kind switch
            {
                Coroutine.WaitKind.EndOfFrame => endOfFrame,
                _ when endOfFrame => false,
                _ when co.YieldFrame >= frame => false,
                Coroutine.WaitKind.NextFrame => true,
                Coroutine.WaitKind.ScaledTime => host.Clock.GameTimeAsDouble >= co.WakeAt,
                Coroutine.WaitKind.RealTime => host.Clock.UnscaledTime >= co.WakeAt,
                Coroutine.WaitKind.Condition => SafeCondition(co),
                Coroutine.WaitKind.Routine => co.WaitingOn!.IsDone,
                _ => true,
            };
            if (ready) Advance(co);
        }
    }

    /// <summary>
    /// A condition that throws ends its routine; returning false then keeps Resume from advancing
    /// it.
    /// </summary>
    bool SafeCondition(Coroutine co)
    {
        try { return co.Condition!(); }
        catch (Exception ex)
        {
            host.ReportException(co.Owner, ex);
            Stop(co);
            return false;
        }
    }

    // A NaN wait would never end; it counts as no wait.
    static double Seconds(float s) => float.IsNaN(s) ? 0 : s;

    /// <summary>
    /// Loops until a yield needs a real wait or the stack is empty, so one call can pass through
    /// several iterators.
    /// </summary>
    void Advance(Coroutine co)
    {
        while (co.Stack.Count > 0)
        {
            var top = co.Stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception ex)
            {
                host.ReportException(co.Owner, ex);
                Stop(co);
                return;
            }
            // Stop has emptied the stack by now, so going on to Pop would throw.
            if (co.IsDone) return; // stopped from inside
            if (!more)
            {
                co.Stack.Pop();
                continue;
            }
            co.YieldFrame = host.Clock.FrameCount;
            switch (top.Current)
            {
                case null:
                    co.Kind = Coroutine.WaitKind.NextFrame;
                    return;
                case WaitForSeconds w:
                    co.Kind = Coroutine.WaitKind.ScaledTime;
                    // At game time 10.0 a wait of 0.5 gives 10.5, and the first frame phase at or
                    // past that resumes it.
                    co.WakeAt = host.Clock.GameTimeAsDouble + Seconds(w.Seconds);
                    return;
                case WaitForSecondsRealtime w:
                    co.Kind = Coroutine.WaitKind.RealTime;
                    co.WakeAt = host.Clock.UnscaledTime + Seconds(w.Seconds);
                    return;
                case WaitForEndOfFrame:
                    co.Kind = Coroutine.WaitKind.EndOfFrame;
                    return;
                case WaitUntil u:
                    co.Kind = Coroutine.WaitKind.Condition;
                    co.Condition = u.Condition;
                    return;
                case WaitWhile w:
                    var cond = w.Condition;
                    co.Kind = Coroutine.WaitKind.Condition;
                    co.Condition = () => !cond();
                    return;
                case Coroutine other:
                    // Nothing to wait for, so the same iterator is stepped again without losing a
                    // frame.
                    if (other.IsDone) continue;
                    co.Kind = Coroutine.WaitKind.Routine;
                    co.WaitingOn = other;
                    return;
                case IEnumerator nested:
                    // The nested iterator starts in this same call, and its parent goes on in the
                    // call that finishes it.
                    co.Stack.Push(nested);
                    continue;
                // Any other yielded value, such as a number, waits one frame just as null does.
                default:
                    co.Kind = Coroutine.WaitKind.NextFrame;
                    return;
            }
        }
        co.IsDone = true;
        running.Remove(co);
    }
}
