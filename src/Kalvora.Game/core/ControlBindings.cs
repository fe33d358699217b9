using System.Text.Json;
using Kalvora.Engine;
using Kalvora.Game.content;

namespace Kalvora.Game.core;

/// <summary>
/// The player's own keys and pad buttons on top of the game's bindings. A change is applied to the
/// input at once and stored under "controls" as the slots that differ from the game's, so a later
/// version of the game's bindings still reaches every slot the player left alone. A stored value
/// that cannot be read is logged and the game's bindings are used; it is replaced only by a change.
/// </summary>
public sealed class ControlBindings
{
    public BindingsData Defaults { get; }
    /// <summary>The bindings in force: the game's with the player's changes.</summary>
    public BindingsData Effective { get; private set; }
    /// <summary>Goes up with every change, so labels showing keys know to refresh.</summary>
    public int Version { get; private set; }

    readonly Dictionary<string, SlotSources> changes = new(StringComparer.Ordinal);
    readonly InputState input;

    public static ControlBindings? Current { get => HostSlot<ControlBindings>.Value; set => HostSlot<ControlBindings>.Value = value; }

    public ControlBindings(BindingsData defaults, InputState input)
    {
        Defaults = defaults;
        Effective = defaults;
        this.input = input;
    }

    /// <summary>Reads the stored changes and applies them.</summary>
    public void Load()
    {
        changes.Clear();
        string stored = Prefs.Get(SaveKeys.controls);
        if (stored.Length > 0)
        {
            try
            {
                var read = JsonSerializer.Deserialize<Dictionary<string, StoredSlot>>(stored, ContentLoader.Options) ?? new();
                foreach (var (slot, s) in read)
                {
                    if (Defaults.Slot(slot) == null || !Defaults.Remap.Any(a => a.Slots.Contains(slot)))
                    {
                        Log.Warning($"the stored controls name \"{slot}\", which is no action the player can set; it is left out");
                        continue;
                    }
                    changes[slot] = new SlotSources(s.Keys, s.Pad, s.PadAxes);
                }
            }
            catch (JsonException ex)
            {
                Log.Warning($"the stored controls cannot be read ({ex.Message}); the game's own keys are used");
                changes.Clear();
            }
        }
        Apply();
    }

    /// <summary>The sources of an action now (those of its first slot; its slots move together).</summary>
    public SlotSources Of(RemapAction action) => Effective.Slot(action.Slots[0]) ?? new SlotSources([], [], []);

    /// <summary>The action's pad controls as a player sees them: a stick that moves its axis counts for both sides.</summary>
    public IReadOnlyList<string> PadNames(RemapAction action)
    {
        var src = Of(action);
        var names = src.Pad.Select(KeyNames.Pad).Concat(src.PadAxes.Select(KeyNames.PadLong)).ToList();
        var (name, side) = RemapAction.Split(action.Slots[0]);
        if (side != 0 && Effective.Slot(name + (side > 0 ? "-" : "+")) is { } other)
            names.AddRange(other.PadAxes.Where(IsStick).Select(KeyNames.PadLong).Where(n => !names.Contains(n)));
        return names;
    }

    /// <summary>What a change of keys did: done, or refused because the game keeps the key, with what it cleared elsewhere.</summary>
    public sealed record Outcome(bool Done, Key Key, IReadOnlyList<RemapAction> ClearedFrom, string? KeptFor = null);

    /// <summary>
    /// Makes <paramref name="key"/> the action's first key (its other keys stay); an action that had
    /// the same key in a context that can be on at the same time loses it. A key the game keeps for
    /// itself (the menu, the fuel keypad, a chord's held key) is refused.
    /// </summary>
    public Outcome SetKey(RemapAction action, Key key)
    {
        if (KeptFor(action, key) is { } kept) return new Outcome(false, key, [], kept);
        var cleared = new List<RemapAction>();
        foreach (var other in Defaults.Remap)
        {
            if (other == action || !Overlap(action, other) || !Of(other).Keys.Contains(key)) continue;
            foreach (var slot in other.Slots) Change(slot, s => s with { Keys = s.Keys.Where(k => k != key).ToArray() });
            cleared.Add(other);
        }
        foreach (var slot in action.Slots) Change(slot, s => s with { Keys = new[] { key }.Concat(s.Keys.Skip(1).Where(k => k != key)).ToArray() });
        Save();
        return new Outcome(true, key, cleared);
    }

