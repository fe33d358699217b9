/*
 * Opens the game's screens one after another in a real window, at each window size, UI scale and
 * language, saves a picture of each and collects the layout problems ScreenCheck finds. Both tests
 * bring the game to a known state, build lists of Screen records holding open and close actions,
 * and hand them to Walk, which appends to a shared problem list. AssertNone runs last, so one bad
 * screen doesn't hide the others. The actions run only inside Walk, many times over, so each close
 * has to undo its open.
 */
using Kalvora.Desktop.Tests.Support;
using Kalvora.Engine;
using Kalvora.Engine.UI;
using Kalvora.Game.core;

namespace Kalvora.Desktop.Tests.Play;

/// <summary>
/// Every screen of the game at 800 × 600, 1280 × 720 and 1920 × 1080, in the HUD's compact arrangement
/// (1280 × 720 at 125 and 150 %, 800 × 600 at 125 %) and at the UI scale's extremes (800 × 600 and
/// 1280 × 720 at 200 %, 3840 × 2160 at 75 %), in English and in Indonesian:
/// no control leaves its panel or the window, none overlaps another, nothing is drawn over an open
/// panel, and no text of the other language shows. Each screen's picture is saved.
/// </summary>
[Collection("gpu")]
public sealed class ScreenFitTests
{
    public ScreenFitTests(GpuWindow gpu) => gpu.Require();

    /// <summary>
    /// UIScale is in percent. The order matters to callers, because Walk leaves the window at the
    /// last size here, 3840 × 2160.
    /// </summary>
    static readonly (int W, int H, int UIScale)[] Sizes =
    {
        (800, 600, 100), (1280, 720, 100), (1920, 1080, 100),
        // The HUD's compact arrangement: the default window at the scales players pick, the smallest one at 125 %.
        (1280, 720, 125), (1280, 720, 150), (800, 600, 125),
        (800, 600, 200), (1280, 720, 200), (3840, 2160, 75),
    };

    /// <summary>
    /// Open and Close run once per size and language, 9 × 2 = 18 times in a walk. Whatever Close
    /// leaves changed shows up in the screens that follow.
    /// </summary>
    sealed record Screen(string Name, Action Open, Action Close);

    static void Walk(WindowGame g, IReadOnlyList<Screen> screens, List<string> problems)
    {
        var lang = g.Find("hud_canvas").GetComponent<option>()!;
        var display = g.Find("menu_canvas").GetComponent<DisplayOptions>()!;
        foreach (var (w, h, scale) in Sizes)
        {
            g.Resize(w, h);
            display.pilih_ui_scale(scale);
            for (int language = 0; language < 2; language++)
            {
                // 0 is English and 1 Indonesian, the same numbering ScreenCheck uses to decide
                // which texts are foreign. The choice is made first and then processed, before any
                // screen opens.
                lang.pilih_bahasa(language);
                lang.proses_bahasa();
                foreach (var s in screens)
                {
                    s.Open();
                    // ScreenCheck reads the layout as it stands, so the opened screen gets a few
                    // frames to be laid out before it is pictured and measured.
                    g.Frames(3);
                    // The scale appears only when it isn't 100: "help 800x600 en", but "help
                    // 1280x720@125% id". The picture's name has hyphens for spaces, so a problem
                    // line leads to its picture.
                    string name = $"{s.Name} {w}x{h}{(scale == 100 ? "" : $"@{scale}%")} {(language == 0 ? "en" : "id")}";
                    g.Shot(name.Replace(' ', '-'));
                    problems.AddRange(ScreenCheck.Run(g, name, language));
                    s.Close();
                    g.Frames(1);
                }
            }
        }
        // The last entry leaves the scale at 75, so it goes back to 100 here. The window size and
        // the language stay as the last pass set them.
        display.pilih_ui_scale(100);
    }

    /// <summary>Fails with the first problems; all of them are written beside the pictures.</summary>
    static void AssertNone(WindowGame g, List<string> problems)
    {
        // The file is written before the assertion and also when the list is empty, so it holds
        // this run's result either way. The failure message carries at most 60 problems.
        Directory.CreateDirectory(g.ShotDir);
        File.WriteAllLines(Path.Combine(g.ShotDir, "problems.txt"), problems);
        Assert.True(problems.Count == 0, $"{problems.Count} layout problems (all in {g.ShotDir}/problems.txt):\n" + string.Join("\n", problems.Take(60)));
    }

    /// <summary>
    /// Starts without a prepared player, so the sign-in panel stays up behind all five screens. The
    /// settings, controls and help panels are switched on over the pause menu, and Resume alone is
    /// relied on to put them away again.
    /// </summary>
    [Fact]
    public void The_sign_in_screen_and_the_menu_over_it_fit_every_window_in_both_languages()
    {
        using var g = new WindowGame();
        g.PlayUntil(() => g.Find("ui_login").ActiveInHierarchy && game_manager.GM?.ui_belitruk != null, 5, "the sign-in panel");
        var pause = g.Find("menu_canvas").GetComponent<PauseMenu>()!;
        var problems = new List<string>();
        Walk(g, new[]
        {
            new Screen("sign-in", () => { }, () => { }),
            new Screen("menu over sign-in", pause.Open, pause.Resume),
            new Screen("display settings", () => { pause.Open(); g.Find("ui_display").SetActive(true); }, pause.Resume),
            new Screen("controls", () => { pause.Open(); g.Find("ui_controls").SetActive(true); }, pause.Resume),
            new Screen("help", () => { pause.Open(); g.Find("ui_help").SetActive(true); }, pause.Resume),
        }, problems);
        AssertNone(g, problems);
    }

