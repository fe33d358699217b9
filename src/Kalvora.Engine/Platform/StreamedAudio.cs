namespace Kalvora.Engine;

/// <summary>Music played from a file as it is read (the music player): a position, a length, play and pause.</summary>
public interface IAudioStream : IDisposable
{
    float LengthSeconds { get; }
    float PositionSeconds { get; }
    bool IsPlaying { get; }
    /// <summary>0 … 1.</summary>
    float Volume { get; set; }
    bool Loop { get; set; }
    void Play();
    void Pause();
    void Stop();
    /// <summary>Jumps to <paramref name="seconds"/>, kept within 0 … the length.</summary>
    void Seek(float seconds);
}

public interface IStreamedAudio
{
    /// <summary>Why nothing can be heard (no sound device), or null when music plays.</summary>
    string? Unavailable { get; }
    /// <summary>Opens a music file; null with a reason when it cannot be read or decoded.</summary>
    IAudioStream? Open(string path, out string? error);
    /// <summary>Feeds the playing streams; once a frame.</summary>
    void Update(float unscaledDt);
}

/// <summary>
/// Headless music: any regular file opens as a stream of <see cref="LengthSeconds"/> that plays by
/// the real frame time, so the music player's position, end and loop can be tested without sound.
/// </summary>
public sealed class NullStreamedAudio : IStreamedAudio
{
    readonly List<Stream> open = new();
    public float LengthSeconds { get; set; } = 180f;
    /// <summary>Set for a host without a sound device: streams still open and run, and the player can say so.</summary>
    public string? Unavailable { get; set; }
    /// <summary>The streams open now.</summary>
    public int OpenCount => open.Count;

    public IAudioStream? Open(string path, out string? error)
    {
        if (!File.Exists(path)) { error = $"no file at {path}"; return null; }
        error = null;
        var s = new Stream(this, LengthSeconds);
        open.Add(s);
        return s;
    }

    public void Update(float unscaledDt)
    {
        if (open.Count == 0) return;
        foreach (var s in open.ToArray()) s.Advance(unscaledDt);
    }

    sealed class Stream(NullStreamedAudio owner, float length) : IAudioStream
    {
        public float LengthSeconds => length;
        public float PositionSeconds { get; private set; }
        public bool IsPlaying { get; private set; }
        public float Volume { get; set; } = 1f;
        public bool Loop { get; set; }
        public void Play() => IsPlaying = true;
        public void Pause() => IsPlaying = false;
        public void Stop() { IsPlaying = false; PositionSeconds = 0; }
        public void Seek(float seconds) => PositionSeconds = float.IsFinite(seconds) ? Math.Clamp(seconds, 0, length) : 0;

        internal void Advance(float dt)
        {
            if (!IsPlaying || !(dt > 0)) return;
            PositionSeconds += dt;
            if (PositionSeconds < length) return;
            if (Loop && length > 0) PositionSeconds %= length;
            else { PositionSeconds = length; IsPlaying = false; }
        }

        public void Dispose() { IsPlaying = false; owner.open.Remove(this); }
    }
}
