using System.Diagnostics;
using System.Numerics;
using Kalvora.Engine;
using Kalvora.Game.core;

namespace Kalvora.Desktop.Tests.Play;

/// <summary>
/// Walks the on-foot player as a player would: turns with the mouse while the right button is held,
/// holds W once facing the goal, and when something stands in the way (a car, the parked truck, a
/// prop) and the walker makes no headway, backs off, side-steps round it and goes on.
/// </summary>
public static class Walking
{
    /// <summary>Walking play time with W held after which the walker should have covered <see cref="MinHeadwayM"/>.</summary>
    const float CheckS = 0.6f;
    /// <summary>At 5 m/s the walker covers 3 m in <see cref="CheckS"/>; well under that, it is pressing against something.</summary>
    const float MinHeadwayM = 0.6f;
    const int MaxDetours = 14;

    /// <summary>Walks towards <paramref name="target"/> until <paramref name="arrived"/>.</summary>
    public static void WalkTo(this WindowGame g, Vector3 target, Func<bool> arrived, float seconds, string what) => g.WalkTo(() => target, arrived, seconds, what);

    /// <summary>
    /// The same towards a target that may move on (the next point of a route). <paramref name="seconds"/>
    /// is the walking time it may take; the detours round obstacles come on top, and frames in which the
    /// game holds (time stopped) do not count, so a busy machine that slows a load does not fail the walk.
    /// A wall-clock cap, generous for a busy machine, ends a walk that never gets anywhere.
    /// </summary>
    public static void WalkTo(this WindowGame g, Func<Vector3> next, Func<bool> arrived, float seconds, string what)
    {
        var walker = game_manager.GM!.fps_player!;
        var t = walker.Transform;
        const float Y = 420, Left = 260, Right = 900, Middle = 580;
        float x = Middle;
        var input = g.Input;
        input.MousePosition = new Vector2(x, Y);
        g.Frames(1);
        input.HoldMouse(MouseButton.Right);

        var clock = Stopwatch.StartNew();
        var wallCap = TimeSpan.FromSeconds(Math.Max(240, seconds * 20));
        float walked = 0, pressing = 0, detourLeft = 0, detourTime = 0;
        var checkFrom = t.Position;
        int detours = 0, side = 0;
        Vector3 lastStuckAt = new(float.NaN);
        string stuckOn = "";
        Detour phase = Detour.None;
        float phaseLeft = 0;
        try
        {
            while (!arrived())
            {
                var target = next();
                if (walked > seconds + detourTime || clock.Elapsed > wallCap)
                    Fail(g, what, $"{what}: not reached within {seconds} s of walking ({detours} detours, {detourTime:0.0} s of them" +
                        $"{(clock.Elapsed > wallCap ? $", {clock.Elapsed.TotalSeconds:0} s on the wall clock" : "")}); the walker is at {P(t.Position)}, " +
                        $"{Flat(t.Position, target):0.0} m from {P(target)}; {Surroundings(t, target)}" + (stuckOn.Length > 0 ? $"; last stuck on {stuckOn}" : ""));

                float error = WindowGame.AngleTo(t, target);
                // About a quarter of a degree of turn per pixel; a third of the error each frame.
                float dx = Math.Clamp(error * 0.35f / 0.24f, -120f, 120f);
                if (x + dx < Left || x + dx > Right)
                {
                    // Out of room for the mouse: let go, come back to the middle, take hold again.
                    input.ReleaseMouse(MouseButton.Right);
                    Keys(input, Key.None, Key.None);
                    x = Middle;
                    input.MousePosition = new Vector2(x, Y);
                    g.Frames(1);
                    input.HoldMouse(MouseButton.Right);
                    continue;
                }
                x += dx;
                input.MousePosition = new Vector2(x, Y);

                bool moving = Time.TimeScale > 0.01f;
                if (phase != Detour.None)
                {
                    // Still facing the goal: back off, step sideways past the obstacle, then on and sideways.
                    Keys(input, phase == Detour.Back ? Key.S : phase == Detour.Ahead ? Key.W : Key.None, phase == Detour.Back ? Key.None : side < 0 ? Key.A : Key.D);
                    if (moving)
                    {
                        phaseLeft -= WindowGame.Dt;
                        detourTime += WindowGame.Dt;
                        if (phaseLeft <= 0)
                        {
                            phase = phase + 1 > Detour.Ahead ? Detour.None : phase + 1;
                            phaseLeft = phase == Detour.Aside ? detourLeft : 0.5f;
                            checkFrom = t.Position;
                            pressing = 0;
                        }
                    }
                    g.Frames(1);
                    continue;
                }

                bool forward = Math.Abs(error) < 20;
                Keys(input, forward ? Key.W : Key.None, Key.None);
                if (moving)
                {
                    walked += WindowGame.Dt;
                    pressing = forward ? pressing + WindowGame.Dt : 0;
                    if (!forward) checkFrom = t.Position;
                    if (pressing >= CheckS)
                    {
                        if (Flat(t.Position, checkFrom) < MinHeadwayM)
                        {
                            if (++detours > MaxDetours)
                                Fail(g, what, $"{what}: stuck after {MaxDetours} detours; the walker is at {P(t.Position)}, {Flat(t.Position, target):0.0} m from {P(target)}; {Surroundings(t, target)}");
                            stuckOn = $"{Surroundings(t, target)} (at {P(t.Position)})";
                            // Again where it stuck before: the other way round, and further out.
                            bool again = Flat(t.Position, lastStuckAt) < 2f;
                            side = again ? -side : RoomierSide(t);
                            detourLeft = Math.Min(0.5f + 0.3f * detours, 2.5f);
                            lastStuckAt = t.Position;
                            phase = Detour.Back;
                            phaseLeft = 0.35f;
                        }
                        checkFrom = t.Position;
                        pressing = 0;
                    }
                }
                g.Frames(1);
            }
        }
        finally
        {
            Keys(input, Key.None, Key.None);
            input.ReleaseMouse(MouseButton.Right);
        }
        g.Frames(1);
    }

    enum Detour { None, Back, Aside, Ahead }

    /// <summary>Holds <paramref name="along"/> (W or S) and <paramref name="aside"/> (A or D), and lets go of the others.</summary>
    static void Keys(ScriptedInput input, Key along, Key aside)
    {
        foreach (var k in new[] { Key.W, Key.S, Key.A, Key.D })
            if (k == along || k == aside) input.Hold(k);
            else input.Release(k);
    }

    static float Flat(Vector3 a, Vector3 b) => Obstacles.Flat(a, b);

    static string P(Vector3 p) => Obstacles.P(p);

    /// <summary>-1 (left, A) or 1 (right, D): the side with more free room at waist height.</summary>
    static int RoomierSide(Transform t)
    {
        var from = t.Position + Vector3.UnitY * 0.9f;
        float Room(Vector3 dir) => Obstacles.Free(from, dir, 6f, t.GameObject);
        return Room(t.Right) >= Room(-t.Right) ? 1 : -1;
    }

    static string Surroundings(Transform t, Vector3 target) => Obstacles.Around(t, target, 0.9f, 1.2f);

    /// <summary>Saves the picture of where it went wrong, then fails.</summary>
    static void Fail(WindowGame g, string what, string message)
    {
        g.Shot("failed " + what);
        Assert.Fail(message);
    }
}
