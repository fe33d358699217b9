using Kalvora.Desktop.Tests.Support;
using Kalvora.Engine;
using Kalvora.Engine.UI;
using Kalvora.Game.core;
using Kalvora.Game.missions;
using Kalvora.Game.world;

namespace Kalvora.Desktop.Tests.Play;

/// <summary>
/// The HUD in the small canvases a bigger UI scale makes of the default and the smallest window
/// (1280 × 720 at 125 and 150 %, 800 × 600 at 125 %): it takes the scale, and while driving with a
/// job under way, by day and at night, in both languages, nothing leaves the window, no text runs
/// into another and the HUD's cards keep apart. Each picture is saved.
/// </summary>
[Collection("gpu")]
public sealed class CompactHudTests
{
    public CompactHudTests(GpuWindow gpu) => gpu.Require();

    static readonly (int W, int H, int UIScale)[] Sizes = { (1280, 720, 100), (1280, 720, 125), (1280, 720, 150), (800, 600, 100), (800, 600, 125) };

    [Fact]
    public void Driving_a_job_by_day_and_at_night_the_hud_takes_the_ui_scale_and_fits()
    {
        using var g = new WindowGame(WindowGame.Owner(money: 1_000_000, bed: 1));
        g.UntilSignedInWithTruck();
        g.GetIn();
        g.Play(0.5f);
        var gm = game_manager.GM!;
        var job = Misi_Manager.MisiM!.list_misi[1].GetComponent<list_misi_bak>()!.list_misi
            .Select(m => m.GetComponent<misi>()!).First(m => m.start_trigger!.GetComponent<Trigger_Misi>() != null);
        job.start_misi();
        g.PlayUntil(() => job.finish_trigger!.ActiveSelf, 4, "the cargo loaded");
        g.SitThroughBreak("between jobs");
        g.PlayUntil(() => job.line!.ActiveSelf, 3, "the job's route");

        var hud = g.Find("hud_canvas").GetComponent<Canvas>()!;
        var lang = g.Find("hud_canvas").GetComponent<option>()!;
        var display = g.Find("menu_canvas").GetComponent<DisplayOptions>()!;
        var cycle = g.Find("day_night_cycle").GetComponent<DayNightCycle>()!;
        var problems = new List<string>();
        foreach (var hour in new[] { 12f, 22f })
        {
            NightShotTests.SetHour(g, cycle, hour);
            foreach (var (w, h, scale) in Sizes)
            {
                g.Resize(w, h);
                display.pilih_ui_scale(scale);
                g.Frames(2);
                // The HUD grows with the scale: the canvas takes all of it in these windows.
                Assert.Equal(scale / 100f, hud.UIScale, 2);
                for (int language = 0; language < 2; language++)
                {
                    lang.pilih_bahasa(language);
                    lang.proses_bahasa();
                    g.Frames(3);
                    string name = $"driving a job at {hour:00}h {w}x{h}@{scale}% {(language == 0 ? "en" : "id")}";
                    g.Shot(name.Replace(' ', '-'));
                    problems.AddRange(ScreenCheck.Run(g, name, language));
                }
            }
        }
        display.pilih_ui_scale(100);
        Directory.CreateDirectory(g.ShotDir);
        File.WriteAllLines(Path.Combine(g.ShotDir, "problems.txt"), problems);
        Assert.True(problems.Count == 0, $"{problems.Count} layout problems (all in {g.ShotDir}/problems.txt):\n" + string.Join("\n", problems.Take(60)));
    }
}
