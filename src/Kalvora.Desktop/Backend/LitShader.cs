using System.Numerics;
using Raylib_cs;
using EColor = Kalvora.Engine.Rendering.Color;
using EMaterial = Kalvora.Engine.Rendering.Material;
using ETexture = Kalvora.Engine.Rendering.Texture;

namespace Kalvora.Desktop.Backend;

/// <summary>
/// The game's one lit shader: sun, ambient, the nearest point and spot lamps, linear fog, material
/// colour × vertex colour × texture, emission, an unlit blend, and the dirt / soap / wash layers. Built twice from the same source,
/// once for single draws and once for instanced draws.
/// </summary>
public sealed class LitShader : IDisposable
{
    public const string VertexSource =
        """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef INSTANCED
        in mat4 instanceTransform;
        #else
        uniform mat4 matModel;
        #endif
        uniform mat4 mvp;
        uniform vec2 meshHeight; // local min y, 1 / height: where on the mesh a vertex sits
        uniform float splat;     // 1: the vertex colour holds the weights of four ground layers
        uniform vec2 uvOffset;   // a scrolling texture's offset (the RGB strips, the searchlights' colours)
        uniform mat4 shadowVP;   // world to the sun's shadow map
        uniform vec4 shadowParams; // strength (0: none), 1 / map size, normal offset in metres, depth bias
        out vec3 fragPos;
        out vec3 fragShadow;
        out vec2 fragNoise;      // the ground's patches and grain, per vertex (cheaper than per pixel)
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out float fragLow;
        float hash2(vec2 c) { return fract(sin(dot(c, vec2(12.9898, 78.233))) * 43758.5453); }
        float noise2(vec2 p)
        {
            vec2 i = floor(p), f = fract(p);
            vec2 s = f * f * (3.0 - 2.0 * f);
            float a = hash2(i), b = hash2(i + vec2(1.0, 0.0)), c = hash2(i + vec2(0.0, 1.0)), d = hash2(i + vec2(1.0, 1.0));
            return mix(mix(a, b, s.x), mix(c, d, s.x), s.y);
        }
        void main()
        {
        #ifdef INSTANCED
            mat4 model = instanceTransform;
        #else
            mat4 model = matModel;
        #endif
            vec4 world = model * vec4(vertexPosition, 1.0);
            mat3 m = mat3(model);
            // inverse-transpose of rotation * scale without a matrix inverse
            vec3 s2 = max(vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2])), vec3(1e-8));
            fragNormal = m * (vertexNormal / s2);
            fragPos = world.xyz;
            fragTexCoord = vertexTexCoord + uvOffset;
            fragColor = vertexColor;
            fragLow = 1.0 - clamp((vertexPosition.y - meshHeight.x) * meshHeight.y, 0.0, 1.0);
        #ifdef SPLAT
            fragNoise = splat > 0.5 ? vec2(noise2(world.xz / 14.0), noise2(world.xz / 5.0)) : vec2(0.5);
        #else
            fragNoise = vec2(0.5);
        #endif
            // Looked up a little off the surface, so a face does not shadow itself.
        #ifdef SHADOW
            fragShadow = shadowParams.x > 0.0
                ? (shadowVP * vec4(world.xyz + normalize(fragNormal) * shadowParams.z, 1.0)).xyz * 0.5 + 0.5
                : vec3(0.0);
        #else
            fragShadow = vec3(0.0);
        #endif
        #ifdef INSTANCED
            gl_Position = mvp * world;
        #else
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
        }
        """;

