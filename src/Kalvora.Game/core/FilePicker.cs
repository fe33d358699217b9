using System.Collections.Concurrent;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Game.garage;

namespace Kalvora.Game.core;

/// <summary>What the picker says at once when asked for a file.</summary>
public enum PermissionResult { Denied, Granted, ShouldAsk }

/// <summary>
/// The in-game file picker the skins and the music player open: one request at a time, a title,
/// the user's folders, and only the files whose first bytes are of the wanted kind. Reading those
/// bytes and making the pictures' thumbnails run on workers; at most <see cref="UploadsPerFrame"/>
/// thumbnails become textures a frame, so a folder of big photos never holds a frame up. The answer
/// (the path, or null for cancel) is handed over in <see cref="Pump"/>, on the main thread, the
/// frame after the choice. The panel that shows it calls <see cref="Pump"/> every frame.
/// </summary>
public sealed class FilePicker
{
    public const int UploadsPerFrame = 2;
    public const int ThumbnailSize = 96;
    public const int PageSize = 12;
    /// <summary>Thumbnails decoded at once: each big photo needs its full size in memory while it decodes.</summary>
    const int DecodersAtOnce = 1;

    static readonly SemaphoreSlim Decoders = new(DecodersAtOnce, DecodersAtOnce);

    Action<string?>? answer;
    string? pendingPath;
    bool pendingAnswer;
    int generation;
    Task<List<FileEntry>>? listing;
    List<FileEntry> shown = new();
    readonly Dictionary<string, Texture?> thumbnails = new();
    readonly Dictionary<string, int> decoding = new();
    readonly ConcurrentQueue<(int Generation, string Path, SkinImage.Result Result)> decoded = new();

    /// <summary>Shown and hidden with the requests.</summary>
    public GameObject? panel;
    public string Title { get; private set; } = "";
    public MediaKind Kind { get; private set; }
    public FileBrowser? Browser { get; private set; }
    /// <summary>A line for the panel: why a folder or a file could not be opened.</summary>
    public string? Message { get; set; }
    public int Page { get; private set; }

    public bool IsBusy => answer != null;
    /// <summary>True while the files of the folder are being told apart.</summary>
    public bool Listing => listing != null;
    public IReadOnlyList<FileEntry> Shown => shown;
    public int PageCount => Math.Max(1, (shown.Count + PageSize - 1) / PageSize);
    public IEnumerable<FileEntry> PageEntries => shown.Skip(Page * PageSize).Take(PageSize);
    /// <summary>Thumbnails being decoded now, for the benchmark and the tests.</summary>
    public int Decoding => decoding.Count;

    /// <summary>
    /// Opens the picker for one file of <paramref name="mime"/> in <paramref name="start"/> (or the
    /// first of the user's folders). Denied while another request is open or for a type the game
    /// cannot open; the answer comes later through <paramref name="answered"/>.
    /// </summary>
    public PermissionResult Pick(string title, string mime, string? start, Action<string?> answered)
    {
        if (IsBusy) return PermissionResult.Denied;
        if (MediaSniff.FromMime(mime) is not { } kind)
        {
            Log.Warning($"file picker: '{mime}' is not a kind of file the game opens");
            return PermissionResult.Denied;
        }
        var folders = Application.Services.Folders;
        answer = answered;
        Title = title;
        Kind = kind;
        Message = null;
        Browser = new FileBrowser(folders, [], long.MaxValue);
        string? first = start is { } s && Directory.Exists(s) ? s : Browser.Places().Select(p => p.Path).FirstOrDefault();
        Open(first ?? folders.Home);
        panel?.SetActive(true);
        return PermissionResult.Granted;
    }

    /// <summary>Lists a folder: its folders at once, its files once a worker has read their first bytes.</summary>
    public void Open(string folder)
    {
        if (Browser == null) return;
        if (!Browser.Open(folder))
        {
            Message = Browser.Error;
            return;
        }
        Message = null;
        Refresh();
    }

