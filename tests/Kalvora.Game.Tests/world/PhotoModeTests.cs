/*
 * Tests photo mode and the F12 screenshot in a running game whose pictures folder lies in a
 * temporary home. The constructor seeds low graphics settings, waits for the sign-in and installs
 * the folders, so each test starts ready to take a picture. A picture raises the settings for a
 * moment, is saved into the album and puts the settings back. Saving ends on a worker, so the
 * tests poll with PlayUntil before they look at files, settings or the log. The last tests cover
 * the camera's height, zoom and layers.
 */
using System.Diagnostics;
using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Game.core;
using Kalvora.Game.profile;
using Kalvora.Game.scenes;
using Kalvora.Game.world;

namespace Kalvora.Game.Tests.world;

/// <summary>Photo mode and the screenshot key: the camera's state, the settings round a picture, and the file in the album.</summary>
public sealed class PhotoModeTests : IDisposable
{
    readonly string home = Path.Combine(Path.GetTempPath(), "kalvora-photo-" + Guid.NewGuid().ToString("N"));
    readonly GameRun run;

    /// <summary>
    /// Both settings start at 0, so the rise to (2, 1) during a photo and the return afterwards can
    /// be seen.
    /// </summary>
    public PhotoModeTests()
    {
        Directory.CreateDirectory(home);
        run = new GameRun(seed: s =>
        {
            s.SetString("nama", "Budi");
            s.SetInt("grafik", 0);
            s.SetInt("reso", 0);
        });
        run.StepUntil(() => akun._akun?.SignedIn == true, maxFrames: 30);
        // The folders are replaced only after the sign-in, and two more frames run before a test
        // begins.
        UsePictures(Path.Combine(home, "Pictures"));
        run.Step(2);
    }

    static game_manager Gm => game_manager.GM!;
    string Album => Path.Combine(home, "Pictures", PhotoMode.Album);

    /// <summary>
    /// Replaces the whole services object, so a test can call it again to point at another pictures
    /// folder.
    /// </summary>
    void UsePictures(string pictures) =>
        run.Host.PlatformServices = new PlatformServices { Folders = new FixedFolders(home, pictures: pictures) };

