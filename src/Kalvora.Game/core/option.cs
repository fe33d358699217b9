using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Engine.UI;
using Kalvora.Game.content;

namespace Kalvora.Game.core;

/// <summary>The language switch: a list of interface texts in English and Indonesian.</summary>
public sealed class option : Component
{
    public int bahasa_id;
    public List<Text> text_ui = new();
    public List<string> bahasa_indo = new();
    public List<string> bahasa_inggris = new();
    /// <summary>The language row's buttons, by language id; the chosen one is coloured.</summary>
    public List<Image> btn_bahasa = new();
    public Color selected_button_color = new(0.95f, 0.62f, 0.12f);
    public Color idle_button_color = new(0, 0, 0, 1);

    protected override void Start()
    {
        bahasa_id = Prefs.Get(SaveKeys.bahasa);
        proses_bahasa();
    }

    public void pilih_bahasa(int id)
    {
        bahasa_id = id;
        Prefs.Set(SaveKeys.bahasa, id);
    }

    public void proses_bahasa()
    {
        for (int i = 0; i < text_ui.Count; i++)
        {
            var list = bahasa_id != 0 ? bahasa_indo : bahasa_inggris;
            if (i < list.Count) text_ui[i].Value = list[i];
        }
        for (int i = 0; i < btn_bahasa.Count; i++)
            btn_bahasa[i].Color = i == (bahasa_id != 0 ? 1 : 0) ? selected_button_color : idle_button_color;
    }

    /// <summary>Adds a text with its two translations; scene builders use it.</summary>
    public void Add(Text text, string english, string indonesian)
    {
        text_ui.Add(text);
        bahasa_inggris.Add(english);
        bahasa_indo.Add(indonesian);
    }

    /// <summary>New translations for the text at <paramref name="index"/> (the order of <see cref="Add"/>).</summary>
    public void Replace(int index, string english, string indonesian)
    {
        if (index < 0 || index >= text_ui.Count) return;
        bahasa_inggris[index] = english;
        bahasa_indo[index] = indonesian;
    }

    /// <summary>
    /// Shows the game's own literals of a text ("uang", "habis", "ON", ...) in the current language; the
    /// text keeps the literal, which the game reads back and logs. Other values show as they are.
    /// </summary>
    public void ShowLiterals(Text? text, IReadOnlyDictionary<string, TextEntry> literals)
    {
        if (text == null) return;
        text.Display = v => literals.TryGetValue(v, out var e) ? (bahasa_id != 0 ? e.Id : e.En) : v;
    }
}
