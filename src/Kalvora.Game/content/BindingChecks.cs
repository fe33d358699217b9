/*
 * Checks the bindings against the inputs the game knows, the controls table, the remap list and
 * the texts. Each breach is added to the Problems passed in and checking goes on, so one run can
 * report many. Check walks the tables in order, and its closing loops depend on the set of
 * described inputs that the controls rows filled earlier. CheckRemapTexts and CheckTexts stand
 * apart from it and compare the bindings with the texts.
 */
using System.Text.RegularExpressions;
using Kalvora.Engine;

namespace Kalvora.Game.content;

/// <summary>The rules of bindings.json: known names and contexts, and a controls table that names every bound key.</summary>
internal static class BindingChecks
{
    /// <summary>
    /// A row may cover these with the phrase "arrow keys" instead of naming each one.
    /// </summary>
    static readonly Key[] Arrows = [Key.Up, Key.Down, Key.Left, Key.Right];

    public static void Check(BindingsData b, Problems p)
    {
        foreach (var (name, binding) in b.Buttons) Name($"$.buttons.{name}", name, binding.Context, p);
        foreach (var (name, binding) in b.Axes)
        {
            Name($"$.axes.{name}", name, binding.Context, p);
            // One missing side is allowed, as the lookups read a null side as having no sources.
            if (binding.Positive == null && binding.Negative == null) p.Add($"$.axes.{name}", "has neither a positive nor a negative side");
        }
        // Lookups such as SourcesOf try the buttons first, so a name in both tables would hide its
        // axis.
        foreach (var name in b.Buttons.Keys.Intersect(b.Axes.Keys)) p.Add($"$.axes.{name}", "is bound as a button too");

        var described = new HashSet<string>();
        for (int i = 0; i < b.Controls.Count; i++)
        {
            var row = b.Controls[i];
            string path = $"$.controls[{i}]";
            p.NotEmpty(path + ".action", row.Action);
            foreach (var input in row.Inputs)
            {
                // An unbound input is skipped before it can be marked as described, and it has no
                // sources to compare.
                if (!b.Buttons.ContainsKey(input) && !b.Axes.ContainsKey(input)) { p.Add(path + ".inputs", $"'{input}' is not bound"); continue; }
                described.Add(input);
                var (keys, pad, axes) = b.SourcesOf(input);
                foreach (var k in keys)
                    if (!Mentions(row.Keyboard, KeyNames.Short(k)) && !(Arrows.Contains(k) && row.Keyboard.Contains("arrow keys")))
                        p.Add(path + ".keyboard", $"does not name {KeyNames.Short(k)}, bound to '{input}'");
                foreach (var btn in pad)
                    if (!Mentions(row.Gamepad, KeyNames.Pad(btn))) p.Add(path + ".gamepad", $"does not name {KeyNames.Pad(btn)}, bound to '{input}'");
                // The label of a trigger is just "left" or "right", so "left stick" would pass for
                // the left trigger; the word "trigger" is therefore required as well.
                foreach (var a in axes)
                    if (!Mentions(row.Gamepad, KeyNames.Pad(a)) || (a is PadAxis.LeftTrigger or PadAxis.RightTrigger && !row.Gamepad.Contains("trigger")))
                        p.Add(path + ".gamepad", $"does not name the {a} of the pad, bound to '{input}'");
            }
        }
        var actions = new HashSet<string>();
        for (int i = 0; i < b.Remap.Count; i++)
        {
            var a = b.Remap[i];
            string path = $"$.remap[{i}]";
            if (!actions.Add(a.Action)) p.Add(path + ".action", $"'{a.Action}' is listed twice");
            if (a.Slots.Count == 0) p.Add(path + ".slots", "names no slot");
            // The first slot that resolves sets the keys for the rest. Order counts, so W, Up
            // against Up, W is reported; pad sources are not compared.
            SlotSources? first = null;
            foreach (var slot in a.Slots)
            {
                // Slot gives null for an axis named without a sign and for a button named with
                // one. An axis side that is not set still resolves, with empty lists.
                if (b.Slot(slot) is not { } src) { p.Add(path + ".slots", $"'{slot}' is no button and no side of an axis"); continue; }
                // The slots of one action move together, so they must start alike.
                if (first == null) first = src;
                else if (!first.Keys.SequenceEqual(src.Keys)) p.Add(path + ".slots", $"'{slot}' has other keys than '{a.Slots[0]}'");
            }
        }

        // Needs the full described set, so it must run after the controls rows.
        foreach (var (name, binding) in b.Buttons)
            if (binding.Listed && !described.Contains(name)) p.Add($"$.buttons.{name}", "is in no row of the controls table (or set \"listed\": false)");
        foreach (var (name, binding) in b.Axes)
            if (binding.Listed && !described.Contains(name)) p.Add($"$.axes.{name}", "is in no row of the controls table (or set \"listed\": false)");
    }

    /// <summary>Every action of the controls screen has its text.</summary>
    public static void CheckRemapTexts(TextsData texts, BindingsData b, Problems p)
    {
        foreach (var a in b.Remap)
            if (!texts.Entries.ContainsKey("remap_" + a.Action)) p.Add("$", $"no text 'remap_{a.Action}' for the controls screen");
    }

    /// <summary>Key placeholders in the texts must name a bound key.</summary>
    public static void CheckTexts(TextsData texts, BindingsData b, Problems p)
    {
        // Group 1 is the input and group 2 the side: "{movex+}" gives "movex" and "+". A signed
        // button or an unsigned axis finds no key and is reported.
        foreach (var (key, entry) in texts.Entries)
            foreach (var (lang, text) in new[] { ("en", entry.En), ("id", entry.Id) })
                foreach (Match m in BindingsData.Placeholder.Matches(text))
                    if (b.KeyOf(m.Groups[1].Value, m.Groups[2].Value) == null)
                        p.Add($"$.{key}.{lang}", $"{m.Value} names no bound key");
    }

    static void Name(string path, string name, string context, Problems p)
    {
        if (!GameInputs.Names.Contains(name)) p.Add(path, $"'{name}' is no input the game reads");
        if (!GameInputs.Contexts.Contains(context)) p.Add(path + ".context", $"unknown context '{context}'");
    }

    // A whole word or phrase, so "S" is not found inside "Shift".
    static bool Mentions(string text, string name) =>
        Regex.IsMatch(text, $@"(?<![\w]){Regex.Escape(name)}(?![\w])");
}
