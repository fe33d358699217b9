/*
 * Runs the music panel in a whole game against a temporary music folder and a NullStreamedAudio in
 * place of a sound device. A test writes its songs first, then calls Run, which installs the
 * services and opens the panel, and then drives the picker or the player's own methods. Listing
 * and checking a file span several frames, so the tests step the game until a condition holds.
 * Results are read from the panel's texts, the log, the current stream and the audio's open count.
 */
using System.Diagnostics;
using Kalvora.Engine;
using Kalvora.Engine.Audio;
using Kalvora.Engine.UI;
using Kalvora.Game.core;
using Kalvora.Game.world;
using Kalvora.Tests.Shared;

namespace Kalvora.Game.Tests.world;

/// <summary>The music panel on the real scene: pick a song from the music folder, play it, replace it, bad files and no sound device.</summary>
public sealed class MusicPlayerTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test, so the random name keeps tests from
    /// seeing each other's songs.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "kalvora-music-" + Guid.NewGuid().ToString("N"));
    string Music => Path.Combine(root, "Music");
    /// <summary>
    /// Kept as a field so that a test can make the device unavailable before Run and count open
    /// streams afterwards.
    /// </summary>
    readonly NullStreamedAudio audio = new() { LengthSeconds = 2f };

    /// <summary>
    /// Creating the deepest folder also creates root and Music, so Dispose has something to delete
    /// even if a test writes no file.
    /// </summary>
    public MusicPlayerTests() => Directory.CreateDirectory(Path.Combine(Music, "albums", "dangdut"));

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// Starts a game with the panel open. The services go in before the first step, so the game and
    /// the panel find the test folder and audio. The caller owns the run and disposes it at the end
    /// of the test, before Dispose deletes the folder.
    /// </summary>
    GameRun Run()
    {
        var run = new GameRun(seed: s => { s.SetString("nama", "Budi"); s.SetInt("uang", 5000); });
        run.Host.PlatformServices = new PlatformServices { Folders = new FixedFolders(root, music: Music), Music = audio };
        run.Step(10);
        game_manager.GM!.ui_music_player!.SetActive(true);
        run.Step();
        return run;
    }

    /// <summary>
    /// Looked up afresh on each use through the current game manager, so it works only after Run.
    /// </summary>
    static music_player Player => game_manager.GM!.ui_music_player!.GetComponent<music_player>()!;
    static AudioSource Source => game_manager.GM!.ui_music_player!.GetComponent<AudioSource>()!;

    /// <summary>
    /// Steps the game until the condition holds. The limit is wall time because the work waited for
    /// need not take a fixed number of frames. The condition is tested before the first step, so
    /// one that already holds costs no frame.
    /// </summary>
    static void WaitFor(GameRun run, Func<bool> condition, string what, double seconds = 60)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) Assert.Fail($"{what}: not within {seconds} s");
            run.Step();
        }
    }

    /// <summary>Presses pick, walks the folders named and picks the file, waiting for each listing.</summary>
    static void PickThrough(GameRun run, params string[] names)
    {
        var picker = game_manager.GM!.Picker;
        Player.picklagu();
        foreach (var name in names)
        {
            // Choosing a folder starts another listing, and Shown is only worth reading once that
            // has finished. Single then fails if the name is missing or listed twice.
            WaitFor(run, () => !picker.Listing, "the listing");
            picker.Choose(picker.Shown.Single(e => e.Name == name));
        }
        // Loading has to get under way first: WaitFor tests before it steps, so without these
        // frames it could see loading still false and return too early.
        run.Step(2);
        WaitFor(run, () => !Player.loading, "the song's check");
    }

    [Fact]
    public void A_song_deep_in_the_folders_plays_with_its_file_name_shown_and_the_picker_lists_only_mpeg_audio()
    {
        string deep = Path.Combine(Music, "albums", "dangdut", "Lagu Satu.mp3");
        TestMp3.Write(deep, 1f, tag: true);
        // Real audio without an extension must be listed, while the text file named fake.mp3 must
        // not. Content decides, not the name.
        TestMp3.Write(Path.Combine(Music, "albums", "dangdut", "no name"), 0.5f);
        File.WriteAllText(Path.Combine(Music, "albums", "dangdut", "fake.mp3"), "not a song");
        using var run = Run();
        var picker = game_manager.GM!.Picker;

        Player.picklagu();
        Assert.EndsWith("\nPermission result: Granted", Player.debug_txt!.Value);
        Assert.Equal(Music, picker.Browser!.Folder);
        Player.picklagu(); // a press while the picker is open does nothing
        // The piece before the first marker is cut off, which leaves one piece per permission
        // result. A single piece shows that the second press asked for nothing.
        Assert.Single(Player.debug_txt.Value.Split("\nPermission result:")[1..]);
        picker.Cancel();
        run.Step(2);
        Assert.True(Log.Contains("Operation cancelled"));

        Player.picklagu();
        foreach (var folder in new[] { "albums", "dangdut" })
        {
            WaitFor(run, () => !picker.Listing, "the listing");
            picker.Choose(picker.Shown.Single(e => e.Name == folder));
        }
        WaitFor(run, () => !picker.Listing, "the listing");
        // The order counts here too, and the first entry is the one chosen next.
        Assert.Equal(new[] { "Lagu Satu.mp3", "no name" }, picker.Shown.Select(e => e.Name));
        picker.Choose(picker.Shown[0]);
        run.Step(2);
        WaitFor(run, () => Player.stream != null, "the song");

        Assert.True(Log.Contains("Picked file: " + deep));
        Assert.Equal("Lagu Satu.mp3", Player.nama_txt!.Value);
        Assert.EndsWith("\nPicked file: " + deep + "\nloadedLagu Satu.mp3", Player.debug_txt.Value);
        Assert.True(Source.IsPlaying);
        Assert.True(Player.stream!.IsPlaying);
        run.Step(30);
        Assert.True(Player.stream.PositionSeconds > 0.3f);

        // Play starts the song again from its beginning.
        Player.play_lagu();
        // Read with no step in between, so the position must be exactly zero.
        Assert.Equal(0, Player.stream.PositionSeconds);
        Assert.True(Player.stream.IsPlaying);
    }

    [Fact]
    public void Play_before_any_song_opens_the_picker_and_a_second_pick_replaces_the_first()
    {
        TestMp3.Write(Path.Combine(Music, "one.mp3"), 0.5f);
        TestMp3.Write(Path.Combine(Music, "two.mp3"), 0.5f);
        using var run = Run();
        // With no song loaded, play acts like the pick button.
        Player.play_lagu();
        Assert.True(game_manager.GM!.Picker.IsBusy);
        game_manager.GM!.Picker.Cancel();
        run.Step(2);

        PickThrough(run, "one.mp3");
        var first = Player.stream;
        PickThrough(run, "two.mp3");
        Assert.NotSame(first, Player.stream);
        Assert.Equal("two.mp3", Player.nama_txt!.Value);
        // Two songs were opened but the count is one, so it counts streams still open and the
        // first must have been closed.
        Assert.Equal(1, audio.OpenCount);
        Assert.True(Player.stream!.IsPlaying);
    }

    /// <summary>
    /// Each entry writes a bad file to the path it is given. The cut file loses its last 100 bytes,
    /// and the noisy one has a few real frames followed by 2000 letters. The tag alone is a
    /// ten-byte ID3 header announcing four bytes, then those four bytes and no audio.
    /// </summary>
    public static TheoryData<string, Action<string>> BadSongs => new()
    {
        { "text", p => File.WriteAllText(p, "ID3 is what this starts with, but nothing follows") },
        { "cut short", p => { TestMp3.Write(p, 0.5f); var b = File.ReadAllBytes(p); File.WriteAllBytes(p, b[..(b.Length - 100)]); } },
        { "frames then noise", p => { TestMp3.Write(p, 0.05f); File.AppendAllText(p, new string('x', 2000)); } },
        { "a tag alone", p => File.WriteAllBytes(p, [(byte)'I', (byte)'D', (byte)'3', 3, 0, 0, 0, 0, 0, 4, 0, 0, 0, 0]) },
    };

    [Theory]
    [MemberData(nameof(BadSongs))]
    public void A_file_that_is_no_playable_mpeg_audio_gives_a_message_and_leaves_the_song_before_it(string what, Action<string> make)
    {
        // A good song plays first, so that there is a stream and a title the bad file could
        // wrongly replace.
        TestMp3.Write(Path.Combine(Music, "good.mp3"), 0.5f);
        make(Path.Combine(Music, "bad.mp3"));
        using var run = Run();
        PickThrough(run, "good.mp3");
        var good = Player.stream;
        Assert.NotNull(good);

        // Whether or not the picker lists it, a path handed over is checked before it plays.
        var coroutine = Player.GetAudioClip(Path.Combine(Music, "bad.mp3"));
        // Starts the loading coroutine directly, past the picker and its filter.
        Player.StartCoroutine(coroutine);
        run.Step();
        WaitFor(run, () => !Player.loading, what);
        // The status is a text key with its argument, here the file name without its folder.
        Assert.Equal(("music_bad_file", "bad.mp3"), Player.status);
        Assert.Contains("\nerror", Player.debug_txt!.Value);
        Assert.Same(good, Player.stream);
        Assert.Equal("good.mp3", Player.nama_txt!.Value);
        Assert.Equal(1, audio.OpenCount);
    }

    [Fact]
    public void The_end_of_the_job_stops_the_song_with_the_source_and_the_panel()
    {
        TestMp3.Write(Path.Combine(Music, "one.mp3"), 0.5f);
        using var run = Run();
        PickThrough(run, "one.mp3");
        Assert.True(Player.stream!.IsPlaying);
        var gm = game_manager.GM!;
        // What the job's finish does.
        gm.ui_music_player!.SetActive(false);
        // Stopping the source reaches the stream in a later update, so a step comes before the
        // check.
        gm.ui_music_player.GetComponent<AudioSource>()!.Stop();
        run.Step();
        Assert.False(Player.stream.IsPlaying);
        gm.ui_music_player.SetActive(true);
        run.Step();
        Player.play_lagu();
        run.Step();
        Assert.True(Player.stream.IsPlaying);
        // This time the panel stays active, which shows that stopping the source is enough by
        // itself.
        Source.Stop();
        run.Step();
        Assert.False(Player.stream.IsPlaying);
    }

    [Fact]
    public void Without_a_sound_device_the_panel_says_so()
    {
        // Set before Run, because the panel opens there.
        audio.Unavailable = "no device";
        using var run = Run();
        run.Step();
        Assert.Equal(("music_no_device", ""), Player.status);
        var status = run.Find("music_status").GetComponent<Text>()!;
        // Compared with the text table's entry and not with fixed wording, so the message can be
        // reworded freely.
        Assert.Equal(GameRun.Content.Texts.Get("music_no_device", "en"), status.Value);
    }
}
