using System.Collections;
using Kalvora.Engine;
using Kalvora.Engine.Audio;
using Kalvora.Engine.UI;
using Kalvora.Game.core;

namespace Kalvora.Game.world;

/// <summary>
/// The music panel: one of the player's own MP3 files, picked from their music folder with the
/// in-game picker, read as it plays on the panel's audio source. Picking again replaces the song.
/// The file is walked on a worker first, so one that is not MPEG audio or is cut short gives a
/// message and silence; without a sound device the panel says so.
/// </summary>
public sealed class music_player : Component
{
    public AudioSource? source;
    public Text? nama_txt;
    public Text? debug_txt;
    /// <summary>The last thing the panel has to tell: a text key and its argument, or none.</summary>
    public (string Key, string Arg)? status { get; private set; }
    /// <summary>The song on the source, read from its file as it plays.</summary>
    public IAudioStream? stream { get; private set; }
    /// <summary>True while a picked file is being checked and opened.</summary>
    public bool loading { get; private set; }

    FilePicker? Picker => game_manager.GM?.Picker;

    protected override void Start()
    {
        if (Application.Services.Music.Unavailable != null) status = ("music_no_device", "");
    }

    /// <summary>The play button: the picker while no song is loaded, else the song from its start.</summary>
    public void play_lagu()
    {
        if (source?.Clip == null || stream == null)
        {
            picklagu();
            return;
        }
        stream.Seek(0);
        source.Play();
        stream.Play();
    }

    /// <summary>The pick button: the picker for one MPEG audio file in the music folder; a press while it is open does nothing.</summary>
    public void picklagu()
    {
        if (Picker is not { } picker || picker.IsBusy) return;
        var result = picker.Pick("", "audio/mpeg", Application.Services.Folders.Music, picked);
        Append("\nPermission result: " + result);
    }

    void picked(string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            Log.Info("Operation cancelled");
            return;
        }
        Log.Info("Picked file: " + path);
        Append("\nPicked file: " + path);
        StartCoroutine(GetAudioClip(path));
    }

    /// <summary>Checks the file on a worker, opens it as a stream and plays it; a file that cannot be played leaves the song before it on.</summary>
    public IEnumerator GetAudioClip(string path)
    {
        loading = true;
        var check = Task.Run(() => MpegAudioFile.Check(path, out _));
        try
        {
            yield return new WaitUntil(() => check.IsCompleted);
        }
        finally
        {
            loading = false;
        }
        string? error = check.IsCompletedSuccessfully ? check.Result : "it cannot be read";
        IAudioStream? opened = null;
        if (error == null) opened = Application.Services.Music.Open(path, out error);
        string name = FileName(path);
        if (opened == null)
        {
            error ??= "it cannot be played";
            Log.Warning($"{name}: {error}");
            Append("\nerror" + error);
            status = ("music_bad_file", name);
            yield break;
        }
        stream?.Dispose();
        stream = opened;
        if (nama_txt != null) nama_txt.Value = name;
        Append("\nloaded" + name);
        status = Application.Services.Music.Unavailable != null ? ("music_no_device", "") : null;
        if (source == null) yield break;
        stream.Loop = source.Loop;
        source.Clip = new AudioClip { Name = name, Stream = stream };
        source.Play();
        stream.Play();
    }

    /// <summary>The text after the last directory separator.</summary>
    public static string FileName(string path) => path[(path.LastIndexOfAny(['/', Path.DirectorySeparatorChar]) + 1)..];

    void Append(string line)
    {
        if (debug_txt != null) debug_txt.Value += line;
    }

    protected override void Update()
    {
        // The source is what the game stops (the end of the job); the stream follows it.
        if (stream == null || source == null) return;
        if (!source.IsPlaying || !source.IsActiveAndEnabled)
        {
            if (stream.IsPlaying) stream.Stop();
        }
        else if (!stream.IsPlaying && !stream.Loop && stream.PositionSeconds >= stream.LengthSeconds)
        {
            source.MarkFinished();
        }
    }

    protected override void OnDisable()
    {
        if (stream is { IsPlaying: true }) stream.Stop();
    }

    protected override void OnDestroy()
    {
        stream?.Dispose();
        stream = null;
    }
}
