/*
 * Runs three end-to-end checks, each on its own game window with a signed-in player who owns a
 * truck. The border check steers by polling the truck's heading frame by frame, and passes the
 * wait and resume panels through one shared helper in both directions. The photo check sends the
 * pictures folder to a temporary directory and judges by the files that arrive there. The colour
 * check compares screenshots pixel by pixel. Game state is read through the static game_manager.GM
 * and map_manager.MM, so the window has to be started and signed in before either is used.
 */
using System.Diagnostics;
using System.Numerics;
using Kalvora.Desktop.Tests.Support;
using Kalvora.Engine;
using Kalvora.Engine.UI;
using Kalvora.Game.core;
using Kalvora.Game.missions;
using Kalvora.Game.world;
using static Kalvora.Desktop.Tests.Play.ShotChecks;

namespace Kalvora.Desktop.Tests.Play;

/// <summary>
/// In the window, as a player would: driving north out of town onto the coast road, over the
/// border and back with the keys, the wait and the resume panels on the way; a photo on foot and a
/// screenshot, found as JPEG files in the pictures folder's KALVORA album; the menu's control colour.
/// </summary>
[Collection("gpu")]
public sealed class RegionAndPhotoTests
{
    /// <summary>
    /// xUnit builds a new instance for each test, so this requirement is checked before every one
    /// of them.
    /// </summary>
    public RegionAndPhotoTests(GpuWindow gpu) => gpu.Require();

    /// <summary>
    /// The caller owns the returned game and disposes it. With folders left null, that null is
    /// passed on to WindowGame.
    /// </summary>
    static WindowGame SignedInWithTruck(IUserFolders? folders = null)
    {
        var g = new WindowGame(WindowGame.Owner(fuel: 80f), folders: folders);
        g.UntilSignedInWithTruck();
        return g;
    }

    /// <summary>Drives at <paramref name="target"/> with the keys until <paramref name="stop"/> holds, then lets go; fails after <paramref name="seconds"/> of frames.</summary>
    static void DriveUntil(WindowGame g, Vector3 target, Func<bool> stop, float seconds, string what)
    {
        var kit = game_manager.GM!.OwnedKit!;
        try
        {
            g.Input.Hold(Key.W);
            // The stop condition is tested before each frame, so if it already holds no frame is
            // run.
            for (int i = 0; !stop(); i++)
            {
                // Time is counted in frames times Dt, not on the clock, so a slow machine doesn't
                // use up the limit sooner.
                if (i * WindowGame.Dt > seconds) Assert.Fail($"{what}: not within {seconds} s; the truck is at {kit.Transform.Position}");
                float error = WindowGame.AngleTo(kit.Transform, target);
                // There is a dead band of 2 either side of straight ahead: an error of 10 holds D
                // and releases A, -10 does the reverse, and 1 releases both so the truck runs
                // straight.
                foreach (var (k, on) in new[] { (Key.D, error > 2), (Key.A, error < -2) })
                    if (on) g.Input.Hold(k); else g.Input.Release(k);
                g.Frames(1);
            }
        }
        finally
        {
            // Runs on failure too, since Assert.Fail throws; otherwise the keys would stay held
            // for whatever follows.
            foreach (var k in new[] { Key.W, Key.A, Key.D }) g.Input.Release(k);
        }
    }

    /// <summary>
    /// Call this only once the wait panel is up, as the first assertion demands. It returns with
    /// the resume panel closed and time running at normal speed again.
    /// </summary>
    static void WaitThenResume(WindowGame g, string where)
    {
        var gm = game_manager.GM!;
        Assert.True(gm.wait_nextmap!.ActiveSelf);
        var wait = g.Shot($"wait-{where}");
        wait.AssertDrawn($"the wait panel on the way to {where}");
        g.PlayUntil(() => gm.settimescale!.ActiveSelf, 3, $"the resume panel on the way to {where}");
        var ready = g.Shot($"resume-{where}");
        ready.AssertFilled(g.Rect(g.Find("settimescale").Transform.Find("box/btn_resume")!.GameObject), Accent, 0.5, "the resume button");
        g.Click(g.Find("settimescale").Transform.Find("box/btn_resume")!.GameObject);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(gm.settimescale!.ActiveSelf);
    }

