using Kalvora.Engine;
using Kalvora.Engine.UI;
using Kalvora.Game.content;
using Kalvora.Game.core;

namespace Kalvora.Game.scenes;

/// <summary>
/// The key in an on-screen control's corner: the player's own key for its input, or its pad button
/// while the pad was the last device used. It follows a change of keys, device or language at once.
/// </summary>
public sealed class KeyHintLabel : Component
{
    public string input = "";
    Text? text;
    (int version, InputDevice device, int language) shown = (-1, InputDevice.Keyboard, -1);

    protected override void Awake() => text = GameObject.GetComponent<Text>();

    protected override void Update()
    {
        if (text == null || ControlBindings.Current is not { } controls) return;
        var now = (controls.Version, GameHost.Require.Input.LastDevice, Prefs.Get(SaveKeys.bahasa));
        if (now == shown) return;
        shown = now;
        text.Value = controls.Effective.Hint(input, now.Item3 != 0 ? "id" : "en", now.Item2 == InputDevice.Pad);
    }

    /// <summary>Makes <paramref name="label"/> show <paramref name="input"/>'s key.</summary>
    public static Text For(Text label, string input)
    {
        label.GameObject.AddComponent<KeyHintLabel>().input = input;
        return label;
    }
}

/// <summary>
/// The interface texts that name keys ("{jump}: jump"): written again in the current language when
/// the player changes a key or moves between the keyboard and the pad.
/// </summary>
public sealed class KeyTexts : Component
{
    public option? lang;
    readonly List<(Text text, int index, string en, string id)> entries = new();
    (int version, InputDevice device) shown = (-1, InputDevice.Keyboard);

    public void Add(Text text, int index, string en, string id) => entries.Add((text, index, en, id));

    protected override void Update()
    {
        if (lang == null || ControlBindings.Current is not { } controls) return;
        var now = (controls.Version, GameHost.Require.Input.LastDevice);
        if (now == shown) return;
        bool first = shown.version < 0;
        shown = now;
        if (first && now.Item2 == InputDevice.Keyboard && controls.Effective == controls.Defaults) return;
        bool pad = now.Item2 == InputDevice.Pad;
        foreach (var (text, index, en, id) in entries)
        {
            string enText = controls.Effective.Fill(en, "en", pad), idText = controls.Effective.Fill(id, "id", pad);
            lang.Replace(index, enText, idText);
            text.Value = lang.bahasa_id != 0 ? idText : enText;
        }
    }
}
