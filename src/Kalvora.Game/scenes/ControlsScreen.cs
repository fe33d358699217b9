/*
 * Builds a hidden panel of remappable actions and then runs it by polling. A click on a row's
 * button goes through Wait, which records the target and turns on In.Capturing; from then on
 * Update hands each frame to Capture until a key, a pad control, a cancel or the timeout ends the
 * wait in cancel_wait. Labels are not written where a binding changes: Refresh rewrites them when
 * shownVersion differs from the bindings' Version, and setting shownVersion to -1 asks for that
 * redraw. Build must fill lang, texts, rows and txt_message for the component to show anything.
 */
using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Engine.UI;
using Kalvora.Game.content;
using Kalvora.Game.core;

namespace Kalvora.Game.scenes;

/// <summary>
/// The controls screen: every action a player may set, with its keys and its pad control. Clicking
/// one waits for the new key or pad button (the menu's own key cancels); a key another action had
/// moves over with a message, a key the game keeps is refused with one. Changes apply at once.
/// </summary>
public sealed class ControlsScreen : Component
{
    public option? lang;
    public TextsData? texts;
    public Text? txt_message;
    /// <summary>
    /// One entry per action, filled by Build; the two texts are the labels of the row's buttons,
    /// which Refresh overwrites.
    /// </summary>
    public readonly List<(RemapAction action, Text keys, Text pad)> rows = new();

    /// <summary>The action waiting for its new key or pad control, and which of the two.</summary>
    public (RemapAction action, bool pad)? waiting { get; private set; }
    /// <summary>
    /// Taken from Time.UnscaledTime, the clock Capture compares it with against WaitSeconds.
    /// </summary>
    double waitingSince;
    /// <summary>
    /// The Version the labels were last drawn for; -1 forces a redraw even though no binding
    /// changed, as when a prompt appears or goes.
    /// </summary>
    int shownVersion = -1;
    const double WaitSeconds = 8;

    static ControlBindings? C => ControlBindings.Current;
    static InputState In => GameHost.Require.Input;

    /// <summary>
    /// Falls back to the key itself when the texts or the entry are missing. Only bahasa_id 0 gives
    /// English: a null lang compares as unequal to 0 and so gives the Id text. Without args the
    /// text skips string.Format, so braces in it stay literal.
    /// </summary>
    string T(string key, params object[] args)
    {
        if (texts == null || !texts.Entries.TryGetValue(key, out var e)) return key;
        string s = lang?.bahasa_id != 0 ? e.Id : e.En;
        return args.Length == 0 ? s : string.Format(System.Globalization.CultureInfo.InvariantCulture, s, args);
    }

    string Language => lang?.bahasa_id != 0 ? "id" : "en";

    string ActionName(RemapAction a) => T("remap_" + a.Action);

    public void wait_for_key(RemapAction action) => Wait(action, pad: false);
    public void wait_for_pad(RemapAction action) => Wait(action, pad: true);

    /// <summary>
    /// Starting again during a wait simply replaces the target and restarts the timeout.
    /// </summary>
    void Wait(RemapAction action, bool pad)
    {
        waiting = (action, pad);
        waitingSince = Time.UnscaledTime;
        In.Capturing = true;
        Say("");
        shownVersion = -1;
    }

    /// <summary>
    /// Every end of a wait comes through here, so Capturing is turned off together with waiting. It
    /// leaves the message alone, which lets Capture call Say first.
    /// </summary>
    public void cancel_wait()
    {
        if (waiting == null) return;
        waiting = null;
        In.Capturing = false;
        shownVersion = -1;
    }

    public void reset_defaults()
    {
        // The wait ends before the reset, so a key pressed afterwards can't land on an action the
        // player had clicked earlier.
        cancel_wait();
        C?.ResetToDefaults();
        Say(T("controls_reset_done"));
    }

    /// <summary>
    /// Closing the screen in the middle of a wait must not leave In.Capturing on.
    /// </summary>
    protected override void OnDisable() => cancel_wait();

    protected override void Update()
    {
        if (C is not { } controls) return;
        // Capture runs before the version check, so a new binding or an ended wait shows in the
        // labels within the same frame.
        if (waiting is { } w) Capture(controls, w.action, w.pad);
        if (shownVersion != controls.Version) Refresh(controls);
    }

    void Capture(ControlBindings controls, RemapAction action, bool pad)
    {
        // The cancel keys come from the defaults, not the current bindings, so remapping never
        // changes them.
        var cancel = controls.Defaults.Buttons.TryGetValue(GameInputs.Pause, out var p) ? p : null;
        if (Time.UnscaledTime - waitingSince > WaitSeconds || Input.GetMouseButtonDown(MouseButton.Left) || Input.GetMouseButtonDown(MouseButton.Right))
        {
            cancel_wait();
            return;
        }
        // The first pressed key decides, and a refused key ends the wait too. While waiting for a
        // pad control, keys are passed over except the cancel key, which still works from the
        // keyboard.
        foreach (var key in In.KeysPressed)
        {
            if (cancel?.Keys.Contains(key) == true) { cancel_wait(); return; }
            if (pad) continue;
            var outcome = controls.SetKey(action, key);
            string name = KeyNames.Short(key, Language);
            if (!outcome.Done) Say(T("controls_kept", name));
            else if (outcome.ClearedFrom.Count > 0) Say(T("controls_moved", name, ActionName(action), string.Join(", ", outcome.ClearedFrom.Select(ActionName))));
            else Say("");
            cancel_wait();
            return;
        }
        // Pad input counts only in a pad wait; buttons are tried before axes.
        if (!pad) return;
        foreach (var button in In.PadButtonsPressed)
        {
            if (cancel?.Pad.Contains(button) == true) { cancel_wait(); return; }
            var cleared = controls.SetPadButton(action, button);
            Say(cleared.Count > 0 ? T("controls_moved", KeyNames.Pad(button), ActionName(action), string.Join(", ", cleared.Select(ActionName))) : "");
            cancel_wait();
            return;
        }
        foreach (var axis in In.PadAxesPushed(0.6f))
        {
            // Other axes, such as sticks, are skipped, so a stick held past 0.6 doesn't end the
            // wait.
            if (!KeyNames.IsTrigger(axis)) continue;
            Say(controls.SetPadTrigger(action, axis) ? "" : T("controls_no_trigger", ActionName(action)));
            cancel_wait();
            return;
        }
    }

