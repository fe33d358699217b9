/*
 * Runs the game in English (0) or Indonesian (1), chosen by the stored "bahasa" value, and
 * compares what the interface shows with the content's text table, the option component's lists
 * and expected words. Run gives a signed-in game in the wanted language. Much rests on the
 * difference between a text's Value, the literal the game wrote, and its Shown, what the player
 * reads: the station's literals keep their Value while Shown follows the language.
 */
using Kalvora.Engine.Rendering;
using Kalvora.Engine.UI;
using Kalvora.Game.core;
using Kalvora.Game.profile;

namespace Kalvora.Game.Tests.core;

/// <summary>One language at a time: the texts, the option values, the control labels and the game's own literals.</summary>
public class LanguageTests
{
    /// <summary>
    /// Seeds a name so that sign-in needs no typing, waits for it, and steps two more frames before
    /// handing the run over. The caller owns the run and disposes it.
    /// </summary>
    static GameRun Run(int language)
    {
        var run = new GameRun(seed: s =>
        {
            s.SetString("nama", "Budi");
            s.SetInt("uang", 1_000_000);
            s.SetInt("bahasa", language);
        });
        run.StepUntil(() => akun._akun?.SignedIn == true, maxFrames: 30);
        run.Step(2);
        return run;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void No_text_of_the_scene_is_left_in_the_other_language(int language)
    {
        using var run = Run(language);
        var entries = GameRun.Content.Texts.Entries.Values.ToList();
        var en = entries.Select(e => e.En.Trim()).ToHashSet();
        var id = entries.Select(e => e.Id.Trim()).ToHashSet();
        // Only strings that exist in the other language alone count as foreign. A word spelled
        // alike in both is taken out by Except, otherwise it would be reported as wrong in either
        // language.
        var foreign = language == 0 ? id.Except(en).ToHashSet() : en.Except(id).ToHashSet();
        // Inactive objects are included, so panels that have not been opened are checked too.
        var texts = run.Host.FindAll(g => g.GetComponent<Text>() != null, includeInactive: true).Select(g => g.GetComponent<Text>()!);
        var wrong = texts.Where(t => foreign.Contains(t.Shown.Trim())).Select(t => $"{t.GameObject.Name}: \"{t.Shown}\"").ToList();
        Assert.True(wrong.Count == 0, "in the other language: " + string.Join(", ", wrong));
    }

    /// <summary>
    /// Every text of every screen either comes in both languages, or shows one of the game's own
    /// literals in the language, or is no language at all: names, money, key names, glyphs, units.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Every_interface_text_has_its_English_and_Indonesian_form(int language)
    {
        using var run = Run(language);
        var lang = run.Find("hud_canvas").GetComponent<option>()!;
        // The three lists are matched by position: entry i of text_ui takes its English and
        // Indonesian forms from entry i of the other two. A list that is too short counts as a
        // missing form, as does a blank entry.
        var missing = lang.text_ui.Select((t, i) => (t, i))
            .Where(x => x.i >= lang.bahasa_inggris.Count || x.i >= lang.bahasa_indo.Count
                || string.IsNullOrWhiteSpace(lang.bahasa_inggris[x.i]) || string.IsNullOrWhiteSpace(lang.bahasa_indo[x.i]))
            .Select(x => x.t.GameObject.Name).ToList();
        Assert.True(missing.Count == 0, "without one of its forms: " + string.Join(", ", missing));

        var translated = lang.text_ui.ToHashSet();
        var names = GameRun.Content.Map1.MissionSites.Select(s => s.Name).Append("Budi").ToHashSet();
        // Lets through what needs no translation: up to two characters, site names and the
        // player's name, prices, and a few fixed words. The pattern takes "Rp. 500" alone or below
        // one line of name, but not "Rp. 1,000".
        bool NoLanguage(string shown) => shown.Length <= 2 || names.Contains(shown)
            || System.Text.RegularExpressions.Regex.IsMatch(shown, @"^(.+\n)?Rp\. \d+$")
            || shown is "KALVORA" or "English" or "Indonesia" or "km/h" or "rpm x1000";
        // Collects texts outside the translated list that contain a letter and have no Display of
        // their own; the parent's name goes into the message because labels share names.
        var untranslated = run.Host.FindAll(g => g.GetComponent<Text>() != null, includeInactive: true)
            .Select(g => g.GetComponent<Text>()!)
            .Where(t => !translated.Contains(t) && t.Display == null && t.Shown.Any(char.IsLetter) && !NoLanguage(t.Shown.Trim()))
            .Select(t => $"{t.GameObject.Transform.Parent?.GameObject.Name}/{t.GameObject.Name}: \"{t.Shown}\"").ToList();
        Assert.True(untranslated.Count == 0, "in one language only: " + string.Join(", ", untranslated));
    }

    [Theory]
    [InlineData(0, "Tilt", "BRAKE", "Space")]
    [InlineData(1, "Miring", "REM", "Spasi")]
    public void Option_values_and_control_labels_follow_the_language(int language, string tilt, string brake, string space)
    {
        using var run = Run(language);
        // Buttons keep their caption in a child called "label"; the handbrake's key name below
        // sits in a child called "key" instead.
        string Label(string button) => run.Find(button).Transform.Find("label")!.GameObject.GetComponent<Text>()!.Value;
        Assert.Equal(tilt, Label("set_steering_2"));
        Assert.Equal(brake, Label("brake"));
        Assert.Equal(space, run.Find("handbrake_on").Transform.Find("key")!.GameObject.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void The_chosen_language_is_marked_in_its_row()
    {
        using var run = Run(1);
        var gm = game_manager.GM!;
        Color Of(string name) => run.Find(name).GetComponent<Image>()!.Color;
        // The run starts in Indonesian, so the mark has to move when English is clicked, not
        // merely appear.
        Assert.Equal(gm.selected_button_color, Of("bahasa_1"));
        Assert.Equal(Color.Black, Of("bahasa_0"));

        run.Find("menu_canvas").GetComponent<PauseMenu>()!.Open();
        Assert.True(run.Find("bahasa_0").GetComponent<Button>()!.Click());
        Assert.Equal(gm.selected_button_color, Of("bahasa_0"));
        Assert.Equal(Color.Black, Of("bahasa_1"));
        // The click must also reach the store, which is where the language is read from at start.
        Assert.Equal(0, run.Store.GetInt("bahasa"));
    }

    /// <summary>A tank above the station's limit ends a filling at once with "tangki" / "penuh".</summary>
    [Theory]
    [InlineData(0, "Tank", "full", "Full tank")]
    [InlineData(1, "tangki", "penuh", "full")]
    public void The_station_shows_its_literals_in_the_language_and_keeps_them_as_written(int language, string first, string second, string mode)
    {
        using var run = Run(language);
        var gm = game_manager.GM!;
        gm.OpenFuelPanel();
        gm.pilih_tipe_bensin(2);
        // Value is "full" in both languages; only Shown differs, "Full tank" in English and the
        // literal itself in Indonesian.
        Assert.Equal("full", gm.txt_tipe_bensin!.Value);
        Assert.Equal(mode, gm.txt_tipe_bensin.Shown);

        // One unit over the limit leaves nothing to fill, so the filling state should clear within
        // a few frames.
        gm.bensin_terisi = gm.max_isi_bensin + 1;
        gm.isi_bensin();
        run.StepUntil(() => !gm.state_isi_bensin, maxFrames: 10);
        Assert.Equal(("tangki", "penuh"), (gm.txt_tipe_bensin.Value, gm.txt_value_bensin!.Value));
        Assert.Equal((first, second), (gm.txt_tipe_bensin.Shown, gm.txt_value_bensin.Shown));
    }

    [Fact]
    public void Switching_the_language_changes_what_the_station_shows_at_once()
    {
        using var run = Run(0);
        var gm = game_manager.GM!;
        gm.OpenFuelPanel();
        gm.pilih_tipe_bensin(1);
        Assert.Equal("Litres", gm.txt_tipe_bensin!.Shown);
        run.Find("menu_canvas").GetComponent<PauseMenu>()!.Open();
        Assert.True(run.Find("bahasa_1").GetComponent<Button>()!.Click());
        // No mode is chosen again and no frame is stepped: the text already on screen has to
        // change with the click. The mode button's own caption is a separate text, "Liter" with a
        // capital.
        Assert.Equal("liter", gm.txt_tipe_bensin.Shown);
        Assert.Equal("Liter", run.Find("btn_tipe_bensin_1").Transform.Find("label")!.GameObject.GetComponent<Text>()!.Value);
    }

    [Theory]
    [InlineData(0, "Sand to the Bridge Site")]
    [InlineData(1, "Pasir ke Proyek Jembatan")]
    public void A_job_is_named_in_the_language(int language, string name)
    {
        using var run = Run(language);
        // The job's object is found by its id, while DisplayName gives the name in the current
        // language.
        var job = run.Find("pasir_ke_jembatan").GetComponent<Kalvora.Game.missions.misi>()!;
        Assert.Equal(name, job.DisplayName);
    }

    [Fact]
    public void Every_job_has_an_English_name()
    {
        // Works on the loaded content alone, without a run, and lists the ids of jobs whose
        // English name is null or blank.
        var missing = GameRun.Content.Missions.Missions.Where(m => string.IsNullOrWhiteSpace(m.NameEn)).Select(m => m.Id).ToList();
        Assert.True(missing.Count == 0, "no English name: " + string.Join(", ", missing));
    }
}