    public const string FragmentSource =
        """
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in float fragLow;
        in vec2 fragNoise;
        in vec3 fragShadow;
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform vec4 shadowParams;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 emissionColor;
        uniform vec3 emissionGain;
        uniform float unlit;
        uniform vec3 flatLight; // what the unlit blend is lit with: the day's level, or 1 for the unlit shader
        uniform int lightCount;
        uniform vec4 lightPos[16];   // position, 1 / range²
        uniform vec4 lightDir[16];   // direction towards the lamp's back, scale of the cone's fade (0 for a point light)
        uniform vec4 lightColor[16]; // colour × intensity, offset of the cone's fade (1 for a point light)
        uniform vec4 dirtWash; // dirt, soap in, soap out, wash
        uniform float splat;   // 1: the vertex colour holds the weights of four ground layers
        uniform vec3 layerColor[4];
        out vec4 finalColor;
        vec3 ground(vec4 w)
        {
            // Large patches of lighter and drier grass, a finer grain on every layer.
            float big = fragNoise.x, fine = fragNoise.y;
            vec3 grass = layerColor[0] * mix(0.82, 1.12, big);
            grass = mix(grass, grass * vec3(1.25, 1.1, 0.85), max(fine - 0.6, 0.0) * 1.6);
            vec3 c = grass * w.r + layerColor[1] * w.g + layerColor[2] * w.b + layerColor[3] * w.a;
            return c * mix(0.9, 1.06, fine) / max(w.r + w.g + w.b + w.a, 1e-3);
        }
        // How much of the sun a point misses: four taps of the map blended by where the point falls
        // between them, the bias growing on slopes, fading out towards the map's edge.
        float sunShadow(float ndl)
        {
            vec3 s = fragShadow;
            float edge = max(abs(s.x - 0.5), abs(s.y - 0.5)) * 2.0;
            if (edge >= 1.0 || s.z >= 1.0) return 0.0;
            float slope = clamp(sqrt(max(1.0 - ndl * ndl, 0.0)) / max(ndl, 0.05), 0.0, 6.0);
            float z = s.z - shadowParams.w * (1.0 + slope);
            float size = 1.0 / shadowParams.y;
            vec2 t = s.xy * size - 0.5;
            vec2 f = fract(t);
            vec2 b = (floor(t) + 0.5) * shadowParams.y;
            float a00 = step(texture(shadowMap, b).r, z);
            float a10 = step(texture(shadowMap, b + vec2(shadowParams.y, 0.0)).r, z);
            float a01 = step(texture(shadowMap, b + vec2(0.0, shadowParams.y)).r, z);
            float a11 = step(texture(shadowMap, b + vec2(shadowParams.y)).r, z);
            float shade = mix(mix(a00, a10, f.x), mix(a01, a11, f.x), f.y);
            return shade * (1.0 - smoothstep(0.8, 1.0, edge));
        }
        void main()
        {
        #ifdef SPLAT
            vec4 vertexTint = splat > 0.5 ? vec4(ground(fragColor), 1.0) : fragColor;
        #else
            vec4 vertexTint = fragColor;
        #endif
        #ifdef TEXTURED
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * vertexTint;
        #else
            vec4 base = colDiffuse * vertexTint;
        #endif
        #ifdef WASH
            float wash = clamp(dirtWash.w, 0.0, 1.0);
            float dirt = clamp(dirtWash.x, 0.0, 1.0) * (1.0 - wash) * mix(0.45, 1.0, fragLow);
            base.rgb = mix(base.rgb, vec3(0.40, 0.35, 0.29), dirt * 0.85);
            float foam = clamp(dirtWash.y, 0.0, 1.0) * (1.0 - clamp(dirtWash.z, 0.0, 1.0));
            if (foam > 0.0) {
                vec3 cell = floor(fragPos * 7.0);
                float n = fract(sin(dot(cell, vec3(12.9898, 78.233, 37.719))) * 43758.5453);
                base.rgb = mix(base.rgb, vec3(0.97, 0.97, 1.0), foam * (0.7 + 0.3 * n));
            }
            // Rinsing: while the soap runs off, streaks of water darken and cool the paint.
            float off = clamp(dirtWash.z, 0.0, 1.0);
            float rinse = clamp(4.0 * off * (1.0 - off), 0.0, 1.0);
            if (rinse > 0.0) {
                float streak = smoothstep(0.55, 0.9, fract((fragPos.x + fragPos.z) * 2.3 + sin(fragPos.y * 5.0) * 0.12));
                base.rgb = mix(base.rgb, base.rgb * vec3(0.62, 0.72, 0.86) + vec3(0.05, 0.09, 0.16), rinse * (0.55 + 0.45 * streak));
            }
        #endif
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -sunDir), 0.0);
        #ifdef SHADOW
            float shadow = shadowParams.x > 0.0 && diffuse > 0.0 ? sunShadow(diffuse) * shadowParams.x : 0.0;
        #else
            float shadow = 0.0;
        #endif
            vec3 lit = base.rgb * (ambient + sunColor * diffuse * (1.0 - shadow));
        #ifdef WASH
            // Rinsed clean, the paint shines until it gathers dirt again.
            float fresh = off * off * off * (1.0 - clamp(dirtWash.x, 0.0, 1.0));
            if (fresh > 0.0) {
                vec3 toEye = normalize(viewPos - fragPos);
                float shine = pow(max(dot(reflect(sunDir, n), toEye), 0.0), 18.0);
                lit += sunColor * shine * fresh * 0.45 + base.rgb * fresh * 0.1;
            }
        #endif
            // The flat share of the soft lighting darkens in shadow too; the unlit shader's does not.
            vec3 color = mix(lit, base.rgb * flatLight * (1.0 - 0.45 * shadow * step(unlit, 0.999)), clamp(unlit, 0.0, 1.0));
            vec3 lamps = vec3(0.0);
            for (int i = 0; i < lightCount; i++) {
                // No early out: a software renderer runs the whole body for a block of pixels anyway.
                vec3 d = lightPos[i].xyz - fragPos;
                float d2 = dot(d, d);
                vec3 l = d * inversesqrt(max(d2, 1e-6));
                float k = max(1.0 - d2 * lightPos[i].w, 0.0);
                // Wrapped so that a beam grazing the road still lights it.
                float wrap = clamp(dot(n, l) * 0.7407407 + 0.2592593, 0.0, 1.0);
                float t = clamp(dot(l, lightDir[i].xyz) * lightDir[i].w + lightColor[i].w, 0.0, 1.0);
                lamps += lightColor[i].rgb * (k * k * wrap * (t * t * (3.0 - 2.0 * t)));
            }
            color += base.rgb * lamps;
            color += emissionColor + base.rgb * emissionGain;
            if (fogRange.y > fogRange.x) {
                float f = clamp((length(fragPos - viewPos) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
                color = mix(color, fogColor, f);
            }
            finalColor = vec4(color, base.a);
        }
        """;

