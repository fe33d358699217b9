/*
 * Builds the settings panel once, hidden, and returns its shade for the caller to show. A table
 * drives the option rows: each entry pairs a text key and its options with a DisplayOptions list
 * that receives the button images and a callback that takes the pressed index. The state stays in
 * DisplayOptions and game_manager; the buttons only call into them. The colour row is added only
 * when a game_manager is passed.
 */
using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Engine.UI;
using Kalvora.Game.core;

namespace Kalvora.Game.scenes;

/// <summary>The window's settings, opened from the pause menu over it: window mode, vertical sync, frame-rate cap, UI scale, and the colour of the on-screen controls.</summary>
public static class DisplayScreen
{
    static readonly Vector2 TopLeft = new(0, 1), Top = new(0.5f, 1), Bottom = new(0.5f, 0), Center = new(0.5f, 0.5f);

    public static GameObject Build(GameObject parent, DisplayOptions display, Action<Text, string> tr, game_manager? gm = null)
    {
        var shade = Ui.Stretch(parent, "ui_display");
        shade.AddComponent<Image>().Color = new Color(0, 0, 0, 0.35f);
        var box = Ui.Panel(shade, "box", Center, Vector2.Zero, new(760, 548), new Color(0.07f, 0.09f, 0.12f, 0.97f)).GameObject;
        tr(Ui.Label(box, "title", "", Top, new(0, -36), new(500, 48), 32, bold: true), "display_title");

        // The order here is the order on screen. Mode and vsync receive the index itself, while
        // cap and scale turn it into the value at that index of Caps or UIScales, so labels and
        // values can't drift apart. A cap of 0 is shown as "display_no_cap".
        var rows = new (string key, string[] options, List<Image> row, Action<int> pick)[]
        {
            ("display_window", new[] { "display_windowed", "display_borderless", "display_fullscreen" }, display.btn_mode, display.pilih_mode),
            ("display_vsync", new[] { "opt_off", "opt_on" }, display.btn_vsync, display.pilih_vsync),
            ("display_cap", DisplayOptions.Caps.Select(c => c == 0 ? "display_no_cap" : c.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray(),
                display.btn_cap, i => display.pilih_cap(DisplayOptions.Caps[i])),
            ("display_ui_scale", DisplayOptions.UIScales.Select(s => s.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%").ToArray(),
                display.btn_ui_scale, i => display.pilih_ui_scale(DisplayOptions.UIScales[i])),
        };
        const float LabelX = 32, LabelW = 200, ButtonsX = 244;
        for (int r = 0; r < rows.Length; r++)
        {
            var (key, options, row, pick) = rows[r];
            float y = -100 - r * 56;
            tr(Ui.Label(box, key, "", TopLeft, new(LabelX, y), new(LabelW, 44), 21, TextAnchor.MiddleLeft, Ui.MutedText), key);
            // Three to eight buttons across the same width.
            float width = 484f / options.Length, button = width - (options.Length > 4 ? 6 : 10);
            for (int i = 0; i < options.Length; i++)
            {
                // A for loop shares one i among its lambdas, so without this copy every button
                // would pick the index left after the loop.
                int value = i;
                // Options starting with a digit, such as "60" or "100%", are shown as they are;
                // the others are text keys and go through tr. An option must therefore not be
                // empty, and a text key must not start with a digit.
                bool named = !char.IsDigit(options[i][0]);
                var b = Ui.Button(box, $"{key}_{i}", named ? "" : options[i], TopLeft, new(ButtonsX + i * width, y), new(button, 44), () => pick(value), Color.Black, 19);
                if (named) tr(Ui.LabelOf(b), options[i]);
                // Added in option order, so an image's place in the list equals the index its
                // button picks.
                row.Add(b.GetComponent<Image>()!);
            }
        }
        if (gm != null) ControlColourRow(box, gm, -100 - rows.Length * 56, LabelX, LabelW, ButtonsX, tr);
        // Leaves room for the colour row even without a game_manager: with four rows that row sits
        // at -324 and the hint at -380.
        float hintY = -100 - (rows.Length + 1) * 56;
        tr(Ui.Label(box, "display_hint", "", TopLeft, new(LabelX, hintY), new(696, 30), 18, TextAnchor.MiddleLeft, Ui.MutedText), "display_hint");
        // Shown while the window is too small for the chosen scale.
        var capped = Ui.Label(box, "display_ui_scale_capped", "", TopLeft, new(LabelX, hintY - 36), new(696, 30), 18, TextAnchor.MiddleLeft, Ui.Accent);
        tr(capped, "display_ui_scale_capped");
        // DisplayOptions gets the object so it can show the notice later; it starts hidden.
        display.ui_scale_capped = capped.GameObject;
        capped.GameObject.SetActive(false);

        var back = Ui.Button(box, "btn_display_back", "", Bottom, new(0, 24), new(210, 52), () => shade.SetActive(false), fontSize: 22);
        tr(Ui.LabelOf(back), "lobby_back");
        shade.SetActive(false);
        return shade;
    }

    /// <summary>The on-screen driving controls' colour: each press takes the next one; the swatch shows it.</summary>
    static void ControlColourRow(GameObject box, game_manager gm, float y, float labelX, float labelW, float buttonsX, Action<Text, string> tr)
    {
        tr(Ui.Label(box, "set_control_color", "", TopLeft, new(labelX, y), new(labelW, 44), 21, TextAnchor.MiddleLeft, Ui.MutedText), "set_control_color");
        // White until the first press, whatever colour is in use. It starts 16 to the right of the
        // button, which ends at buttonsX + 234.
        var swatch = Ui.Panel(box, "control_color_swatch", TopLeft, new(buttonsX + 250, y), new(110, 44), Color.White, 8);
        swatch.RaycastTarget = false;
        var next = Ui.Button(box, "btn_control_color", "", TopLeft, new(buttonsX, y), new(234, 44), () =>
        {
            // The index is read after this call, so the swatch shows the colour this press chose.
            // If the index lies beyond the list, as with an empty one, the swatch keeps its
            // colour.
            gm.ui_control_color();
            if (gm.control_ui_index < gm.color_control.Count) swatch.Color = gm.color_control[gm.control_ui_index];
        }, Color.Black, 19);
        tr(Ui.LabelOf(next), "opt_next_colour");
    }
}
