/*
 * Drives the player's control bindings through a running game: it changes them by ControlBindings
 * calls or by clicks on the controls screen, then reads the result from the effective slots, the
 * simulated input, the on-screen labels or the save store. The helpers look actions up by name and
 * hold keys for a frame, because input is only seen when the run steps. Tests about a restart open
 * a second run on the same in-memory store after the first one is disposed.
 */
using Kalvora.Engine;
using Kalvora.Engine.Save;
using Kalvora.Engine.UI;
using Kalvora.Game.content;
using Kalvora.Game.core;

namespace Kalvora.Game.Tests.core;

/// <summary>The player's own keys and pad buttons: set, moved from another action, refused, stored, read back, reset.</summary>
public class ControlBindingsTests
{
    /// <summary>
    /// Read afresh on every use, so after a second GameRun starts the same expression gives that
    /// run's bindings.
    /// </summary>
    static ControlBindings C => ControlBindings.Current!;
    /// <summary>
    /// Looks in the defaults, so the lookup does not depend on what the player has changed. Single
    /// throws on a misspelt or doubled action name.
    /// </summary>
    static RemapAction Action(string name) => C.Defaults.Remap.Single(a => a.Action == name);

    /// <summary>Signed in, so the name field does not have the keyboard.</summary>
    static void SignedIn(SaveStore s)
    {
        s.SetString("nama", "Budi");
        s.SetInt("tutorial", 1);
    }

    /// <summary>
    /// The keys go down before one shared frame, so they count as a chord. The frame after the
    /// release lets the game see them up, and the next press of the same key is then a new one.
    /// </summary>
    static void Press(GameRun run, params Key[] keys)
    {
        foreach (var k in keys) run.Input.Hold(k);
        run.Step();
        foreach (var k in keys) run.Input.Release(k);
        run.Step();
    }

    /// <summary>Whether holding <paramref name="key"/> for a frame presses the named button.</summary>
    static bool Presses(GameRun run, Key key, string button)
    {
        run.Input.Hold(key);
        run.Step();
        // Has to be read between the two steps, while the key is still held; the second step
        // leaves it up for the next question.
        bool down = run.Host.Input.GetButton(button);
        run.Input.Release(key);
        run.Step();
        return down;
    }

    [Theory]
    [InlineData("lights", Key.K, true, new string[0])]
    [InlineData("lights", Key.C, true, new[] { "camera" })]            // the view switch loses C
    [InlineData("run", Key.Space, true, new[] { "jump" })]              // on foot: jump loses Space, the handbrake keeps it
    [InlineData("lights", Key.Enter, true, new[] { "reset_vehicle" })]  // Enter still submits a name: the game shares that one
    [InlineData("lights", Key.Escape, false, new string[0])]            // the menu's key
    [InlineData("lights", Key.Backspace, false, new string[0])]         // the fuel keypad's
    [InlineData("lights", Key.LeftAlt, false, new string[0])]           // held for Alt+Enter
    [InlineData("lights", Key.LeftControl, false, new string[0])]       // held to back up
    public void A_new_key_moves_over_from_an_action_that_can_be_on_at_the_same_time_and_the_games_own_are_refused(
        string action, Key key, bool done, string[] cleared)
    {
        using var run = new GameRun();
        run.Step();
        var before = C.Of(Action(action));
        var outcome = C.SetKey(Action(action), key);
        Assert.Equal(done, outcome.Done);
        // The comparison covers order as well as content, and an empty array means that no action
        // lost the key.
        Assert.Equal(cleared, outcome.ClearedFrom.Select(a => a.Action));
        if (!done)
        {
            // A refusal names what the key is kept for, leaves the action's keys as they were and
            // writes nothing to the store.
            Assert.NotNull(outcome.KeptFor);
            Assert.Equal(before.Keys, C.Of(Action(action)).Keys);
            Assert.False(run.Store.HasKey("controls"));
            return;
        }
        Assert.Equal(key, C.Of(Action(action)).Keys[0]);
        foreach (var other in cleared) Assert.DoesNotContain(key, C.Of(Action(other)).Keys);
        if (action == "run") Assert.Contains(Key.Space, C.Of(Action("handbrake")).Keys);
    }