    /// <summary>The program for the plain look; the others add the ground's layers or the dirt and wash.</summary>
    public ShaderProgram Single => For(false, LitFeatures.Textured);
    public ShaderProgram Instanced => For(true, LitFeatures.Textured);

    // Each look its own program: a software renderer runs both sides of a branch on every pixel, so
    // what a material does not use costs nothing only where it is left out of the program.
    // The sun's shadow taps too: the map is looked up only by the programs of a frame that has one.
    readonly ShaderProgram[] programs = new ShaderProgram[32];

    public LitShader()
    {
        foreach (var instanced in new[] { false, true })
            for (int f = 0; f < 16; f++)
            {
                var defines = (instanced ? "#define INSTANCED\n" : "") + (((LitFeatures)f & LitFeatures.Splat) != 0 ? "#define SPLAT\n" : "")
                    + (((LitFeatures)f & LitFeatures.Wash) != 0 ? "#define WASH\n" : "")
                    + (((LitFeatures)f & LitFeatures.Textured) != 0 ? "#define TEXTURED\n" : "")
                    + (((LitFeatures)f & LitFeatures.Shadow) != 0 ? "#define SHADOW\n" : "");
                programs[Index(instanced, (LitFeatures)f)] = new ShaderProgram(WithDefines(VertexSource, defines), WithDefines(FragmentSource, defines), instanced);
            }
    }

    static int Index(bool instanced, LitFeatures f) => (instanced ? 16 : 0) + ((int)f & 15);

    static string WithDefines(string source, string defines) => "#version 330\n" + defines + source["#version 330".Length..];

    public ShaderProgram For(bool instanced, LitFeatures features) => programs[Index(instanced, features)];

    /// <summary>What of the shader a material needs: its picture, the ground's layers, or the dirt, soap and rinse of the body.</summary>
    public static LitFeatures Needs(EMaterial m, bool textured)
    {
        var f = textured ? LitFeatures.Textured : LitFeatures.None;
        if (m.GetFloat("_splat") > 0.5f) f |= LitFeatures.Splat;
        if (m.GetFloat("_dirt") > 0 || m.GetFloat("_soap_in") > 0 || m.GetFloat("_soap_out") > 0 || m.GetFloat("_wash") > 0) f |= LitFeatures.Wash;
        return f;
    }

    public bool IsValid => programs.All(p => p.IsValid);

    public void SetFrame(in FrameLighting light, Vector3 viewPos, FrameLamps lamps, in FrameShadow shadow)
    {
        foreach (var p in programs) p.SetFrame(light, viewPos, lamps, shadow);
    }

    /// <summary>Forgets the programs' cached material state (a new camera).</summary>
    public void Invalidate()
    {
        foreach (var p in programs) p.Invalidate();
    }

    public void Dispose()
    {
        foreach (var p in programs) p.Dispose();
    }
}

