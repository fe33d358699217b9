using Kalvora.Engine;
using Kalvora.Engine.Rendering;

namespace Kalvora.Game.vehicle;

/// <summary>A small light at a lamp glass that shines while the glass is lit (its material has the lit lamp shader).</summary>
public sealed class LampLight : Component
{
    public MeshRenderer? glass;
    public Light? light;

    protected override void LateUpdate()
    {
        if (light == null) return;
        bool on = glass is { Material: { } m } && m.Shader == LampShader.On.Shader;
        if (light.Enabled != on) light.Enabled = on;
    }

    /// <summary>Puts a lamp light on the glass, at the middle of its mesh.</summary>
    public static LampLight Add(MeshRenderer glass, Color color, float range, float intensity)
    {
        var go = new GameObject("lamp_light", glass.Transform);
        if (glass.Mesh != null) go.Transform.LocalPosition = glass.Mesh.Bounds.Center;
        var l = go.AddComponent<Light>();
        l.Type = LightType.Point;
        l.Color = color;
        l.Range = range;
        l.Intensity = intensity;
        l.Enabled = false;
        var lamp = glass.GameObject.AddComponent<LampLight>();
        lamp.glass = glass;
        lamp.light = l;
        return lamp;
    }
}
