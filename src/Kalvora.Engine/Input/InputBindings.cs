namespace Kalvora.Engine;

/// <summary>What pushes one side of a virtual input: keys, pad buttons (1 while held) and pad axes (their value).</summary>
public sealed record BindingSources(IReadOnlyList<Key> Keys, IReadOnlyList<PadButton> Pad, IReadOnlyList<PadAxis> PadAxes)
{
    public static readonly BindingSources None = new([], [], []);
    public bool IsEmpty => Keys.Count == 0 && Pad.Count == 0 && PadAxes.Count == 0;
}

/// <summary>
/// One named virtual input and what drives it. A button is held while any positive source is;
/// an axis is the sum of its positive sources minus its negative ones, clamped to −1 … 1.
/// A binding with a <see cref="Context"/> counts only while that context is on (the same keys
/// walk, drive or move the overview camera); an empty context is always on. The keys of a binding
/// <see cref="WhileTyping"/> count even while a text field has the keyboard (Esc, which a field does not use).
/// A binding with <see cref="Hold"/> keys is a chord: its keys count only while one of those is held
/// too (Alt+Enter), and while any chord's hold key is down the plain bindings' keys do not count, so
/// Alt+Enter does not also press what Enter alone presses.
/// </summary>
public sealed record VirtualBinding(string Name, bool IsAxis, BindingSources Positive, BindingSources Negative, string Context = "", bool WhileTyping = false)
{
    public IReadOnlyList<Key> Hold { get; init; } = [];
}

/// <summary>
/// The table from keys and the pad to the named virtual buttons and axes the game reads. The
/// on-screen controls press the same names themselves. A player's own choices go on top with
/// <see cref="Overlay"/>: an entry there replaces the table's entry of the same name.
/// </summary>
public sealed class InputBindings
{
    readonly Dictionary<string, VirtualBinding> byName = new(StringComparer.Ordinal);
    readonly List<VirtualBinding> ordered = new();

    public InputBindings(IEnumerable<VirtualBinding> bindings)
    {
        foreach (var b in bindings)
        {
            if (byName.ContainsKey(b.Name)) throw new ArgumentException($"'{b.Name}' is bound twice");
            byName[b.Name] = b;
            ordered.Add(b);
        }
    }

    public static readonly InputBindings Empty = new([]);

    public IReadOnlyList<VirtualBinding> All => ordered;
    public VirtualBinding? Find(string name) => byName.GetValueOrDefault(name);

    /// <summary>This table with <paramref name="over"/>'s entries in place of its own; names only in <paramref name="over"/> are added.</summary>
    public InputBindings Overlay(InputBindings over) =>
        new(ordered.Select(b => over.Find(b.Name) ?? b).Concat(over.ordered.Where(b => !byName.ContainsKey(b.Name))));
}
