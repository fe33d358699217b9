using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Raylib_cs;
using ECamera = Kalvora.Engine.Rendering.Camera;
using EColor = Kalvora.Engine.Rendering.Color;

namespace Kalvora.Desktop.Backend;

/// <summary>
/// Draws the scene's cameras into the current target: a sky gradient, then the mesh renderers
/// (culled, grouped, instanced) and the line renderers, each camera in its viewport.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    static readonly Vector3 DefaultSun = Vector3.Normalize(new Vector3(0.35f, -0.8f, 0.45f));

    readonly LitShader shader;
    readonly GpuCache cache;
    readonly RenderBatches batches = new();
    readonly LineDrawer lines = new();
    readonly List<ECamera> cameras = new();

    public SceneRenderer(string? contentDir)
    {
        shader = new LitShader();
        if (!shader.IsValid) Log.Warning("the lit shader did not compile; drawing with raylib's default shader");
        cache = new GpuCache(contentDir);
    }

    public RenderBatches Batches => batches;
    public GpuCache Cache => cache;
    /// <summary>Draw calls and instances of the last frame, for the log and benchmarks.</summary>
    public int DrawCalls { get; private set; }
    public int Instances { get; private set; }

    /// <summary>Draws into the bound target of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public void Draw(GameHost host, int width, int height)
    {
        DrawCalls = Instances = 0;
        cache.BeginFrame();
        batches.Prepare(host, cache);
        var lighting = ReadLighting(host);

        cameras.Clear();
        foreach (var c in host.Tracked<ECamera>())
        {
            var cam = (ECamera)c;
            if (cam.IsActiveAndEnabled && cam.TargetTexture == null) cameras.Add(cam);
        }
        cameras.Sort((a, b) => a.Depth.CompareTo(b.Depth));
        if (cameras.Count == 0)
        {
            DrawSky(0, 0, width, height);
            return;
        }

        bool first = true;
        foreach (var cam in cameras)
        {
            var vp = cam.Viewport;
            int x = (int)MathF.Round(Math.Clamp(vp.X, 0, 1) * width), y = (int)MathF.Round(Math.Clamp(vp.Y, 0, 1) * height);
            int w = Math.Min((int)MathF.Round(Math.Clamp(vp.Z, 0, 1) * width), width - x);
            int h = Math.Min((int)MathF.Round(Math.Clamp(vp.W, 0, 1) * height), height - y);
            if (w <= 0 || h <= 0) continue;
            if (cam.ClearToSky) DrawSky(x, height - y - h, w, h);
            if (!first) ClearDepth(x, y, w, h);
            first = false;
            DrawCamera(host, cam, lighting, x, y, w, h, width, height);
        }
    }

    void DrawCamera(GameHost host, ECamera cam, in FrameLighting lighting, int x, int y, int w, int h, int targetW, int targetH)
    {
        var eye = cam.Transform.Position;
        var view = ViewMath.View(cam);
        var proj = ViewMath.Projection(cam.FieldOfView, w / (float)h, cam.NearClip, cam.FarClip);

        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, y, w, h);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(ViewMath.ToRaylib(proj));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(ViewMath.ToRaylib(view));
        Rlgl.EnableDepthTest();
        // Faces are two-sided: meshes come from many builders and some are mirrored.
        Rlgl.DisableBackfaceCulling();

        shader.SetFrame(lighting, eye);
        shader.Single.Invalidate();
        shader.Instanced.Invalidate();
        batches.Cull(new Frustum(view * proj), cam.CullingMask, eye, cam.FarClip, QualitySettings.LodBias);
        foreach (var batch in batches.Opaque) DrawBatch(batch);
        foreach (var batch in batches.Transparent) DrawBatch(batch);
        lines.Draw(host, cam.CullingMask);

        Raylib.EndMode3D();
        Rlgl.Viewport(0, 0, targetW, targetH);
    }

    unsafe void DrawBatch(RenderBatch batch)
    {
        int n = batch.VisibleCount;
        if (n == 0 || batch.Gpu is not { } gpu) return;
        var tex = cache.Get(batch.Material.MainTexture);
        var program = n == 1 ? shader.Single : shader.Instanced;
        program.SetMaterial(batch.Material, tex ?? default, tex != null);
        program.SetMeshHeight(gpu.MinY, gpu.Height);
        foreach (var part in gpu.Parts)
        {
            if (n == 1) Raylib.DrawMesh(part, program.Material, batch.Visible[0]);
            else Raylib.DrawMeshInstanced(part, program.Material, batch.Visible, n);
            DrawCalls++;
        }
        Instances += n;
    }

    static FrameLighting ReadLighting(GameHost host)
    {
        Vector3 sunDir = DefaultSun, sunColor = new(0.85f, 0.83f, 0.78f);
        foreach (var c in host.Tracked<Light>())
        {
            var light = (Light)c;
            if (!light.IsActiveAndEnabled || light.Type != LightType.Directional) continue;
            var f = light.Transform.Forward;
            sunDir = f.LengthSquared() > 1e-8f ? Vector3.Normalize(f) : DefaultSun;
            sunColor = Rgb(light.Color) * Math.Max(0, light.Intensity);
            break;
        }
        var fogStart = RenderSettings.Fog ? RenderSettings.FogStart : 0f;
        var fogEnd = RenderSettings.Fog ? RenderSettings.FogEnd : 0f;
        return new FrameLighting(sunDir, sunColor, Rgb(RenderSettings.Ambient), Rgb(RenderSettings.FogColor), fogStart, fogEnd);
    }

    static Vector3 Rgb(EColor c) => new(c.R, c.G, c.B);

    static void DrawSky(int x, int yTop, int w, int h) =>
        Raylib.DrawRectangleGradientV(x, yTop, w, h, ShaderProgram.ToRaylib(RenderSettings.SkyTop), ShaderProgram.ToRaylib(RenderSettings.SkyHorizon));

    /// <summary>Clears depth only inside a viewport (origin bottom-left), so a later camera draws over.</summary>
    static void ClearDepth(int x, int y, int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.DisableScissorTest();
    }

    public void Dispose()
    {
        cache.Dispose();
        shader.Dispose();
    }
}