    [Fact]
    public void The_truck_drives_over_the_border_onto_the_coast_and_back_into_town()
    {
        using var g = SignedInWithTruck();
        var gm = game_manager.GM!;
        g.GetIn();
        var kit = gm.OwnedKit!;
        var truck = kit.Transform;
        // On the road north of the town's last crossing, facing the coast.
        g.PutTruck(new Vector3(0, truck.Position.Y, 158), new Vector3(0, truck.Position.Y, 240));
        var town = g.Find("region_kota");
        var coast = g.Find("region_pesisir");
        Assert.True(town.ActiveSelf && !coast.ActiveSelf);
        g.Shot("town-road").AssertDrawn("the road out of town");

        DriveUntil(g, new Vector3(0, 0, 240), () => gm.wait_nextmap!.ActiveSelf, 30, "the border");
        WaitThenResume(g, "coast");
        Assert.True(coast.ActiveSelf && !town.ActiveSelf);
        // The workshop position changes with the region, and it is where a reset truck is taken.
        Assert.Equal("harbour_workshop", map_manager.MM!.bengkel_posisi!.GameObject.Name);

        // The aim point at 228 lies beyond the stopping line at 212, so the truck never reaches
        // its target and the bearing can't swing round at the end.
        DriveUntil(g, new Vector3(0, 0, 228), () => truck.Position.Z > 212, 30, "the coast road");
        // S stays held from here through the stop and the reversing below, and is let go only once
        // the wait panel shows.
        g.Input.Hold(Key.S);
        g.PlayUntil(() => kit.io_vc!.speed < 0.5f, 10, "stopping on the coast road");
        g.Shot("coast").AssertDrawn("the coast with the harbour's fuel station and workshop");

        // Back the way it came: S held at a standstill backs the truck down the road, over the border.
        try
        {
            g.PlayUntil(() => gm.wait_nextmap!.ActiveSelf, 60, "backing over the border into town");
        }
        finally { g.Input.Release(Key.S); }
        WaitThenResume(g, "town");
        Assert.True(town.ActiveSelf && !coast.ActiveSelf);
        Assert.Equal("workshop", map_manager.MM!.bengkel_posisi!.GameObject.Name);
        try
        {
            g.Input.Hold(Key.S);
            g.PlayUntil(() => truck.Position.Z < 168, 30, "backing into town");
        }
        finally { g.Input.Release(Key.S); }
        g.Shot("town-again").AssertDrawn("back in town");
    }

    [Fact]
    public void A_photo_and_a_screenshot_are_written_as_JPEG_files_into_the_album()
    {
        string home = KalvoraProcess.TempDir("photo-home");
        string pictures = Path.Combine(home, "Pictures");
        using var g = SignedInWithTruck(new FixedFolders(home, pictures: pictures));
        var gm = game_manager.GM!;
        string album = Path.Combine(pictures, PhotoMode.Album);
        // The directory check comes first because GetFiles throws on a missing folder, and the
        // album may not exist until something is saved.
        int Files() => Directory.Exists(album) ? Directory.GetFiles(album, "kalvora_*.jpg").Length : 0;

        g.Tap(Key.F12);
        g.PlayUntil(() => Files() == 1 || gm.Photo.LastSavedPath != null, 20, "the screenshot");
        // The wait above can end on LastSavedPath alone, so this one goes on until the file is
        // counted, limited by real time rather than frames.
        var clock = Stopwatch.StartNew();
        while (Files() < 1 && clock.Elapsed < TimeSpan.FromSeconds(20)) g.Frames(1);
        Assert.Equal(1, Files());

        g.Click("btn_photomode");
        Assert.True(gm.ui_photomode!.ActiveSelf);
        g.Shot("photo-mode").AssertDrawn("photo mode");
        g.Click("btn_jongkok");
        Assert.True(gm.isjongkok);
        g.Click("btn_takess");
        // Both the second file and the returned panel are awaited, so the order in which they come
        // doesn't matter.
        clock.Restart();
        while ((Files() < 2 || !gm.ui_photomode.ActiveSelf) && clock.Elapsed < TimeSpan.FromSeconds(30)) g.Frames(1);
        Assert.Equal(2, Files());
        Assert.True(gm.ui_photomode.ActiveSelf, "the panel comes back after the photo");
        Assert.Equal((0, 0), (g.Store.GetInt("grafik"), g.Store.GetInt("reso")));

        string photo = gm.Photo.LastSavedPath!;
        var bytes = File.ReadAllBytes(photo);
        // A JPEG file starts with the bytes FF D8.
        Assert.Equal(new byte[] { 0xFF, 0xD8 }, bytes[..2]);
        var image = StbImageSharp.ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlue);
        Assert.Equal((WindowGame.Width, WindowGame.Height), (image.Width, image.Height));
        // A picture of the world, not a blank frame: many colours.
        var colours = new HashSet<int>();
        // Three bytes make a pixel, so the step reads every 97th pixel and i always falls on a red
        // byte. Each colour is packed into one int, as 255, 128, 0 into 0xFF8000, for the set to
        // count distinct ones.
        for (int i = 0; i < image.Data.Length; i += 3 * 97) colours.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
        Assert.True(colours.Count > 200, $"the photo has only {colours.Count} colours");
        File.Copy(photo, Path.Combine(g.ShotDir, "photo.jpg"), overwrite: true);
        g.Click("btn_close_photomode");
        // Crouching was never switched off by its own button; closing photo mode has to end it.
        Assert.False(gm.isjongkok);
    }

    [Fact]
    public void The_menu_s_colour_button_recolours_the_driving_controls_on_screen()
    {
        using var g = SignedInWithTruck();
        var gm = game_manager.GM!;
        g.GetIn();
        // Measured once and reused for every comparison, so the label must stay in place between
        // shots.
        var brake = g.Rect(g.Find("brake").Transform.Find("label")!.GameObject);
        var before = g.Shot("controls-before");
        foreach (int expected in new[] { 1, 2 })
        {
            // The second Escape below leaves the menu again, so that the driving controls are in
            // the picture.
            g.Tap(Key.Escape);
            g.Click("btn_display");
            g.Click("btn_control_color");
            g.Click("btn_display_back");
            g.Tap(Key.Escape);
            Assert.Equal(expected, gm.control_ui_index);
            var after = g.Shot($"controls-colour-{expected}");
            Assert.True(Differing(before, after, brake) > 40, $"the brake pedal's label looks the same after colour {expected}");
            // Each colour is compared with the one before it, so the second must differ from the
            // first and not just from the starting colour.
            before = after;
        }
    }
}
