using Kalvora.Engine;
using Kalvora.Engine.Save;
using Kalvora.Engine.UI;
using Kalvora.Game.core;

namespace Kalvora.Game.Tests.core;

public class PauseAndStoreNoticeTests
{
    [Fact]
    public void Escape_stops_the_clock_and_resume_restores_the_scale_it_had()
    {
        using var run = new GameRun();
        run.Step();
        game_manager.GM!.aturtimescale(0.5f);
        run.Input.Hold(Key.Escape);
        run.Step();
        run.Input.Release(Key.Escape);
        Assert.True(run.Find("pause_menu").ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        double t = Time.GameTimeAsDouble;
        run.Step(30);
        Assert.Equal(t, Time.GameTimeAsDouble);
        run.Find("resume").GetComponent<Button>()!.Click();
        Assert.False(run.Find("pause_menu").ActiveSelf);
        Assert.Equal(0.5f, Time.TimeScale);
    }

    [Fact]
    public void A_store_that_cannot_be_written_says_so_on_screen()
    {
        var blocker = Path.Combine(Path.GetTempPath(), "kalvora-not-a-dir-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(blocker, "x");
        try
        {
            using var run = new GameRun(SaveStore.Open(Path.Combine(blocker, "data")));
            run.Step();
            Assert.False(run.Store.IsPersistent);
            var banner = run.Find("store_warning");
            Assert.True(banner.ActiveInHierarchy);
            Assert.Equal(SaveStore.UnwritableFolderMessage, banner.GetComponentInChildren<Text>()!.Value);
            Assert.Equal(30f, run.Store.GetFloat("bensin"));
        }
        finally { File.Delete(blocker); }
    }

    [Fact]
    public void A_normal_store_shows_no_warning()
    {
        using var run = new GameRun();
        run.Step();
        Assert.False(run.Find("store_warning").ActiveInHierarchy);
    }
}
