using System.Text.RegularExpressions;
using Kalvora.Engine;

namespace Kalvora.Game.content;

/// <summary>
/// bindings.json: the keys, gamepad controls and on-screen controls behind each named input the
/// game reads, and the controls table of the README. The only place in the game that names keys.
/// </summary>
public sealed record BindingsData
{
    public required IReadOnlyDictionary<string, ButtonBindingData> Buttons { get; init; }
    public required IReadOnlyDictionary<string, AxisBindingData> Axes { get; init; }
    public required IReadOnlyList<ControlsRow> Controls { get; init; }
    /// <summary>The actions a player may give keys and pad buttons of their own, in the order the controls screen lists them.</summary>
    public IReadOnlyList<RemapAction> Remap { get; init; } = [];

    /// <summary>The engine's table of these bindings.</summary>
    public InputBindings ToInputBindings() => new(
        Buttons.Select(b => new VirtualBinding(b.Key, false, Sources(b.Value.Keys, b.Value.Pad, []), BindingSources.None, b.Value.Context, b.Value.WhileTyping) { Hold = b.Value.Hold })
        .Concat(Axes.Select(a => new VirtualBinding(a.Key, true, a.Value.Positive?.ToSources() ?? BindingSources.None,
            a.Value.Negative?.ToSources() ?? BindingSources.None, a.Value.Context))));

    static BindingSources Sources(IReadOnlyList<Key> keys, IReadOnlyList<PadButton> pad, IReadOnlyList<PadAxis> axes) => new(keys, pad, axes);

    /// <summary>The short key label an on-screen control shows in its corner: the first key of <paramref name="input"/>, or "".</summary>
    public string Hint(string input)
    {
        if (Buttons.TryGetValue(input, out var b) && b.Keys.Count > 0) return KeyNames.Short(b.Keys[0]);
        if (Axes.TryGetValue(input, out var a) && a.Positive is { Keys.Count: > 0 } p) return KeyNames.Short(p.Keys[0]);
        return "";
    }

    /// <summary>A placeholder of a text: "{jump}" is the first key of a button, "{movex+}" and "{movex-}" the first key of an axis's side.</summary>
    public static readonly Regex Placeholder = new(@"\{([A-Za-z][A-Za-z0-9_]*(?:[+-][0-9]+)?)([+-]?)\}", RegexOptions.CultureInvariant);

    /// <summary>The key a placeholder stands for, or null when it names nothing bound.</summary>
    public Key? KeyOf(string input, string side)
    {
        if (side.Length == 0 && Buttons.TryGetValue(input, out var b) && b.Keys.Count > 0) return b.Keys[0];
        if (side.Length > 0 && Axes.TryGetValue(input, out var a) && (side == "+" ? a.Positive : a.Negative) is { Keys.Count: > 0 } s) return s.Keys[0];
        return null;
    }

    /// <summary>A text with its key placeholders written out in <paramref name="language"/> ("en" or "id"); unknown ones stay as they are.</summary>
    public string Fill(string text, string language, bool pad = false) => text.Contains('{')
        ? Placeholder.Replace(text, m => (pad ? PadText(m.Groups[1].Value, m.Groups[2].Value) : null) ?? KeyText(m.Groups[1].Value, m.Groups[2].Value, language) ?? m.Value)
        : text;

    /// <summary>How a placeholder's pad control is written ("A", "right trigger"); null when the input has none on the pad.</summary>
    public string? PadText(string input, string side)
    {
        var slot = Slot(side.Length == 0 ? input : input + side);
        if (slot == null) return null;
        if (slot.Pad.Count > 0) return KeyNames.Pad(slot.Pad[0]);
        if (slot.PadAxes.Count > 0) return KeyNames.PadLong(slot.PadAxes[0]);
        return null;
    }

    /// <summary>The label an on-screen control shows in its corner: its first key, or with the pad the last device used its pad button.</summary>
    public string Hint(string input, string language, bool pad)
    {
        if (pad && Buttons.TryGetValue(input, out var b) && b.Pad.Count > 0) return KeyNames.Pad(b.Pad[0]);
        if (Buttons.TryGetValue(input, out var kb) && kb.Keys.Count > 0) return KeyNames.Short(kb.Keys[0], language);
        if (Axes.TryGetValue(input, out var a) && a.Positive is { Keys.Count: > 0 } p) return KeyNames.Short(p.Keys[0], language);
        return "";
    }

