/*
 * Builds the game's scene on a host without a window, freezes its visible meshes into a flat list
 * and times how fast plain raylib calls can draw that list. The host is stepped only before the
 * list is made; from then on the scene stands still and just the camera moves. Run then opens the
 * window, uploads the meshes and flies the camera, with a first frame and a warm-up that are drawn
 * but not counted. The finally block undoes all this in order, GPU resources before the window.
 */
using System.Diagnostics;
using System.Numerics;
using Kalvora.Desktop.Backend;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Engine.Save;
using Kalvora.Game.content;
using Kalvora.Game.scenes;
using Raylib_cs;
using EMesh = Kalvora.Engine.Rendering.Mesh;

namespace Kalvora.Bench;

/// <summary>
/// The game's map drawn with no engine layer: the scene is built once on a headless host, then
/// every renderer's mesh, world matrix and material colour are drawn with one plain DrawMesh each
/// (no culling, no batching), with the same shader, render scale and camera flight as the game's
/// `--bench`. Its line next to the game's gives the engine's cost as a ratio.
/// </summary>
public static unsafe class ReferenceScene
{
    // Main loads the map at its start; a few frames let that happen.
    const int SettleFrames = 10;

    /// <summary>
    /// One renderer, ready to draw. Parts is an array because the upload gives an array of raylib
    /// meshes for one engine mesh; World is already transposed for raylib.
    /// </summary>
    readonly record struct Item(Raylib_cs.Mesh[] Parts, Matrix4x4 World, Raylib_cs.Color Color);

