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
    public static readonly Regex Placeholder = new(@"\{([A-Za-z][A-Za-z0-9_]*)([+-]?)\}", RegexOptions.CultureInvariant);

    /// <summary>The key a placeholder stands for, or null when it names nothing bound.</summary>
    public Key? KeyOf(string input, string side)
    {
        if (side.Length == 0 && Buttons.TryGetValue(input, out var b) && b.Keys.Count > 0) return b.Keys[0];
        if (side.Length > 0 && Axes.TryGetValue(input, out var a) && (side == "+" ? a.Positive : a.Negative) is { Keys.Count: > 0 } s) return s.Keys[0];
        return null;
    }

    /// <summary>A text with its key placeholders written out in <paramref name="language"/> ("en" or "id"); unknown ones stay as they are.</summary>
    public string Fill(string text, string language) => text.Contains('{')
        ? Placeholder.Replace(text, m => KeyText(m.Groups[1].Value, m.Groups[2].Value, language) ?? m.Value)
        : text;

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
            return (sides.SelectMany(s => s.Keys), [], sides.SelectMany(s => s.PadAxes));
        }
        return ([], [], []);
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
    public IReadOnlyList<PadAxis> PadAxes { get; init; } = [];
    public BindingSources ToSources() => new(Keys, [], PadAxes);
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

    public static string Pad(PadAxis a) => a switch
    {
        PadAxis.LeftX or PadAxis.LeftY => "left stick",
        PadAxis.RightX or PadAxis.RightY => "right stick",
        PadAxis.LeftTrigger => "left",
        PadAxis.RightTrigger => "right",
        _ => a.ToString(),
    };
}
