namespace Kalvora.Engine;

/// <summary>
/// What the program hosting a game does for it beyond the window: frame capture, streamed music,
/// the user's folders, ads, the web, the lobby and the window's mode. Each host has its own; the headless host gets
/// the null and scripted ones, the desktop the real ones. <see cref="Pump"/> runs once a frame on
/// the main thread, so every answer that arrives from elsewhere is handed over there.
/// </summary>
public sealed class PlatformServices
{
    public IFrameCapture Capture { get; init; } = new ScriptedFrameCapture();
    public IStreamedAudio Music { get; init; } = new NullStreamedAudio();
    public IUserFolders Folders { get; init; } = new FixedFolders(Path.GetTempPath());
    public IAdProvider Ads { get; init; } = new LocalAdProvider();
    public IWeb Web { get; init; } = new ScriptedWeb();
    public ILobbyTransport Lobby { get; init; } = new LoopbackLobby();
    public IDisplay Display { get; init; } = new ScriptedDisplay();

    /// <summary>The headless host's set: nothing leaves the process.</summary>
    public static PlatformServices Headless() => new();

    /// <summary>Hands over what finished since the last frame; <paramref name="unscaledDt"/> is the frame's real time.</summary>
    public void Pump(float unscaledDt)
    {
        if (Capture is ScriptedFrameCapture scripted) scripted.FrameDrawn();
        Music.Update(unscaledDt);
        Ads.Update(unscaledDt);
        Web.Pump();
        Lobby.Pump();
    }
}
