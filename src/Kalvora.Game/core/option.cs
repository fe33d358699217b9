using Kalvora.Engine;
using Kalvora.Engine.UI;

namespace Kalvora.Game.core;

/// <summary>The language switch: a list of interface texts in English and Indonesian.</summary>
public sealed class option : Component
{
    public int bahasa_id;
    public List<Text> text_ui = new();
    public List<string> bahasa_indo = new();
    public List<string> bahasa_inggris = new();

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
    }

    /// <summary>Adds a text with its two translations; scene builders use it.</summary>
    public void Add(Text text, string english, string indonesian)
    {
        text_ui.Add(text);
        bahasa_inggris.Add(english);
        bahasa_indo.Add(indonesian);
    }
}
