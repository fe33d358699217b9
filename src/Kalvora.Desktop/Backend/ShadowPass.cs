using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Raylib_cs;
using ECamera = Kalvora.Engine.Rendering.Camera;
using Material = Raylib_cs.Material;

namespace Kalvora.Desktop.Backend;

/// <summary>What the lit shader needs to darken what the sun cannot see; <see cref="Strength"/> 0 is no shadow.</summary>
public readonly record struct FrameShadow(Matrix4x4 ViewProjection, uint DepthTexture, int Size, float Strength, float DepthBias, float NormalOffset)
{
    public static readonly FrameShadow None = default;
    public bool On => Strength > 0 && DepthTexture != 0;
}

/// <summary>
/// The box the sun's shadow map covers: an orthographic view along the sun, centred on the focus
/// and snapped to whole texels, so a moving view slides the map a texel at a time and the shadows
/// keep still on the ground.
/// </summary>
public readonly record struct ShadowBox(Matrix4x4 View, Matrix4x4 Projection, float TexelM, float DepthRangeM)
{
    /// <summary>How far behind the focus (towards the sun) casters are still caught: the tallest buildings in a low sun.</summary>
    public const float BehindM = 60f;
    public const float AheadM = 40f;

    public Matrix4x4 ViewProjection => View * Projection;

    public static ShadowBox Fit(Vector3 focus, Vector3 sunDirection, float halfExtentM, int texels)
    {
        var dir = Vector3.Normalize(sunDirection);
        // The sun turns about a fixed axis, so an up that never lines up with it keeps the map from spinning.
        var up = MathF.Abs(dir.Z) < 0.9f ? Vector3.UnitZ : Vector3.UnitX;
        var view = ViewMath.View(Vector3.Zero, dir, up);
        var c = Vector3.Transform(focus, view);
        float texel = 2f * halfExtentM / Math.Max(texels, 1);
        float cx = MathF.Round(c.X / texel) * texel, cy = MathF.Round(c.Y / texel) * texel;
        // Eye space looks down -Z: the focus is at depth -c.Z.
        float near = -c.Z - BehindM, far = -c.Z + AheadM;
        var proj = Ortho(cx - halfExtentM, cx + halfExtentM, cy - halfExtentM, cy + halfExtentM, near, far);
        return new ShadowBox(view, proj, texel, far - near);
    }

    /// <summary>OpenGL orthographic projection in row-vector form (clip z from -1 to 1).</summary>
    public static Matrix4x4 Ortho(float l, float r, float b, float t, float n, float f) => new(
        2 / (r - l), 0, 0, 0,
        0, 2 / (t - b), 0, 0,
        0, 0, -2 / (f - n), 0,
        -(r + l) / (r - l), -(t + b) / (t - b), -(f + n) / (f - n), 1);

    /// <summary>
    /// How strongly the sun casts: full by day, fading as it sinks to the horizon or its light dims
    /// (dusk, or the soft lighting's sun dimmed with the day), none at night.
    /// </summary>
    public static float Strength(Vector3 sunDirection, Vector3 sunColor)
    {
        if (!(sunDirection.LengthSquared() > 1e-8f)) return 0;
        float elevation = -Vector3.Normalize(sunDirection).Y;
        float light = MathF.Max(sunColor.X, MathF.Max(sunColor.Y, sunColor.Z));
        return Smooth(0.06f, 0.2f, elevation) * Smooth(0.08f, 0.35f, light);
    }

    static float Smooth(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3 - 2 * t);
    }
}

/// <summary>
/// The sun's shadow map: before the frame, the casters near the view (trucks, cars, buildings,
/// trees and props; not the ground, the roads or flat things) are drawn into a depth texture from
/// the sun. Skipped when the graphics level has no shadows or the sun casts none (night).
/// </summary>
public sealed unsafe class ShadowPass : IDisposable
{
    const string DepthVertex =
        """
        #version 330
        in vec3 vertexPosition;
        #ifdef INSTANCED
        layout(location = INSTANCE_LOCATION) in mat4 instanceTransform;
        #endif
        uniform mat4 mvp;
        void main()
        {
        #ifdef INSTANCED
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        #else
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
        }
        """;
    const string DepthFragment = "#version 330\nvoid main() { }\n";

    Shader single, instanced;
    Material singleMat, instancedMat;
    bool loaded, failed;
    uint fbo, depth;
    int size;
    int casterMask = ~0;

    /// <summary>Whether the last frame drew a shadow map, with how many casters and how long (CPU side).</summary>
    public bool Drawn { get; private set; }
    public int Casters { get; private set; }
    public double Ms { get; private set; }
    public int Size => size;
    public FrameShadow Frame { get; private set; }

    /// <summary>Half the side of the ground the map covers, by its size: finer maps reach further.</summary>
    public static float HalfExtentM(int texels) => texels >= 1536 ? 45f : 30f;