    /// <summary>A pad button for the action, in place of its pad buttons and triggers (a stick it moves stays); others in the same contexts lose it.</summary>
    public IReadOnlyList<RemapAction> SetPadButton(RemapAction action, PadButton button)
    {
        var cleared = new List<RemapAction>();
        foreach (var other in Defaults.Remap)
        {
            if (other == action || !Overlap(action, other) || !Of(other).Pad.Contains(button)) continue;
            foreach (var slot in other.Slots) Change(slot, s => s with { Pad = s.Pad.Where(b => b != button).ToArray() });
            cleared.Add(other);
        }
        foreach (var slot in action.Slots) Change(slot, s => s with { Pad = [button], PadAxes = s.PadAxes.Where(IsStick).ToArray() });
        Save();
        return cleared;
    }

    /// <summary>A trigger for the action, in place of its pad buttons and triggers; only an axis's side takes one.</summary>
    public bool SetPadTrigger(RemapAction action, PadAxis trigger)
    {
        if (IsStick(trigger) || action.Slots.Any(s => RemapAction.Split(s).Side == 0)) return false;
        foreach (var other in Defaults.Remap)
        {
            if (other == action || !Overlap(action, other) || !Of(other).PadAxes.Contains(trigger)) continue;
            foreach (var slot in other.Slots) Change(slot, s => s with { PadAxes = s.PadAxes.Where(a => a != trigger).ToArray() });
        }
        foreach (var slot in action.Slots) Change(slot, s => s with { Pad = [], PadAxes = s.PadAxes.Where(IsStick).Append(trigger).ToArray() });
        Save();
        return true;
    }

    /// <summary>Back to the game's own keys and pad buttons.</summary>
    public void ResetToDefaults()
    {
        changes.Clear();
        Prefs.Delete(SaveKeys.controls);
        Apply();
    }

    public static bool IsStick(PadAxis a) => !KeyNames.IsTrigger(a);

    /// <summary>The binding the game keeps <paramref name="key"/> for, when no action may take it; null when it is free to take.</summary>
    string? KeptFor(RemapAction action, Key key)
    {
        var settable = Defaults.Remap.SelectMany(a => a.Slots).Select(s => RemapAction.Split(s).Name).ToHashSet();
        foreach (var (name, b) in Defaults.Buttons)
        {
            if (b.Hold.Contains(key)) return name;
            if (settable.Contains(name) || !b.Keys.Contains(key) || !Overlap(ContextsOf(action), b.Context)) continue;
            // A key the game already shares between one of its own and a settable action (Enter submits
            // a name and resets the truck) may move; one it keeps alone may not.
            if (!SharedWithSettable(key, settable)) return name;
        }
        foreach (var (name, a) in Defaults.Axes)
        {
            if (settable.Contains(name) || !Overlap(ContextsOf(action), a.Context)) continue;
            bool has = (a.Positive?.Keys.Contains(key) ?? false) || (a.Negative?.Keys.Contains(key) ?? false);
            if (has && !SharedWithSettable(key, settable)) return name;
        }
        return null;
    }

    bool SharedWithSettable(Key key, HashSet<string> settable) =>
        Defaults.Remap.Any(a => a.Slots.Any(s => Defaults.Slot(s)!.Keys.Contains(key)));

    string[] ContextsOf(RemapAction a) => a.Slots.Select(Defaults.ContextOf).Distinct().ToArray();

    bool Overlap(RemapAction a, RemapAction b) => ContextsOf(b).Any(c => Overlap(ContextsOf(a), c));

    /// <summary>Two contexts can be on together unless both are named and differ; the overview before sign-in shares nothing.</summary>
    static bool Overlap(string[] contexts, string other) =>
        other != GameInputs.Overview && contexts.Any(c => c != GameInputs.Overview && (c.Length == 0 || other.Length == 0 || c == other));

    void Change(string slot, Func<SlotSources, SlotSources> change)
    {
        var now = changes.TryGetValue(slot, out var c) ? c : Defaults.Slot(slot)!;
        var next = change(now);
        if (next.SameAs(Defaults.Slot(slot)!)) changes.Remove(slot);
        else changes[slot] = next;
    }

    void Save()
    {
        if (changes.Count == 0) Prefs.Delete(SaveKeys.controls);
        else Prefs.Set(SaveKeys.controls, JsonSerializer.Serialize(
            changes.ToDictionary(kv => kv.Key, kv => new StoredSlot { Keys = kv.Value.Keys, Pad = kv.Value.Pad, PadAxes = kv.Value.PadAxes }), Writing));
        Apply();
    }

    void Apply()
    {
        Effective = Defaults.With(changes);
        input.Bindings = Effective.ToInputBindings();
        Version++;
    }

    // The slot names keep their + and - as they are (the store is no web page).
    static readonly JsonSerializerOptions Writing = new(ContentLoader.Options) { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    sealed record StoredSlot
    {
        public IReadOnlyList<Key> Keys { get; init; } = [];
        public IReadOnlyList<PadButton> Pad { get; init; } = [];
        public IReadOnlyList<PadAxis> PadAxes { get; init; } = [];
    }
}
