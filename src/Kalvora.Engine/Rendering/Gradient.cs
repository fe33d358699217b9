namespace Kalvora.Engine.Rendering;

/// <summary>Colour keys along 0..1, blended linearly; positions outside the keys take the end colours.</summary>
public sealed class Gradient
{
    readonly (float Time, Color Color)[] keys;

    public Gradient(params (float Time, Color Color)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("a gradient needs at least one key", nameof(keys));
        this.keys = keys.OrderBy(k => k.Time).ToArray();
    }

    public IReadOnlyList<(float Time, Color Color)> Keys => keys;

    public Color Evaluate(float t)
    {
        if (float.IsNaN(t)) t = 0;
        t = Math.Clamp(t, 0f, 1f);
        if (t <= keys[0].Time) return keys[0].Color;
        for (int i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].Time) continue;
            var (t0, c0) = keys[i - 1];
            var (t1, c1) = keys[i];
            float f = t1 > t0 ? (t - t0) / (t1 - t0) : 1f;
            return new Color(c0.R + (c1.R - c0.R) * f, c0.G + (c1.G - c0.G) * f, c0.B + (c1.B - c0.B) * f, c0.A + (c1.A - c0.A) * f);
        }
        return keys[^1].Color;
    }
}

/// <summary>
/// A smooth curve through value keys. Tangents are smooth across a key and flat where the curve
/// turns or levels off there, so it never overshoots its keys.
/// </summary>
public sealed class AnimationCurve
{
    readonly (float Time, float Value)[] keys;
    readonly float[] tangents;

    public AnimationCurve(params (float Time, float Value)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("a curve needs at least one key", nameof(keys));
        this.keys = keys.OrderBy(k => k.Time).ToArray();
        tangents = new float[this.keys.Length];
        for (int i = 1; i < this.keys.Length - 1; i++)
        {
            float left = Slope(i - 1), right = Slope(i);
            tangents[i] = left * right <= 0 ? 0 : 2f / (1f / left + 1f / right);
        }
    }

    float Slope(int i)
    {
        float dt = keys[i + 1].Time - keys[i].Time;
        return dt > 0 ? (keys[i + 1].Value - keys[i].Value) / dt : 0;
    }

    public float Evaluate(float t)
    {
        if (float.IsNaN(t)) t = 0;
        if (t <= keys[0].Time) return keys[0].Value;
        if (t >= keys[^1].Time) return keys[^1].Value;
        int i = 1;
        while (keys[i].Time < t) i++;
        var (t0, v0) = keys[i - 1];
        var (t1, v1) = keys[i];
        float h = t1 - t0;
        if (h <= 0) return v1;
        float s = (t - t0) / h, s2 = s * s, s3 = s2 * s;
        return (2 * s3 - 3 * s2 + 1) * v0 + (s3 - 2 * s2 + s) * h * tangents[i - 1]
             + (-2 * s3 + 3 * s2) * v1 + (s3 - s2) * h * tangents[i];
    }
}

/// <summary>A particle emitter's settings; the game reads and writes its rate, the backend may draw it.</summary>
public sealed class ParticleSystem : Component
{
    /// <summary>Particles per second.</summary>
    public float EmissionRateOverTime { get; set; } = 10f;
}
