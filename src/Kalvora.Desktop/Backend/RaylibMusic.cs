using Kalvora.Engine;
using Raylib_cs;

namespace Kalvora.Desktop.Backend;

/// <summary>Music streams of Raylib (MP3, OGG, WAV, FLAC): read as they play, fed once a frame.</summary>
public sealed class RaylibMusic : IStreamedAudio, IDisposable
{
    /// <summary>Files larger than this are not opened: a music file, not a disk image.</summary>
    public const long MaxBytes = 200L * 1024 * 1024;
    readonly List<Stream> open = new();

    public string? Unavailable => Raylib.IsAudioDeviceReady() ? null : "there is no sound device";

    public IAudioStream? Open(string path, out string? error)
    {
        if (!Raylib.IsAudioDeviceReady()) { error = "there is no sound device"; return null; }
        var kind = RegularFile.Stat(path, out long size);
        if (kind != FileKind.Regular) { error = $"{path} is not a file that can be read"; return null; }
        if (size > MaxBytes) { error = $"{path} is larger than {MaxBytes / (1024 * 1024)} MB"; return null; }
        // The library goes by the name's ending; a song the player picked by its bytes may have any
        // name, so it is opened through a link that ends in ".mp3", still read as it plays.
        string? link = null;
        string file = path;
        if (!Known.Contains(Path.GetExtension(path)))
        {
            try
            {
                link = Path.Combine(Path.GetTempPath(), $"kalvora-song-{Guid.NewGuid():N}.mp3");
                File.CreateSymbolicLink(link, Path.GetFullPath(path));
                file = link;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or PlatformNotSupportedException)
            {
                error = $"{path} could not be opened: {e.Message}";
                return null;
            }
        }
        var music = Raylib.LoadMusicStream(file);
        if (!Raylib.IsMusicValid(music))
        {
            if (link != null) File.Delete(link);
            error = $"{path} could not be played";
            return null;
        }
        error = null;
        var s = new Stream(this, music, link);
        open.Add(s);
        return s;
    }

    public void Update(float unscaledDt)
    {
        foreach (var s in open) s.Feed();
    }

    /// <summary>Unloads every stream still open; before the sound device closes.</summary>
    public void Dispose()
    {
        foreach (var s in open.ToArray()) s.Dispose();
    }

    static readonly HashSet<string> Known = new(StringComparer.OrdinalIgnoreCase) { ".mp3", ".ogg", ".wav", ".flac", ".qoa" };

    sealed class Stream(RaylibMusic owner, Music music, string? link) : IAudioStream
    {
        float volume = 1f;
        bool disposed;

        public float LengthSeconds => Raylib.GetMusicTimeLength(music);
        public float PositionSeconds => Raylib.GetMusicTimePlayed(music);
        public bool IsPlaying => !disposed && Raylib.IsMusicStreamPlaying(music);
        public float Volume
        {
            get => volume;
            set { volume = float.IsFinite(value) ? Math.Clamp(value, 0, 1) : 0; Raylib.SetMusicVolume(music, volume); }
        }
        public bool Loop
        {
            get => music.Looping;
            set => music.Looping = value;
        }
        public void Play() { if (!disposed) Raylib.PlayMusicStream(music); }
        public void Pause() { if (!disposed) Raylib.PauseMusicStream(music); }
        public void Stop() { if (!disposed) Raylib.StopMusicStream(music); }
        public void Seek(float seconds)
        {
            if (disposed) return;
            Raylib.SeekMusicStream(music, float.IsFinite(seconds) ? Math.Clamp(seconds, 0, LengthSeconds) : 0);
        }

        internal void Feed() { if (!disposed) Raylib.UpdateMusicStream(music); }

        public void Dispose()
        {
            if (disposed) return;
            disposed = true;
            owner.open.Remove(this);
            Raylib.UnloadMusicStream(music);
            if (link != null) File.Delete(link);
        }
    }
}
