using System.Diagnostics;
using Kalvora.Engine;
using Kalvora.Game.core;
using Kalvora.Game.garage;

namespace Kalvora.Game.Tests.profile;

/// <summary>
/// Skin paths point at whatever the player's disk holds. Pictures and non-pictures that would eat
/// the memory or the frame are refused with the log line and a notice, and the other skins load.
/// </summary>
public sealed class HostileSkinTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "kalvora-hostile-skin-" + Guid.NewGuid().ToString("N"));

    public HostileSkinTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>Makes the fixture; false where this system cannot make it.</summary>
    bool Make(string kind, string path)
    {
        switch (kind)
        {
            case "link to /dev/zero":
                if (!File.Exists("/dev/zero")) return false;
                File.CreateSymbolicLink(path, "/dev/zero");
                return true;
            case "pipe":
                if (!OperatingSystem.IsLinux()) return false;
                using (var p = Process.Start("mkfifo", [path])) p.WaitForExit();
                return File.Exists(path);
            case "16384 x 16384 png":
                TestPng.WriteBlank(path, 16384, 16384);
                return true;
            case "bmp header of 16000 x 16000":
                TestPng.WriteBitmapHeaderOnly(path, 16000, 16000);
                return true;
            case "bmp header of 4000 x 4000":
                TestPng.WriteBitmapHeaderOnly(path, 4000, 4000);
                return true;
        }
        throw new ArgumentException(kind);
    }

    [Theory]
    [InlineData("link to /dev/zero")]
    [InlineData("pipe")]
    [InlineData("16384 x 16384 png")]
    [InlineData("bmp header of 16000 x 16000")]
    [InlineData("bmp header of 4000 x 4000")]
    public void A_hostile_skin_is_refused_with_the_log_line_and_a_notice_and_the_other_skins_still_load(string kind)
    {
        string bad = Path.Combine(dir, "bad.img");
        if (!Make(kind, bad)) return;
        string good = Path.Combine(dir, "good.png");
        TestPng.Write(good, 8, 4, (x, y) => (200, 100, 50, 255));

        using var run = new GameRun(seed: s =>
        {
            s.SetString("nama", "Budi");
            s.SetString("skin_body", bad);
            s.SetString("skin_glass", good);
        });
        TruckFixture.Install(game_manager.GM!);
        var gm = game_manager.GM!;
        run.StepUntil(() => Log.Contains("Couldn't load texture from " + bad), maxFrames: 100_000);
        // The notice comes with the log line and stays a few seconds of the frame clock, while the
        // glass picture decodes on a worker in real time: on a busy machine it may arrive later.
        var toast = run.Find("notice_toast");
        Assert.True(toast.ActiveInHierarchy);
        Assert.Contains("bad.img", toast.GetComponentInChildren<Kalvora.Engine.UI.Text>()!.Value);
        run.StepUntil(() => gm.skin_glass != null, maxFrames: 100_000);

        Assert.Null(gm.skin_body);
        Assert.Null(gm.body_mat[0].GetTexture("_Texture"));
        Assert.Equal(bad, run.Store.GetString("skin_body"));
        // The next slots loaded: the bed's stock skin, the glass's picture.
        Assert.NotNull(gm.skin_loadbak);
        Assert.Equal((8, 4), (gm.skin_glass!.Width, gm.skin_glass.Height));
    }

    [Theory]
    [InlineData("link to /dev/zero", "not a regular file")]
    [InlineData("16384 x 16384 png", "16384 × 16384 pixels")]
    [InlineData("bmp header of 16000 x 16000", "16000 × 16000 pixels")]
    [InlineData("bmp header of 4000 x 4000", "the file has 54")]
    public void The_decoder_says_why_it_refused(string kind, string reason)
    {
        string bad = Path.Combine(dir, "bad.img");
        if (!Make(kind, bad)) return;

        var result = SkinImage.Decode(bad);

        Assert.False(result.Ok);
        Assert.Contains(reason, result.Problem);
    }

    [Fact]
    public void The_picture_is_decoded_off_the_frame_and_put_on_the_slot_in_a_later_frame()
    {
        string path = Path.Combine(dir, "body.png");
        TestPng.Write(path, 2500, 1250, (x, y) => ((byte)x, (byte)y, 9, 255));
        using var run = new GameRun(seed: s => { s.SetString("nama", "Budi"); s.SetString("skin_body", path); });
        TruckFixture.Install(game_manager.GM!);
        var gm = game_manager.GM!;
        run.StepUntil(() => gm.skin_loads > 0, maxFrames: 60);

        // The step that asked for it has returned; the slot waits for the worker.
        Assert.Null(gm.skin_body);
        run.StepUntil(() => gm.skin_loads == 0, maxFrames: 100_000);
        Assert.Equal((2048, 1024), (gm.skin_body!.Width, gm.skin_body.Height));
        Assert.Same(gm.skin_body, gm.body_mat[0].GetTexture("_Texture"));
        Assert.False(Log.Contains("Couldn't load texture"));
    }

    [Fact]
    public void A_skin_bought_while_the_stored_one_is_still_decoding_is_not_overwritten_by_it()
    {
        string path = Path.Combine(dir, "body.png");
        TestPng.Write(path, 2500, 1250, (_, _) => (1, 2, 3, 255));
        using var run = new GameRun(seed: s => { s.SetString("nama", "Budi"); s.SetString("skin_body", path); });
        TruckFixture.Install(game_manager.GM!);
        var gm = game_manager.GM!;
        run.StepUntil(() => gm.skin_loads > 0, maxFrames: 60);

        var bought = Kalvora.Engine.Rendering.Texture.FromPixels("bought", 1, 1, [9, 9, 9, 255]);
        gm.set_owned_skin(SkinSlot.Body, bought);
        run.StepUntil(() => gm.skin_loads == 0, maxFrames: 100_000);

        Assert.Same(bought, gm.skin_body);
        Assert.Same(bought, gm.body_mat[0].GetTexture("_Texture"));
    }
}