    /// <param name="instanceLocation">
    /// Where the lit shader takes its instance matrices: raylib leaves those attributes set on each
    /// mesh after an instanced draw, so the depth shader must use the same ones or the lit draws of
    /// the mesh read broken normals and colours.
    /// </param>
    public void Render(GameHost host, RenderBatches batches, ECamera? cam, in FrameLighting lighting, int instanceLocation)
    {
        Drawn = false;
        Casters = 0;
        Frame = FrameShadow.None;
        int want = QualitySettings.ShadowResolution;
        if (cam == null || want <= 0 || failed) return;
        float strength = ShadowBox.Strength(lighting.SunDirection, lighting.SunColor);
        if (strength <= 0) return;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        if (!Ensure(Math.Clamp(want, 256, 4096), instanceLocation)) return;

        float half = HalfExtentM(size);
        var eye = cam.Transform.Position;
        var forward = cam.Transform.Forward;
        var focus = eye + (forward.LengthSquared() > 1e-8f ? Vector3.Normalize(forward) : Vector3.UnitZ) * (half * 0.45f);
        var box = ShadowBox.Fit(focus, lighting.SunDirection, half, size);
        var vp = box.ViewProjection;
        var frustum = new Frustum(vp);

        int n = 0;
        foreach (var batch in batches.Opaque)
        {
            batch.VisibleCount = 0;
            if (batch.Gpu == null || !Casts(batch.Material)) continue;
            foreach (var item in batch.Items)
            {
                if ((casterMask & item.LayerBit) == 0 || item.TransformVersion == int.MinValue || !item.Renderer.CastShadows) continue;
                var b = item.Bounds;
                // Flat things (road markings, the sea, skid marks) and small ones (bolts, lenses) throw no
                // shadow worth a draw at a texel of several centimetres.
                if (b.Extents.Y < 0.05f || MathF.Max(b.Extents.X, MathF.Max(b.Extents.Y, b.Extents.Z)) < 0.2f || !frustum.Intersects(b)) continue;
                if (batch.VisibleCount == batch.Visible.Length) Array.Resize(ref batch.Visible, batch.Visible.Length * 2);
                batch.Visible[batch.VisibleCount++] = item.World;
                n++;
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(fbo);
        Rlgl.Viewport(0, 0, size, size);
        Rlgl.ClearScreenBuffers();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(ViewMath.ToRaylib(box.Projection));
        // Only the projection is pushed: a pushed model-view would become raylib's transform matrix.
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(ViewMath.ToRaylib(box.View));
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        try
        {
            foreach (var batch in batches.Opaque)
            {
                int count = batch.VisibleCount;
                if (count == 0 || batch.Gpu is not { } gpu) continue;
                foreach (var part in gpu.Parts)
                {
                    if (count == 1) Raylib.DrawMesh(part, singleMat, batch.Visible[0]);
                    else Raylib.DrawMeshInstanced(part, instancedMat, batch.Visible, count);
                }
                batch.VisibleCount = 0;
            }
            Rlgl.DrawRenderBatchActive();
        }
        finally
        {
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PopMatrix();
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.DisableFramebuffer();
        }

        Drawn = true;
        Casters = n;
        // A slope-scaled bias of a couple of centimetres, and the lookup pushed out of the surface by
        // a texel and a half: no acne on the ground, and the shadow still meets the wheels.
        Frame = new FrameShadow(vp, depth, size, strength, 0.03f / box.DepthRangeM, box.TexelM * 1.5f);
        Ms = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    /// <summary>What throws a shadow: lit, solid materials; not the ground's layers, glass or glows.</summary>
    static bool Casts(Kalvora.Engine.Rendering.Material m) =>
        m.Shader != Kalvora.Engine.Rendering.Material.Unlit && !(m.GetFloat("_splat") > 0.5f);

    bool Ensure(int want, int instanceLocation)
    {
        if (!loaded)
        {
            loaded = true;
            if (instanceLocation < 0)
            {
                failed = true;
                Log.Warning("the lit shader has no instance matrices; drawing without sun shadows");
                return false;
            }
            single = Raylib.LoadShaderFromMemory(DepthVertex, DepthFragment);
            string body = DepthVertex["#version 330".Length..].Replace("INSTANCE_LOCATION", instanceLocation.ToString(System.Globalization.CultureInfo.InvariantCulture));
            instanced = Raylib.LoadShaderFromMemory("#version 330\n#define INSTANCED\n" + body, DepthFragment);
            if (!Valid(single) || !Valid(instanced))
            {
                failed = true;
                Log.Warning("the shadow shader did not compile; drawing without sun shadows");
                return false;
            }
            instanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(instanced, "instanceTransform");
            singleMat = Raylib.LoadMaterialDefault();
            singleMat.Shader = single;
            instancedMat = Raylib.LoadMaterialDefault();
            instancedMat.Shader = instanced;
            int ground = LayerMask.NameToLayer("ground");
            if (ground >= 0) casterMask = ~(1 << ground);
        }
        if (fbo != 0 && size == want) return true;
        FreeTarget();
        fbo = Rlgl.LoadFramebuffer();
        depth = Rlgl.LoadTextureDepth(want, want, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (fbo == 0 || depth == 0 || !Rlgl.FramebufferComplete(fbo))
        {
            FreeTarget();
            failed = true;
            Log.Warning($"the {want}x{want} shadow map could not be made; drawing without sun shadows");
            return false;
        }
        Rlgl.DisableFramebuffer();
        size = want;
        return true;
    }

    static bool Valid(Shader s) => s.Id != 0 && s.Id != Rlgl.GetShaderIdDefault();

    void FreeTarget()
    {
        if (depth != 0) Rlgl.UnloadTexture(depth);
        if (fbo != 0) Rlgl.UnloadFramebuffer(fbo);
        depth = fbo = 0;
        size = 0;
    }

    public void Dispose()
    {
        FreeTarget();
        if (!loaded) return;
        if (Valid(single)) Raylib.UnloadShader(single);
        if (Valid(instanced)) Raylib.UnloadShader(instanced);
        if (singleMat.Maps != null) Raylib.MemFree(singleMat.Maps);
        if (instancedMat.Maps != null) Raylib.MemFree(instancedMat.Maps);
        loaded = false;
    }
}
