using System.Numerics;

namespace Kalvora.Game.world.Driving;

/// <summary>
/// Drives round a closed line of points (x, z) the way a calm driver would: steers at a point a
/// little way ahead on its own side of the road, and slows down before the sharp corners.
/// Steering is positive to the right; the pedal is positive for the throttle, negative for the brake.
/// </summary>
public sealed class LoopPilot
{
    public const float CruiseMs = 15f, CornerMs = 7f;
    /// <summary>Keeps to the left of the centre line, as traffic in Indonesia does.</summary>
    public const float LaneOffsetM = 2f;
    const float SharpCornerDeg = 40f, BrakeAheadM = 40f, SearchBackM = 5f, SearchAheadM = 40f;

    readonly Vector2[] points;
    readonly float[] along; // distance along the loop at each point
    float progress;

    public float LengthM { get; }
    /// <summary>Distance driven along the loop so far, laps included.</summary>
    public float DrivenM { get; private set; }

    public LoopPilot(IReadOnlyList<Vector2> loop)
    {
        if (loop.Count < 2) throw new ArgumentException("a loop needs at least two points", nameof(loop));
        points = loop.ToArray();
        along = new float[points.Length + 1];
        for (int i = 0; i < points.Length; i++) along[i + 1] = along[i] + Vector2.Distance(points[i], points[(i + 1) % points.Length]);
        LengthM = along[^1];
        if (!(LengthM > 1f)) throw new ArgumentException("the loop has no length", nameof(loop));
    }

    /// <summary>Where to start: on the driving side at the first point, facing along the loop.</summary>
    public (Vector2 position, Vector2 heading) Start() => OnLane(0);

    /// <summary>Where to go on from after being put back: a little ahead of the progress, on the driving side.</summary>
    public (Vector2 position, Vector2 heading) Resume() => OnLane(progress + 3f);

    (Vector2 position, Vector2 heading) OnLane(float s)
    {
        var (p, dir) = At(s);
        return (p + Left(dir) * LaneOffsetM, dir);
    }

    /// <summary>The point on the centre line <paramref name="s"/> metres along the loop, and the way the loop runs there.</summary>
    public (Vector2 point, Vector2 direction) At(float s)
    {
        s = Wrap(s);
        int i = Array.BinarySearch(along, s);
        if (i < 0) i = ~i - 1;
        i = Math.Clamp(i, 0, points.Length - 1);
        var a = points[i];
        var b = points[(i + 1) % points.Length];
        float len = along[i + 1] - along[i];
        var dir = len > 1e-4f ? (b - a) / len : Vector2.UnitY;
        return (a + dir * (s - along[i]), dir);
    }

    float Wrap(float s) => ((s % LengthM) + LengthM) % LengthM;

    static Vector2 Left(Vector2 dir) => new(-dir.Y, dir.X);

    /// <summary>Steering and pedal for a truck at <paramref name="position"/> facing <paramref name="heading"/> at <paramref name="speedMs"/>.</summary>
    public (float steer, float pedal) Control(Vector2 position, Vector2 heading, float speedMs, float maxSteerDeg)
    {
        Track(position);
        float ahead = Math.Clamp(6f + Math.Abs(speedMs) * 0.8f, 8f, 25f);
        var (p, dir) = At(progress + ahead);
        var target = p + Left(dir) * LaneOffsetM;
        var to = target - position;
        if (heading.LengthSquared() < 1e-8f || to.LengthSquared() < 1e-8f) return (0, 0);
        heading = Vector2.Normalize(heading);
        to = Vector2.Normalize(to);
        // Positive when the target lies to the right (x right, z ahead seen from above).
        float angle = MathF.Atan2(heading.Y * to.X - heading.X * to.Y, Vector2.Dot(heading, to)) * 180f / MathF.PI;
        float steer = Math.Clamp(angle / Math.Max(5f, maxSteerDeg), -1f, 1f);

        float want = SharpCornerWithin(BrakeAheadM) ? CornerMs : CruiseMs;
        // Far off the line (a wide corner, a bump): slow down until it is back on.
        if (Math.Abs(angle) > 30f) want = Math.Min(want, CornerMs);
        float pedal = Math.Clamp((want - speedMs) * 0.4f, -1f, 1f);
        return (steer, pedal);
    }

    /// <summary>Moves the progress to the nearest point of the loop near where it was, so the loop is never cut short.</summary>
    void Track(Vector2 position)
    {
        float best = float.MaxValue, bestS = progress;
        for (float s = progress - SearchBackM; s <= progress + SearchAheadM; s += 0.5f)
        {
            float d = Vector2.DistanceSquared(At(s).point, position);
            if (d < best) { best = d; bestS = s; }
        }
        if (bestS > progress) DrivenM += bestS - progress;
        progress = bestS;
    }

    bool SharpCornerWithin(float metres)
    {
        for (int k = 0; k < points.Length; k++)
        {
            float d = Wrap(along[k] - Wrap(progress));
            if (d > metres) continue;
            var before = points[k] - points[(k - 1 + points.Length) % points.Length];
            var after = points[(k + 1) % points.Length] - points[k];
            if (before.LengthSquared() < 1e-6f || after.LengthSquared() < 1e-6f) continue;
            float cos = Vector2.Dot(Vector2.Normalize(before), Vector2.Normalize(after));
            if (MathF.Acos(Math.Clamp(cos, -1f, 1f)) * 180f / MathF.PI > SharpCornerDeg) return true;
        }
        return false;
    }
}
