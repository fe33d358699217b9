namespace Kalvora.Engine;

/// <summary>Things the running program does for the game: quit, open a web address, report connectivity.</summary>
public interface IPlatform
{
    /// <summary>Opens an address in the system's browser; false when it could not.</summary>
    bool OpenUrl(string url);
    bool IsNetworkReachable { get; }
}

/// <summary>A platform that does nothing, for tests and the headless host; it records what was asked.</summary>
public sealed class NullPlatform : IPlatform
{
    public List<string> OpenedUrls { get; } = new();
    public bool IsNetworkReachable { get; set; } = true;
    public bool OpenUrl(string url) { OpenedUrls.Add(url); return true; }
}

/// <summary>The current host's program services and quit request (see <see cref="AppState"/>).</summary>
public static class Application
{
    static AppState A => HostContext.Current.App;

    public static IPlatform Platform { get => A.Platform; set => A.Platform = value; }
    /// <summary>The current host's capture, music, folders, ads, web and lobby.</summary>
    public static PlatformServices Services { get => A.Services; set => A.Services = value; }
    public static bool QuitRequested => A.QuitRequested;
    public static bool KeepScreenOn { get => A.KeepScreenOn; set => A.KeepScreenOn = value; }
    /// <summary>The data folder of this run (saves, logs, skins).</summary>
    public static string PersistentDataPath { get => A.PersistentDataPath; set => A.PersistentDataPath = value; }

    public static void Quit() => A.Quit();

    public static void ResetQuit() => A.ResetQuit();
}
