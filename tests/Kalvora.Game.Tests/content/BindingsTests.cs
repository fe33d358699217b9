/*
 * Holds the bindings table to account from three sides: the README's controls table, the source
 * text of the game, and the running game with its on-screen hints and real input. The first two
 * tests read files below the repository root and start no game. The others run the game, and the
 * input tests hold and release keys or pad controls on a DrivingRun and compare the state before
 * and after. Steps between these actions matter, because input and focus are seen by the game when
 * a frame runs.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Kalvora.Engine;
using Kalvora.Engine.UI;
using Kalvora.Game.content;
using Kalvora.Game.core;
using Kalvora.Game.vehicle;
using Kalvora.Game.Tests.vehicle;

namespace Kalvora.Game.Tests.content;

/// <summary>The bindings table against the README, the scene's on-screen controls and the game's own code.</summary>
public sealed class BindingsTests
{
    static BindingsData Bindings => GameRun.Content.Bindings;
    /// <summary>
    /// The parent of the content folder, so the README and the src folder must lie beside it for
    /// the file tests to work.
    /// </summary>
    static string RepoRoot => Path.GetDirectoryName(ContentLoader.FindContentDir())!;

    [Fact]
    public void The_readme_controls_table_is_the_one_in_the_bindings()
    {
        var lines = File.ReadAllLines(Path.Combine(RepoRoot, "README.md"));
        int heading = Array.IndexOf(lines, "## Controls");
        Assert.True(heading >= 0, "README.md has no '## Controls' section");
        // Takes the first unbroken block of lines starting with a bar below the heading, header
        // rows included; a blank line ends the table.
        var table = lines.Skip(heading).SkipWhile(l => !l.StartsWith('|')).TakeWhile(l => l.StartsWith('|')).ToArray();
        var expected = Bindings.MarkdownRows().ToArray();
        // Rows must match in order and to the character. On failure the message prints the table
        // as the bindings give it, ready to paste into the README.
        Assert.True(expected.SequenceEqual(table),
            "README.md's controls table and content/bindings.json disagree; the table from the bindings is:\n" + string.Join("\n", expected));
    }

    [Fact]
    public void Game_code_names_no_keys_outside_the_bindings_loader()
    {
        var game = Path.Combine(RepoRoot, "src", "Kalvora.Game");
        var loader = new[] { "BindingsData.cs", "BindingChecks.cs" };
        // Works on plain text, so a key named in a comment or a string counts as well. The pattern
        // catches Key.Escape but not KeyNames.Short, which has no dot after Key, nor b.Key.Length,
        // where a dot stands before it. Build output under obj is skipped, and the two loader
        // files are exempt by file name in whichever folder they lie.
        var offenders = Directory.GetFiles(game, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") && !loader.Contains(Path.GetFileName(f)))
            .SelectMany(f => File.ReadLines(f).Select((line, i) => (f, i, line)))
            .Where(x => Regex.IsMatch(x.line, @"(?<![\w.])(Key|PadButton|PadAxis)\.[A-Z]|GetKey(Down|Up)?\(|GetPad(Axis|Button)|TextFieldFocused"))
            .Select(x => $"{Path.GetRelativePath(game, x.f)}:{x.i + 1}: {x.line.Trim()}")
            .ToList();
        Assert.True(offenders.Count == 0, string.Join("\n", offenders));
    }

    [Fact]
    public void Every_on_screen_control_in_the_table_is_in_the_scene_and_the_key_hints_come_from_the_table()
    {
        using var run = new GameRun();
        run.Step();
        // Buttons and axes are joined into one list of input and control names, and hidden objects
        // count as present, since a control need not be on show at the start.
        foreach (var (input, screen) in Bindings.Buttons.Select(b => (b.Key, b.Value.Screen)).Concat(Bindings.Axes.Select(a => (a.Key, a.Value.Screen))))
            foreach (var name in screen)
                Assert.True(run.Host.FindAll(g => g.Name == name, includeInactive: true).Any(), $"'{name}' of '{input}' is not in the scene");

        // These controls carry the name of their input, and their hint shows the short name of the
        // first bound key, so reordering the keys of a binding changes the hint.
        foreach (var input in new[] { "light", "seinl", "seinoff", "seinr", "hazzard", "wiper" })
        {
            var hint = run.Find(input).Transform.Find("key")!.GameObject.GetComponent<Text>()!;
            Assert.Equal(KeyNames.Short(Bindings.Buttons[input].Keys[0]), hint.Value);
        }
        // The camera button is not named after its input, so it is looked up and checked on its
        // own.
        var camera = run.Find("btn_camera").Transform.Find("key")!.GameObject.GetComponent<Text>()!;
        Assert.Equal("C", camera.Value);
    }

    [Theory]
    [InlineData(0, "hint_on_foot", "WASD: walk   Left Shift: run   Space: jump   Right mouse: look   E: get in")]
    [InlineData(1, "hint_on_foot", "WASD: jalan   Left Shift: lari   Spasi: lompat   Mouse kanan: lihat   E: naik")]
    [InlineData(0, "hint_driving", "WASD or arrows: drive   Space: handbrake   Enter: reset   E: get out")]
    [InlineData(1, "btn_exit_truck", "Turun  (E)")]
    [InlineData(0, "hud_hint", "Type your name   Esc: menu   Right mouse: look   Wheel: zoom")]
    public void The_key_hints_on_screen_are_written_from_the_table_in_the_players_language(int bahasa, string text, string expected)
    {
        using var run = new GameRun(seed: s => s.SetInt("bahasa", bahasa));
        run.Step(2);
        // Collects the expected text and also any text with an opening brace, so that a
        // placeholder left unfilled anywhere on screen is caught by the check below, even in
        // another hint.
        var shown = run.Host.FindAll(g => g.GetComponent<Text>() is { } t && (t.Value == expected || t.Value.Contains('{')), includeInactive: true)
            .Select(g => g.GetComponent<Text>()!.Value).ToList();
        Assert.Contains(expected, shown);
        Assert.DoesNotContain(shown, v => BindingsData.Placeholder.IsMatch(v));
        // Fills the template directly as well, which ties the expected words to the table and the
        // language (1 takes the Id text, 0 the En text) and not just to something found on screen.
        Assert.Equal(expected, Bindings.Fill(bahasa == 1 ? GameRun.Content.Texts.Entries[text].Id : GameRun.Content.Texts.Entries[text].En, bahasa == 1 ? "id" : "en"));
    }

    /// <summary>Each bound key of the driving seat, and what it changes when it gets through.</summary>
    public static TheoryData<Key, string> DrivingKeys => new()
    {
        { Key.L, "light" },
        { Key.I, "indicator" },
        { Key.C, "view" },
        { Key.W, "throttle" },
        { Key.Space, "handbrake" },
    };

    [Theory]
    [MemberData(nameof(DrivingKeys))]
    public void A_focused_text_field_keeps_every_bound_key_from_the_game_until_the_key_is_let_go(Key key, string what)
    {
        using var d = new DrivingRun();
        var cm = camera_manager.CM!;
        var pause = d.Run.Host.FindAll(g => g.GetComponent<PauseMenu>() != null, includeInactive: true).First().GetComponent<PauseMenu>()!;
        // Turns the watched value into text, so that one comparison serves numbers, flags and axis
        // values alike.
        string State() => what switch
        {
            "light" => d.Kit.GetComponent<VehicleVisualEffects>()!.light_id.ToString(),
            "indicator" => d.Kit.GetComponent<VehicleVisualEffects>()!.sein_id.ToString(),
            "view" => cm.camid.ToString(),
            "pause" => pause.IsOpen.ToString(),
            "throttle" => d.Virtual.GetAxis("Vertical").ToString(),
            "handbrake" => d.Vsi.HB.ToString(),
            _ => throw new ArgumentException(what),
        };
        string before = State();
        var field = Field(d);
        field.Focus();
        // A frame passes with the field focused before the key goes down, so the key meets a field
        // that already holds the keyboard.
        d.Step();
        d.Input.Hold(key);
        d.Step(3);
        Assert.Equal(before, State());

        // The risky moment: a key still held when the field lets go must not reach the game as a
        // fresh press or as a held one.
        field.EndEdit(); // the field lets go of the keyboard while the key is still down
        d.Step(3);
        Assert.Equal(before, State());

        d.Input.Release(key);
        d.Step(2);
        // Released and pressed anew, the key must work. Without this step the test would also pass
        // for a key that does nothing at all from the driving seat.
        d.Input.Hold(key);
        d.Step(2);
        Assert.NotEqual(before, State());
        d.Input.Release(key);
    }

    [Fact]
    public void Esc_gets_through_a_focused_text_field_and_the_field_keeps_the_other_keys()
    {
        using var d = new DrivingRun();
        var pause = d.Run.Host.FindAll(g => g.GetComponent<PauseMenu>() != null, includeInactive: true).First().GetComponent<PauseMenu>()!;
        var field = Field(d);
        field.Focus();
        d.Step();
        // Both keys go down in the same frame, so the same focus must let one through and hold the
        // other back.
        d.Input.Hold(Key.Escape);
        d.Input.Hold(Key.L);
        d.Step(2);
        Assert.True(pause.IsOpen);
        Assert.False(d.Run.Host.Input.GetButton("light"));
        d.Input.Release(Key.Escape);
        d.Input.Release(Key.L);
    }

    [Fact]
    public void The_pad_walks_looks_and_pauses_as_the_table_says()
    {
        // On foot, so the walking axes answer and the driving axis stays at zero although the same
        // stick is pushed.
        using var d = new DrivingRun(getIn: false);
        d.Step(5);
        var pad = d.Input;
        // The pad gives -1 for forwards and the game's movey expects +1, so the table has to turn
        // the sign; the look axis passes its 0.5 on unchanged.
        pad.SetPadAxis(PadAxis.LeftY, -1f); // stick pushed forwards
        pad.SetPadAxis(PadAxis.RightX, 0.5f);
        d.Step(2);
        Assert.Equal(1f, d.Virtual.GetAxis("movey"));
        Assert.Equal(0.5f, d.Virtual.GetAxis("lookx"));
        Assert.Equal(0f, d.Virtual.GetAxis("Vertical")); // not driving: the driving context is off
        // Both sticks go back to rest first, so that the pause can come from the Start button
        // alone.
        pad.SetPadAxis(PadAxis.LeftY, 0);
        pad.SetPadAxis(PadAxis.RightX, 0);

        pad.HoldPad(PadButton.Start);
        d.Step(2);
        pad.ReleasePad(PadButton.Start);
        Assert.True(d.Run.Host.FindAll(g => g.GetComponent<PauseMenu>() != null, includeInactive: true).First().GetComponent<PauseMenu>()!.IsOpen);
    }

    /// <summary>
    /// Builds a small text field under the HUD canvas for the test. It comes back without focus;
    /// the caller focuses it and then steps a frame.
    /// </summary>
    static InputField Field(DrivingRun d)
    {
        var go = new GameObject("test_field", d.Run.Find("hud_canvas").Transform);
        go.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        return go.AddComponent<InputField>();
    }
}
