using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Physics;
using Kalvora.Game.world.Traffic;

namespace Kalvora.Desktop.Tests.Play;

/// <summary>What stands round the walker or the truck, for the helpers that go round it and for their failure messages.</summary>
public static class Obstacles
{
    /// <summary>Everything solid but the walker's layer and the ground.</summary>
    static int Solid => LayerMask.Everything & ~LayerMask.GetMask("fps", "ground");

    public static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));

    public static string P(Vector3 p) => $"({p.X:0.0}, {p.Y:0.0}, {p.Z:0.0})";

    static GameObject Owner(Collider c) => c.AttachedRigidbody?.GameObject ?? c.Transform.Root.GameObject;

    static bool Of(Collider c, GameObject self) => Owner(c).Transform.Root == self.Transform.Root;

    static string Name(Collider c)
    {
        var owner = Owner(c);
        return owner == c.GameObject ? $"'{c.GameObject.Name}'" : $"'{c.GameObject.Name}' of '{owner.Name}'";
    }

    /// <summary>How far the ray from <paramref name="from"/> runs free of anything solid but <paramref name="self"/>, up to <paramref name="max"/>.</summary>
    public static float Free(Vector3 from, Vector3 direction, float max, GameObject self) =>
        Physics.RaycastAll(from, direction, max, Solid).Where(h => !h.Collider.IsTrigger && !Of(h.Collider, self)).Select(h => h.Distance).DefaultIfEmpty(max).Min();

    /// <summary>
    /// What stands between <paramref name="t"/> and <paramref name="target"/> (a ray at <paramref name="height"/> m),
    /// the solid things within <paramref name="radius"/> m, and the nearest traffic car.
    /// </summary>
    public static string Around(Transform t, Vector3 target, float height, float radius)
    {
        var self = t.GameObject;
        var from = t.Position + Vector3.UnitY * height;
        var to = target with { Y = from.Y } - from;
        var parts = new List<string>();
        if (to.Length() > 0.01f)
        {
            var hit = Physics.RaycastAll(from, Vector3.Normalize(to), Math.Min(to.Length(), 10f), Solid)
                .Where(h => !h.Collider.IsTrigger && !Of(h.Collider, self)).OrderBy(h => h.Distance).FirstOrDefault();
            if (hit.Collider != null) parts.Add($"in the way: {Name(hit.Collider)} {hit.Distance:0.0} m ahead at {P(hit.Point)}");
        }
        var near = Physics.OverlapSphere(from, radius, Solid).Where(c => !c.IsTrigger && !Of(c, self))
            .Select(c => (c, d: Vector3.Distance(Vector3.Clamp(from, c.Bounds.Min, c.Bounds.Max), from))).OrderBy(e => e.d).Take(4)
            .Select(e => $"{Name(e.c)} {e.d:0.0} m").ToList();
        parts.Add(near.Count > 0 ? "touching or near: " + string.Join(", ", near) : $"nothing solid within {radius:0.0} m");
        var car = GameHost.Current?.FindObjectsOfType<CarAIController>().Select(c => c.Transform)
            .OrderBy(c => Flat(c.Position, t.Position)).FirstOrDefault();
        if (car != null) parts.Add($"nearest car '{car.GameObject.Name}' {Flat(car.Position, t.Position):0.0} m off at {P(car.Position)}");
        return string.Join("; ", parts);
    }

    /// <summary>The nearest traffic car up to <paramref name="range"/> m ahead of <paramref name="t"/> in its path (within <paramref name="halfWidth"/> m of its line), if any.</summary>
    public static Transform? CarAhead(Transform t, float range, float halfWidth = 2f)
    {
        var f = Vector2.Normalize(new Vector2(t.Forward.X, t.Forward.Z));
        var side = new Vector2(f.Y, -f.X);
        Transform? best = null;
        float nearest = range;
        foreach (var car in GameHost.Current?.FindObjectsOfType<CarAIController>() ?? [])
        {
            var to = new Vector2(car.Transform.Position.X - t.Position.X, car.Transform.Position.Z - t.Position.Z);
            float along = Vector2.Dot(to, f);
            if (along <= 0 || along >= nearest || MathF.Abs(Vector2.Dot(to, side)) > halfWidth) continue;
            (best, nearest) = (car.Transform, along);
        }
        return best;
    }
}