    /// <summary>
    /// Walks two lists, first on foot and then in the truck, since the driving screens need the
    /// player seated. Both add to one problem list, which is asserted only at the end.
    /// </summary>
    [Fact]
    public void Every_screen_of_a_player_with_a_truck_fits_every_window_in_both_languages()
    {
        using var g = new WindowGame(WindowGame.Owner(money: 1_000_000, tutorial: 1));
        // Signing in takes several frames; the screens below need the account, the owned truck and
        // the active player on foot, so all three are awaited.
        g.PlayUntil(() => akun_signed_in() && game_manager.GM?.OwnedTruck != null && game_manager.GM.fps_player?.ActiveSelf == true, 6, "signing in");
        g.Play(0.5f);
        var gm = game_manager.GM!;
        var pause = g.Find("menu_canvas").GetComponent<PauseMenu>()!;
        void Show(GameObject? go, bool on) => go?.SetActive(on);
        // For panels that need nothing but switching on and off. The object is looked up when the
        // list is built, not when the screen opens.
        Screen Panel(string name, GameObject? go) => new(name, () => Show(go, true), () => Show(go, false));
        // The picker shows a folder of the test's own, with a long name among its files.
        string pictures = Path.Combine(g.DataDir, "Pictures");
        Directory.CreateDirectory(Path.Combine(pictures, "holiday in Bali"));
        // With x up to 15 the red reaches 15 × 15 = 225, which still fits a byte.
        Kalvora.Game.Tests.profile.TestPng.Write(Path.Combine(pictures, "a picture of my truck at the harbour at dawn.png"), 16, 8, (x, _) => ((byte)(x * 15), 90, 30, 255));
        // Has to come before the walk, so the file picker lists this folder and not the machine's
        // own pictures.
        g.UseFolders(new FixedFolders(g.DataDir, pictures: pictures));
        var terrainEditor = g.Find("hud_canvas").GetComponent<Kalvora.Game.world.TerrainEditorPanel>()!;

        var onFoot = new List<Screen>
        {
            new("on foot", () => { }, () => { }),
            new("dealer buttons", () => { Show(gm.ui_btn_jualtruk, true); Show(gm.ui_btn_masuktruk, true); },
                () => { Show(gm.ui_btn_jualtruk, false); Show(gm.ui_btn_masuktruk, false); }),
            new("shop buttons", () => { Show(gm.ui_btn_loadbak, true); Show(gm.ui_btn_home_in, true); },
                () => { Show(gm.ui_btn_loadbak, false); Show(gm.ui_btn_home_in, false); }),
            // At the house door inside the plot both of the home's buttons show.
            new("home buttons", () => { Show(gm.ui_btn_rumah_custom, true); Show(gm.ui_btn_home_in, true); },
                () => { Show(gm.ui_btn_rumah_custom, false); Show(gm.ui_btn_home_in, false); }),
            new("home plot", () => gm.HomePlot.OpenHome(), gm.HomePlot.CloseHome),
            // The garage moved onto the house: the warning shows too.
            new("home placement", () =>
            {
                gm.HomePlot.OpenHome();
                // The garage has to be opened for placement before it is moved. Giving it the
                // house's exact position makes the two overlap, which brings up the warning.
                gm.HomePlot.OpenShowingOwned("garage");
                var home = Kalvora.Game.home.rumah_custom_mesh.RCM!;
                home.garage_pos!.Transform.Position = home.home_pos!.Transform.Position;
            }, gm.HomePlot.CloseHome),
            new("catalogue", () => { gm.ui_belitruk!.SetActive(true); gm.pilih_truk(0); }, () => { gm.back_pilih_truk(); gm.ui_belitruk!.SetActive(false); }),
            new("sell screen", () => { gm.set_jual_truk(); gm.ui_jualtruk!.SetActive(true); }, () => gm.ui_jualtruk!.SetActive(false)),
            new("bed shop", () => gm.OpenBedShop(), gm.CloseBedShop),
            new("skin shop", () => gm.OpenSkinShop(), gm.CloseSkinShop),
            new("file picker", () => gm.pick_skin_body(), () => { gm.Picker.Cancel(); g.Frames(2); }),
            new("paint shop", () => gm.Paints.OpenPaintShop(), gm.Paints.ClosePaintShop),
            new("paint shop, a hex refused", () => { gm.Paints.OpenPaintShop(); gm.Paints.open_slot(Kalvora.Game.garage.PaintSlot.Velg); Show(g.Find("paint_message"), true); },
                gm.Paints.ClosePaintShop),
            Panel("processing", gm.ui_waitproses),
            Panel("not enough money", gm.ui_uang_tidak_cukup),
            Panel("bought", gm.ui_item_berhasil_beli),
            Panel("low money", gm.ui_uang_awal_tidak_cukup),
            Panel("job done", gm.ui_jobdone),
            new("full map", () => gm.fullmap!.SetOpen(true), () => gm.fullmap!.SetOpen(false)),
            Panel("minimap legend", g.Find("minimap_legend")),
            new("terrain editor", () => terrainEditor.SetOpen(true), () => terrainEditor.SetOpen(false)),
            new("menu", pause.Open, pause.Resume),
        };
        var problems = new List<string>();
        Walk(g, onFoot, problems);

        // The first walk ended at 3840 × 2160; getting in happens at the default window size.
        g.Resize(WindowGame.Width, WindowGame.Height);
        g.GetIn();
        g.Play(0.5f);
        var repairer = gm.ui_vehicle_control!.GetComponent<Kalvora.Game.scenes.RepairButton>()!;
        var driving = new List<Screen>();
        for (int setir = 0; setir < 3; setir++)
            for (int pedal = 0; pedal < 2; pedal++)
                for (int layout = 0; layout < 2; layout++)
                {
                    // A for loop's variables are shared by all its lambdas, and these run only
                    // later in Walk. Without the copies each of the 12 screens would see the final
                    // values 3, 2 and 2.
                    int s = setir, p = pedal, l = layout;
                    driving.Add(new($"driving setir {s} pedal {p} layout {l}", () =>
                    {
                        gm.pilih_setir(s);
                        gm.pilih_pedal(p);
                        gm.pilih_layout(l);
                    }, () => { }));
                }
        driving.Add(new("driving dented at a shop with music", () =>
        {
            // The repair button as a dent shows it.
            repairer.Enabled = false;
            Show(g.Find("btn_repair"), true);
            Show(gm.txt_turun_kendaraan, true);
            Show(gm.ui_music_player, true);
        }, () =>
        {
            // The component was off only for this screen and must be running again for the ones
            // after it.
            repairer.Enabled = true;
            Show(gm.txt_turun_kendaraan, false);
            Show(gm.ui_music_player, false);
        }));
        driving.Add(new("fuel station", () =>
        {
            gm.OpenFuelPanel();
            gm.pilih_tipe_bensin(1);
            // The amount goes in one digit at a time, as on the panel's keypad.
            gm.input_bensin("1");
            gm.input_bensin("2");
        }, gm.CloseFuelPanel));
        driving.Add(new("fuel station money used up", () =>
        {
            gm.OpenFuelPanel();
            // What the station writes when the money runs out.
            gm.txt_tipe_bensin!.Value = "uang";
            // The texts are written directly, without a purchase, so Close resets the filling
            // before it closes the panel.
            gm.txt_value_bensin!.Value = "habis";
        }, () => { gm.reset_isi_bensin(); gm.CloseFuelPanel(); }));
        driving.Add(new("driving, the RGB lights' panel open", () => Show(g.Find("ui_modul_rgb"), true), () => Show(g.Find("ui_modul_rgb"), false)));
        var pc = Kalvora.Game.ads.playercanvas.PC!;
        driving.Add(new("workshop and repair cooling down", () =>
        {
            repairer.Enabled = false;
            Show(g.Find("btn_repair"), true);
            pc.starttimerall();
        }, () =>
        {
            // starttimerall is undone by two separate calls, one for the repair timer and one for
            // the reset timer; leaving one out would carry a countdown into later screens.
            pc.disable_repair_timer();
            pc.disable_reset_timer();
            repairer.Enabled = true;
        }));
        driving.Add(Panel("repair menu", gm.ui_repair_vehicle_menu));
        driving.Add(Panel("workshop menu", gm.ui_reset_vehicle_menu));
        driving.Add(Panel("no network", pc.nointernet_menu));
        driving.Add(Panel("no break for the double pay", gm.misi_ads_error));
        driving.Add(Panel("no break for the wash", gm.misi_ads_error_wash));
        driving.Add(Panel("no break for the workshop", gm.misi_ads_error_reset));
        driving.Add(Panel("no break for the repair", gm.misi_ads_error_repair));
        driving.Add(Panel("taking the truck to the workshop", gm.wait_nextmap));
        driving.Add(new("menu while driving", pause.Open, pause.Resume));
        Walk(g, driving, problems);
        // The last driving arrangement, setir 2, pedal 1, layout 1, stays chosen for the fuel,
        // workshop and menu screens after it in each pass. The choices return to 0 only once the
        // walk is over.
        gm.pilih_setir(0);
        gm.pilih_pedal(0);
        gm.pilih_layout(0);
        AssertNone(g, problems);
    }

    /// <summary>
    /// A missing account counts as not signed in, so this can be polled while the game is still
    /// starting.
    /// </summary>
    static bool akun_signed_in() => Kalvora.Game.profile.akun._akun?.SignedIn == true;
}