    public static int Run(double seconds)
    {
        var dataDir = Directory.CreateTempSubdirectory("kalvora-reference-").FullName;
        var host = new GameHost();
        var store = SaveStore.InMemory();
        // Keyed by object identity, so a mesh shared by many renderers is uploaded once, and the
        // finally block unloads it once.
        var uploaded = new Dictionary<EMesh, Raylib_cs.Mesh[]>(ReferenceEqualityComparer.Instance);
        LitShader? shader = null;
        var budget = new LightBudget();
        RenderTexture2D? target = null;
        // Set after the window opens, so that the finally block does not close a window that never
        // existed. The nullable shader and target serve the same purpose.
        bool window = false;
        try
        {
            Application.Platform = new NullPlatform();
            GameBoot.Start(host, new GameServices { Store = store, ContentDir = ContentLoader.FindContentDir(), DataDir = dataDir });
            for (int i = 0; i < SettleFrames; i++) host.Step(1f / 60f);
            // The traffic out on the roads too, so the same car geometry and lamps are drawn.
            var traffic = GameBoot.Content!.Traffic;
            int expected = traffic.TotalCars + traffic.Taxis.Count;
            // Waits for the full number of cars for at most 5400 steps, 90 s of game time, and
            // goes on with those that have come by then.
            for (int i = 0; i < 60 * 90 && host.FindObjectsOfType<Kalvora.Game.world.Traffic.CarAIController>().Count < expected; i++) host.Step(1f / 60f);

            // Renderers without vertices or a material are left out here, so the draw loop needs
            // no checks.
            var renderers = host.Tracked<MeshRenderer>().Cast<MeshRenderer>()
                .Where(r => r.IsActiveAndEnabled && r.Mesh is { Vertices.Length: > 0 } && r.Material != null).ToList();
            var flight = BenchFlight.FromRenderers(renderers, seconds);
            var lighting = Lighting(host);
            float scale = Math.Clamp(QualitySettings.RenderScale, 0.25f, 1f);
            var camera = Kalvora.Engine.Rendering.Camera.Main;
            float fov = camera?.FieldOfView ?? 60, near = camera?.NearClip ?? 0.3f, far = camera?.FarClip ?? 1000;

            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.InitWindow(1280, 720, "Kalvora reference");
            Raylib.SetTargetFPS(0);
            window = true;
            // Shaders, meshes and the render texture need the GL context, so they are created
            // after InitWindow.
            shader = new LitShader();
            var program = shader.Single;
            // Material settings are applied once; the draw loop changes the albedo colour and
            // nothing else.
            program.SetMaterial(new Kalvora.Engine.Rendering.Material("reference"), default, false);

            // ToArray makes the uploads happen here; a lazy query would run them inside the timed
            // loop.
            var items = renderers.Select(r =>
            {
                if (!uploaded.TryGetValue(r.Mesh!, out var parts)) uploaded[r.Mesh!] = parts = MeshUpload.Upload(r.Mesh!);
                return new Item(parts, Matrix4x4.Transpose(r.Transform.LocalToWorld), ShaderProgram.ToRaylib(r.Material!.Color));
            }).ToArray();

            // The scene is drawn at the scaled size and stretched to the window: a scale of 0.5
            // gives 640 x 360.
            int rw = (int)(1280 * scale), rh = (int)(720 * scale);
            var rt = Raylib.LoadRenderTexture(rw, rh);
            target = rt;
            Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(rt.Texture, TextureWrap.Clamp);

            var stats = new FrameStats();
            double startupMs = 0;
            var clock = Stopwatch.StartNew();
            double flightStart = 0;
            for (long frame = 0; !Raylib.WindowShouldClose(); frame++)
            {
                double start = clock.Elapsed.TotalSeconds;
                if (frame > 0 && start - flightStart >= seconds) break;
                // Frame 0 is never counted. It moves flightStart to its own end plus the warm-up,
                // so later frames see a negative flight time until the warm-up is over, and the
                // loop ends when the flight time reaches the requested seconds.
                bool measured = frame > 0 && start >= flightStart;
                var (eye, rotation) = flight.Pose(start - flightStart);
                var forward = Vector3.Transform(Vector3.UnitZ, rotation);
                var up = Vector3.Transform(Vector3.UnitY, rotation);

                Raylib.BeginDrawing();
                Raylib.BeginTextureMode(rt);
                Raylib.ClearBackground(ShaderProgram.ToRaylib(RenderSettings.SkyHorizon));
                Raylib.DrawRectangleGradientV(0, 0, rw, rh, ShaderProgram.ToRaylib(RenderSettings.SkyTop), ShaderProgram.ToRaylib(RenderSettings.SkyHorizon));
                // Sends out the sky rectangle while the 2D matrices still hold; left in the batch,
                // it would be drawn with the 3D camera.
                Rlgl.DrawRenderBatchActive();
                Rlgl.MatrixMode(MatrixMode.Projection);
                // Saves the 2D projection. EndMode3D below pops it again and turns the depth test
                // off, so the two must stay paired.
                Rlgl.PushMatrix();
                Rlgl.LoadIdentity();
                Rlgl.MultMatrixf(Matrix4x4.Transpose(ViewMath.Projection(fov, rw / (float)rh, near, far)));
                Rlgl.MatrixMode(MatrixMode.ModelView);
                Rlgl.LoadIdentity();
                Rlgl.MultMatrixf(Matrix4x4.Transpose(ViewMath.View(eye, forward, up)));
                Rlgl.EnableDepthTest();
                Rlgl.DisableBackfaceCulling();
                // Serves the choice of lights and nothing else; the items are not tested against
                // it. View and projection are multiplied untransposed here, unlike the matrices
                // given to Rlgl.
                var frustum = new Frustum(ViewMath.View(eye, forward, up) * ViewMath.Projection(fov, rw / (float)rh, near, far));
                shader.SetFrame(lighting, eye, budget.Choose(host, eye, frustum, far, QualitySettings.PixelLightCount), FrameShadow.None);
                foreach (var item in items)
                {
                    program.Material.Maps[(int)MaterialMapIndex.Albedo].Color = item.Color;
                    foreach (var part in item.Parts) Raylib.DrawMesh(part, program.Material, item.World);
                }
                Raylib.EndMode3D();
                Raylib.EndTextureMode();
                // The negative source height flips the picture, since OpenGL keeps render textures
                // bottom row first.
                Raylib.DrawTexturePro(rt.Texture, new Rectangle(0, 0, rw, -rh), new Rectangle(0, 0, 1280, 720), Vector2.Zero, 0, Raylib_cs.Color.White);
                Raylib.EndDrawing();

                // Taken after EndDrawing, so the buffer swap is part of the frame time.
                double end = clock.Elapsed.TotalSeconds;
                if (frame == 0)
                {
                    startupMs = FrameStats.SinceProcessStart();
                    flightStart = end + BenchRun.WarmupSeconds; // the same warm-up as the game's run
                }
                else if (measured) stats.Add((end - start) * 1000);
            }

            Console.WriteLine(stats.Line(startupMs));
            Console.WriteLine($"reference: renderers={items.Length} meshes={uploaded.Count} render_scale={scale:0.##}");
            return 0;
        }
        finally
        {
            // Every GPU resource goes while the GL context is still there; the window closes last.
            if (target is { } t) Raylib.UnloadRenderTexture(t);
            foreach (var parts in uploaded.Values) foreach (var p in parts) Raylib.UnloadMesh(p);
            shader?.Dispose();
            if (window) Raylib.CloseWindow();
            host.Dispose();
            store.Dispose();
            // A folder that cannot be removed is left behind without spoiling the result.
            try { Directory.Delete(dataDir, true); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Read once per run, which is enough because the host is not stepped after that.
    /// </summary>
    static FrameLighting Lighting(GameHost host) => SceneRenderer.ReadLighting(host);
}
