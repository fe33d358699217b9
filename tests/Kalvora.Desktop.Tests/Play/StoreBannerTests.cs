using Kalvora.Desktop.Tests.Support;
using Kalvora.Engine;
using Kalvora.Engine.Save;
using Kalvora.Engine.UI;
using Kalvora.Tests.Shared;
using static Kalvora.Desktop.Tests.Play.ShotChecks;

namespace Kalvora.Desktop.Tests.Play;

/// <summary>
/// The save banner in the window: the game runs on a real small file system (a tmpfs mounted for
/// the test, which needs root); the disk fills during play and empties again.
/// </summary>
[Collection("gpu")]
public sealed class StoreBannerTests
{
    public StoreBannerTests(GpuWindow gpu) => gpu.Require();

    static bool WarningRed(byte r, byte g, byte b) => r > 170 && g < 100 && b < 90;

    [Fact]
    public void The_banner_shows_when_the_disk_fills_during_play_even_over_the_pause_menu_and_goes_when_it_empties()
    {
        using var disk = SmallDisk.TryMount(512);
        if (disk == null) return;
        using var g = new WindowGame(dataDir: disk.Path);
        g.Play(1);
        var banner = g.Find("store_warning");
        Assert.False(banner.ActiveInHierarchy);
        var before = g.Shot("saving");
        before.AssertDrawn("saving");
        g.Tap(Key.Escape);
        Assert.True(g.Find("pause_menu").ActiveInHierarchy);

        disk.Fill();
        g.Store.SetString("nama", new string('n', 256 * 1024));
        g.PlayUntil(() => banner.ActiveInHierarchy, 5, "the banner after the disk filled");
        Assert.Equal(SaveStoreState.DiskFull, g.Store.State);
        var full = g.Shot("disk-full");
        // Bright red over the pause menu's shade: not dimmed.
        full.AssertFilled(g.Rect(banner), WarningRed, 0.6, "the save banner");
        Assert.Equal(SaveStore.DiskFullMessage, banner.GetComponentInChildren<Text>()!.Value);

        disk.Empty();
        g.PlayUntil(() => !banner.ActiveInHierarchy, 30, "the banner going once the disk has room");
        Assert.Equal(SaveStoreState.Ok, g.Store.State);
        var after = g.Shot("saving-again");
        Assert.True(after.Count(g.Rect(banner), WarningRed) < g.Rect(banner).Area / 20, "the banner is still drawn");
        g.Tap(Key.Escape);
    }
}
