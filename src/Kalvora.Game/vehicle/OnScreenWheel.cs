using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.UI;

namespace Kalvora.Game.vehicle;

/// <summary>
/// The on-screen steering wheel: pressed and dragged round its middle it turns up to
/// <see cref="maxDegrees"/> either way, and springs back to straight ahead when let go. Its spokes
/// turn with it. <see cref="DriverAxes"/> reads <see cref="value"/> as steering.
/// </summary>
public sealed class OnScreenWheel : Component
{
    /// <summary>Turn from straight ahead to full lock, degrees.</summary>
    public float maxDegrees = 180f;
    /// <summary>How fast a released wheel returns, degrees per second.</summary>
    public float returnDegreesPerSecond = 540f;
    /// <summary>Closer than this to the middle (canvas units) the pointer's direction is too jumpy to follow.</summary>
    public float deadRadius = 10f;
    /// <summary>The spokes and marks that turn with the wheel, with their turn at straight ahead.</summary>
    public List<(RectTransform part, float rest)> spokes = new();

    /// <summary>Current turn, degrees, positive to the right (clockwise).</summary>
    public float angle;
    /// <summary>−1 full left … 1 full right.</summary>
    public float value => maxDegrees > 0 ? Math.Clamp(angle / maxDegrees, -1f, 1f) : 0f;

    [NoClone] float? lastPointer;

    protected override void Update()
    {
        if (GetComponent<Button>() is { IsPressed: true })
        {
            // Held still near the middle, the wheel keeps its turn.
            if (PointerAngle() is { } a)
            {
                if (lastPointer is { } last) angle = Math.Clamp(angle + DeltaAngle(last, a), -maxDegrees, maxDegrees);
                lastPointer = a;
            }
        }
        else
        {
            lastPointer = null;
            angle = MathUtil.MoveTowards(angle, 0, returnDegreesPerSecond * Time.UnscaledDeltaTime);
        }
        foreach (var (part, rest) in spokes) part.Rotation = rest - angle;
    }

    protected override void OnDisable()
    {
        angle = 0;
        lastPointer = null;
    }

    /// <summary>The pointer's direction from the wheel's middle, degrees clockwise from straight up.</summary>
    float? PointerAngle()
    {
        var rt = GetComponent<RectTransform>();
        var canvas = GameObject.GetComponentInParent<Canvas>();
        if (rt == null || canvas == null) return null;
        var d = canvas.ScreenToCanvas(Input.MousePosition) - rt.WorldRect.Center;
        if (d.Length() < deadRadius) return null;
        return MathF.Atan2(d.X, d.Y) * MathUtil.Rad2Deg;
    }

    static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }
}
