using System.Collections.Concurrent;
using Kalvora.Engine.Rendering;
using StbImageWriteSharp;

namespace Kalvora.Engine;

/// <summary>Whether the gallery may be written: refused, allowed, or not yet asked.</summary>
public enum GalleryPermission { Denied, Granted, ShouldAsk }

/// <summary>Saves pictures into an album of the user's pictures; the answer comes on the main thread.</summary>
public interface IGallery
{
    /// <summary>
    /// Writes <paramref name="picture"/> as JPEG (a name ending in .jpg or .jpeg) or PNG (.png) into
    /// the album; <paramref name="done"/> gets whether it was written and the file's path (or the
    /// album's, with the reason in <see cref="LastError"/>).
    /// </summary>
    GalleryPermission SaveImageToGallery(Texture picture, string album, string fileName, Action<bool, string> done);
    /// <summary>Why the last failed save failed.</summary>
    string? LastError { get; }
    void Pump();
}

/// <summary>
/// The gallery as a folder per album under the user's pictures (or ~/Pictures where the system
/// names none). Encoding and writing run on a worker, so a frame never waits for the disk; a file
/// of the same name is never overwritten.
/// </summary>
public sealed class FolderGallery(IUserFolders folders) : IGallery
{
    public const int JpegQuality = 100;
    readonly ConcurrentQueue<Action> answers = new();

    public string? LastError { get; private set; }

    public string PicturesRoot => folders.Pictures ?? Path.Combine(folders.Home, "Pictures");

    public GalleryPermission SaveImageToGallery(Texture picture, string album, string fileName, Action<bool, string> done)
    {
        string dir = Path.Combine(PicturesRoot, album);
        bool png = fileName.EndsWith(".png", StringComparison.OrdinalIgnoreCase);
        bool jpeg = fileName.EndsWith(".jpg", StringComparison.OrdinalIgnoreCase) || fileName.EndsWith(".jpeg", StringComparison.OrdinalIgnoreCase);
        if ((!png && !jpeg) || fileName.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || fileName != Path.GetFileName(fileName))
        {
            Fail(done, dir, $"'{fileName}' is not a picture name this gallery writes (.jpg, .jpeg or .png)");
            return GalleryPermission.Granted;
        }
        try
        {
            Directory.CreateDirectory(dir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Fail(done, dir, $"the folder {dir} cannot be made: {ex.Message}");
            return GalleryPermission.Denied;
        }
        var pixels = picture.Pixels;
        int w = picture.Width, h = picture.Height;
        if (pixels == null || w <= 0 || h <= 0 || pixels.Length < w * h * 4)
        {
            Fail(done, dir, "the picture has no pixels");
            return GalleryPermission.Granted;
        }
        _ = Task.Run(() =>
        {
            string? path = null;
            string? error = null;
            try
            {
                path = FreeName(dir, fileName);
                string part = path + ".part";
                using (var file = new FileStream(part, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    var writer = new ImageWriter();
                    if (png) writer.WritePng(pixels, w, h, ColorComponents.RedGreenBlueAlpha, file);
                    else writer.WriteJpg(pixels, w, h, ColorComponents.RedGreenBlueAlpha, file, JpegQuality);
                }
                File.Move(part, path, overwrite: false);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                error = $"{path ?? dir} cannot be written: {ex.Message}";
                try { if (path != null) File.Delete(path + ".part"); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
            answers.Enqueue(() =>
            {
                LastError = error;
                done(error == null, error == null ? path! : dir);
            });
        });
        return GalleryPermission.Granted;
    }

    /// <summary>The name as given, or with "-2", "-3", ... before its extension when a photo of that name is there already.</summary>
    static string FreeName(string dir, string fileName)
    {
        string path = Path.Combine(dir, fileName);
        string stem = Path.GetFileNameWithoutExtension(fileName), ext = Path.GetExtension(fileName);
        for (int n = 2; File.Exists(path) || File.Exists(path + ".part"); n++) path = Path.Combine(dir, $"{stem}-{n}{ext}");
        return path;
    }

    void Fail(Action<bool, string> done, string dir, string why) =>
        answers.Enqueue(() =>
        {
            LastError = why;
            done(false, dir);
        });

    public void Pump()
    {
        int n = answers.Count;
        for (int i = 0; i < n && answers.TryDequeue(out var a); i++) a();
    }
}
