using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;

namespace Kalvora.Desktop.Backend;

/// <summary>The point and spot lights one camera's frame lights with, packed for the lit shader.</summary>
public sealed class FrameLamps
{
    public const int Max = 16;
    public readonly Vector4[] Position = new Vector4[Max];
    public readonly Vector4[] Direction = new Vector4[Max];
    public readonly Vector4[] Color = new Vector4[Max];
    public int Count { get; internal set; }

    /// <summary>
    /// The lamps whose reach touches the box (bit i for lamp i): only those can light anything inside
    /// it, so a draw of what lies in the box needs no others.
    /// </summary>
    public uint Reaching(Vector3 min, Vector3 max)
    {
        uint mask = 0;
        for (int i = 0; i < Count; i++)
        {
            var p = Position[i];
            var c = new Vector3(p.X, p.Y, p.Z);
            var d = c - Vector3.Clamp(c, min, max);
            if (d.LengthSquared() < p.W * p.W) mask |= 1u << i;
        }
        return mask;
    }
}

/// <summary>
/// Picks a frame's lamps: the enabled point and spot lights whose reach the camera can see,
/// nearest first (by how far the camera is outside their reach), as many as the graphics level allows.
/// </summary>
public sealed class LightBudget
{
    readonly List<(float Key, Light Light)> candidates = new();
    public FrameLamps Lamps { get; } = new();

    public FrameLamps Choose(GameHost host, Vector3 eye, in Frustum frustum, float farClip, int max)
    {
        candidates.Clear();
        max = Math.Clamp(max, 0, FrameLamps.Max);
        foreach (var c in host.Tracked<Light>())
        {
            var light = (Light)c;
            if (light.Type == LightType.Directional || !light.IsActiveAndEnabled) continue;
            float range = light.Range, intensity = light.Intensity;
            if (!(range > 0) || !float.IsFinite(range) || !(intensity > 0) || !float.IsFinite(intensity)) continue;
            var p = light.Transform.Position;
            float key = Vector3.Distance(p, eye) - range;
            if (key > farClip || !frustum.Intersects(new Bounds(p, new Vector3(range)))) continue;
            candidates.Add((key, light));
        }
        candidates.Sort((a, b) => a.Key.CompareTo(b.Key));
        int n = Math.Min(max, candidates.Count);
        for (int i = 0; i < n; i++) Pack(i, candidates[i].Light);
        Lamps.Count = n;
        return Lamps;
    }

    void Pack(int i, Light light)
    {
        var t = light.Transform;
        Lamps.Position[i] = new Vector4(t.Position, light.Range);
        var c = light.Color;
        if (light.Type == LightType.Spot)
        {
            var f = t.Forward;
            f = f.LengthSquared() > 1e-8f ? Vector3.Normalize(f) : Vector3.UnitZ;
            float half = Math.Clamp(light.SpotAngle, 1f, 179f) * 0.5f * MathUtil.Deg2Rad;
            // The cone fades over its outer fifth.
            Lamps.Direction[i] = new Vector4(f, MathF.Cos(half));
            Lamps.Color[i] = new Vector4(c.R * light.Intensity, c.G * light.Intensity, c.B * light.Intensity, MathF.Cos(half * 0.8f));
        }
        else
        {
            Lamps.Direction[i] = new Vector4(0, -1, 0, -2f);
            Lamps.Color[i] = new Vector4(c.R * light.Intensity, c.G * light.Intensity, c.B * light.Intensity, -1f);
        }
    }
}
