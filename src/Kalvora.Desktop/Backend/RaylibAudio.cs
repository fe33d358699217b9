/*
 * Keeps raylib playback in step with the scene's AudioSource objects, once per Update. Each clip
 * is loaded once into a cached sound, and each source plays through its own alias of it, held in a
 * Voice with the values last sent to raylib. Update compares the source with its Voice to decide
 * whether to start, restart, loop or stop, and afterwards releases voices whose source is no
 * longer tracked. Without a device, Update and Dispose return at once.
 */
using Kalvora.Engine;
using Kalvora.Engine.Audio;
using Raylib_cs;

namespace Kalvora.Desktop.Backend;

/// <summary>
/// Plays the scene's audio sources through raylib: generated samples or sound files, looping or
/// one-shot, volume × the listener's volume, pitch. Without a sound device it stays silent.
/// </summary>
public sealed unsafe class RaylibAudio : IDisposable
{
    sealed class Voice
    {
        public Sound Sound;
        public int PlayCount = -1;
        /// <summary>
        /// Pitch is clamped to 0.05 to 4 before it is compared, so -1 never matches and the first
        /// Update sends it.
        /// </summary>
        public float Volume = -1, Pitch = -1;
        public bool Started;
    }

    /// <summary>
    /// A null value records a clip that could not be loaded, so it is neither retried nor warned
    /// about again each frame.
    /// </summary>
    readonly Dictionary<AudioClip, Sound?> clips = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<AudioSource, Voice> voices = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<AudioSource> seen = new(ReferenceEqualityComparer.Instance);
    readonly string? contentDir;

    public bool Ready { get; }

    public RaylibAudio(string? contentDir)
    {
        this.contentDir = contentDir;
        AlsaQuiet.Apply();
        Raylib.InitAudioDevice();
        Ready = Raylib.IsAudioDeviceReady();
        if (!Ready) Log.Warning("no audio device: the game runs silently");
    }

    public void Update(GameHost host)
    {
        if (!Ready) return;
        seen.Clear();
        foreach (var c in host.Tracked<AudioSource>())
        {
            var src = (AudioSource)c;
            seen.Add(src);
            bool wanted = src.IsPlaying && src.IsActiveAndEnabled && src.Clip is { Stream: null };
            voices.TryGetValue(src, out var voice);
            if (!wanted)
            {
                if (voice is { Started: true } && Raylib.IsSoundPlaying(voice.Sound)) Raylib.StopSound(voice.Sound);
                // Clearing Started makes the sound play from its beginning when the source is
                // wanted again, even if PlayCount has not changed.
                if (voice != null) voice.Started = false;
                continue;
            }
            if (voice == null)
            {
                if (ClipSound(src.Clip!) is not { } sound) continue;
                // An alias shares the clip's sample data but has its own volume, pitch and
                // playback, so several sources can sound the same clip at once.
                voice = new Voice { Sound = Raylib.LoadSoundAlias(sound) };
                voices[src] = voice;
            }
            float volume = Math.Clamp(src.Volume, 0, 1) * AudioListener.Volume;
            if (volume != voice.Volume) Raylib.SetSoundVolume(voice.Sound, voice.Volume = volume);
            float pitch = float.IsFinite(src.Pitch) ? Math.Clamp(src.Pitch, 0.05f, 4f) : 1f;
            if (pitch != voice.Pitch) Raylib.SetSoundPitch(voice.Sound, voice.Pitch = pitch);

            // A changed PlayCount restarts a sound that is still playing: going from 3 to 4
            // mid-sound calls PlaySound again.
            if (src.PlayCount != voice.PlayCount || !voice.Started)
            {
                voice.PlayCount = src.PlayCount;
                voice.Started = true;
                Raylib.PlaySound(voice.Sound);
            }
            else if (!Raylib.IsSoundPlaying(voice.Sound))
            {
                // Looping is done here by replaying once the sound has ended; a one-shot instead
                // reports its end to the source.
                if (src.Loop) Raylib.PlaySound(voice.Sound);
                else { src.MarkFinished(); voice.Started = false; }
            }
        }
        // Sources that left the scene.
        foreach (var gone in voices.Keys.Where(s => !seen.Contains(s)).ToList())
        {
            Raylib.UnloadSoundAlias(voices[gone].Sound);
            voices.Remove(gone);
        }
    }

    Sound? ClipSound(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var known)) return known;
        Sound? sound = null;
        if (clip.Samples is { Length: > 0 } samples)
        {
            var pcm = new short[samples.Length];
            // Scales to 16-bit: 0.5 becomes 16383, 2.0 is clamped to 32767, and NaN or infinity
            // becomes silence.
            for (int i = 0; i < samples.Length; i++) pcm[i] = (short)(Math.Clamp(float.IsFinite(samples[i]) ? samples[i] : 0, -1f, 1f) * short.MaxValue);
            fixed (short* p = pcm)
            {
                var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)Math.Clamp(clip.SampleRate, 1000, 192000), SampleSize = 16, Channels = 1, Data = p };
                sound = Raylib.LoadSoundFromWave(wave);
            }
        }
        else if (clip.Path is { } path && Resolve(path) is { } file)
        {
            sound = Raylib.LoadSound(file);
        }
        // Raylib signals a failed load with an empty sound, not an exception, so zero frames
        // counts as unplayable.
        if (sound is { } s && s.FrameCount == 0) sound = null;
        if (sound == null) Log.Warning($"sound '{clip.Path ?? clip.Name}' cannot be played");
        clips[clip] = sound;
        return sound;
    }

    string? Resolve(string path)
    {
        // The path is tried as given first; only a relative one is then looked up under
        // contentDir.
        if (File.Exists(path)) return path;
        if (contentDir != null && !Path.IsPathRooted(path) && File.Exists(Path.Combine(contentDir, path))) return Path.Combine(contentDir, path);
        return null;
    }

    public void Dispose()
    {
        if (!Ready) return;
        // Aliases go before the sounds whose sample data they borrow, and the device closes last.
        foreach (var v in voices.Values) Raylib.UnloadSoundAlias(v.Sound);
        voices.Clear();
        foreach (var s in clips.Values) if (s is { } sound) Raylib.UnloadSound(sound);
        clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
