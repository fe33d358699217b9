/*
 * Runs two games on one thread and proves that the static names resolve to whichever host is
 * current. Reads of statics go through a helper that first makes the wanted run current, while the
 * stores, loggers and platforms are reached directly from each run. One test compares singletons,
 * money, fuel and clocks after interleaved steps; the other changes time scale, render scale,
 * opened links and log in one game and checks that the other keeps its own. Any direct use of a
 * static must follow a MakeCurrent call, or it would touch the wrong game.
 */
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Game.core;
using Kalvora.Game.profile;
using Kalvora.Game.scenes;
using Kalvora.Game.home;
using Kalvora.Game.missions;

namespace Kalvora.Game.Tests.core;

/// <summary>Two games in one process, on one thread, stepping in turn: each keeps its own run.</summary>
public class TwoHostsTests
{
    /// <summary>
    /// Name, money and fuel differ between the players, so a value leaking from one game into the
    /// other shows up as a wrong number.
    /// </summary>
    static GameRun Player(string name, int money, float litres) => new(seed: s =>
    {
        s.SetString("nama", name);
        s.SetInt("uang", money);
        s.SetFloat("bensin", litres);
    });

    /// <summary>Reads through the static names, as the game's own code does, with the run made current.</summary>
    static T Through<T>(GameRun run, Func<T> read)
    {
        run.Host.MakeCurrent();
        return read();
    }

    [Fact]
    public void Two_games_stepping_in_turn_keep_their_own_money_clock_store_and_singletons()
    {
        using var budi = Player("Budi", 1000, 12f);
        using var sari = Player("Sari", 5000, 70f);

        // Interleaved, at different frame lengths.
        for (int i = 0; i < 30; i++)
        {
            // Budi makes one full frame per round and Sari two half frames, so after 30 rounds the
            // frame counts are 30 and 60 while both clocks have moved by 30 full frames.
            budi.Step();
            sari.Step(2, GameRun.Frame / 2);
        }

        var gmBudi = Through(budi, () => game_manager.GM);
        var gmSari = Through(sari, () => game_manager.GM);
        Assert.NotNull(gmBudi);
        Assert.NotNull(gmSari);
        Assert.NotSame(gmBudi, gmSari);
        // The entries are lambdas rather than values so that the static is read inside Through,
        // after the switch of host; plain values would all come from the host current when the
        // array was built.
        foreach (var singleton in new Func<object?>[] { () => akun._akun, () => Misi_Manager.MisiM, () => map_manager.MM, () => rumah_custom.RC })
        {
            var mine = Through(budi, singleton);
            Assert.NotNull(mine);
            Assert.NotSame(mine, Through(sari, singleton));
        }
        Assert.Same(budi.Store, Through(budi, () => Prefs.Store));
        Assert.Same(sari.Store, Through(sari, () => Prefs.Store));
        Assert.NotSame(Through(budi, () => Assets.Shared), Through(sari, () => Assets.Shared));

        Assert.Equal("Budi", Through(budi, () => akun._akun!.akun_nama));
        Assert.Equal("Sari", Through(sari, () => akun._akun!.akun_nama));
        Assert.Equal(1000, Through(budi, () => akun._akun!.akun_uang));
        Assert.Equal(5000, Through(sari, () => akun._akun!.akun_uang));
        Assert.Equal(12f, Through(budi, () => gmBudi!.bensin_terisi), 3);
        Assert.Equal(70f, Through(sari, () => gmSari!.bensin_terisi), 3);

        // Same play time from frames of different lengths; twice the frames on Sari's clock.
        Assert.Equal(30, Through(budi, () => Time.FrameCount));
        Assert.Equal(60, Through(sari, () => Time.FrameCount));
        Assert.Equal(30 * GameRun.Frame, Through(budi, () => Time.GameTime), 3);
        Assert.Equal(30 * GameRun.Frame, Through(sari, () => Time.GameTime), 3);

        // A change in one game reaches only its own store and profile.
        budi.Host.MakeCurrent();
        // tambah_uang replaces the balance, so 1000 becomes 1500 and not 2500.
        game_manager.GM!.tambah_uang(1500);
        sari.Step();
        budi.Step();
        Assert.Equal(1500, budi.Store.GetInt("uang"));
        Assert.Equal(5000, sari.Store.GetInt("uang"));
        Assert.Equal(5000, Through(sari, () => akun._akun!.akun_uang));
    }

    [Fact]
    public void A_stopped_clock_in_one_game_holds_only_its_own_routines_settings_and_log()
    {
        using var a = Player("Budi", 1000, 30f);
        using var b = Player("Sari", 5000, 30f);
        a.Step(3);
        b.Step(3);

        a.Host.MakeCurrent();
        // From here game time stands still in the first game, and the connection check started
        // below waits on that time, so its callback must not arrive.
        game_manager.GM!.aturtimescale(0);
        QualitySettings.RenderScale = 0.75f;
        game_manager.GM.openurl("https://example.com/a");
        bool aConnected = false, bConnected = false;
        game_manager.GM.StartCoroutine(game_manager.GM.checkInternetConnection(ok => aConnected = ok));
        // Without this switch the second routine would start in the stopped game, and bConnected
        // would stay false.
        b.Host.MakeCurrent();
        game_manager.GM!.StartCoroutine(game_manager.GM.checkInternetConnection(ok => bConnected = ok));

        // Twelve frames are enough for the check to finish in the running game, which makes the
        // missing callback in the stopped one meaningful.
        for (int i = 0; i < 12; i++)
        {
            a.Step();
            b.Step();
        }

        Assert.False(aConnected);
        Assert.True(bConnected);
        Assert.Equal(0f, Through(a, () => Time.TimeScale));
        Assert.Equal(1f, Through(b, () => Time.TimeScale));
        Assert.Equal(0.75f, Through(a, () => QualitySettings.RenderScale));
        Assert.Equal(0.5f, Through(b, () => QualitySettings.RenderScale)); // its own "reso" setting
        Assert.Equal(new[] { "https://example.com/a" }, a.Platform.OpenedUrls);
        Assert.Empty(b.Platform.OpenedUrls);
        // The returned 0 is there because Through needs a function with a result; what matters is
        // that the log call runs with the first host current.
        Through(a, () => { Log.Info("a line of Budi's game"); return 0; });
        Assert.True(a.Host.Logger.Contains("a line of Budi's game"));
        Assert.False(b.Host.Logger.Contains("a line of Budi's game"));
    }
}