[Flags]
public enum LitFeatures { None = 0, Splat = 1, Wash = 2, Textured = 4, Shadow = 8 }

/// <summary>Sun, ambient and fog of one frame, read from the scene; <paramref name="FlatLight"/> lights the unlit blend.</summary>
public readonly record struct FrameLighting(Vector3 SunDirection, Vector3 SunColor, Vector3 Ambient, Vector3 FogColor, float FogStart, float FogEnd, Vector3 FlatLight);

/// <summary>One compiled program with its uniform locations and a raylib material bound to it.</summary>
public sealed unsafe class ShaderProgram : IDisposable
{
    public Shader Shader;
    public Material Material;
    readonly int locSunDir, locSunColor, locAmbient, locViewPos, locFogColor, locFogRange;
    readonly int locEmission, locEmissionGain, locUnlit, locDirt, locMeshHeight;
    readonly int locFlat, locLightCount, locLightPos, locLightDir, locLightColor, locSplat, locLayers, locUvOffset;
    readonly int locShadowVP, locShadowParams;
    Vector3 frameFlat = Vector3.One;
    EMaterial? lastMaterial;
    int lastVersion = -1;
    string? lastShaderName;
    Vector2 lastHeight = new(float.NaN);

    public ShaderProgram(string vs, string fs, bool instanced)
    {
        Shader = Raylib.LoadShaderFromMemory(vs, fs);
        if (instanced)
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        locSunDir = Loc("sunDir");
        locSunColor = Loc("sunColor");
        locAmbient = Loc("ambient");
        locViewPos = Loc("viewPos");
        locFogColor = Loc("fogColor");
        locFogRange = Loc("fogRange");
        locEmission = Loc("emissionColor");
        locEmissionGain = Loc("emissionGain");
        locUnlit = Loc("unlit");
        locDirt = Loc("dirtWash");
        locMeshHeight = Loc("meshHeight");
        locFlat = Loc("flatLight");
        locLightCount = Loc("lightCount");
        locLightPos = Loc("lightPos");
        locLightDir = Loc("lightDir");
        locLightColor = Loc("lightColor");
        locSplat = Loc("splat");
        locLayers = Loc("layerColor");
        locUvOffset = Loc("uvOffset");
        locShadowVP = Loc("shadowVP");
        locShadowParams = Loc("shadowParams");
        // The shadow map rides in the material's second map slot: raylib binds it with each draw.
        Shader.Locs[(int)ShaderLocationIndex.MapMetalness] = Loc("shadowMap");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    /// <summary>The attribute the instance matrices go to (-1 for the single-draw program).</summary>
    public int InstanceLocation => Shader.Locs[(int)ShaderLocationIndex.MatrixModel];

    /// <summary>False when the driver refused the program (raylib falls back to its default shader).</summary>
    public bool IsValid => Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();

    public void SetFrame(in FrameLighting l, Vector3 viewPos, FrameLamps lamps, in FrameShadow shadow)
    {
        if (shadow.On)
        {
            Material.Maps[(int)MaterialMapIndex.Metalness].Texture = new Texture2D { Id = shadow.DepthTexture, Width = shadow.Size, Height = shadow.Size, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };
            Raylib.SetShaderValueMatrix(Shader, locShadowVP, ViewMath.ToRaylib(shadow.ViewProjection));
            Raylib.SetShaderValue(Shader, locShadowParams, new Vector4(shadow.Strength, 1f / shadow.Size, shadow.NormalOffset, shadow.DepthBias), ShaderUniformDataType.Vec4);
        }
        else
        {
            Material.Maps[(int)MaterialMapIndex.Metalness].Texture = default;
            Raylib.SetShaderValue(Shader, locShadowParams, Vector4.Zero, ShaderUniformDataType.Vec4);
        }
        frameFlat = l.FlatLight;
        lastMaterial = null;
        Set(locFlat, frameFlat);
        frameLamps = lamps;
        lampCountSet = -1; // a new frame's lamps: uploaded whatever the mask
        SetLamps(lamps.Count >= 32 ? uint.MaxValue : (1u << lamps.Count) - 1);
        Set(locSunDir, l.SunDirection);
        Set(locSunColor, l.SunColor);
        Set(locAmbient, l.Ambient);
        Set(locViewPos, viewPos);
        Set(locFogColor, l.FogColor);
        Raylib.SetShaderValue(Shader, locFogRange, new Vector2(l.FogStart, l.FogEnd), ShaderUniformDataType.Vec2);
    }

    void Set(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);

    FrameLamps? frameLamps;
    uint lampMask;
    readonly Vector4[] lampPos = new Vector4[FrameLamps.Max], lampDir = new Vector4[FrameLamps.Max], lampColor = new Vector4[FrameLamps.Max];

    /// <summary>
    /// Lights the next draws with only the frame's lamps in <paramref name="mask"/> (bit i for lamp i):
    /// every pixel runs the lamp loop once per lamp it is given, so a draw that no lamp reaches runs none.
    /// </summary>
    public void SetLamps(uint mask)
    {
        if (frameLamps is not { } lamps) return;
        mask &= lamps.Count >= 32 ? uint.MaxValue : (1u << lamps.Count) - 1;
        if (mask == lampMask && lampCountSet >= 0) return;
        lampMask = mask;
        int n = 0;
        for (int i = 0; i < lamps.Count; i++)
        {
            if ((mask & (1u << i)) == 0) continue;
            var p = lamps.Position[i];
            lampPos[n] = new Vector4(p.X, p.Y, p.Z, 1f / (p.W * p.W));
            // The lamp's direction turned round, so the shader needs no minus.
            var dir = lamps.Direction[i];
            var c = lamps.Color[i];
            var fade = ConeFade(dir.W, c.W);
            lampDir[n] = new Vector4(-dir.X, -dir.Y, -dir.Z, fade.X);
            lampColor[n] = new Vector4(c.X, c.Y, c.Z, fade.Y);
            n++;
        }
        lampCountSet = n;
        Raylib.SetShaderValue(Shader, locLightCount, n, ShaderUniformDataType.Int);
        if (n == 0) return;
        Raylib.SetShaderValueV(Shader, locLightPos, lampPos, ShaderUniformDataType.Vec4, n);
        Raylib.SetShaderValueV(Shader, locLightDir, lampDir, ShaderUniformDataType.Vec4, n);
        Raylib.SetShaderValueV(Shader, locLightColor, lampColor, ShaderUniformDataType.Vec4, n);
    }

    int lampCountSet = -1;

    /// <summary>
    /// A cone's fade from its edge to where it is full (cosines; an edge below -1.5 is a point light),
    /// as the scale and offset of the cosine the shader clamps to 0..1 and smooths: no division per pixel.
    /// A point light is 1 all round; a cone with no fade has a hard edge.
    /// </summary>
    public static Vector2 ConeFade(float edge, float full)
    {
        if (edge < -1.5f || !float.IsFinite(edge)) return new Vector2(0f, 1f);
        float scale = full - edge > 1e-6f && float.IsFinite(full) ? 1f / (full - edge) : 1e6f;
        return new Vector2(scale, -edge * scale);
    }

    /// <summary>Loads a material's parameters; skipped when the same unchanged material was loaded last.</summary>
    public void SetMaterial(EMaterial m, Texture2D texture, bool hasTexture)
    {
        Material.Maps[(int)MaterialMapIndex.Albedo].Texture = hasTexture ? texture : DefaultWhite;
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(MaterialParams.BaseColor(m));
        if (ReferenceEquals(m, lastMaterial) && m.Version == lastVersion && m.Shader == lastShaderName) return;
        lastMaterial = m;
        lastVersion = m.Version;
        lastShaderName = m.Shader;
        var p = MaterialParams.Read(m);
        Set(locEmission, p.EmissionColor);
        Set(locEmissionGain, p.EmissionGain);
        Set(locFlat, p.UnlitShader ? Vector3.One : frameFlat);
        Raylib.SetShaderValue(Shader, locUnlit, p.Unlit, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, locDirt, new Vector4(p.Dirt, p.SoapIn, p.SoapOut, p.Wash), ShaderUniformDataType.Vec4);
        bool splat = m.GetFloat("_splat") > 0.5f;
        Raylib.SetShaderValue(Shader, locSplat, splat ? 1f : 0f, ShaderUniformDataType.Float);
        if (splat)
        {
            var layers = new Vector3[4];
            for (int i = 0; i < 4; i++)
            {
                var c = m.HasColor($"_Layer{i}") ? m.GetColor($"_Layer{i}") : EColor.White;
                layers[i] = new Vector3(c.R, c.G, c.B);
            }
            Raylib.SetShaderValueV(Shader, locLayers, layers, ShaderUniformDataType.Vec3, 4);
        }
        Raylib.SetShaderValue(Shader, locUvOffset, MaterialParams.UvOffset(m), ShaderUniformDataType.Vec2);
    }

    /// <summary>Where the mesh's bottom and top are, for the dirt that gathers low on a body.</summary>
    public void SetMeshHeight(float minY, float height)
    {
        var v = new Vector2(minY, height > 1e-4f ? 1f / height : 0f);
        if (v == lastHeight) return;
        lastHeight = v;
        Raylib.SetShaderValue(Shader, locMeshHeight, v, ShaderUniformDataType.Vec2);
    }

    /// <summary>Forgets cached uniform state (after another program or a new frame).</summary>
    public void Invalidate()
    {
        lastMaterial = null;
        lastHeight = new(float.NaN);
    }

    static Texture2D DefaultWhite => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    public static Raylib_cs.Color ToRaylib(EColor c) => new(c.R8, c.G8, c.B8, c.A8);

    public void Dispose()
    {
        // The material's maps belong to raylib; only the shader is ours to unload.
        if (Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(Shader);
        Raylib.MemFree(Material.Maps);
        Shader = default;
    }
}

/// <summary>The shader parameters a material carries, with their defaults.</summary>
public readonly partial record struct MaterialParams(Vector3 EmissionColor, Vector3 EmissionGain, float Unlit, float Dirt, float SoapIn, float SoapOut, float Wash, bool UnlitShader)
{
    public static MaterialParams Read(EMaterial m)
    {
        var emission = Vector3.Zero;
        var gain = Vector3.Zero;
        if (m.HasFloat("_emission")) gain = new Vector3(Math.Max(0, m.GetFloat("_emission")));
        else if (m.HasColor("_emission"))
        {
            var e = m.GetColor("_emission");
            emission = new Vector3(e.R, e.G, e.B) * e.A;
        }
        // Building glow: the surface's own colour, as bright as the glow colour says.
        if (m.HasColor("_Color_emisive"))
        {
            var g = m.GetColor("_Color_emisive");
            gain += new Vector3(g.R, g.G, g.B) * 0.8f;
        }
        // A material whose "_EMISSION" was switched off (a street lamp by day) does not glow.
        if (m.IsKeywordDisabled("_EMISSION"))
        {
            emission = Vector3.Zero;
            gain = Vector3.Zero;
        }
        // "_unlit" is how much of the lighting a material takes (1, or unset: fully lit; lower: flatter, the cheap
        // lighting mode); the "unlit" shader takes none.
        float unlit = m.Shader == EMaterial.Unlit ? 1f : 1f - (m.HasFloat("_unlit") ? Math.Clamp(m.GetFloat("_unlit"), 0f, 1f) : 1f);
        return new MaterialParams(emission, gain, unlit,
            Math.Clamp(m.GetFloat("_dirt"), 0f, 1f), Math.Clamp(m.GetFloat("_soap_in"), 0f, 1f),
            Math.Clamp(m.GetFloat("_soap_out"), 0f, 1f), Math.Clamp(m.GetFloat("_wash"), 0f, 1f), m.Shader == EMaterial.Unlit);
    }
}

public readonly partial record struct MaterialParams
{
    /// <summary>
    /// The picture a material is drawn with: a light module's emission texture ("_Texture_emisive"),
    /// a beam's "_BaseMap", else its "_Texture".
    /// </summary>
    public static ETexture? Picture(EMaterial m) => m.GetTexture("_Texture_emisive") ?? m.GetTexture("_BaseMap") ?? m.MainTexture;

    /// <summary>The colour the picture is tinted with: a light module's "_warna_emisive" (with the material's alpha), else "_Color".</summary>
    public static EColor BaseColor(EMaterial m) => m.HasColor("_warna_emisive") ? m.GetColor("_warna_emisive").WithAlpha(m.Color.A) : m.Color;

    /// <summary>Where the picture starts: the light module's "_offset_x_emisive", or the offset of "_BaseMap".</summary>
    public static Vector2 UvOffset(EMaterial m)
    {
        var o = m.GetTexture("_Texture_emisive") != null ? new Vector2(m.GetFloat("_offset_x_emisive"), 0)
            : m.GetTexture("_BaseMap") != null ? m.GetTextureOffset("_BaseMap") : Vector2.Zero;
        // Far from zero a float's steps get coarse; the picture repeats every whole unit, so only the fraction counts.
        return float.IsFinite(o.X) && float.IsFinite(o.Y) ? new Vector2(o.X - MathF.Floor(o.X), o.Y - MathF.Floor(o.Y)) : Vector2.Zero;
    }
}
