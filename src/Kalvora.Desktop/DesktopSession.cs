using System.Numerics;
using Kalvora.Desktop.Backend;
using Kalvora.Engine;
using Kalvora.Game.scenes;
using Raylib_cs;

namespace Kalvora.Desktop;

/// <summary>
/// The game in the open window, one frame at a time: the host fed by an input source, the frame
/// drawn into the window, the sound. The program's loop runs it on the real clock; the window tests
/// run it frame by frame with scripted input and save pictures of the frames they check.
/// </summary>
public sealed class DesktopSession : IDisposable
{
    readonly RaylibAudio? audio;
    int drawErrors;

    public GameHost Host { get; }
    /// <summary>Null when nothing is drawn (headless).</summary>
    public FrameRenderer? Renderer { get; }
    public long Frames { get; private set; }

    /// <param name="draw">Draw into the window, which must be open already.</param>
    /// <param name="sound">Play the game's sound (needs the window's audio device).</param>
    /// <param name="context">The run's context when the program made one before the host (its log is open).</param>
    /// <param name="display">The window's mode and pace; the program passes the real one, tests a scripted one unless they check it.</param>
    /// <param name="folders">The user's folders; the system's when null.</param>
    public DesktopSession(GameServices services, IInputSource? input, bool draw, bool sound,
        ExceptionPolicy policy = ExceptionPolicy.LogAndContinue, HostContext? context = null, IDisplay? display = null, IUserFolders? folders = null)
    {
        Host = new GameHost(context) { ExceptionPolicy = policy };
        Host.Input.Source = input;
        if (draw)
        {
            using (StartupTimeline.Phase("renderer")) Renderer = new FrameRenderer(services.ContentDir);
            Host.ScreenSize = WindowSize;
        }
        if (sound)
            using (StartupTimeline.Phase("audio")) audio = new RaylibAudio(services.ContentDir);
        Host.PlatformServices = Services(Renderer, sound, display ?? new ScriptedDisplay(), folders);
        Host.Render = Draw;
        try
        {
            using (StartupTimeline.Phase("boot")) GameBoot.Start(Host, services);
        }
        catch
        {
            // Content that cannot be read stops the start: what was opened for it is closed again.
            Dispose();
            throw;
        }
    }

    /// <summary>The real services; without a window the capture and the ads are the headless ones, without sound the music.</summary>
    static PlatformServices Services(FrameRenderer? renderer, bool sound, IDisplay display, IUserFolders? folders)
    {
        var capture = renderer != null ? new RaylibFrameCapture() : null;
        var ads = renderer != null ? new DesktopAds() : null;
        if (renderer != null) { renderer.FrameCapture = capture; renderer.Ads = ads; }
        return new PlatformServices
        {
            Capture = capture ?? (IFrameCapture)new ScriptedFrameCapture(),
            Ads = ads ?? new LocalAdProvider(),
            Music = sound ? new RaylibMusic() : new NullStreamedAudio { Unavailable = "the game runs without sound" },
            Folders = folders ?? new DesktopFolders(),
            // A page that does not answer within 5 s is not waited for; the body is capped at 1 MiB.
            Web = new HttpWeb(TimeSpan.FromSeconds(5)),
            Lobby = new LoopbackLobby(),
            Display = display,
        };
    }

    static Vector2 WindowSize => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>Whether the last frame drew any of the 3D scene.</summary>
    public bool DrewGeometry => Renderer != null ? Renderer.Scene.DrawCalls > 0 : Host.Tracked<Kalvora.Engine.Rendering.MeshRenderer>().Count > 0;

    /// <summary>One frame of <paramref name="dt"/> seconds: input, play, the picture, the sound.</summary>
    public void Frame(float dt)
    {
        if (Renderer != null) Host.ScreenSize = WindowSize;
        Host.Step(dt);
        audio?.Update(Host);
        Frames++;
    }

    /// <summary>Runs one frame and saves it as a PNG at <paramref name="path"/>; false when nothing was written.</summary>
    public bool FrameWithPicture(float dt, string path)
    {
        if (Renderer == null) return false;
        Renderer.CapturePath = path;
        Frame(dt);
        return Renderer.CaptureWritten == true;
    }

    void Draw()
    {
        using var phase = StartupTimeline.Phase("draw");
        try { Renderer?.Render(Host); }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // A broken frame is dropped and the game goes on; the log gets the first few, not sixty a second.
            if (++drawErrors <= 3) Log.Error($"drawing a frame failed: {ex}");
            else if (drawErrors == 4) Log.Error("drawing keeps failing; further errors are not logged");
        }
    }

    /// <summary>Closes the scenes, the sound and the renderer; the window and the store stay with their owner.</summary>
    public void Dispose()
    {
        try { Host.Dispose(); }
        catch (Exception ex) { Host.Logger.Error($"closing the scenes failed: {ex.Message}"); }
        (Host.PlatformServices.Music as IDisposable)?.Dispose();
        audio?.Dispose();
        (Host.PlatformServices.Web as IDisposable)?.Dispose();
        Renderer?.Dispose();
    }
}