    public void Up()
    {
        if (Browser?.Up() == true) Refresh();
    }

    void Refresh()
    {
        generation++;
        Page = 0;
        var entries = Browser!.Entries.ToList();
        shown = entries.Where(e => e.IsFolder).ToList();
        var kind = Kind;
        listing = Task.Run(() => entries.Where(e => e.IsFolder || HeadMatches(e.FullPath, kind)).ToList());
    }

    static bool HeadMatches(string path, MediaKind kind)
    {
        try
        {
            if (RegularFile.Stat(path, out long size) != FileKind.Regular || size == 0) return false;
            using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (RegularFile.Stat(handle, out _) != FileKind.Regular) return false;
            var head = new byte[MediaSniff.HeadBytes];
            int n = RandomAccess.Read(handle, head, 0);
            return MediaSniff.Matches(head.AsSpan(0, n), kind);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    public void NextPage() => Page = Math.Min(Page + 1, PageCount - 1);
    public void PreviousPage() => Page = Math.Max(Page - 1, 0);

    /// <summary>Goes into a folder or chooses a file; the answer goes out next frame.</summary>
    public void Choose(FileEntry entry)
    {
        if (!IsBusy || Browser == null) return;
        if (entry.IsFolder)
        {
            Open(entry.FullPath);
            return;
        }
        if (RegularFile.Stat(entry.FullPath, out _) != FileKind.Regular)
        {
            Message = $"{entry.Name} cannot be read";
            return;
        }
        pendingPath = entry.FullPath;
        pendingAnswer = true;
    }

    /// <summary>Closes the picker; the caller is told "no file" next frame.</summary>
    public void Cancel()
    {
        if (!IsBusy) return;
        pendingPath = null;
        pendingAnswer = true;
    }

    /// <summary>The thumbnail of a picture on the open page; starts its decode the first time. Null until it is ready (and for a file that is no picture).</summary>
    public Texture? Thumbnail(FileEntry entry)
    {
        if (entry.IsFolder || Kind != MediaKind.Image) return null;
        if (thumbnails.TryGetValue(entry.FullPath, out var ready)) return ready;
        if (!decoding.TryGetValue(entry.FullPath, out int started) || started != generation)
        {
            int gen = generation;
            decoding[entry.FullPath] = gen;
            string path = entry.FullPath;
            Task.Run(async () =>
            {
                await Decoders.WaitAsync().ConfigureAwait(false);
                try
                {
                    // A thumbnail the player has gone past is not worth the memory.
                    var result = gen == Volatile.Read(ref generation) ? SkinImage.Decode(path, ThumbnailSize) : SkinImage.Result.Fail("left");
                    decoded.Enqueue((gen, path, result));
                }
                finally { Decoders.Release(); }
            });
        }
        return null;
    }

    /// <summary>Once a frame: the listing when it is ready, a few thumbnails, the answer.</summary>
    public void Pump()
    {
        if (listing is { IsCompleted: true } done)
        {
            shown = done.IsCompletedSuccessfully ? done.Result : shown;
            listing = null;
        }
        for (int i = 0; i < UploadsPerFrame && decoded.TryDequeue(out var d); i++)
        {
            if (decoding.TryGetValue(d.Path, out int gen) && gen == d.Generation) decoding.Remove(d.Path);
            if (d.Generation != generation) { i--; continue; }
            thumbnails[d.Path] = d.Result.Ok ? Texture.FromPixels("thumb " + Path.GetFileName(d.Path), d.Result.Width, d.Result.Height, d.Result.Rgba!) : null;
        }
        if (!pendingAnswer) return;
        var callback = answer;
        var path = pendingPath;
        Close();
        callback?.Invoke(path);
    }

    void Close()
    {
        answer = null;
        pendingAnswer = false;
        pendingPath = null;
        generation++;
        listing = null;
        shown = new();
        thumbnails.Clear();
        decoding.Clear();
        while (decoded.TryDequeue(out _)) { }
        Browser = null;
        panel?.SetActive(false);
    }
}
