/*
 * Computes the sky's colour for each pixel from its view direction, so there is no sky mesh and
 * the camera's position plays no part. SkyFrame.From boils a material's properties down to plain
 * numbers, which SkyShader.Draw uploads with the camera's axes before covering the viewport with
 * one rectangle. The constructor compiles the program and looks up its uniforms once, so it has to
 * run while raylib's graphics context exists, as does Dispose. The uniform names in the shader
 * text and in the constructor's lookups must stay in step.
 */
using System.Numerics;
using Raylib_cs;
using EColor = Kalvora.Engine.Rendering.Color;
using EMaterial = Kalvora.Engine.Rendering.Material;

namespace Kalvora.Desktop.Backend;

/// <summary>What the sky of one frame looks like: the colours the day-night cycle wrote, and the sun.</summary>
public readonly record struct SkyFrame(Vector3 Day, Vector3 Night, Vector3 Horizon, Vector3 SunDirection, Vector3 SunColor, Vector2 Clouds, float Stars)
{
    /// <summary>
    /// Channels may exceed 1 because the shader scales them down before use: by day it takes 0.3 of
    /// the colour, so Midday ends as a zenith of (0.21, 0.42, 0.9).
    /// </summary>
    static readonly Vector3 NightBase = new(0.02f, 0.03f, 0.06f), Morning = new(0.9f, 0.5f, 0.3f), Midday = new(0.7f, 1.4f, 3f), Afternoon = new(0.9f, 0.45f, 0.25f);

    /// <summary>
    /// From a sky material: the day and night colours of "_SkyColor2" and "_SkyColorNight2", or, for
    /// a sky of three layers, "_pagi", "_siang" and "_sore" blended over a night sky.
    /// </summary>
    public static SkyFrame From(EMaterial sky, Vector3 horizon, Vector3 sunDir, Vector3 sunColor)
    {
        Vector3 day, night;
        if (!sky.HasColor("_SkyColor2") && sky.HasFloat("_pagi"))
        {
            // The blends are chained, so a later layer covers the earlier ones and their order
            // matters. With "_pagi" 1, "_siang" 0.5 and "_sore" 0 the result is halfway from
            // Morning to Midday, (0.8, 0.95, 1.65); "_sore" at 1 hides both.
            var c = Vector3.Lerp(NightBase, Morning, Math.Clamp(sky.GetFloat("_pagi"), 0, 1));
            c = Vector3.Lerp(c, Midday, Math.Clamp(sky.GetFloat("_siang"), 0, 1));
            c = Vector3.Lerp(c, Afternoon, Math.Clamp(sky.GetFloat("_sore"), 0, 1));
            // One colour serves both ends, yet the zenith still darkens after sunset, since the
            // shader takes 0.05 of the night colour against 0.3 of the day's.
            day = night = c;
        }
        else
        {
            // Each colour falls back on its own, so a material may set just one of the two.
            day = Rgb(sky.HasColor("_SkyColor2") ? sky.GetColor("_SkyColor2") : new EColor(0.7f, 1.4f, 3f));
            night = Rgb(sky.HasColor("_SkyColorNight2") ? sky.GetColor("_SkyColorNight2") : new EColor(0.44f, 1f, 1f));
        }
        var clouds = sky.GetVector("_CloudsOffset");
        return new SkyFrame(day, night, horizon, sunDir, sunColor, new Vector2(clouds.X, clouds.Y), sky.GetVector("_StarsOffset").X);
    }

    static Vector3 Rgb(EColor c) => new(c.R, c.G, c.B);
}