    /// <summary>How a placeholder's key is written: "Space", or a chord as "Alt+Enter"; null when it names nothing bound.</summary>
    public string? KeyText(string input, string side, string language)
    {
        if (KeyOf(input, side) is not { } k) return null;
        string key = KeyNames.Short(k, language);
        return side.Length == 0 && Buttons.TryGetValue(input, out var b) && b.Hold.Count > 0 ? KeyNames.Modifier(b.Hold[0]) + "+" + key : key;
    }

    /// <summary>Every key, pad button and pad axis bound to <paramref name="input"/>.</summary>
    public (IEnumerable<Key> Keys, IEnumerable<PadButton> Pad, IEnumerable<PadAxis> PadAxes) SourcesOf(string input)
    {
        if (Buttons.TryGetValue(input, out var b)) return (b.Keys, b.Pad, []);
        if (Axes.TryGetValue(input, out var a))
        {
            var sides = new[] { a.Positive, a.Negative }.OfType<AxisSideData>().ToArray();
            return (sides.SelectMany(s => s.Keys), sides.SelectMany(s => s.Pad), sides.SelectMany(s => s.PadAxes));
        }
        return ([], [], []);
    }

    /// <summary>What drives one slot: a button's sources, or one side of an axis ("Vertical+"); null for a slot that names nothing.</summary>
    public SlotSources? Slot(string slot)
    {
        var (name, side) = RemapAction.Split(slot);
        if (side == 0) return Buttons.TryGetValue(name, out var b) ? new SlotSources(b.Keys, b.Pad, []) : null;
        if (!Axes.TryGetValue(name, out var a)) return null;
        var s = side > 0 ? a.Positive : a.Negative;
        return new SlotSources(s?.Keys ?? [], s?.Pad ?? [], s?.PadAxes ?? []);
    }

    /// <summary>The binding context of a slot's input ("" for always).</summary>
    public string ContextOf(string slot)
    {
        var (name, _) = RemapAction.Split(slot);
        return Buttons.TryGetValue(name, out var b) ? b.Context : Axes.TryGetValue(name, out var a) ? a.Context : "";
    }

    /// <summary>These bindings with the slots of <paramref name="changes"/> driven by their new sources instead; unknown slots are left out.</summary>
    public BindingsData With(IReadOnlyDictionary<string, SlotSources> changes)
    {
        if (changes.Count == 0) return this;
        var buttons = Buttons.ToDictionary(kv => kv.Key, kv => kv.Value);
        var axes = Axes.ToDictionary(kv => kv.Key, kv => kv.Value);
        foreach (var (slot, src) in changes)
        {
            var (name, side) = RemapAction.Split(slot);
            if (side == 0 && buttons.TryGetValue(name, out var b)) buttons[name] = b with { Keys = src.Keys, Pad = src.Pad };
            else if (side != 0 && axes.TryGetValue(name, out var a))
            {
                var s = new AxisSideData { Keys = src.Keys, Pad = src.Pad, PadAxes = src.PadAxes };
                axes[name] = side > 0 ? a with { Positive = s } : a with { Negative = s };
            }
        }
        return this with { Buttons = buttons, Axes = axes };
    }

    /// <summary>The README's controls table, as markdown rows.</summary>
    public IEnumerable<string> MarkdownRows()
    {
        yield return "| Action | Keyboard and mouse | Gamepad |";
        yield return "|---|---|---|";
        foreach (var r in Controls)
            yield return "|" + string.Join("|", new[] { r.Action, r.Keyboard, r.Gamepad }.Select(c => c.Length == 0 ? " " : $" {c} ")) + "|";
    }
}

public sealed record ButtonBindingData
{
    public IReadOnlyList<Key> Keys { get; init; } = [];
    public IReadOnlyList<PadButton> Pad { get; init; } = [];
    public string Context { get; init; } = "";
    public IReadOnlyList<string> Screen { get; init; } = [];
    /// <summary>False for a key the controls table leaves out (developer keys and the like).</summary>
    public bool Listed { get; init; } = true;
    /// <summary>Its keys work while a text field has the keyboard too (Esc).</summary>
    public bool WhileTyping { get; init; }
    /// <summary>A chord: its keys count only with one of these held as well (Alt for Alt+Enter).</summary>
    public IReadOnlyList<Key> Hold { get; init; } = [];
}

