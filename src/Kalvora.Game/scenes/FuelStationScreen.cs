/*
 * Lays out the fuel-station panel and stores its widgets on the game manager, whose methods the
 * buttons call and which can then update the display. Build first loads the texts for input
 * problems, then adds the mode buttons, the display, the notice line, the presets and the keypad.
 * FuelKeypadKeys goes on the same panel and reaches the digit and separator buttons through the
 * manager, so typed keys follow the state of the buttons on screen. The panel ends up inactive.
 */
using System.Globalization;
using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Engine.UI;
using Kalvora.Game.content;
using Kalvora.Game.core;

namespace Kalvora.Game.scenes;

/// <summary>
/// The fuel-station panel: mode buttons, the display with the running price and litres, a keypad,
/// preset keys, confirm and reset. Hidden at start; the station's trigger opens it.
/// </summary>
public static class FuelStationScreen
{
    static readonly Vector2 TopLeft = new(0, 1), TopRight = new(1, 1), Center = new(0.5f, 0.5f);
    static readonly Color NoticeColor = new(1f, 0.5f, 0.38f);
    const int Presets = 10;

    public static void Build(game_manager gm, GameObject canvas, ContentDb content, Action<Text, string> tr)
    {
        var fuel = content.Rates.Fuel;
        LoadNotices(gm, content.Texts);

        var panel = Ui.Panel(canvas, "ui_isi_bensin", Center, Vector2.Zero, new(780, 560), Ui.ModalColor).GameObject;
        gm.ui_isi_bensin = panel;
        tr(Ui.Label(panel, "title", "Fuel station", TopLeft, new(24, -18), new(400, 44), 28, TextAnchor.MiddleLeft, Ui.Accent, bold: true), "fuel_title");
        Ui.Button(panel, "close", "X", TopRight, new(-16, -16), new(48, 48), gm.CloseFuelPanel, fontSize: 24);

        string[] modeKeys = { "fuel_by_rupiah", "fuel_by_litre", "fuel_full_tank" };
        for (int i = 0; i < modeKeys.Length; i++)
        {
            // Each handler needs its own copy of the index: 0 is by rupiah, 1 by litre, 2 full
            // tank, in the order of modeKeys.
            int mode = i;
            var b = Ui.Button(panel, "btn_tipe_bensin_" + i, modeKeys[i], TopLeft, new(24 + i * 144, -76), new(132, 48), () => gm.pilih_tipe_bensin(mode), fontSize: 20);
            tr(Ui.LabelOf(b), modeKeys[i]);
            gm.btn_tipe_bensin.Add(b);
        }

        BuildDisplay(gm, panel, tr);

        gm.FuelNotice = Ui.Label(panel, "fuel_notice", "", TopLeft, new(24, -348), new(420, 48), 19, TextAnchor.MiddleLeft, NoticeColor);

        tr(Ui.Label(panel, "presets_label", "Quick buy (Rp)", TopLeft, new(24, -404), new(420, 28), 19, TextAnchor.MiddleLeft, Ui.MutedText), "fuel_presets");
        for (int n = 1; n <= Presets; n++)
        {
            int preset = n;
            // Five presets to a row: n = 7 gives column 1, row 1, so its button sits at x = 110, y
            // = -494.
            int col = (n - 1) % 5, row = (n - 1) / 5;
            // Widening n to long first keeps the product out of 32-bit arithmetic. With a step of
            // 10000 the third key would read 30000. The handler passes n, not this amount, so the
            // label and input_P_bensin must agree on the step.
            string label = ((long)n * fuel.PresetStepRp).ToString(CultureInfo.InvariantCulture);
            var b = Ui.Button(panel, "btn_P_bensin_" + n, label, TopLeft, new(24 + col * 86, -438 - row * 56), new(76, 46), () => gm.input_P_bensin(preset), fontSize: 16);
            gm.btn_P_bensin.Add(b);
        }

        BuildKeypad(gm, panel, tr);
        // FuelKeypadKeys indexes btn_angka_bensin by digit and uses btn_koma_bensin, both of which
        // BuildKeypad has just set.
        panel.AddComponent<FuelKeypadKeys>().gm = gm;
        panel.SetActive(false);
    }