/// <summary>
/// The sky behind the world, drawn over a camera's viewport before anything else: a gradient from
/// the horizon (the fog's colour, so far hills fade into it) to a zenith of the cycle's day or
/// night colour, a glow round the sun, drifting clouds and, at night, stars.
/// </summary>
public sealed class SkyShader : IDisposable
{
    /// <summary>
    /// Sun directions point away from the sun, hence the negations: "up" is the sine of its height.
    /// Day runs smoothly from 0 at -0.15 to 1 at 0.2, so a sun right on the horizon gives about
    /// 0.39 and some stars still show. Stars and clouds project the view direction onto a flat
    /// plane by dividing by its height; the added 0.35 and the 0.01 cutoff keep that division
    /// finite near the horizon, and the smoothsteps fade both out there.
    /// </summary>
    const string Fragment =
        """
        #version 330
        uniform vec4 viewportPx;
        uniform vec3 camF;
        uniform vec3 camR;
        uniform vec3 camU;
        uniform vec2 tanHalf;
        uniform vec3 dayColor;
        uniform vec3 nightColor;
        uniform vec3 horizon;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec2 clouds;
        uniform float stars;
        out vec4 finalColor;
        float hash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }
        float noise(vec2 p)
        {
            vec2 i = floor(p), f = fract(p);
            f = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1, 0)), f.x), mix(hash(i + vec2(0, 1)), hash(i + vec2(1, 1)), f.x), f.y);
        }
        vec3 tone(vec3 c) { return c / (1.0 + c) * 1.25; }
        void main()
        {
            vec2 ndc = (gl_FragCoord.xy - viewportPx.xy) / viewportPx.zw * 2.0 - 1.0;
            vec3 dir = normalize(camF + camR * ndc.x * tanHalf.x + camU * ndc.y * tanHalf.y);
            float up = -sunDir.y;
            float day = smoothstep(-0.15, 0.2, up);
            vec3 zenith = mix(min(nightColor * 0.05, vec3(1.0)), min(dayColor * 0.3, vec3(1.0)), day);
            float h = clamp(dir.y, 0.0, 1.0);
            vec3 col = mix(horizon, zenith, pow(h, 0.4));
            float s = max(dot(dir, -sunDir), 0.0);
            col += sunColor * (pow(s, 400.0) * 3.0 + pow(s, 10.0) * 0.2) * smoothstep(-0.1, 0.02, up);
            if (dir.y > 0.0 && day < 0.99) {
                vec2 sp = dir.xz / (dir.y + 0.35) * 70.0 + vec2(stars * 3.0, 0.0);
                float r = hash(floor(sp));
                float star = step(0.988, r) * smoothstep(0.45, 0.05, length(fract(sp) - 0.5));
                col += vec3(0.9, 0.92, 1.0) * star * (1.0 - day) * smoothstep(0.0, 0.15, dir.y) * (0.5 + 0.5 * fract(r * 97.0));
            }
            if (dir.y > 0.01) {
                vec2 cp = dir.xz / dir.y * 0.7 + clouds * 0.01;
                float c = noise(cp * 1.2) * 0.65 + noise(cp * 2.7 + 3.1) * 0.35;
                c = smoothstep(0.52, 0.8, c) * smoothstep(0.01, 0.25, dir.y);
                float m = max(max(sunColor.r, sunColor.g), max(sunColor.b, 0.001));
                vec3 lit = mix(vec3(1.0), sunColor / m, 0.4) * (0.6 + 0.4 * day);
                vec3 cloud = mix(zenith * 1.6 + vec3(0.02, 0.025, 0.035), lit, day);
                col = mix(col, cloud, c * 0.85);
            }
            finalColor = vec4(col, 1.0);
        }
        """;

    /// <summary>
    /// Not readonly, because Dispose resets it so that IsValid turns false.
    /// </summary>
    Shader shader;
    readonly int locViewport, locF, locR, locU, locTan, locDay, locNight, locHorizon, locSunDir, locSunColor, locClouds, locStars;

