using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Raylib_cs;

namespace Kalvora.Desktop.Backend;

/// <summary>
/// One presented frame: the 3D scene, then the UI at full resolution on top. Below full scale the
/// scene goes into an off-screen target at the render scale and is stretched to the window; at full
/// scale it is drawn straight into the window (through the FXAA filter when the camera asks for it).
/// Can save the finished frame as a picture. The frame is shown at once or, when it runs past the
/// frame-rate cap anyway, at the start of the next frame's drawing (see <see cref="PresentTiming"/>).
/// </summary>
public sealed class FrameRenderer : IDisposable
{
    readonly SceneRenderer scene;
    readonly UIRenderer ui;
    RenderTexture2D target;
    bool hasTarget;
    Fxaa? fxaa;

    public FrameRenderer(string? contentDir)
    {
        scene = new SceneRenderer(contentDir);
        ui = new UIRenderer(scene.Cache);
    }

    public SceneRenderer Scene => scene;
    public UIRenderer UI => ui;
    /// <summary>Set before a frame to save that frame as a picture at this path.</summary>
    public string? CapturePath { get; set; }
    /// <summary>Whether the last capture was written.</summary>
    public bool? CaptureWritten { get; private set; }
    public long FramesPresented { get; private set; }
    /// <summary>Reads frames back for the game (photos); set by the session.</summary>
    public RaylibFrameCapture? FrameCapture { get; set; }
    /// <summary>Drawn over everything while an ad shows.</summary>
    public DesktopAds? Ads { get; set; }

    readonly PresentTiming timing = new() { CanDefer = GlCalls.CanFlush };
    // A frame handed to the driver and not shown yet.
    bool pending;
    double periodStart = Raylib.GetTime();

    public void Render(GameHost host)
    {
        ShowPending(host.Profile);
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Raylib.BeginDrawing();
        try
        {
            // The window is cleared where its scene is drawn: a clear here, before the mirrors' and
            // the shadows' targets, would be a full-window pass of its own.
            if (w > 0 && h > 0 && !Raylib.IsWindowMinimized())
            {
                // A map still to load at the end of this frame would show a world without it (the
                // sky and the menu over nothing): the loading card stands in for that one frame.
                if (host.SceneLoadPending) DrawLoadingCard(w, h);
                else
                {
                    DrawScene(host, w, h);
                    long t = FrameProfile.Now();
                    ui.Draw(host, w, h);
                    if (host.Profile is { } profile)
                    {
                        profile.Add("ui", t);
                        // What the UI covers: the software renderer's cost follows the pixels blended.
                        profile.Count("ui quads", ui.Shapes);
                        profile.Count("ui kpx", (long)(ui.ShapePixels / 1000));
                        profile.Count("ui glyphs", ui.Glyphs);
                        profile.Count("ui glyph kpx", (long)(ui.GlyphPixels / 1000));
                    }
                }
                Ads?.Draw(w, h, ui.Fonts);
            }
            FrameCapture?.Grab();
            if (CapturePath is { } path)
            {
                CapturePath = null;
                CaptureWritten = Capture(path);
            }
        }
        finally
        {
            long t = FrameProfile.Now();
            EndFrame();
            host.Profile?.Add("present", t);
        }
        FrameCapture?.Deliver();
    }

    /// <summary>
    /// The end of raylib's frame, done here so that showing the frame may wait: the last draws, the
    /// frame shown at once or handed to the driver, the wait for the frame-rate cap, the input polled.
    /// </summary>
    void EndFrame()
    {
        Rlgl.DrawRenderBatchActive();
        int fps = RaylibDisplay.TargetFps;
        timing.Period = fps > 0 ? 1.0 / fps : 0;
        if (timing.ShowAtOnce(Raylib.GetTime() - periodStart))
        {
            double at = Raylib.GetTime();
            Show();
            timing.Shown(Raylib.GetTime() - at);
        }
        else
        {
            GlCalls.Flush();
            pending = true;
            timing.Deferred();
        }
        double wait = timing.Wait(Raylib.GetTime() - periodStart);
        if (wait > 0) Raylib.WaitTime(wait);
        periodStart = Raylib.GetTime();
        // After the wait, so the next frame's play gets the freshest input.
        Raylib.PollInputEvents();
    }

    /// <summary>Shows the frame handed over at the end of the last one: waits for its pixels and swaps.</summary>
    void ShowPending(FrameProfile? profile)
    {
        if (!pending) return;
        long t = FrameProfile.Now();
        Show();
        profile?.Add("present", t);
    }

    void Show()
    {
        // Waits for the software renderer's threads to finish the frame, then copies it to the window.
        Raylib.SwapScreenBuffer();
        pending = false;
        FramesPresented++;
    }

    static readonly Raylib_cs.Color CardBackground = new(18, 23, 31, 255), CardAccent = new(245, 148, 28, 255), CardMuted = new(70, 80, 96, 255);