    [Fact]
    public void A_new_key_works_at_once_the_old_one_stops_and_both_survive_a_restart()
    {
        // Only this store passes from the first run to the second, so whatever the second run
        // knows of the new keys was saved.
        var store = SaveStore.InMemory();
        SignedIn(store);
        using (var run = new GameRun(store))
        {
            run.Step();
            Assert.True(Presses(run, Key.L, "light"));
            C.SetKey(Action("lights"), Key.K);
            Assert.True(Presses(run, Key.K, "light"));
            Assert.False(Presses(run, Key.L, "light"));
            // The throttle's two slots move together and keep the arrow key beside it.
            C.SetKey(Action("throttle"), Key.I);
            Assert.Equal([Key.I, Key.Up], C.Effective.Slot("Vertical+")!.Keys);
            Assert.Equal([Key.I, Key.Up], C.Effective.Slot("Fire2+")!.Keys);
            // I was the left indicator's: that action has no key now.
            Assert.Empty(C.Of(Action("indicator_left")).Keys);
        }
        using (var again = new GameRun(store))
        {
            again.Step();
            Assert.True(Presses(again, Key.K, "light"));
            Assert.Equal([Key.I, Key.Up], C.Effective.Slot("Vertical+")!.Keys);
            // A reset brings L back for the lights and also removes the stored entry, instead of
            // saving the defaults as the player's choice.
            C.ResetToDefaults();
            Assert.True(Presses(again, Key.L, "light"));
            Assert.False(store.HasKey("controls"));
        }
    }

    [Fact]
    public void A_pad_button_moves_between_actions_and_a_trigger_only_goes_to_a_pedal()
    {
        using var run = new GameRun();
        run.Step();
        // South belonged to the handbrake, which loses it. SetPadButton returns the actions it
        // cleared, while SetPadTrigger returns whether the trigger was accepted.
        var cleared = C.SetPadButton(Action("lights"), PadButton.South);
        Assert.Equal(["handbrake"], cleared.Select(a => a.Action));
        Assert.Equal([PadButton.South], C.Of(Action("lights")).Pad);
        Assert.False(C.SetPadTrigger(Action("lights"), PadAxis.RightTrigger));

        // The brake on the right trigger: the throttle loses it; steering keeps its stick when it takes a button.
        Assert.True(C.SetPadTrigger(Action("brake"), PadAxis.RightTrigger));
        Assert.DoesNotContain(PadAxis.RightTrigger, C.Of(Action("throttle")).PadAxes);
        C.SetPadButton(Action("steer_right"), PadButton.DPadRight);
        Assert.Equal([PadAxis.LeftX], C.Effective.Slot("Horizontal+")!.PadAxes);
        run.Input.HoldPad(PadButton.DPadRight);
        // No vehicle is entered here, so the driving context is switched on by hand before the
        // step that evaluates the axis. The button then gives the full value of 1.
        run.Host.Input.SetContext(GameInputs.Driving, true);
        run.Step();
        Assert.Equal(1f, run.Host.Input.GetAxis("Horizontal"));
    }

    /// <summary>
    /// Three kinds of damage: text that is not JSON, valid JSON with an unknown key name, and valid
    /// JSON whose root is an array instead of an object.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("{\"light\": {\"keys\": [\"no_such_key\"]}}")]
    [InlineData("[1, 2, 3]")]
    public void Stored_controls_that_cannot_be_read_are_logged_and_the_games_keys_used(string stored)
    {
        using var run = new GameRun(seed: s => { SignedIn(s); s.SetString("controls", stored); });
        run.Step();
        Assert.True(Presses(run, Key.L, "light"));
        Assert.Contains(run.Host.Logger.Entries, e => e.Message.Contains("stored controls cannot be read"));
        // The unreadable text stays in the store as it was; falling back to the default keys does
        // not overwrite it.
        Assert.Equal(stored, run.Store.GetString("controls"));
    }

