using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Physics;

namespace Kalvora.Game.vehicle;

/// <summary>
/// Keeps a camera out of walls, roofs and the ground: the camera wants to stand at some point and
/// look at a pivot (the truck's middle, the walker's chest); a ray from the pivot towards that
/// point finds the first solid thing, and the camera stands a margin in front of it. Only the
/// scenery counts: whatever has a body of its own (the truck, the walker, traffic) is looked
/// past, and so are triggers. The camera comes in at once and goes back out smoothly.
/// </summary>
public sealed class CameraPull
{
    /// <summary>Kept between the camera and what it would sink into, so the near plane does not cut it.</summary>
    public float margin_m = 0.45f;
    /// <summary>How fast the camera goes back out once the way is free.</summary>
    public float return_m_per_s = 8f;

    float distance = float.PositiveInfinity;
    const float MinDistanceM = 0.3f;
    /// <summary>At most this many margins back along the ray, for a surface met at a glancing angle.</summary>
    const float MaxSlant = 3f;

    /// <summary>The layers that can stop a camera: not the walker, the truck's own layers, traffic or the UI.</summary>
    public static int Mask =>
        LayerMask.Everything & ~LayerMask.GetMask("fps", "player", "interior", "cuci_pos1", "cuci_pos2", "traffic", "Ignore Raycast", "UI");

    /// <summary>The next move puts the camera where it wants to be unless something is in the way, without easing out.</summary>
    public void Reset() => distance = float.PositiveInfinity;

    /// <summary>Where the camera stands this frame, wanting <paramref name="wanted"/> and looking at <paramref name="pivot"/>.</summary>
    public Vector3 Apply(Vector3 pivot, Vector3 wanted, float dt)
    {
        var d = wanted - pivot;
        float length = d.Length();
        if (!(length > 1e-4f) || !float.IsFinite(length)) return wanted;
        var dir = d / length;
        float free = FreeDistance(pivot, dir, length, margin_m);
        distance = free < distance ? free : MathF.Min(free, distance + return_m_per_s * MathF.Max(dt, 0f));
        // Never onto the pivot itself, or the view could not look at it.
        return distance >= length ? wanted : pivot + dir * MathF.Max(distance, MathF.Min(MinDistanceM, length));
    }

    /// <summary>How far from <paramref name="pivot"/> along <paramref name="dir"/> a camera can stand, at most <paramref name="length"/>.</summary>
    public static float FreeDistance(Vector3 pivot, Vector3 dir, float length, float margin)
    {
        // A surface met at a slant needs more way back along the ray to keep the margin off it.
        float reach = length + margin * MaxSlant;
        foreach (var hit in Physics.RaycastAll(pivot, dir, reach, Mask, QueryTriggerInteraction.Ignore))
        {
            if (hit.Rigidbody != null) continue;
            float across = MathF.Abs(Vector3.Dot(dir, hit.Normal));
            float back = margin / Math.Clamp(across, 1f / MaxSlant, 1f);
            if (hit.Distance - back >= length) return length;
            return Math.Clamp(hit.Distance - back, 0f, length);
        }
        return length;
    }
}
