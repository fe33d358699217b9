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

public static class Application
{
    public static IPlatform Platform { get; set; } = new NullPlatform();
    public static bool QuitRequested { get; private set; }
    /// <summary>The data folder of this run (saves, logs, skins).</summary>
    public static string PersistentDataPath { get; set; } = Path.GetTempPath();

    public static void Quit()
    {
        if (!QuitRequested) Log.Info("quit requested");
        QuitRequested = true;
    }

    public static void ResetQuit() => QuitRequested = false;
}