    void Refresh(ControlBindings controls)
    {
        shownVersion = controls.Version;
        foreach (var (action, keys, pad) in rows)
        {
            var src = controls.Of(action);
            // At most one of the two is true, since waiting holds a single action and a single
            // side.
            bool waitKey = waiting is { } w && w.action == action && !w.pad, waitPad = waiting is { } v && v.action == action && v.pad;
            keys.Value = waitKey ? T("controls_press_key") : src.Keys.Count == 0 ? "—" : string.Join(" / ", src.Keys.Select(k => KeyNames.Short(k, Language)));
            var padNames = controls.PadNames(action);
            pad.Value = waitPad ? T("controls_press_pad") : padNames.Count == 0 ? "—" : string.Join(" / ", padNames);
        }
    }

    void Say(string message)
    {
        if (txt_message != null) txt_message.Value = message;
    }

    /// <summary>
    /// Anchors run from 0 at the left and bottom to 1 at the right and top, so offsets from the top
    /// are negative.
    /// </summary>
    static readonly Vector2 TopLeft = new(0, 1), Top = new(0.5f, 1), Bottom = new(0.5f, 0), Center = new(0.5f, 0.5f);

    public static GameObject Build(GameObject parent, option lang, TextsData texts, BindingsData bindings, Action<Text, string> tr)
    {
        var shade = Ui.Stretch(parent, "ui_controls");
        shade.AddComponent<Image>().Color = new Color(0, 0, 0, 0.35f);
        var box = Ui.Panel(shade, "box", Center, Vector2.Zero, new(900, 700), new Color(0.07f, 0.09f, 0.12f, 0.97f)).GameObject;
        var screen = box.AddComponent<ControlsScreen>();
        screen.lang = lang;
        screen.texts = texts;
        tr(Ui.Label(box, "title", "", Top, new(0, -22), new(500, 44), 30, bold: true), "controls_title");

        // Rounds up, so the left column takes the odd one: 13 actions give 7 and 6. An empty list
        // gives 0, but the loop that divides by it then never runs.
        int perColumn = (bindings.Remap.Count + 1) / 2;
        const float ColX0 = 24, ColStep = 438, KeyX = 206, KeyW = 124, PadX = 336, PadW = 90, Top0 = -76, Step = 35, H = 31;
        for (int c = 0; c < 2; c++)
        {
            float x = ColX0 + c * ColStep;
            tr(Ui.Label(box, "head_keys_" + c, "", TopLeft, new(x + KeyX, Top0 + 8), new(KeyW, 20), 15, TextAnchor.MiddleCenter, Ui.MutedText), "controls_keyboard");
            tr(Ui.Label(box, "head_pad_" + c, "", TopLeft, new(x + PadX, Top0 + 8), new(PadW, 20), 15, TextAnchor.MiddleCenter, Ui.MutedText), "controls_gamepad");
        }
        for (int i = 0; i < bindings.Remap.Count; i++)
        {
            var action = bindings.Remap[i];
            // With 7 per column, action 7 lands at column 1, row 0: x = 462, y = -92. Fourteen
            // rows reach y = -547; a fifteenth would start at -582, on top of the hint.
            float x = ColX0 + (i / perColumn) * ColStep, y = Top0 - 16 - (i % perColumn) * Step;
            tr(Ui.Label(box, "remap_" + action.Action, "", TopLeft, new(x, y), new(KeyX - 6, H), 17, TextAnchor.MiddleLeft), "remap_" + action.Action);
            // These two buttons get no tr call, because Refresh owns their labels.
            var key = Ui.Button(box, "key_" + action.Action, "", TopLeft, new(x + KeyX, y), new(KeyW, H), () => screen.wait_for_key(action), Color.Black, 16);
            var pad = Ui.Button(box, "pad_" + action.Action, "", TopLeft, new(x + PadX, y), new(PadW, H), () => screen.wait_for_pad(action), Color.Black, 15);
            screen.rows.Add((action, Ui.LabelOf(key), Ui.LabelOf(pad)));
        }

        screen.txt_message = Ui.Label(box, "txt_controls_message", "", TopLeft, new(24, -606), new(852, 24), 17, TextAnchor.MiddleLeft, Ui.Accent);
        tr(Ui.Label(box, "controls_hint", "", TopLeft, new(24, -582), new(852, 22), 15, TextAnchor.MiddleLeft, Ui.MutedText), "controls_hint");
        var reset = Ui.Button(box, "btn_controls_reset", "", Bottom, new(-120, 16), new(220, 46), screen.reset_defaults, fontSize: 19);
        tr(Ui.LabelOf(reset), "controls_reset");
        var back = Ui.Button(box, "btn_controls_back", "", Bottom, new(120, 16), new(220, 46), () => shade.SetActive(false), fontSize: 20);
        tr(Ui.LabelOf(back), "lobby_back");
        shade.SetActive(false);
        return shade;
    }
}
