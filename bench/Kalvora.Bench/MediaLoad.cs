/*
 * Measures two media paths of the running game in a real window: thumbnails of big photos loading
 * in the skin picker, and a song being fed to the audio stream. RunPicker and RunMusic each make
 * their input in a temporary folder, open the window, get a ready game from Session and point it
 * at that input through UseFolders. They then step frames by hand, collect milliseconds and print
 * them through Figures. The window and the folder are released in finally blocks, after the
 * session has been disposed. The photo is written by a small PNG encoder at the end of the class.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Text;
using Kalvora.Desktop;
using Kalvora.Desktop.Backend;
using Kalvora.Engine;
using Kalvora.Engine.Save;
using Kalvora.Game.content;
using Kalvora.Game.core;
using Kalvora.Game.scenes;
using Kalvora.Game.world;
using Kalvora.Tests.Shared;
using Raylib_cs;

namespace Kalvora.Bench;

/// <summary>
/// `picker`: the skin picker opened in the window on a folder of big photos (made here), paged
/// through until every thumbnail is in; prints the frame times while they load.
/// `music`: a song (made here, decoded as real music would be) played on the music panel under a
/// null ALSA device; prints the main thread's time a frame spends feeding it.
/// </summary>
public static class MediaLoad
{
    static string Temp(string what) => Directory.CreateTempSubdirectory("kalvora-bench-" + what + "-").FullName;

    /// <summary>
    /// Fills the save before the session is built, then steps up to 600 frames, 10 s of game time,
    /// until the owned truck is there and the account is signed in. It returns after the last frame
    /// even if that has not happened.
    /// </summary>
    static DesktopSession Session(string root, bool sound)
    {
        var store = SaveStore.Open(Path.Combine(root, "data"));
        store.SetString("nama", "Bench");
        store.SetInt("uang", 500000);
        store.SetInt("jumlahtruk", 1);
        store.SetInt("loadbak", 1);
        store.SetInt("tutorial", 2);
        var session = new DesktopSession(new GameServices { Store = store, ContentDir = ContentLoader.FindContentDir(), DataDir = Path.Combine(root, "data") },
            null, draw: true, sound: sound);
        for (int i = 0; i < 600 && !(game_manager.GM?.OwnedKit != null && Kalvora.Game.profile.akun._akun?.SignedIn == true); i++) session.Frame(1 / 60f);
        return session;
    }

    static void UseFolders(DesktopSession s, IUserFolders folders, IStreamedAudio? music = null)
    {
        var now = s.Host.PlatformServices;
        // The services object is replaced whole, so everything not being swapped is carried over
        // from the current one. The session must already exist, as its host supplies those values.
        s.Host.PlatformServices = new PlatformServices { Capture = now.Capture, Music = music ?? now.Music, Folders = folders, Ads = now.Ads, Web = now.Web, Lobby = now.Lobby };
    }

    static string Figures(List<double> ms)
    {
        var sorted = ms.OrderBy(x => x).ToList();
        // Takes the value at index q * count of the sorted list, held to the last one: for four
        // values the median is index 2, the third smallest. An empty list gives 0.
        double P(double q) => sorted.Count == 0 ? 0 : sorted[Math.Min(sorted.Count - 1, (int)(q * sorted.Count))];
        return $"frames={ms.Count} median_ms={P(0.5):0.00} p99_ms={P(0.99):0.00} max_ms={(sorted.Count > 0 ? sorted[^1] : 0):0.00}";
    }

    public static int RunPicker(int photos)
    {
        string root = Temp("picker"), pictures = Path.Combine(root, "Pictures");
        Directory.CreateDirectory(pictures);
        var make = Stopwatch.StartNew();
        string first = Path.Combine(pictures, "photo_000.png");
        WritePhoto(first, 4000, 3000);
        // Links to the one photo: each is read and decoded as a file of its own, without 37 MB more on the disk.
        for (int i = 1; i < photos; i++) File.CreateSymbolicLink(Path.Combine(pictures, $"photo_{i:000}.png"), first);
        Console.WriteLine($"picker: {photos} photos of 4000 x 3000 ({new FileInfo(first).Length / 1024} KiB each) made in {make.Elapsed.TotalSeconds:0.0} s");

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "Kalvora picker bench");
        try
        {
            // Declared inside the try, so the session is disposed before the finally block closes
            // the window it draws in.
            using var session = Session(root, sound: false);
            UseFolders(session, new FixedFolders(root, pictures: pictures));
            var gm = game_manager.GM!;
            gm.OpenSkinShop();
            var times = new List<double>();
            var frame = Stopwatch.StartNew();
            var all = Stopwatch.StartNew();
            float dt = 1 / 60f;
            // Runs and times one frame, then uses its measured length as the next frame's step, so
            // game time follows real time. The clamp bounds the step: a 250 ms frame passes on 0.1
            // s, and a 2 ms frame 1/240 s.
            void Frame()
            {
                frame.Restart();
                session.Frame(dt);
                double ms = frame.Elapsed.TotalMilliseconds;
                times.Add(ms);
                dt = (float)Math.Clamp(ms / 1000, 1 / 240.0, 0.1);
            }
            // The shop alone first: what the frames cost without the picker.
            for (int i = 0; i < 180; i++) Frame();
            // The first 60 of the 180 frames are left out of the figures as settling time; the
            // other 120 count.
            Console.WriteLine($"picker: the skin shop alone {Figures(times.Skip(60).ToList())}");
            times.Clear();
            // The picker open on an empty folder: its panel, nothing to load.
            string empty = Path.Combine(root, "empty");
            Directory.CreateDirectory(empty);
            gm.pick_skin_body();
            var picker = gm.Picker;
            picker.Open(empty);
            for (int i = 0; i < 180; i++) Frame();
            Console.WriteLine($"picker: open on an empty folder {Figures(times.Skip(60).ToList())}");
            times.Clear();
            // The clock and the cleared list both start before Open, so listing the folder is part
            // of the result as well as the thumbnails.
            all.Restart();
            picker.Open(pictures);
            while (picker.Listing) Frame();
            int thumbs = 0;
            // The page count is read once listing is over. Each page is held until all its
            // pictures have a thumbnail, and folders are passed over because they would keep the
            // wait going.
            for (int page = 0; page < picker.PageCount; page++)
            {
                while (picker.Page < page) picker.NextPage();
                while (picker.PageEntries.Any(e => !e.IsFolder && picker.Thumbnail(e) == null))
                {
                    Frame();
                    // The limit covers the whole run through all pages, not one page. Returning
                    // here still goes through the finally block.
                    if (all.Elapsed.TotalMinutes > 10) { Console.Error.WriteLine("picker: thumbnails still loading after 10 minutes"); return 1; }
                }
                thumbs += picker.PageEntries.Count(e => !e.IsFolder);
            }
            int over = times.Count(t => t >= 33);
            Console.WriteLine($"picker: thumbnails={thumbs} seconds={all.Elapsed.TotalSeconds:0.0} {Figures(times)} frames_over_33ms={over}");
            picker.Cancel();
            session.Frame(dt);
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
            // Deleting the tree removes the links themselves and doesn't follow them, so the one
            // real photo is deleted once.
            Directory.Delete(root, recursive: true);
        }
    }

    public static int RunMusic(double seconds)
    {
        string root = Temp("music"), music = Path.Combine(root, "Music");
        Directory.CreateDirectory(music);
        // The song is five seconds longer than the measurement, so it does not run out while
        // frames are being timed.
        TestMp3.Write(Path.Combine(music, "lagu.mp3"), (float)seconds + 5, tag: true, noise: true);
        string alsa = Path.Combine(root, "alsa-null.conf");
        File.WriteAllText(alsa, "pcm.!default { type null }\n");
        // Just a hint: the run goes on without the variable, and the device check below decides
        // whether it can continue.
        if (Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH") == null)
            Console.WriteLine("music: run with ALSA_CONFIG_PATH=" + alsa + " on a machine without a sound card");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "Kalvora music bench");
        Raylib.InitAudioDevice();
        try
        {
            if (!Raylib.IsAudioDeviceReady()) { Console.Error.WriteLine("music: no audio device"); return 1; }
            // Disposal runs in reverse order, so the session goes before the music backend it
            // uses, and both before the audio device is closed.
            using var raylib = new RaylibMusic();
            var songs = new TimedMusic(raylib);
            using var session = Session(root, sound: false);
            // The timed wrapper takes the place of the session's own music service, so the game's
            // frame calls go through TimedMusic.Update.
            UseFolders(session, new FixedFolders(root, music: music), songs);
            var gm = game_manager.GM!;
            gm.ui_music_player!.SetActive(true);
            session.Frame(1 / 60f);
            var player = gm.ui_music_player.GetComponent<music_player>()!;
            player.StartCoroutine(player.GetAudioClip(Path.Combine(music, "lagu.mp3")));
            for (int i = 0; i < 600 && player.stream == null; i++) session.Frame(1 / 60f);
            // The pattern fails for a missing stream as well as for one that is not playing.
            if (player.stream is not { IsPlaying: true }) { Console.Error.WriteLine($"music: the song did not start ({player.status})"); return 1; }
            // The main thread's share: feeding the stream once a frame, which decodes as the buffer drains.
            songs.Feeds.Clear();
            var clock = Stopwatch.StartNew();
            var frame = Stopwatch.StartNew();
            float dt = 1 / 60f;
            while (clock.Elapsed.TotalSeconds < seconds)
            {
                frame.Restart();
                session.Frame(dt);
                dt = (float)Math.Clamp(frame.Elapsed.TotalSeconds, 1 / 240.0, 0.1);
            }
            var feed = songs.Feeds;
            // Comparing played_s with wall_s shows whether playback kept up with the clock. The
            // figures are those of the feed calls and not of whole frames.
            Console.WriteLine($"music: wall_s={clock.Elapsed.TotalSeconds:0.0} played_s={player.stream.PositionSeconds:0.0} {Figures(feed)} mean_ms={feed.Average():0.000}");
            return 0;
        }
        finally
        {
            Raylib.CloseAudioDevice();
            Raylib.CloseWindow();
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>The real music streams, with the main thread's time of each frame's feed written down.</summary>
    sealed class TimedMusic(RaylibMusic real) : IStreamedAudio
    {
        /// <summary>
        /// One entry in milliseconds per Update call; RunMusic empties it once the song plays, so
        /// loading is not counted.
        /// </summary>
        public readonly List<double> Feeds = new();
        readonly Stopwatch sw = new();
        public string? Unavailable => real.Unavailable;
        public IAudioStream? Open(string path, out string? error) => real.Open(path, out error);

        public void Update(float unscaledDt)
        {
            sw.Restart();
            real.Update(unscaledDt);
            Feeds.Add(sw.Elapsed.TotalMilliseconds);
        }
    }

    /// <summary>A 4000 × 3000 RGB PNG with detail everywhere, so it decodes as slowly as a photo.</summary>
    static void WritePhoto(string path, int width, int height)
    {
        // The compressed rows are gathered in memory because a PNG chunk states its length before
        // its data.
        var packed = new MemoryStream();
        // Closing the compressor writes the end of its stream, so the block must end before the
        // bytes are taken; leaveOpen keeps the memory stream usable.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
        {
            // A PNG row is one filter byte and then three bytes a pixel: 12,001 bytes for a width
            // of 4000.
            var row = new byte[width * 3 + 1];
            // A fixed seed gives the same picture, and so the same decoding work, on each run.
            uint seed = 12345;
            for (int y = 0; y < height; y++)
            {
                // Filter type 0: the row is stored as it is, with no prediction from its
                // neighbours.
                row[0] = 0;
                for (int x = 0; x < width; x++)
                {
                    seed = seed * 1664525 + 1013904223;
                    // The top four bits give noise from 0 to 15.
                    int noise = (int)(seed >> 28);
                    // The cast wraps: at x = 3999 of 4000 the gradient is 254, and noise 15 makes
                    // 269, stored as 13.
                    row[1 + x * 3] = (byte)(x * 255 / width + noise);
                    row[2 + x * 3] = (byte)(y * 255 / height + noise);
                    row[3 + x * 3] = (byte)((x ^ y) + noise);
                }
                z.Write(row);
            }
        }
        using var file = File.Create(path);
        file.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BigEndian(header, 0, width);
        BigEndian(header, 4, height);
        // Eight bits per channel. The last three header bytes stay zero: standard compression,
        // standard filtering, no interlacing.
        header[8] = 8;
        header[9] = 2; // RGB
        Chunk(file, "IHDR", header);
        Chunk(file, "IDAT", packed.ToArray());
        Chunk(file, "IEND", []);
    }

    /// <summary>
    /// Writes length, type, data and checksum in the order PNG demands. The length counts the data
    /// alone, while the CRC covers type and data.
    /// </summary>
    static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        BigEndian(len, 0, data.Length);
        s.Write(len);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // Standard CRC-32, worked out bit by bit: it starts with all bits set and is inverted at
        // the end.
        uint c = 0xFFFFFFFF;
        foreach (var b in typeBytes.Concat(data))
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        var crc = new byte[4];
        BigEndian(crc, 0, (int)(c ^ 0xFFFFFFFF));
        s.Write(crc);
    }

    static void BigEndian(byte[] b, int at, int v)
    {
        // Most significant byte first, as PNG stores its numbers: 4000 becomes 00 00 0F A0.
        b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
    }
}