    public SkyShader()
    {
        // A null vertex source selects raylib's default vertex shader; the fragment stage needs
        // nothing from it but the position, as it works from gl_FragCoord.
        shader = Raylib.LoadShaderFromMemory(null, Fragment);
        locViewport = Loc("viewportPx");
        locF = Loc("camF");
        locR = Loc("camR");
        locU = Loc("camU");
        locTan = Loc("tanHalf");
        locDay = Loc("dayColor");
        locNight = Loc("nightColor");
        locHorizon = Loc("horizon");
        locSunDir = Loc("sunDir");
        locSunColor = Loc("sunColor");
        locClouds = Loc("clouds");
        locStars = Loc("stars");
    }

    int Loc(string name) => Raylib.GetShaderLocation(shader, name);

    /// <summary>
    /// A non-zero id is not proof enough: raylib hands back its default shader when compiling
    /// fails. Draw does not check this itself.
    /// </summary>
    public bool IsValid => shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault();

    /// <summary>Draws over the viewport whose top-left corner is (<paramref name="x"/>, <paramref name="yTop"/>) in a target <paramref name="targetH"/> high.</summary>
    /// <param name="depth">Where the picture lies in the target's flat view (-1 far, 0 near); the flat drawing's own when null.</param>
    public void Draw(in SkyFrame sky, Kalvora.Engine.Rendering.Camera cam, int x, int yTop, int w, int h, int targetH, float? depth = null)
    {
        var t = cam.Transform;
        // Half the vertical field of view, as a slope: 60 degrees gives 0.577. The clamp stays
        // short of 180, where the tangent blows up.
        float tan = MathF.Tan(Math.Clamp(cam.FieldOfView, 1f, 179f) * 0.5f * MathF.PI / 180f);
        Set(locF, t.Forward);
        Set(locR, t.Right);
        Set(locU, t.Up);
        // Width follows from the aspect ratio: at 1600 by 900 the horizontal slope is 0.577 *
        // 1.78, about 1.03. A zero height divides by 1 instead.
        Raylib.SetShaderValue(shader, locTan, new Vector2(tan * w / Math.Max(1, h), tan), ShaderUniformDataType.Vec2);
        // gl_FragCoord counts rows from the bottom, so the top-left corner is turned into a
        // bottom-left one: a 540-high view at the top of a 1080-high target starts at row 540.
        Raylib.SetShaderValue(shader, locViewport, new Vector4(x, targetH - yTop - h, w, h), ShaderUniformDataType.Vec4);
        Set(locDay, sky.Day);
        Set(locNight, sky.Night);
        Set(locHorizon, sky.Horizon);
        Set(locSunDir, sky.SunDirection);
        Set(locSunColor, sky.SunColor);
        Raylib.SetShaderValue(shader, locClouds, sky.Clouds, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, locStars, sky.Stars, ShaderUniformDataType.Float);
        Raylib.BeginShaderMode(shader);
        if (depth is not { } z) Raylib.DrawRectangle(x, yTop, w, h, Raylib_cs.Color.White);
        else
        {
            // Written out by hand because DrawRectangle takes no depth. Both triangles run
            // counter-clockwise on screen, which keeps them front-facing if culling is on.
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.Color4ub(255, 255, 255, 255);
            Rlgl.Vertex3f(x, yTop, z);
            Rlgl.Vertex3f(x, yTop + h, z);
            Rlgl.Vertex3f(x + w, yTop + h, z);
            Rlgl.Vertex3f(x, yTop, z);
            Rlgl.Vertex3f(x + w, yTop + h, z);
            Rlgl.Vertex3f(x + w, yTop, z);
            Rlgl.End();
        }
        // Leaving the shader flushes the batched rectangle, so it is drawn with the uniforms set
        // above and not those of a later call.
        Raylib.EndShaderMode();
    }

    void Set(int loc, Vector3 v) => Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec3);

    public void Dispose()
    {
        // The check spares raylib's shared default shader, and with the reset below makes a second
        // Dispose do nothing.
        if (IsValid) Raylib.UnloadShader(shader);
        shader = default;
    }
}
