namespace Kalvora.Engine;

/// <summary>The user's own folders the file browser starts in; null where the system has none.</summary>
public interface IUserFolders
{
    string? Pictures { get; }
    string? Music { get; }
    string Home { get; }
}

/// <summary>Folders given outright (tests and the headless host): pictures and music under one root.</summary>
public sealed class FixedFolders(string home, string? pictures = null, string? music = null) : IUserFolders
{
    public string Home { get; } = home;
    public string? Pictures { get; } = pictures;
    public string? Music { get; } = music;
}
