using Kalvora.Desktop.Backend;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Engine.Save;
using Kalvora.Game.content;
using Kalvora.Game.core;
using Kalvora.Game.profile;
using Kalvora.Game.scenes;

namespace Kalvora.Desktop.Tests;

/// <summary>
/// The first start's choice of graphics, fed with made-up frame times on the game without a window:
/// each setting costs what the case says, and the choice lands in the store as the menu would put it.
/// With the window tests, since a running game owns the settings' store while it plays.
/// </summary>
[Collection("gpu")]
public sealed class FirstStartTuningTests
{
    static ContentDb? content;

    sealed class Run : IDisposable
    {
        public readonly DesktopSession Session;
        public readonly SaveStore Store = SaveStore.InMemory();
        public readonly List<int> TargetFps = new();
        public readonly FirstStartTuning? Tuning;

        public Run(Action<SaveStore>? seed = null)
        {
            seed?.Invoke(Store);
            Log.Clear();
            Application.ResetQuit();
            Application.Platform = new NullPlatform();
            Tuning = FirstStartTuning.ForFirstStart(Store, TargetFps.Add);
            string dir = ContentLoader.FindContentDir();
            content ??= ContentLoader.Load(dir);
            Session = new DesktopSession(new GameServices { Store = Store, ContentDir = dir, DataDir = Path.GetTempPath(), Content = content },
                new ScriptedInput(), draw: false, sound: false, ExceptionPolicy.Rethrow);
        }

        /// <summary>Plays frames that each take what <paramref name="costMs"/> says for the settings in force, until the tuning is done.</summary>
        public void Measure(Func<int, int, double> costMs, Action<int>? atFrame = null)
        {
            for (int i = 0; i < 2000 && !Tuning!.Done; i++)
            {
                Session.Frame(1 / 60f);
                atFrame?.Invoke(i);
                Tuning.AfterFrame(costMs(Prefs.Get(SaveKeys.grafik), Prefs.Get(SaveKeys.reso)) / 1000);
            }
            Assert.True(Tuning!.Done, "the tuning never finished");
        }

        public (int, int) Stored => (Store.GetInt("grafik"), Store.GetInt("reso"));

        public void Dispose()
        {
            Session.Dispose();
            Store.Dispose();
        }
    }

    /// <summary>Frame cost at the defaults, at graphics 2 / scale 100 %, at 1 / 100 %, at 2 / 50 %; the choice.</summary>
    [Theory]
    [InlineData(4, 10, 10, 10, 2, 1)]
    [InlineData(4, 20, 14, 10, 1, 1)]
    [InlineData(5, 20, 18, 12, 2, 0)]
    [InlineData(5, 20, 18, 17, 0, 0)]
    [InlineData(14, 10, 10, 10, 0, 0)]
    public void A_first_start_keeps_the_best_settings_whose_slow_frames_fit_sixty_hertz(
        double defaults, double best, double middle, double sharpLow, int grafik, int reso)
    {
        using var run = new Run();
        run.Measure((g, r) => (g, r) switch { (2, 1) => best, (1, 1) => middle, (2, 0) => sharpLow, _ => defaults });
        Assert.Equal((grafik, reso), run.Stored);
        Assert.Equal(grafik == 2 ? 200f : grafik == 1 ? 175f : 150f, game_manager.GM!.cam[0].FarClip);
        Assert.Equal(reso == 1 ? 1f : 0.5f, QualitySettings.RenderScale);
        // Measured uncapped, then back to the 60 Hz cap.
        Assert.Equal(new[] { 0, 60 }, run.TargetFps);
    }

    [Fact]
    public void Signing_in_during_a_trial_goes_back_to_the_defaults()
    {
        using var run = new Run();
        run.Measure((_, _) => 4, atFrame: _ =>
        {
            if (Prefs.Get(SaveKeys.grafik) == 2 && akun._akun is { SignedIn: false } p)
            {
                p.log_user!.Text = "Budi";
                p.start_signin();
            }
        });
        Assert.Equal((0, 0), run.Stored);
        Assert.Equal(0.5f, QualitySettings.RenderScale);
    }

    [Fact]
    public void A_store_with_graphics_settings_is_not_measured()
    {
        using var run = new Run(s => s.SetInt("reso", 0));
        Assert.Null(run.Tuning);
    }
}
