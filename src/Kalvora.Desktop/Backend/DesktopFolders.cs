using Kalvora.Engine;

namespace Kalvora.Desktop.Backend;

/// <summary>The user's pictures, music and home folders as the system names them (on Linux from the XDG user folders).</summary>
public sealed class DesktopFolders : IUserFolders
{
    public string Home { get; } = Existing(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile)) ?? Path.GetTempPath();
    public string? Pictures { get; } = Existing(Environment.GetFolderPath(Environment.SpecialFolder.MyPictures));
    public string? Music { get; } = Existing(Environment.GetFolderPath(Environment.SpecialFolder.MyMusic));

    static string? Existing(string path) => path.Length > 0 && Directory.Exists(path) ? path : null;
}