public sealed record AxisBindingData
{
    public AxisSideData? Positive { get; init; }
    public AxisSideData? Negative { get; init; }
    public string Context { get; init; } = "";
    public IReadOnlyList<string> Screen { get; init; } = [];
    public bool Listed { get; init; } = true;
}

public sealed record AxisSideData
{
    public IReadOnlyList<Key> Keys { get; init; } = [];
    /// <summary>Pad buttons that push this side fully (a player's own choice: the d-pad for steering).</summary>
    public IReadOnlyList<PadButton> Pad { get; init; } = [];
    public IReadOnlyList<PadAxis> PadAxes { get; init; } = [];
    public BindingSources ToSources() => new(Keys, Pad, PadAxes);
}

/// <summary>The keys, pad buttons and pad axes of one slot.</summary>
public sealed record SlotSources(IReadOnlyList<Key> Keys, IReadOnlyList<PadButton> Pad, IReadOnlyList<PadAxis> PadAxes)
{
    public bool SameAs(SlotSources o) => Keys.SequenceEqual(o.Keys) && Pad.SequenceEqual(o.Pad) && PadAxes.SequenceEqual(o.PadAxes);
}

/// <summary>
/// An action of the controls screen: its text key ("remap_" + <see cref="Action"/>) and the slots it
/// sets together, a button's name or an axis's side ("Vertical+", "Fire2+": the throttle drives both).
/// </summary>
public sealed record RemapAction
{
    public required string Action { get; init; }
    public required IReadOnlyList<string> Slots { get; init; }

    /// <summary>A slot's input name and side: +1 and -1 for an axis's sides, 0 for a button.</summary>
    public static (string Name, int Side) Split(string slot) =>
        slot.EndsWith('+') ? (slot[..^1], 1) : slot.EndsWith('-') ? (slot[..^1], -1) : (slot, 0);
}

/// <summary>A row of the controls table; <see cref="Inputs"/> are the bindings it describes.</summary>
public sealed record ControlsRow
{
    public required string Action { get; init; }
    public required string Keyboard { get; init; }
    public required string Gamepad { get; init; }
    public IReadOnlyList<string> Inputs { get; init; } = [];
}

/// <summary>How keys and pad controls are written for players: on the buttons and in the controls table.</summary>
public static class KeyNames
{
    public static string Short(Key k, string language) => language == "id" && k == Key.Space ? "Spasi" : Short(k);

    public static string Short(Key k) => k switch
    {
        Key.Escape => "Esc",
        Key.Equals => "+", // the key that carries + with Shift
        Key.Minus => "-",
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Left Alt",
        Key.RightAlt => "Right Alt",
        >= Key.Alpha0 and <= Key.Alpha9 => ((int)(k - Key.Alpha0)).ToString(),
        _ => k.ToString(),
    };

    /// <summary>A chord's held key as players write it: "Alt", "Ctrl", "Shift".</summary>
    public static string Modifier(Key k) => k switch
    {
        Key.LeftAlt or Key.RightAlt => "Alt",
        Key.LeftControl or Key.RightControl => "Ctrl",
        Key.LeftShift or Key.RightShift => "Shift",
        _ => Short(k),
    };

    /// <summary>The pad's buttons by the letters printed on a common pad.</summary>
    public static string Pad(PadButton b) => b switch
    {
        PadButton.South => "A",
        PadButton.East => "B",
        PadButton.West => "X",
        PadButton.North => "Y",
        _ => b.ToString(),
    };

    /// <summary>A trigger, which pushes one side of an axis; the sticks move both.</summary>
    public static bool IsTrigger(PadAxis a) => a is PadAxis.LeftTrigger or PadAxis.RightTrigger;

    /// <summary>A pad axis on its own, as a label: "right trigger", "left stick".</summary>
    public static string PadLong(PadAxis a) => IsTrigger(a) ? Pad(a) + " trigger" : Pad(a);

    public static string Pad(PadAxis a) => a switch
    {
        PadAxis.LeftX or PadAxis.LeftY => "left stick",
        PadAxis.RightX or PadAxis.RightY => "right stick",
        PadAxis.LeftTrigger => "left",
        PadAxis.RightTrigger => "right",
        _ => a.ToString(),
    };
}
