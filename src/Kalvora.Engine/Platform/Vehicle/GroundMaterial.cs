using System.Numerics;
using Kalvora.Engine.Physics;

namespace Kalvora.Engine.Platform.Vehicle;

/// <summary>What a wheel rolls on: paved roads are hard, dirt, grass and mud are soft.</summary>
public enum GroundKind
{
    Hard,
    Soft,
}

/// <summary>
/// Tells the wheels what a collider's surface is. Put it on the collider's object. A terrain is one
/// collider whose surface varies, so it can answer per position through <see cref="kindAt"/>.
/// Colliders without one count as hard ground with full grip.
/// </summary>
public sealed class GroundMaterial : Component
{
    public GroundKind kind = GroundKind.Hard;
    /// <summary>Multiplies the tyres' friction on this surface (1 = dry road).</summary>
    public float grip = 1f;
    /// <summary>Surface at a world point; when set it wins over <see cref="kind"/>.</summary>
    [NoClone] public Func<Vector3, GroundKind>? kindAt;

    /// <summary>The surface under <paramref name="point"/>; a throwing callback counts as <see cref="kind"/>.</summary>
    public GroundKind KindAt(Vector3 point)
    {
        if (kindAt == null) return kind;
        try { return kindAt(point); }
        catch (Exception ex)
        {
            Log.Error($"GroundMaterial on {Name}: surface query threw {ex.GetType().Name}: {ex.Message}");
            kindAt = null;
            return kind;
        }
    }

    /// <summary>Kind and grip of the ground a wheel touches at <paramref name="point"/> on <paramref name="collider"/>.</summary>
    public static GroundKind Resolve(Collider? collider, Vector3 point, out float grip)
    {
        grip = 1f;
        if (collider == null || collider.GetComponent<GroundMaterial>() is not { } gm || !gm.Enabled) return GroundKind.Hard;
        grip = float.IsFinite(gm.grip) ? Math.Clamp(gm.grip, 0f, 2f) : 1f;
        return gm.KindAt(point);
    }
}
