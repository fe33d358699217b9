namespace Kalvora.Engine.Audio;

/// <summary>One run's listener: the master volume of everything the game plays.</summary>
public sealed class ListenerState
{
    float volume = 1f;
    public float Volume { get => volume; set => volume = Math.Clamp(float.IsNaN(value) ? 0 : value, 0f, 1f); }
}

/// <summary>The current host's listener (see <see cref="ListenerState"/>).</summary>
public static class AudioListener
{
    public static float Volume { get => HostContext.Current.Listener.Volume; set => HostContext.Current.Listener.Volume = value; }
}

/// <summary>A clip by name (a file under content/audio or a generated tone) and how it plays.</summary>
public sealed class AudioClip
{
    public string Name { get; init; } = "clip";
    public string? Path { get; init; }
    /// <summary>Mono samples at <see cref="SampleRate"/>, for generated sounds.</summary>
    public float[]? Samples { get; init; }
    public int SampleRate { get; init; } = 22050;
    /// <summary>Music read from a file as it plays; its owner plays it, the sound backend leaves it alone.</summary>
    public IAudioStream? Stream { get; init; }
    public object? BackendHandle { get; set; }
}

/// <summary>Plays a clip; the backend mixes the playing sources. Without an audio device nothing is heard and the state still changes.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip { get; set; }
    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }
    public bool IsPlaying { get; private set; }
    public int PlayCount { get; private set; }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable() => IsPlaying = false;

    public void Play()
    {
        IsPlaying = Clip != null;
        PlayCount++;
    }

    public void Stop() => IsPlaying = false;

    /// <summary>The backend calls this when a one-shot clip has finished.</summary>
    public void MarkFinished() { if (!Loop) IsPlaying = false; }
}
