namespace Kalvora.Engine;

/// <summary>One line of the file browser: a folder to go into or a file to pick.</summary>
public sealed record FileEntry(string Name, string FullPath, bool IsFolder, long Bytes);

/// <summary>
/// The model of the in-game file browser (skins, music): starts at the user's folders, lists the
/// folders and the files with the wanted extensions, goes in and up, and hands back a picked file.
/// Folders that cannot be read are said in <see cref="Error"/> and leave the listing as it was;
/// only regular files within the size cap can be picked. With no extensions every file is listed
/// (a picker that goes by the files' contents sorts them itself). The panel that shows it is the game's.
/// </summary>
public sealed class FileBrowser
{
    readonly HashSet<string> extensions;
    readonly long maxBytes;
    List<FileEntry> entries = new();

    public FileBrowser(IUserFolders folders, IEnumerable<string> extensions, long maxBytes)
    {
        Folders = folders;
        this.extensions = extensions.Select(e => e.StartsWith('.') ? e : "." + e).ToHashSet(StringComparer.OrdinalIgnoreCase);
        this.maxBytes = maxBytes;
    }

    public IUserFolders Folders { get; }

    bool Wanted(string extension) => extensions.Count == 0 || extensions.Contains(extension);
    public string? Folder { get; private set; }
    public IReadOnlyList<FileEntry> Entries => entries;
    /// <summary>Why the last step did nothing, for the panel to show; null after a step that worked.</summary>
    public string? Error { get; private set; }
    public event Action<string>? Picked;

    /// <summary>The starting places that exist: pictures, music, home.</summary>
    public IReadOnlyList<(string Label, string Path)> Places()
    {
        var list = new List<(string, string)>();
        foreach (var (label, path) in new[] { ("pictures", Folders.Pictures), ("music", Folders.Music), ("home", Folders.Home) })
            if (path != null && Directory.Exists(path)) list.Add((label, path));
        return list;
    }

    /// <summary>Lists <paramref name="folder"/>; false (and <see cref="Error"/>) when it cannot be read.</summary>
    public bool Open(string folder)
    {
        string full;
        try { full = Path.GetFullPath(folder); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Error = $"'{folder}' is not a folder name";
            return false;
        }
        try
        {
            var list = new List<FileEntry>();
            var dir = new DirectoryInfo(full);
            foreach (var d in dir.EnumerateDirectories())
                if (!d.Name.StartsWith('.')) list.Add(new FileEntry(d.Name, d.FullName, true, 0));
            foreach (var f in dir.EnumerateFiles())
                if (!f.Name.StartsWith('.') && Wanted(f.Extension)) list.Add(new FileEntry(f.Name, f.FullName, false, f.Length));
            list.Sort((a, b) => a.IsFolder != b.IsFolder ? (a.IsFolder ? -1 : 1) : string.Compare(a.Name, b.Name, StringComparison.OrdinalIgnoreCase));
            entries = list;
            Folder = full;
            Error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            Error = $"the folder {full} cannot be read: {e.Message}";
            return false;
        }
    }

    /// <summary>Goes to the folder above; false at the top.</summary>
    public bool Up() => Folder != null && Path.GetDirectoryName(Folder) is { } parent && Open(parent);

    /// <summary>Goes into a folder, or picks a file (raising <see cref="Picked"/>); false with <see cref="Error"/> when it cannot.</summary>
    public bool Choose(FileEntry entry)
    {
        if (entry.IsFolder) return Open(entry.FullPath);
        var kind = RegularFile.Stat(entry.FullPath, out long size);
        if (kind != FileKind.Regular) { Error = $"{entry.Name} is not a file that can be read"; return false; }
        if (!Wanted(Path.GetExtension(entry.FullPath))) { Error = $"{entry.Name} is not of a kind this can open"; return false; }
        if (size > maxBytes) { Error = $"{entry.Name} is larger than {maxBytes / (1024 * 1024)} MB"; return false; }
        Error = null;
        Picked?.Invoke(entry.FullPath);
        return true;
    }
}
