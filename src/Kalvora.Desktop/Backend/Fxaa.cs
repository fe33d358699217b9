using System.Numerics;
using Raylib_cs;

namespace Kalvora.Desktop.Backend;

/// <summary>
/// Fast approximate anti-aliasing of the drawn scene, for cameras that ask for it. Runs at the
/// scene's render resolution: into a second target before the picture is stretched to the window,
/// or straight into the window when the scene is drawn at the window's size.
/// </summary>
public sealed class Fxaa : IDisposable
{
    const string FragmentSource =
        """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        const vec3 LUMA = vec3(0.299, 0.587, 0.114);
        // The output is the source's size, so the pixel and its neighbours sit on texel centres:
        // read as single texels (no filtering), clamped to the edge as the filtered taps are.
        vec3 tap(ivec2 p, ivec2 last) { return texelFetch(texture0, clamp(p, ivec2(0), last), 0).rgb; }
        void main()
        {
            ivec2 last = textureSize(texture0, 0) - 1;
            ivec2 p = ivec2(fragTexCoord / texel);
            vec3 nw = tap(p + ivec2(-1, -1), last);
            vec3 ne = tap(p + ivec2(1, -1), last);
            vec3 sw = tap(p + ivec2(-1, 1), last);
            vec3 se = tap(p + ivec2(1, 1), last);
            vec3 m = tap(p, last);
            float lnw = dot(nw, LUMA), lne = dot(ne, LUMA), lsw = dot(sw, LUMA), lse = dot(se, LUMA), lm = dot(m, LUMA);
            float lmin = min(lm, min(min(lnw, lne), min(lsw, lse)));
            float lmax = max(lm, max(max(lnw, lne), max(lsw, lse)));
            vec2 dir = vec2(-((lnw + lne) - (lsw + lse)), (lnw + lsw) - (lne + lse));
            float reduce = max((lnw + lne + lsw + lse) * (0.25 / 8.0), 1.0 / 128.0);
            float rcp = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * rcp, vec2(-8.0), vec2(8.0)) * texel;
            vec3 a = 0.5 * (texture(texture0, fragTexCoord + dir * (1.0 / 3.0 - 0.5)).rgb
                          + texture(texture0, fragTexCoord + dir * (2.0 / 3.0 - 0.5)).rgb);
            vec3 b = a * 0.5 + 0.25 * (texture(texture0, fragTexCoord - dir * 0.5).rgb
                                     + texture(texture0, fragTexCoord + dir * 0.5).rgb);
            float lb = dot(b, LUMA);
            finalColor = vec4(lb < lmin || lb > lmax ? a : b, 1.0) * fragColor;
        }
        """;

    readonly Shader shader;
    readonly int texelLoc;
    RenderTexture2D target;
    bool hasTarget;

    public Fxaa()
    {
        shader = Raylib.LoadShaderFromMemory(null!, FragmentSource); // raylib's own vertex shader
        texelLoc = Raylib.GetShaderLocation(shader, "texel");
    }

    /// <summary>Filters <paramref name="source"/> straight into the bound framebuffer, upright at its top-left corner and of its size.</summary>
    public void Draw(RenderTexture2D source)
    {
        int w = source.Texture.Width, h = source.Texture.Height;
        Raylib.BeginShaderMode(shader);
        Raylib.SetShaderValue(shader, texelLoc, new Vector2(1f / w, 1f / h), ShaderUniformDataType.Vec2);
        // Render textures are stored bottom-up; a negative source height flips them upright.
        Raylib.DrawTextureRec(source.Texture, new Rectangle(0, 0, w, -h), Vector2.Zero, Color.White);
        Raylib.EndShaderMode();
    }

    /// <summary>Filters <paramref name="source"/> into a target of the same size and returns that target.</summary>
    public RenderTexture2D Apply(RenderTexture2D source)
    {
        int w = source.Texture.Width, h = source.Texture.Height;
        if (!hasTarget || target.Texture.Width != w || target.Texture.Height != h)
        {
            if (hasTarget) Raylib.UnloadRenderTexture(target);
            target = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
            hasTarget = true;
        }
        Raylib.BeginTextureMode(target);
        Raylib.BeginShaderMode(shader);
        Raylib.SetShaderValue(shader, texelLoc, new Vector2(1f / w, 1f / h), ShaderUniformDataType.Vec2);
        // Same orientation in and out: the final stretch flips once, as it does without the filter.
        Raylib.DrawTextureRec(source.Texture, new Rectangle(0, 0, w, -h), Vector2.Zero, Color.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
        return target;
    }

    public void Dispose()
    {
        if (hasTarget) Raylib.UnloadRenderTexture(target);
        Raylib.UnloadShader(shader);
    }
}