    [Fact]
    public void A_stored_slot_the_player_cannot_set_is_left_out_and_the_rest_kept()
    {
        using var run = new GameRun(seed: s =>
        {
            SignedIn(s);
            // The pause entry is dropped with a log line that names it, so Esc keeps opening the
            // menu, while the light entry beside it still takes effect.
            s.SetString("controls", "{\"pause\": {\"keys\": [\"k\"]}, \"light\": {\"keys\": [\"j\"]}}");
        });
        run.Step();
        Assert.True(Presses(run, Key.J, "light"));
        Assert.Contains(Key.Escape, C.Effective.Buttons["pause"].Keys);
        Assert.Contains(run.Host.Logger.Entries, e => e.Message.Contains("\"pause\""));
    }

    [Fact]
    public void The_controls_screen_takes_the_next_key_shows_it_and_esc_cancels_without_closing_the_menu()
    {
        using var run = new GameRun();
        run.Step(2);
        Press(run, Key.Escape);
        run.Find("btn_controls").GetComponent<Button>()!.Click();
        run.Step();
        Assert.True(run.Find("ui_controls").ActiveInHierarchy);

        run.Find("key_lights").GetComponent<Button>()!.Click();
        run.Step();
        var label = run.Find("key_lights").GetComponentInChildren<Text>()!;
        Assert.Equal("Press a key", label.Value);
        // The key goes to the waiting action and not to the game. C was the camera's, so that row
        // falls back to a dash and the message tells the player what C does now.
        Press(run, Key.C);
        Assert.Equal("C", label.Value);
        Assert.Equal("—", run.Find("key_camera").GetComponentInChildren<Text>()!.Value);
        Assert.Contains("C now does Lights", run.Find("txt_controls_message").GetComponent<Text>()!.Value);

        // Esc while waiting cancels the wait only.
        run.Find("key_wipers").GetComponent<Button>()!.Click();
        run.Step();
        Press(run, Key.Escape);
        Assert.True(run.Find("ui_controls").ActiveInHierarchy);
        Assert.Equal("F", run.Find("key_wipers").GetComponentInChildren<Text>()!.Value);
        // Nothing is waiting for a key any more, so this second Esc closes the controls screen and
        // leaves the pause menu under it open.
        Press(run, Key.Escape);
        Assert.False(run.Find("ui_controls").ActiveSelf);
        Assert.True(run.Find("pause_menu").ActiveSelf);
    }

    [Fact]
    public void The_key_in_a_controls_corner_follows_the_players_key_and_the_pad_when_it_was_used_last()
    {
        using var run = new GameRun(seed: s => { s.SetString("nama", "Budi"); s.SetInt("jumlahtruk", 1); s.SetInt("tutorial", 1); });
        run.Step(5);
        // Other controls have a child named "key" too, so the parent's name picks the right one.
        // Inactive objects are included because the bar is still hidden here.
        var corner = run.Host.FindAll(g => g.Name == "key" && g.Transform.Parent?.GameObject.Name == "light", includeInactive: true)
            .Single().GetComponent<Text>()!;
        // The lights bar shows while driving.
        for (var t = corner.GameObject.Transform; t != null; t = t.Parent) t.GameObject.SetActive(true);
        run.Step();
        Assert.Equal("L", corner.Value);
        C.SetKey(Action("lights"), Key.K);
        run.Step();
        Assert.Equal("K", corner.Value);
        // Binding a pad button does not change the label by itself. Holding East, a different
        // button, makes the pad the device used last, and the corner then shows West as X;
        // pressing W on the keyboard turns it back to K.
        C.SetPadButton(Action("lights"), PadButton.West);
        run.Input.HoldPad(PadButton.East);
        run.Step();
        Assert.Equal("X", corner.Value);
        run.Input.ReleasePad(PadButton.East);
        Press(run, Key.W);
        Assert.Equal("K", corner.Value);
    }
}
