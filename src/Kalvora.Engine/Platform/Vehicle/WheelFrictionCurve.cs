namespace Kalvora.Engine.Platform.Vehicle;

/// <summary>
/// Grip of a tyre as a fraction of its load against slip: rises linearly to the extremum, falls to
/// the asymptote and stays there. Slip is unit-less (slip speed over road speed, with a floor at
/// low speed). <see cref="stiffness"/> scales the whole curve (1 = as tabled).
/// </summary>
public struct WheelFrictionCurve
{
    public float extremumSlip;
    public float extremumValue;
    public float asymptoteSlip;
    public float asymptoteValue;
    public float stiffness;

    public static WheelFrictionCurve Forward => new()
    { extremumSlip = 0.12f, extremumValue = 1.0f, asymptoteSlip = 0.6f, asymptoteValue = 0.8f, stiffness = 1f };

    public static WheelFrictionCurve Sideways => new()
    { extremumSlip = 0.1f, extremumValue = 1.0f, asymptoteSlip = 0.4f, asymptoteValue = 0.8f, stiffness = 1f };

    /// <summary>Grip fraction at a slip (sign ignored); bad settings give 0 rather than NaN.</summary>
    public readonly float Evaluate(float slip)
    {
        float s = MathF.Abs(slip);
        if (!float.IsFinite(s)) s = asymptoteSlip;
        float ex = MathF.Max(extremumSlip, 1e-4f);
        float v;
        if (s <= ex) v = s / ex * extremumValue;
        else if (s >= asymptoteSlip || asymptoteSlip <= ex) v = asymptoteValue;
        else v = extremumValue + (asymptoteValue - extremumValue) * (s - ex) / (asymptoteSlip - ex);
        v *= stiffness;
        return float.IsFinite(v) ? MathF.Max(v, 0f) : 0f;
    }

    /// <summary>Grip while the tyre slides: the asymptote, scaled.</summary>
    public readonly float Sliding => Fin(asymptoteValue * stiffness);

    /// <summary>Best grip the curve gives.</summary>
    public readonly float Peak => Fin(MathF.Max(extremumValue, asymptoteValue) * stiffness);

    static float Fin(float v) => float.IsFinite(v) ? MathF.Max(v, 0f) : 0f;
}