    /// <summary>Mode line, typed amount, running price and litres.</summary>
    static void BuildDisplay(game_manager gm, GameObject panel, Action<Text, string> tr)
    {
        var box = Ui.Panel(panel, "display", TopLeft, new(24, -140), new(420, 196), Ui.CardColor, 12).GameObject;
        gm.txt_tipe_bensin = Ui.Label(box, "txt_tipe_bensin", " ", TopLeft, new(16, -10), new(388, 38), 24, TextAnchor.MiddleLeft, Ui.Accent);
        gm.txt_value_bensin = Ui.Label(box, "txt_value_bensin", " ", TopLeft, new(16, -50), new(388, 56), 40, TextAnchor.MiddleRight, bold: true);
        tr(Ui.Label(box, "price_label", "Price (Rp)", TopLeft, new(16, -116), new(180, 32), 20, TextAnchor.MiddleLeft, Ui.MutedText), "fuel_price");
        gm.txt_harga_bensin = Ui.Label(box, "txt_harga_bensin", "0", TopRight, new(-16, -116), new(220, 32), 26, TextAnchor.MiddleRight);
        tr(Ui.Label(box, "litres_label", "Litres", TopLeft, new(16, -154), new(180, 32), 20, TextAnchor.MiddleLeft, Ui.MutedText), "fuel_litres");
        gm.txt_liter_bensin = Ui.Label(box, "txt_liter_bensin", "0", TopRight, new(-16, -154), new(220, 32), 26, TextAnchor.MiddleRight);
    }

    /// <summary>Digits 7-8-9 / 4-5-6 / 1-2-3 / separator-0-reset, and confirm under them.</summary>
    static void BuildKeypad(game_manager gm, GameObject panel, Action<Text, string> tr)
    {
        // Filled by digit value, not by layout order, since the keys are created 7, 8, 9 first
        // while the list must run from 0 to 9.
        var digits = new Button[10];
        string[,] keys = { { "7", "8", "9" }, { "4", "5", "6" }, { "1", "2", "3" }, { ".", "0", "reset" } };
        for (int row = 0; row < 4; row++)
            for (int col = 0; col < 3; col++)
            {
                string key = keys[row, col];
                // Columns are 100 apart and rows 76, so "5" (row 1, column 1) lands at 568, -152.
                var pos = new Vector2(468 + col * 100, -76 - row * 76);
                var size = new Vector2(88, 64);
                if (key == "reset")
                {
                    var reset = Ui.Button(panel, "btn_reset_bensin", "Reset", TopLeft, pos, size, gm.reset_isi_bensin, fontSize: 20);
                    tr(Ui.LabelOf(reset), "fuel_reset");
                    gm.btn_reset_bensin = reset;
                }
                else if (key == ".")
                {
                    // The separator is ".", the same one the litres are read back with.
                    gm.btn_koma_bensin = Ui.Button(panel, "btn_koma_bensin", ".", TopLeft, pos, size, () => gm.input_bensin("."), fontSize: 30);
                }
                else
                {
                    // Subtracting '0' turns the character into its index, so "7" goes to slot 7.
                    // The handler can capture key directly because it is declared inside the loop
                    // body.
                    digits[key[0] - '0'] = Ui.Button(panel, "btn_angka_bensin_" + key, key, TopLeft, pos, size, () => gm.input_bensin(key), fontSize: 30);
                }
            }
        // AddRange appends, so digit d is at index d only if the list was empty before. The
        // keyboard input relies on that, and takes the first entry, the 0 key, as its test for
        // whether take-back is allowed.
        gm.btn_angka_bensin.AddRange(digits);

        var enter = Ui.Button(panel, "btn_enter_bensin", "Fill", TopLeft, new(468, -384), new(288, 64), gm.isi_bensin, Ui.Accent, 26);
        tr(Ui.LabelOf(enter), "fuel_enter");
        gm.btn_enter_bensin = enter;

        // Ten litres for a sponsor break, in place of money.
        var free = Ui.Button(panel, "btn_isi_bensin_10ltr", "", TopLeft, new(468, -466), new(288, 52), () => Kalvora.Game.ads.Adsmanager.AM?.ShowRewardedAd_isibensin10ltr(), fontSize: 19);
        tr(Ui.LabelOf(free), "fuel_ten_litres");
    }

    /// <summary>
    /// Fills the manager's table from input problem to text entry. The whole entry is kept, not a
    /// single string.
    /// </summary>
    static void LoadNotices(game_manager gm, TextsData texts)
    {
        var keys = new (FuelInputProblem Problem, string Key)[]
        {
            (FuelInputProblem.NoAmount, "fuel_notice_no_amount"),
            (FuelInputProblem.NotANumber, "fuel_notice_not_a_number"),
            (FuelInputProblem.TooLarge, "fuel_notice_too_large"),
        };
        foreach (var (problem, key) in keys)
        {
            // A missing text doesn't stop the build: it is logged and the problem gets no entry
            // here, so a reader of FuelNoticeTexts can't count on each key being there.
            if (texts.Entries.TryGetValue(key, out var entry)) gm.FuelNoticeTexts[problem] = entry;
            else Log.Warning($"no text for '{key}' in {ContentLoader.TextsFile}");
        }
    }
}
