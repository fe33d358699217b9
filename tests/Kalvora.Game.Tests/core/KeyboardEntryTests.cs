/*
 * Drives the sign-in field and the fuel keypad through the run's simulated input, as key presses
 * and as typed text, and reads back the field, the value line and the store. Tap and Type step the
 * frames that let the game see the input. The keypad tests seed a name so that the run signs in by
 * itself, then wait for that before opening the panel.
 */
using Kalvora.Engine;
using Kalvora.Engine.UI;
using Kalvora.Game.core;
using Kalvora.Game.profile;

namespace Kalvora.Game.Tests.core;

/// <summary>The keyboard on the sign-in field and on the fuel station's keypad.</summary>
public class KeyboardEntryTests
{
    /// <summary>
    /// Holds and releases in separate frames, so that two taps in a row are seen as two presses and
    /// not as one long one.
    /// </summary>
    static void Tap(GameRun run, Key key)
    {
        run.Input.Hold(key);
        run.Step();
        run.Input.Release(key);
        run.Step();
    }

    /// <summary>
    /// Sends characters, not keys, which is how signs such as "!" or a comma arrive.
    /// </summary>
    static void Type(GameRun run, string text)
    {
        run.Input.Type(text);
        run.Step();
    }

    [Fact]
    public void The_name_field_takes_the_keyboard_at_once_lets_go_for_the_menu_and_takes_it_back()
    {
        using var run = new GameRun();
        run.Step(3);
        var field = run.Find("log_user").GetComponent<InputField>()!;
        Assert.True(run.Host.UI.TextFieldFocused);
        Type(run, "Budi");
        Assert.Equal("Budi", field.Text);

        Tap(run, Key.Escape);
        Assert.True(run.Find("pause_menu").ActiveSelf);
        // With the menu open the field must ignore typing; the later "!" landing right after
        // "Budi" shows that nothing was kept back either.
        Type(run, "xyz");
        Assert.Equal("Budi", field.Text);

        Tap(run, Key.Escape);
        Assert.False(run.Find("pause_menu").ActiveSelf);
        Type(run, "!");
        Assert.Equal("Budi!", field.Text);
        Tap(run, Key.Enter);
        run.StepUntil(() => akun._akun?.SignedIn == true, maxFrames: 10);
        Assert.Equal("Budi!", run.Store.GetString("nama"));
    }

    /// <summary>Mode, what is typed (a "<" is Backspace), and the value line after it.</summary>
    [Theory]
    [InlineData(0, "50000", " 50000")]
    [InlineData(0, "12.5", " 125")]
    [InlineData(1, "12.5", " 12.5")]
    [InlineData(1, "7,25", " 7.25")]
    [InlineData(1, "123<", " 12")]
    [InlineData(1, "1<<<", " ")]
    [InlineData(1, "1a b2", " 12")]
    [InlineData(2, "40", " ")]
    public void The_keypad_takes_digits_the_separator_and_backspace_from_the_keyboard(int mode, string keys, string value)
    {
        using var run = new GameRun(seed: s =>
        {
            s.SetString("nama", "Budi");
            s.SetInt("uang", 1_000_000);
        });
        run.StepUntil(() => akun._akun?.SignedIn == true, maxFrames: 30);
        var gm = game_manager.GM!;
        gm.OpenFuelPanel();
        gm.pilih_tipe_bensin(mode);
        run.Step();
        foreach (char c in keys)
        {
            if (c == '<') Tap(run, Key.Backspace);
            else Type(run, c.ToString());
        }
        // The line keeps a leading space. Mode 0 drops the separator, so "12.5" gives " 125"; mode
        // 1 keeps it and turns a comma into a point; surplus Backspaces stop at the space; mode 2
        // takes no digits.
        Assert.Equal(value, gm.txt_value_bensin!.Value);
    }

    [Fact]
    public void The_keyboard_types_nothing_on_the_keypad_while_the_panel_is_closed()
    {
        using var run = new GameRun(seed: s => s.SetString("nama", "Budi"));
        run.StepUntil(() => akun._akun?.SignedIn == true, maxFrames: 30);
        var gm = game_manager.GM!;
        gm.OpenFuelPanel();
        gm.pilih_tipe_bensin(1);
        gm.CloseFuelPanel();
        Type(run, "42");
        // A mode that accepts digits was chosen before closing, so the closed panel is what keeps
        // "42" out.
        Assert.Equal(" ", gm.txt_value_bensin!.Value);
    }
}