    /// <summary>Plays until <paramref name="done"/> holds; the album is written on a worker, so the budget is wall time.</summary>
    void PlayUntil(Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(30)) Assert.Fail($"{what}: not within 30 s");
            run.Step(1);
        }
    }

    /// <summary>
    /// The fields are joined as plain numbers: 2024, 1, 5, 9, 3, 7 gives 202415937, and midnight
    /// adds 000. Five fields of one or two digits after the year make at most 14 digits.
    /// </summary>
    [Theory]
    [InlineData(2024, 1, 5, 9, 3, 7, "kalvora_202415937.jpg")]
    [InlineData(2025, 12, 31, 23, 59, 59, "kalvora_20251231235959.jpg")]
    [InlineData(2026, 10, 1, 0, 0, 0, "kalvora_2026101000.jpg")]
    public void A_photo_is_named_after_the_local_date_and_time_without_zeros_or_separators(int y, int mo, int d, int h, int mi, int s, string name)
    {
        Assert.Equal(name, PhotoMode.PhotoName(new DateTime(y, mo, d, h, mi, s, DateTimeKind.Local)));
    }

    [Fact]
    public void A_photo_is_taken_at_the_highest_settings_without_the_panel_and_the_player_s_settings_come_back()
    {
        PhotoModeScreen.Open(Gm);
        Assert.True(Gm.ui_photomode!.ActiveSelf);
        Gm.takeSS();
        // Checked with no step in between: takeSS itself must raise the settings and hide the
        // panel, so that the frame captured later has both.
        Assert.Equal((2, 1), (run.Store.GetInt("grafik"), run.Store.GetInt("reso")));
        Assert.Equal(1f, QualitySettings.RenderScale);
        Assert.False(Gm.ui_photomode.ActiveSelf);

        PlayUntil(() => Gm.Photo.LastSavedPath != null, "the photo");
        // The settings come back a little after the path is set, so two frames pass before they
        // are read.
        run.Step(2);
        Assert.Equal((0, 0), (run.Store.GetInt("grafik"), run.Store.GetInt("reso")));
        Assert.Equal(0.5f, QualitySettings.RenderScale);
        // The panel returns on its own schedule and is waited for separately.
        PlayUntil(() => Gm.ui_photomode.ActiveSelf, "the panel's return");

        string path = Gm.Photo.LastSavedPath!;
        Assert.Equal(Album, Path.GetDirectoryName(path));
        Assert.Matches(@"^kalvora_\d{8,14}\.jpg$", Path.GetFileName(path));
        var bytes = File.ReadAllBytes(path);
        // A JPEG file starts with the bytes FF D8.
        Assert.Equal(new byte[] { 0xFF, 0xD8 }, bytes[..2]);
        var image = StbImageSharp.ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlue);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        // The scripted frame is one colour; quality 100 keeps it to within a step or two.
        var fill = ((ScriptedFrameCapture)run.Host.PlatformServices.Capture).Fill;
        // Bytes 0 and 2 are the red and blue of the first pixel. JPEG loses a little, hence the
        // margin of 3.
        Assert.InRange(image.Data[0], (int)(fill.R * 255) - 3, (int)(fill.R * 255) + 3);
        Assert.InRange(image.Data[2], (int)(fill.B * 255) - 3, (int)(fill.B * 255) + 3);
        Assert.Contains(Log.Entries, e => e.Message == "Permission result: Granted");
        Assert.Contains(Log.Entries, e => e.Message == "Media save result: True " + path);
        // A leftover .part file would mean that a write was not finished.
        Assert.Empty(Directory.GetFiles(Album, "*.part"));
    }

    [Fact]
    public void A_pictures_folder_that_cannot_be_written_says_so_and_keeps_the_settings()
    {
        // A file where the pictures folder should be: the album cannot be made in it.
        string blocked = Path.Combine(home, "not_a_folder");
        File.WriteAllText(blocked, "x");
        UsePictures(blocked);
        Gm.takeSS();
        // Waits for the log line, because LastSavedPath stays null when saving fails.
        PlayUntil(() => Log.Entries.Any(e => e.Message.StartsWith("Media save result: ")), "the answer");

        Assert.Contains(Log.Entries, e => e.Message == "Permission result: Denied");
        Assert.Contains(Log.Entries, e => e.Message.StartsWith("Media save result: False "));
        Assert.Null(Gm.Photo.LastSavedPath);
        var toast = run.Find("notice_toast");
        Assert.True(toast.ActiveSelf);
        Assert.StartsWith("The photo could not be saved: ", toast.Transform.Find("text")!.GameObject.GetComponent<Kalvora.Engine.UI.Text>()!.Value);
        // Gives the settings time to come back. They must do so after a failed save as well.
        run.Step(70);
        Assert.Equal((0, 0), (run.Store.GetInt("grafik"), run.Store.GetInt("reso")));
    }

    [Fact]
    public void Two_screenshots_in_the_same_second_are_two_files()
    {
        for (int i = 0; i < 2; i++)
        {
            // Held for one frame and released for one, so the second round counts as a new press.
            // The name only resolves whole seconds, so two presses this close together usually ask
            // for the same one.
            run.Input.Hold(Key.F12);
            run.Step(1);
            run.Input.Release(Key.F12);
            run.Step(1);
        }
        // GetFiles throws on a missing folder, so its existence is tested first.
        PlayUntil(() => Directory.Exists(Album) && Directory.GetFiles(Album, "*.jpg").Length == 2, "two screenshots");
        Assert.Equal(0, run.Store.GetInt("grafik"));
    }

    [Fact]
    public void Crouch_and_stand_move_the_camera_and_leaving_stands_up_at_60_degrees_with_the_usual_layers()
    {
        var cam = Gm.camera_fps!;
        float eye = cam.Transform.Position.Y;
        int usual = cam.CullingMask;
        PhotoModeScreen.Open(Gm);
        Assert.Equal(Gm.photomode_layer_on, cam.CullingMask);
        // The mask has one bit per layer, and the bit of the fps layer must be off in photo mode.
        Assert.Equal(0, cam.CullingMask & (1 << LayerMask.NameToLayer("fps")));

        Gm.zoom_sld!.Value = 35;
        Assert.Equal(35, cam.FieldOfView);
        // Each crouch lowers the camera by 0.8, so two give 1.6. Standing up adds 0.8 once, which
        // leaves it 0.8 below the start.
        Gm.photomode_jongkok();
        Gm.photomode_jongkok();
        Assert.Equal(eye - 1.6f, cam.Transform.Position.Y, 3);
        Gm.photomode_berdiri();
        Assert.Equal(eye - 0.8f, cam.Transform.Position.Y, 3);
        Assert.False(Gm.isjongkok);
        // Crouches again, from 0.8 below the start to 1.6, so that closing has a crouch to undo.
        // Close adds 0.8 back.
        Gm.photomode_jongkok();

        PhotoModeScreen.Close(Gm);
        Assert.Equal(eye - 0.8f, cam.Transform.Position.Y, 3);
        // The slider is reset together with the camera, so the two agree when photo mode opens
        // again.
        Assert.Equal((60f, 60f), (cam.FieldOfView, Gm.zoom_sld.Value));
        Assert.Equal(usual, cam.CullingMask);
        Assert.False(Gm.ui_photomode!.ActiveSelf);
    }

    [Fact]
    public void Getting_into_the_truck_leaves_photo_mode()
    {
        var cam = Gm.camera_fps!;
        int usual = cam.CullingMask;
        PhotoModeScreen.Open(Gm);
        Gm.photomode_jongkok();
        // Switching the walking player off stands for getting into the truck. The next frame has
        // to notice it and close photo mode.
        Gm.fps_player!.SetActive(false);
        run.Step(1);
        Assert.False(Gm.ui_photomode!.ActiveSelf);
        Assert.False(Gm.isjongkok);
        Assert.Equal(usual, cam.CullingMask);
    }

    public void Dispose()
    {
        // The game is disposed before its folder is deleted. A file still in use makes the delete
        // throw an IOException, which is ignored so that cleaning up does not fail a test.
        run.Dispose();
        try { Directory.Delete(home, recursive: true); } catch (IOException) { }
    }
}
