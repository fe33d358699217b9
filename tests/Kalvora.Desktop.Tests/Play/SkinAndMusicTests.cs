/*
 * Drives two full shopping and listening sessions through the real window and checks them from
 * three sides: game state, the save store and screenshots. Each test builds its own WindowGame,
 * writes one usable and one bogus file into its data directory, and points the game at that folder
 * before signing in. The static game_manager.GM is read after sign-in and gives access to the
 * panels, the truck and the shared file picker. Picker results arrive over several frames, so the
 * tests keep running frames under a stopwatch limit until they do.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Kalvora.Desktop.Backend;
using Kalvora.Desktop.Tests.Support;
using Kalvora.Engine;
using Kalvora.Game.core;
using Kalvora.Game.missions;
using Kalvora.Game.scenes;
using Kalvora.Game.Tests.profile;
using Kalvora.Game.world;
using Kalvora.Tests.Shared;
using static Kalvora.Desktop.Tests.Play.ShotChecks;
using Raylib = Raylib_cs.Raylib;

namespace Kalvora.Desktop.Tests.Play;

/// <summary>
/// The skin shop and the music panel in the window with scripted input: drive the owned truck along
/// the roads to the skin shop, walk in, pick a picture from the pictures folder the test made,
/// see it on the truck and buy it; pick a song from the music folder and hear it play on a null
/// sound device.
/// </summary>
[Collection("gpu")]
public sealed class SkinAndMusicTests
{
    public SkinAndMusicTests(GpuWindow gpu) => gpu.Require();

    /// <summary>
    /// Matches the test picture's (220, 20, 20) with room for lighting and scaling: red may drop to
    /// 151, and green and blue may rise to 69.
    /// </summary>
    static bool Red(byte r, byte g, byte b) => r > 150 && g < 70 && b < 70;

    [Fact]
    public void A_picture_from_the_pictures_folder_is_previewed_on_the_truck_and_bought()
    {
        using var g = new WindowGame(WindowGame.Owner(money: 500000, fuel: 80f));
        string pictures = Path.Combine(g.DataDir, "Pictures");
        Directory.CreateDirectory(Path.Combine(pictures, "trips"));
        string red = Path.Combine(pictures, "red livery.png");
        TestPng.Write(red, 64, 64, (_, _) => (220, 20, 20, 255));
        // The .png name makes the extension alone insufficient; the listing checked below has to
        // leave this file out by its content.
        File.WriteAllText(Path.Combine(pictures, "readme.png"), "not a picture");
        g.UseFolders(new FixedFolders(g.DataDir, pictures: pictures));
        g.UntilSignedInWithTruck();
        var gm = game_manager.GM!;
        var kit = gm.OwnedKit!;

        // Along the roads from where the truck waits to the skin shop's door.
        g.GetIn();
        var shopPoint = g.Find("places").Transform.Find("shop_skin")!.GameObject;
        // The same point serves twice: as the end of the driven route and as the goal of the walk
        // on foot.
        var door = Driving.VolumeCentre(shopPoint);
        var place = GameBoot.Content!.Map1.Places.ShopSkin;
        var planner = g.Host.FindAll(o => o.GetComponent<RouteGuide>() != null, includeInactive: true).First().GetComponent<RouteGuide>()!.planner!;
        var at = kit.Transform.Position;
        // The planner works on the ground plane, so its points carry world Z in their Y. The
        // truck's forward direction goes in with its position, and the next line turns each point
        // back into 3D at the truck's height.
        var way = planner.FromPoint(new(at.X, at.Z), new(door.X, door.Z), place.AccessNode, direct: false, new(kit.Transform.Forward.X, kit.Transform.Forward.Z));
        g.DriveRoute(way.Select(p => new Vector3(p.X, at.Y, p.Y)).ToList(), 8f, 150, "the skin shop");
        // A missing io_va counts as speed 0, so the wait ends at once in that case.
        g.PlayUntil(() => (kit.io_va?.speed ?? 0) <= 0, 5, "the truck standing still");
        g.Tap(Key.E);
        // Both conditions matter: the player must be out of the truck and the getting-out sequence
        // finished before walking starts.
        g.PlayUntil(() => !kit.dalam_truk && !kit.in_out_running, 3, "getting out");
        g.WalkTo(door, () => gm.ui_btn_skin!.ActiveSelf, 15, "the skin shop's door");
        g.Click(gm.ui_btn_skin!);
        g.Play(0.5f);
        Assert.True(gm.ui_skin!.ActiveSelf);
        var panel = g.Rect(gm.ui_skin);
        // The strip of window above the shop's panel, so red drawn inside the panel is not counted
        // as red on the truck.
        var view = new PixelRect(0, 0, g.W, panel.Y);
        var stock = g.Shot("skin shop");
        stock.AssertDrawn("skin shop");

        // The picker on the pictures folder: the folder and the picture, not the text file.
        g.Click("skin_pick");
        g.Frames(2);
        Assert.True(gm.Picker.panel!.ActiveInHierarchy);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The order of the two conditions matters: Shown[^1] is read once the listing has ended,
        // and would throw on an empty list. The last entry is the picture, since the folder sorts
        // before it.
        while (gm.Picker.Listing || gm.Picker.Thumbnail(gm.Picker.Shown[^1]) == null)
        {
            if (clock.Elapsed.TotalSeconds > 60) Assert.Fail("the picker's listing and thumbnail did not come within 60 s");
            g.Frames(1);
        }
        Assert.Equal(new[] { "trips", "red livery.png" }, gm.Picker.Shown.Select(e => e.Name));
        g.Frames(2);
        var picker = g.Shot("picker");
        picker.AssertSome(g.Rect(g.FindIn("ui_file_picker", "picker_tile_1").Transform.Find("thumb")!.GameObject), Red, 200, "the picture's thumbnail");
        g.Click("picker_tile_1");
        clock.Restart();
        while (gm.skin_temp == null)
        {
            if (clock.Elapsed.TotalSeconds > 60) Assert.Fail("the picked picture did not arrive within 60 s");
            g.Frames(1);
        }
        g.Frames(2);
        var preview = g.Shot("preview");
        // The view may hold red of its own, so the picture is judged by the growth over the
        // earlier shot: with 300 red pixels before, more than 1800 are needed after.
        int before = stock.Count(view, Red), after = preview.Count(view, Red);
        Assert.True(after > before + 1500, $"the red picture on the truck: {before} red pixels before, {after} after");

        // Read right before the purchase, so the difference checked below is the skin's price
        // alone.
        int money = g.Store.GetInt("uang");
        g.Click("beli_skin");
        // The saved value is the picture's full path, and the purchase counts as done once the
        // success dialog is up as well.
        g.PlayUntil(() => g.Store.GetString("skin_body") == red && gm.ui_item_berhasil_beli!.ActiveSelf, 3, "the skin purchase");
        Assert.Equal(money - gm.harga_body_skin, g.Store.GetInt("uang"));
        g.Click(g.FindIn("ui_item_berhasil_beli", "btn_close"));
        g.Click("back_skin");
        g.Play(0.3f);
        Assert.False(gm.ui_skin.ActiveSelf);
        // Compares references: the truck's material must still carry the bought texture itself
        // after the shop has closed.
        Assert.Same(gm.skin_body, gm.body_mat[0].GetTexture("_Texture"));
        g.Shot("left the skin shop").AssertDrawn("left the skin shop");
    }

    /// <summary>
    /// .NET's own Environment.SetEnvironmentVariable does not change the environment that native
    /// libraries read on Unix, so libc is called directly.
    /// </summary>
    [DllImport("libc", EntryPoint = "setenv")]
    static extern int SetNativeEnv(string name, string value, int overwrite);

    [Fact]
    public void A_song_from_the_music_folder_plays_from_the_music_panel()
    {
        using var g = new WindowGame(WindowGame.Owner(money: 500000, bed: 1, fuel: 80f));
        string music = Path.Combine(g.DataDir, "Music");
        Directory.CreateDirectory(music);
        TestMp3.Write(Path.Combine(music, "lagu.mp3"), 3f, tag: true);
        File.WriteAllText(Path.Combine(music, "notes.mp3"), "not a song");
        // A null ALSA device: the sound path runs as with a card, and nothing is heard.
        string alsa = Path.Combine(g.DataDir, "alsa-null.conf");
        File.WriteAllText(alsa, "pcm.!default { type null }\n");
        // Must come before InitAudioDevice, which opens the sound device; the 1 replaces a value
        // already set.
        if (OperatingSystem.IsLinux()) SetNativeEnv("ALSA_CONFIG_PATH", alsa, 1);
        Raylib.InitAudioDevice();
        try
        {
            Assert.True(Raylib.IsAudioDeviceReady(), "no audio device even on the null ALSA device");
            // Disposed at the end of the try block, before the finally closes the audio device,
            // while the game declared outside lives on past both.
            using var songs = new RaylibMusic();
            g.UseFolders(new FixedFolders(g.DataDir, music: music), songs);
            g.UntilSignedInWithTruck();
            var gm = game_manager.GM!;
            g.GetIn();
            // What a job with cargo kind 3 does when it starts.
            gm.ui_music_player!.SetActive(true);
            g.Frames(2);
            var player = gm.ui_music_player.GetComponent<music_player>()!;
            g.Shot("music panel").AssertSome(g.Rect("btn_music_play"), Accent, 500, "the play button");
            g.Click("btn_music_pick");
            g.Frames(2);
            Assert.True(gm.Picker.panel!.ActiveInHierarchy);
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (gm.Picker.Listing)
            {
                if (clock.Elapsed.TotalSeconds > 30) Assert.Fail("the music folder's listing did not come within 30 s");
                g.Frames(1);
            }
            Assert.Equal(new[] { "lagu.mp3" }, gm.Picker.Shown.Select(e => e.Name));
            g.Shot("music picker").AssertDrawn("music picker");
            // Tile 0 is the song, as the check above found it to be the single entry.
            g.Click("picker_tile_0");
            clock.Restart();
            while (player.stream == null)
            {
                if (clock.Elapsed.TotalSeconds > 30) Assert.Fail($"the song did not start within 30 s: {player.status}");
                g.Frames(1);
            }
            g.Play(1f);
            Assert.True(player.stream.IsPlaying);
            // After one second of play, 0.2 s leaves slack for a slow start yet still proves that
            // the position advances.
            Assert.True(player.stream.PositionSeconds > 0.2f, $"the song stands at {player.stream.PositionSeconds} s");
            Assert.Equal("lagu.mp3", player.nama_txt!.Value);
            var shot = g.Shot("music playing");
            shot.AssertSome(g.Rect(g.Find("ui_music_player").Transform.Find("playing")!.GameObject), Accent, 40, "the playing lamp");

            // The end of the job hides the panel and stops the source; the song stops with it.
            gm.ui_music_player.SetActive(false);
            gm.ui_music_player.GetComponent<Kalvora.Engine.Audio.AudioSource>()!.Stop();
            g.Frames(2);
            Assert.False(player.stream.IsPlaying);
            // Gives the host fresh services while songs is still alive, since the game is disposed
            // after it.
            g.Host.PlatformServices = new PlatformServices();
        }
        finally
        {
            Raylib.CloseAudioDevice();
        }
    }
}
