using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Raylib_cs;
using ECamera = Kalvora.Engine.Rendering.Camera;
using EColor = Kalvora.Engine.Rendering.Color;

namespace Kalvora.Desktop.Backend;

/// <summary>
/// Draws the scene's cameras into the current target: the sky, then the mesh renderers (culled,
/// grouped, instanced, lit by the sun and the nearest lamps) and the line renderers, each camera
/// in its viewport.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    static readonly Vector3 DefaultSun = Vector3.Normalize(new Vector3(0.35f, -0.8f, 0.45f));

    readonly LitShader shader;
    readonly SkyShader sky;
    readonly LightBudget budget = new();
    readonly GpuCache cache;
    readonly RenderBatches batches = new();
    readonly ShadowPass shadows = new();
    readonly LineDrawer lines = new();
    readonly List<ECamera> cameras = new();

    public SceneRenderer(string? contentDir)
    {
        using (StartupTimeline.Phase("lit shader")) shader = new LitShader();
        if (!shader.IsValid) Log.Warning("the lit shader did not compile; drawing with raylib's default shader");
        cache = new GpuCache(contentDir);
        using (StartupTimeline.Phase("sky shader")) sky = new SkyShader();
        if (!sky.IsValid) Log.Warning("the sky shader did not compile; drawing the sky as a plain gradient");
    }

    public RenderBatches Batches => batches;
    /// <summary>The sun's shadow map of the last frame.</summary>
    public ShadowPass Shadows => shadows;
    public GpuCache Cache => cache;
    /// <summary>Draw calls and instances of the last frame, for the log and benchmarks.</summary>
    public int DrawCalls { get; private set; }
    public int Instances { get; private set; }
    /// <summary>Vertices handed to the driver in the last frame: a software renderer transforms each on the calling thread.</summary>
    public int Vertices { get; private set; }
    /// <summary>Point and spot lights the last camera lit its frame with.</summary>
    public int LampsLit { get; private set; }

    bool prepared;

    /// <summary>Cameras drawn into their target textures in the last frame (mirrors).</summary>
    public int TargetsDrawn { get; private set; }
    /// <summary>Milliseconds those took on the CPU side (the driver may finish the work later).</summary>
    public double TargetsMs { get; private set; }
    /// <summary>Pictures asked for but not drawn in the last frame: nothing showed them.</summary>
    public int TargetsWaiting { get; private set; }
    readonly HashSet<ECamera> waiting = new();
    long targetFrames;
    readonly TargetViews views = new();

    void Prepare(GameHost host)
    {
        if (prepared) return;
        prepared = true;
        skyHost = host;
        cache.BeginFrame();
        batches.Prepare(host, cache);
    }

    /// <summary>
    /// Draws the cameras that draw into a texture (a mirror asked to render, or one enabled with a
    /// target), each into its own framebuffer with its own layer mask and field of view. Before the
    /// frame's own target is bound: framebuffers do not nest.
    /// </summary>
    public void DrawTargets(GameHost host) => DrawTargets(host, 0, 0, 0, 0);

    /// <summary>
    /// As <see cref="DrawTargets(GameHost)"/>, knowing the frame's sizes: the scene's target and the
    /// window. A picture that no window camera sees this frame waits until one does (its request
    /// kept), and one that shows small is drawn at a smaller size.
    /// </summary>
    public void DrawTargets(GameHost host, int sceneW, int sceneH, int windowW, int windowH)
    {
        TargetsDrawn = 0;
        TargetsMs = 0;
        TargetsWaiting = 0;
        List<ECamera>? due = null;
        foreach (var c in host.Tracked<ECamera>())
        {
            var cam = (ECamera)c;
            if (cam.TargetTexture == null || !cam.GameObject.ActiveInHierarchy || cam.IsDestroyed) { waiting.Remove(cam); continue; }
            if (cam.TakeRenderRequest()) (due ??= new()).Add(cam);
            // A picture kept waiting is looked at again every few frames: finding its surfaces walks the scene.
            else if (waiting.Contains(cam) && targetFrames % 8 == 0) (due ??= new()).Add(cam);
        }
        targetFrames++;
        if (due == null) return;
        bool sized = sceneW > 0 && sceneH > 0 && windowW > 0 && windowH > 0;
        if (sized) views.BeginFrame(host, due.Select(c => c.TargetTexture!));
        var sizes = new List<(int W, int H)>(due.Count);
        for (int i = 0; i < due.Count; i++)
        {
            var tex = due[i].TargetTexture!;
            var size = (tex.Width, tex.Height);
            if (sized && views.ShownRows(host, tex, sceneW, sceneH, windowW, windowH) is { } rows)
            {
                if (rows <= 0)
                {
                    waiting.Add(due[i]);
                    due.RemoveAt(i--);
                    TargetsWaiting++;
                    continue;
                }
                size = TargetViews.SizeFor(tex.Width, tex.Height, rows);
            }
            waiting.Remove(due[i]);
            sizes.Add(size);
        }
        if (due.Count == 0) return;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        Prepare(host);
        DrawCalls = Instances = Vertices = 0;
        var lighting = ReadLighting(host);
        for (int i = 0; i < due.Count; i++)
        {
            var cam = due[i];
            var rt = cache.Target(cam.TargetTexture!, sizes[i].W, sizes[i].H);
            int w = rt.Texture.Width, h = rt.Texture.Height;
            Raylib.BeginTextureMode(rt);
            try
            {
                Raylib.ClearBackground(ShaderProgram.ToRaylib(RenderSettings.SkyHorizon));
                bool skyBehind = cam.ClearToSky && SkyShaded;
                if (cam.ClearToSky && !skyBehind) DrawSky(cam, lighting, 0, 0, w, h, h);
                DrawCamera(host, cam, lighting, FrameShadow.None, 0, 0, w, h, w, h, skyBehind);
            }
            finally
            {
                Raylib.EndTextureMode();
            }
            TargetsDrawn++;
        }
        // The time to hand the draws to the driver, which may finish them later.
        Rlgl.DrawRenderBatchActive();
        TargetsMs = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    /// <summary>
    /// Draws the sun's shadow map round the main camera's view, before the frame's own target is
    /// bound (framebuffers do not nest). Nothing is drawn at a graphics level without shadows or at night.
    /// </summary>
    public void DrawShadows(GameHost host)
    {
        // The frame's batches and mesh uploads are made here when no mirror made them: their time
        // is the frame's preparing, not the shadow pass's, which may not run at all.
        var profile = host.Profile;
        long t = FrameProfile.Now();
        if (!prepared) DrawCalls = Instances = Vertices = 0;
        Prepare(host);
        if (profile != null) t = profile.Add("prepare", t);
        ECamera? main = null;
        foreach (var c in host.Tracked<ECamera>())
        {
            var cam = (ECamera)c;
            if (!cam.IsActiveAndEnabled || cam.TargetTexture != null) continue;
            // The camera that fills the most of the window is the one the shadows are fitted to.
            if (main == null || Area(cam) > Area(main)) main = cam;
        }
        shadows.Render(host, batches, main, ReadLighting(host), shader.Instanced.InstanceLocation);
        shadowCamera = shadows.Drawn ? main : null;
        profile?.Add("shadows", t);
    }

    ECamera? shadowCamera;

    static float Area(ECamera c) => Math.Clamp(c.Viewport.Z, 0, 1) * Math.Clamp(c.Viewport.W, 0, 1);

    /// <summary>Draws into the bound target of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public void Draw(GameHost host, int width, int height)
    {
        // The mirrors' draws of this frame count with the frame's.
        if (!prepared) DrawCalls = Instances = Vertices = 0;
        LampsLit = 0;
        profile = host.Profile;
        long t = FrameProfile.Now();
        Prepare(host);
        prepared = false;
        var lighting = ReadLighting(host);
        if (!shadows.Drawn) shadowCamera = null;
        if (profile != null) profile.Add("prepare", t);

        cameras.Clear();
        foreach (var c in host.Tracked<ECamera>())
        {
            var cam = (ECamera)c;
            if (cam.IsActiveAndEnabled && cam.TargetTexture == null) cameras.Add(cam);
        }
        cameras.Sort((a, b) => a.Depth.CompareTo(b.Depth));
        if (cameras.Count == 0)
        {
            DrawSky(null, lighting, 0, 0, width, height, height);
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
            bool skyBehind = cam.ClearToSky && SkyShaded;
            if (cam.ClearToSky && !skyBehind) DrawSky(cam, lighting, x, height - y - h, w, h, height);
            if (!first) ClearDepth(x, y, w, h);
            first = false;
            DrawCamera(host, cam, lighting, ReferenceEquals(cam, shadowCamera) ? shadows.Frame : FrameShadow.None, x, y, w, h, width, height, skyBehind);
        }
        profile = null;
    }

    // Set while the frame's own cameras draw (not the mirrors), so their steps are timed apart.
    FrameProfile? profile;

    /// <param name="skyBehind">Draw the sky after the opaque world, only where it left the background showing.</param>
    void DrawCamera(GameHost host, ECamera cam, in FrameLighting lighting, in FrameShadow shadow, int x, int y, int w, int h, int targetW, int targetH, bool skyBehind = false)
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

        long t = FrameProfile.Now();
        var frustum = new Frustum(view * proj);
        this.frustum = frustum;
        shadowed = shadow.On;
        var lamps = budget.Choose(host, eye, frustum, cam.FarClip, QualitySettings.PixelLightCount);
        LampsLit = lamps.Count;
        shader.SetFrame(lighting, eye, lamps, shadow);
        shader.Invalidate();
        if (profile != null) t = profile.Add("lights", t);
        batches.Cull(frustum, cam.CullingMask, eye, cam.FarClip, QualitySettings.LodBias);
        if (profile != null) t = profile.Add("cull", t);
        foreach (var batch in batches.OpaqueNearFirst()) DrawBatch(batch);
        if (skyBehind) DrawSkyBehind(cam, lighting, x, y, w, h, targetW, targetH, proj, view);
        foreach (var batch in batches.Transparent) DrawBatch(batch);
        lines.Draw(host, cam.CullingMask);
        if (profile != null) profile.Add("draw", t);

        Raylib.EndMode3D();
        Rlgl.Viewport(0, 0, targetW, targetH);
    }

    // The view volume of the camera being drawn, for the parts of large meshes.
    Frustum frustum;
    // Whether it has the sun's shadow map to look up.
    bool shadowed;

    unsafe void DrawBatch(RenderBatch batch)
    {
        int n = batch.VisibleCount;
        if (n == 0 || batch.Gpu is not { } gpu) return;
        var tex = cache.Get(MaterialParams.Picture(batch.Material));
        var program = shader.For(n > 1, LitShader.Needs(batch.Material, tex != null) | (shadowed ? LitFeatures.Shadow : LitFeatures.None));
        program.SetMaterial(batch.Material, tex ?? default, tex != null);
        program.SetLamps(budget.Lamps.Reaching(batch.VisibleMin, batch.VisibleMax));
        program.SetMeshHeight(gpu.MinY, gpu.Height);
        // A large single mesh goes part by part: each part only with the lamps that reach it, none where the view does not.
        bool byPart = n == 1 && gpu.Parts.Length > 1 && gpu.PartBounds.Length == gpu.Parts.Length;
        var world = byPart ? Matrix4x4.Transpose(batch.Visible[0]) : default;
        for (int i = 0; i < gpu.Parts.Length; i++)
        {
            var part = gpu.Parts[i];
            if (byPart)
            {
                var box = gpu.PartBounds[i].Transformed(world);
                if (!frustum.Intersects(box)) continue;
                program.SetLamps(budget.Lamps.Reaching(box.Min, box.Max));
            }
            if (n == 1) Raylib.DrawMesh(part, program.Material, batch.Visible[0]);
            else Raylib.DrawMeshInstanced(part, program.Material, batch.Visible, n);
            DrawCalls++;
            Vertices += part.VertexCount * n;
        }
        Instances += n;
    }

    static readonly Vector3 DefaultSunColor = new(0.85f, 0.83f, 0.78f);

    /// <summary>
    /// Sun, ambient and fog from the scene. A sun switched off (the soft lighting setting) still
    /// says how bright the day is: the fixed soft sun is dimmed by its intensity, so night stays
    /// night. The unlit blend is lit with ambient and half the sun, 1 at most, the full day's level.
    /// </summary>
    public static FrameLighting ReadLighting(GameHost host)
    {
        Vector3 sunDir = DefaultSun, sunColor = DefaultSunColor;
        Light? sun = null, off = null;
        foreach (var c in host.Tracked<Light>())
        {
            var light = (Light)c;
            if (light.Type != LightType.Directional || light.IsDestroyed || !light.GameObject.ActiveInHierarchy) continue;
            if (light.Enabled) { sun = light; break; }
            off ??= light;
        }
        float level = 1f;
        if (sun != null)
        {
            var f = sun.Transform.Forward;
            sunDir = f.LengthSquared() > 1e-8f ? Vector3.Normalize(f) : DefaultSun;
            sunColor = Rgb(sun.Color) * Math.Max(0, sun.Intensity);
        }
        else if (off != null)
        {
            level = Math.Clamp(off.Intensity, 0f, 1f);
            sunColor = DefaultSunColor * level;
        }
        var ambient = Rgb(RenderSettings.Ambient);
        var flat = sun != null || off != null
            ? Vector3.Min(ambient + (sun != null ? sunColor : Rgb((off ?? sun)!.Color) * level) * 0.55f, Vector3.One)
            : Vector3.One;
        var fogStart = RenderSettings.Fog ? RenderSettings.FogStart : 0f;
        var fogEnd = RenderSettings.Fog ? RenderSettings.FogEnd : 0f;
        return new FrameLighting(sunDir, sunColor, ambient, Rgb(RenderSettings.FogColor), fogStart, fogEnd, flat);
    }

    /// <summary>Where the sun is for the sky: the scene's sun even when the soft lighting setting switched it off.</summary>
    static Vector3 SkySun(GameHost host, in FrameLighting lighting)
    {
        foreach (var c in host.Tracked<Light>())
        {
            var light = (Light)c;
            if (light.Type != LightType.Directional || light.IsDestroyed || !light.GameObject.ActiveInHierarchy) continue;
            var f = light.Transform.Forward;
            if (f.LengthSquared() > 1e-8f) return Vector3.Normalize(f);
        }
        return lighting.SunDirection;
    }

    static Vector3 Rgb(EColor c) => new(c.R, c.G, c.B);

    GameHost? skyHost;

    void DrawSky(ECamera? cam, in FrameLighting lighting, int x, int yTop, int w, int h, int targetH, float? depth = null)
    {
        if (cam != null && RenderSettings.Skybox is { } material && sky.IsValid && skyHost != null)
        {
            var sunDir = SkySun(skyHost, lighting);
            var frame = SkyFrame.From(material, lighting.FogEnd > lighting.FogStart ? lighting.FogColor : Rgb(RenderSettings.SkyHorizon), sunDir, lighting.SunColor);
            sky.Draw(frame, cam, x, yTop, w, h, targetH, depth);
            return;
        }
        Raylib.DrawRectangleGradientV(x, yTop, w, h, ShaderProgram.ToRaylib(RenderSettings.SkyTop), ShaderProgram.ToRaylib(RenderSettings.SkyHorizon));
    }

    /// <summary>The sky is drawn by its shader (not the plain gradient), so it can go behind the world.</summary>
    bool SkyShaded => RenderSettings.Skybox != null && sky.IsValid && skyHost != null;

    /// <summary>
    /// The sky on the far plane of the flat view, drawn after the opaque world with the depth test on
    /// and depth writes off: only the pixels the world left empty run the sky's shader, instead of
    /// the whole viewport with the world shaded over most of it. Then the camera's view again.
    /// </summary>
    void DrawSkyBehind(ECamera cam, in FrameLighting lighting, int x, int y, int w, int h, int targetW, int targetH, Matrix4x4 proj, Matrix4x4 view)
    {
        Rlgl.DrawRenderBatchActive();
        // The target's flat projection lies under the camera's on the stack; a copy goes back on top for the rest.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.PushMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.Viewport(0, 0, targetW, targetH);
        Rlgl.DisableDepthMask();
        // Just inside the far plane: in front of the cleared depth, behind anything drawn.
        DrawSky(cam, lighting, x, targetH - y - h, w, h, targetH, FarPlaneDepth);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.Viewport(x, y, w, h);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(ViewMath.ToRaylib(proj));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(ViewMath.ToRaylib(view));
    }

    /// <summary>A flat drawing's depth (0 near, -1 far) a hair in front of the far plane.</summary>
    const float FarPlaneDepth = -0.999999f;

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
        shadows.Dispose();
        cache.Dispose();
        sky.Dispose();
        shader.Dispose();
    }
}
