using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Engine.UI;
using Kalvora.Game.core;

namespace Kalvora.Game.scenes;

/// <summary>The window's settings, opened from the pause menu over it: window mode, vertical sync, frame-rate cap.</summary>
public static class DisplayScreen
{
    static readonly Vector2 TopLeft = new(0, 1), Top = new(0.5f, 1), Bottom = new(0.5f, 0), Center = new(0.5f, 0.5f);

    public static GameObject Build(GameObject parent, DisplayOptions display, Action<Text, string> tr)
    {
        var shade = Ui.Stretch(parent, "ui_display");
        shade.AddComponent<Image>().Color = new Color(0, 0, 0, 0.35f);
        var box = Ui.Panel(shade, "box", Center, Vector2.Zero, new(760, 400), new Color(0.07f, 0.09f, 0.12f, 0.97f)).GameObject;
        tr(Ui.Label(box, "title", "", Top, new(0, -36), new(500, 48), 32, bold: true), "display_title");

        var rows = new (string key, string[] options, List<Image> row, Action<int> pick)[]
        {
            ("display_window", new[] { "display_windowed", "display_borderless", "display_fullscreen" }, display.btn_mode, display.pilih_mode),
            ("display_vsync", new[] { "opt_off", "opt_on" }, display.btn_vsync, display.pilih_vsync),
            ("display_cap", DisplayOptions.Caps.Select(c => c == 0 ? "display_no_cap" : c.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray(),
                display.btn_cap, i => display.pilih_cap(DisplayOptions.Caps[i])),
        };
        const float LabelX = 32, LabelW = 200, ButtonsX = 244;
        for (int r = 0; r < rows.Length; r++)
        {
            var (key, options, row, pick) = rows[r];
            float y = -100 - r * 56;
            tr(Ui.Label(box, key, "", TopLeft, new(LabelX, y), new(LabelW, 44), 21, TextAnchor.MiddleLeft, Ui.MutedText), key);
            // Three or four buttons across the same width.
            float width = 484f / options.Length, button = width - 10;
            for (int i = 0; i < options.Length; i++)
            {
                int value = i;
                bool named = !char.IsDigit(options[i][0]);
                var b = Ui.Button(box, $"{key}_{i}", named ? "" : options[i], TopLeft, new(ButtonsX + i * width, y), new(button, 44), () => pick(value), Color.Black, 19);
                if (named) tr(Ui.LabelOf(b), options[i]);
                row.Add(b.GetComponent<Image>()!);
            }
        }
        tr(Ui.Label(box, "display_hint", "", TopLeft, new(LabelX, -268), new(696, 30), 18, TextAnchor.MiddleLeft, Ui.MutedText), "display_hint");

        var back = Ui.Button(box, "btn_display_back", "", Bottom, new(0, 24), new(210, 52), () => shade.SetActive(false), fontSize: 22);
        tr(Ui.LabelOf(back), "lobby_back");
        shade.SetActive(false);
        return shade;
    }
}