    /// <summary>The game's name on its dark ground, with the bar the map fills in a moment.</summary>
    void DrawLoadingCard(int w, int h)
    {
        Raylib.ClearBackground(CardBackground);
        float size = Math.Max(24, h * 0.1f);
        const string Name = "KALVORA";
        var font = ui.Fonts.Bold;
        var extent = Raylib.MeasureTextEx(font, Name, size, size * 0.08f);
        var at = new Vector2((w - extent.X) / 2, h * 0.42f - extent.Y / 2);
        Raylib.DrawTextEx(font, Name, at, size, size * 0.08f, CardAccent);
        float barW = Math.Min(w * 0.4f, extent.X * 1.2f), barH = Math.Max(3, h * 0.008f);
        var bar = new Rectangle((w - barW) / 2, at.Y + extent.Y + h * 0.05f, barW, barH);
        Raylib.DrawRectangleRounded(bar, 1f, 8, CardMuted);
        Raylib.DrawRectangleRounded(bar with { Width = barW * 0.35f }, 1f, 8, CardAccent);
    }

    void DrawScene(GameHost host, int w, int h)
    {
        float s = QualitySettings.RenderScale;
        s = float.IsFinite(s) ? Math.Clamp(s, 0.25f, 1f) : 1f;
        int rw = Math.Max(1, (int)MathF.Round(w * s)), rh = Math.Max(1, (int)MathF.Round(h * s));
        bool fxaaOn = Camera.Main is { AntiAliasing: AntiAliasing.Fxaa };
        // At full scale without the filter the scene goes straight into the window: no target, and
        // no full-window copy of it.
        bool direct = rw == w && rh == h && !fxaaOn;
        if (direct) DropTarget();
        else EnsureTarget(rw, rh);
        var profile = host.Profile;
        long t = FrameProfile.Now();
        scene.DrawTargets(host, rw, rh, w, h);
        if (profile != null) t = profile.Add("mirrors", t);
        scene.DrawShadows(host); // times its own preparing and pass
        if (profile != null) t = FrameProfile.Now();
        if (direct)
        {
            Raylib.ClearBackground(ShaderProgram.ToRaylib(RenderSettings.SkyHorizon));
            scene.Draw(host, w, h);
        }
        else
        {
            Raylib.BeginTextureMode(target);
            try
            {
                Raylib.ClearBackground(ShaderProgram.ToRaylib(RenderSettings.SkyHorizon));
                scene.Draw(host, rw, rh);
            }
            finally
            {
                Raylib.EndTextureMode();
            }
        }
        if (profile != null)
        {
            t = profile.Add("scene", t);
            profile.Count("draws", scene.DrawCalls);
            profile.Count("instances", scene.Instances);
            profile.Count("vertices", scene.Vertices);
            profile.Count("lamps", scene.LampsLit);
        }
        if (direct) return;
        // The picture is opaque, so blending is off: on a software renderer that saves a read per pixel.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        if (fxaaOn && rw == w && rh == h)
        {
            // At full scale the filter writes the window itself: one full-window pass instead of two.
            fxaa ??= new Fxaa();
            fxaa.Draw(target);
        }
        else
        {
            var shown = target;
            if (fxaaOn)
            {
                fxaa ??= new Fxaa();
                shown = fxaa.Apply(target);
            }
            // Render textures are stored bottom-up; a negative source height flips them upright.
            Raylib.DrawTexturePro(shown.Texture, new Rectangle(0, 0, rw, -rh), new Rectangle(0, 0, w, h), Vector2.Zero, 0, Raylib_cs.Color.White);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        profile?.Add("blit", t);
    }

    void DropTarget()
    {
        if (hasTarget) Raylib.UnloadRenderTexture(target);
        hasTarget = false;
    }

    void EnsureTarget(int w, int h)
    {
        if (hasTarget && target.Texture.Width == w && target.Texture.Height == h) return;
        if (hasTarget) Raylib.UnloadRenderTexture(target);
        target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        // Stretching samples past the edge; repeat would bleed the bottom row into the top.
        Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        hasTarget = true;
    }

    /// <summary>
    /// Reads the finished frame back before it is presented (after the swap it is gone). Writes only
    /// into a folder that exists: a mistyped path must not leave a trail of new folders behind.
    /// </summary>
    internal static bool Capture(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var full = Path.GetFullPath(path);
            if (Path.GetDirectoryName(full) is { Length: > 0 } dir && !Directory.Exists(dir))
            {
                Log.Error($"screenshot could not be written to {full}: the folder {dir} does not exist");
                return false;
            }
            bool ok = Raylib.ExportImage(image, full);
            if (ok) Log.Info($"screenshot written to {full}");
            else Log.Error($"screenshot could not be written to {full}");
            return ok;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"screenshot could not be written to {path}: {ex.Message}");
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (hasTarget) Raylib.UnloadRenderTexture(target);
        hasTarget = false;
        fxaa?.Dispose();
        ui.Dispose();
        scene.Dispose();
    }
}
