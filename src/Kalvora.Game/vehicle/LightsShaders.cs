using Kalvora.Engine.Rendering;

namespace Kalvora.Game.vehicle;

/// <summary>
/// One shader of a lamp's pair: the shader name a lamp material gets and the tint and glow that go
/// with it. The lit look is the flat "unlit" shader with a glow on top, so a lit lamp stands out in
/// sunshine as well as at night; the dark look is the ordinary "lit" shader with a dimmed glass.
/// </summary>
public sealed record LampShader(string Shader, Color Tint, float Emission)
{
    public static readonly LampShader Off = new(Material.Lit, new Color(0.5f, 0.5f, 0.5f), 0f);
    public static readonly LampShader On = new(Material.Unlit, Color.White, 0.15f);

    /// <summary>Gives the material this look; a material that already has it is left alone.</summary>
    public void ApplyTo(Material m)
    {
        if (m.Shader == Shader && m.Color == Tint && m.HasFloat("_emission") && m.GetFloat("_emission") == Emission) return;
        m.Shader = Shader;
        m.Color = Tint;
        m.SetFloat("_emission", Emission);
    }
}
