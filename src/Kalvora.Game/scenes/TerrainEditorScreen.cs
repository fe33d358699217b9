/*
 * Lays out the terrain editor's panel from top to bottom and wires its buttons to a
 * TerrainEditorPanel, which carries out the actions. Build keeps a running y that falls after each
 * block, and Row moves it on by reference, so the order of the calls is the order on screen. The
 * holder also receives the images of the action and option buttons, along with the value each
 * stands for or in index order. Brush sizes and strengths come from the map's content; layers and
 * trees are fixed at four each.
 */
using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.UI;
using Kalvora.Game.content;
using Kalvora.Game.core;
using Kalvora.Game.world;

namespace Kalvora.Game.scenes;

/// <summary>
/// The terrain editor's panel on the left: editing on or off, export and import, the twelve
/// actions, then a row each for the brush size, the strength, the ground layer and the tree kind,
/// and a status line.
/// </summary>
public static class TerrainEditorScreen
{
    static readonly Vector2 TopLeft = new(0, 1), TopRight = new(1, 1);
    const float Width = 420, Margin = 16, Gap = 6, RowH = 40;

    public static TerrainEditorPanel Build(GameObject canvas, ContentDb content, option lang, Action<Text, string> tr)
    {
        // The component sits on the canvas, not on the panel, so hiding the panel leaves the
        // holder itself active.
        var holder = canvas.AddComponent<TerrainEditorPanel>();
        // Below the name and money card, which keeps the top left corner.
        var panel = Ui.Panel(canvas, "ui_terrain_editor", new(0, 0.5f), new(16, -70), new(Width, 500)).GameObject;
        panel.GetComponent<RectTransform>()!.Pivot = new(0, 0.5f);
        holder.panel = panel;
        holder.texts = content.Texts;
        holder.lang = lang;
        tr(Ui.Label(panel, "title", "Terrain editor", TopLeft, new(Margin, -12), new(300, 40), 26, TextAnchor.MiddleLeft, Ui.Accent, bold: true), "terrain_title");
        Ui.Button(panel, "close", "X", TopRight, new(-12, -12), new(40, 40), () => holder.SetOpen(false), fontSize: 22);

        float y = -60;
        // This label is not passed to tr; the holder gets it together with the texts and the
        // language.
        var edit = Ui.Button(panel, "btn_terrain_edit", "", TopLeft, new(Margin, y), new(168, RowH), holder.toggle_edit, fontSize: 18);
        holder.btn_edit = edit.GetComponent<Image>();
        holder.txt_edit = Ui.LabelOf(edit);
        tr(Ui.LabelOf(Ui.Button(panel, "btn_terrain_export", "", TopLeft, new(Margin + 168 + Gap, y), new(106, RowH), holder.export_terrain, fontSize: 18)), "terrain_export");
        tr(Ui.LabelOf(Ui.Button(panel, "btn_terrain_import", "", TopLeft, new(Margin + 168 + 106 + 2 * Gap, y), new(106, RowH), holder.import_terrain, fontSize: 18)), "terrain_import");

        y -= RowH + 12;
        var actions = new (TerrainModificationAction Action, string Key)[]
        {
            (TerrainModificationAction.Raise, "terrain_raise"), (TerrainModificationAction.Lower, "terrain_lower"),
            (TerrainModificationAction.Flatten, "terrain_flatten"), (TerrainModificationAction.Smooth, "terrain_smooth"),
            (TerrainModificationAction.Sample, "terrain_sample"), (TerrainModificationAction.SampleAverage, "terrain_sample_average"),
            (TerrainModificationAction.Paint, "terrain_paint"), (TerrainModificationAction.Tree, "terrain_tree"),
            (TerrainModificationAction.masstree, "terrain_masstree"), (TerrainModificationAction.Road, "terrain_road"),
            (TerrainModificationAction.Save, "terrain_save"), (TerrainModificationAction.Decal, "terrain_decal"),
        };
        // Four cells and three gaps fill the width inside the margins: (420 - 32 - 18) / 4 = 92.5.
        float cell = (Width - 2 * Margin - 3 * Gap) / 4;
        for (int i = 0; i < actions.Length; i++)
        {
            var (action, key) = actions[i];
            // The sixth action, i = 5, falls in column 1 of row 1: x = 16 + 98.5 = 114.5, and y is
            // 46 below the first row.
            var b = Ui.Button(panel, $"btn_terrain_{action.ToString().ToLowerInvariant()}", "", TopLeft,
                new(Margin + (i % 4) * (cell + Gap), y - (i / 4) * (RowH + Gap)), new(cell, RowH), () => holder.pilih_action(action), fontSize: 16);
            tr(Ui.LabelOf(b), key);
            holder.action_buttons.Add((b.GetComponent<Image>()!, action));
        }
        // The 3 is the row count of twelve actions at four a row; adding a thirteenth means
        // raising it, or the brush row would overlap the grid.
        y -= 3 * (RowH + Gap) + 8;

        var editorDef = content.Map1.Terrain.Editor;
        // The click argument is a factory that Row calls once per button, so each handler holds
        // its own size, read while building.
        Row(panel, ref y, "terrain_brush", tr, editorDef.BrushSizesCells.Count, i => (editorDef.BrushSizesCells[i].ToString(), null),
            i => { int c = editorDef.BrushSizesCells[i]; return () => holder.pilih_size(c); }, (i, img) => holder.size_buttons.Add((img, editorDef.BrushSizesCells[i])));
        string[] strengthKeys = ["terrain_gentle", "terrain_medium", "terrain_strong"];
        // The first three strengths have translated names; any further one shows its number, so
        // index 3 reads "4".
        Row(panel, ref y, "terrain_strength", tr, editorDef.StrengthsPerS.Count,
            i => i < strengthKeys.Length ? ("", strengthKeys[i]) : ((i + 1).ToString(), null),
            i => { float s = editorDef.StrengthsPerS[i]; return () => holder.pilih_strength(s); }, (i, img) => holder.strength_buttons.Add((img, editorDef.StrengthsPerS[i])));
        string[] layerKeys = ["terrain_grass", "terrain_dirt", "terrain_sand", "terrain_rock"];
        // Here the handler passes the index itself, and the images are kept in that same order, so
        // the position in layer_buttons is the layer number. The tree row works the same way.
        Row(panel, ref y, "terrain_ground", tr, 4, i => ("", layerKeys[i]), i => () => holder.pilih_layer(i), (_, img) => holder.layer_buttons.Add(img));
        string[] treeKeys = ["terrain_round", "terrain_palm", "terrain_random", "terrain_remove"];
        Row(panel, ref y, "terrain_trees", tr, 4, i => ("", treeKeys[i]), i => () => holder.pilih_tree(i), (_, img) => holder.tree_buttons.Add(img));

        holder.txt_status = Ui.Label(panel, "txt_terrain_status", "", TopLeft, new(Margin, y - 2), new(Width - 2 * Margin, 44), 14, TextAnchor.UpperLeft, Ui.MutedText);
        // Hidden last, so the editor starts closed.
        panel.SetActive(false);
        return holder;
    }

    /// <summary>A row: its label in the first 84 points, then the buttons side by side.</summary>
    static void Row(GameObject panel, ref float y, string labelKey, Action<Text, string> tr, int count,
        Func<int, (string Text, string? Key)> label, Func<int, Action> click, Action<int, Image> keep)
    {
        const float labelW = 84;
        tr(Ui.Label(panel, $"{labelKey}_label", "", TopLeft, new(Margin, y), new(labelW, RowH), 16, TextAnchor.MiddleLeft, Ui.MutedText), labelKey);
        // With four buttons: (420 - 32 - 84 - 24) / 4 = 70, and the last one ends at 404, right at
        // the margin. Math.Max avoids dividing by zero for an empty list, which leaves a row with
        // only its label.
        float w = (Width - 2 * Margin - labelW - count * Gap) / Math.Max(1, count);
        for (int i = 0; i < count; i++)
        {
            var (text, key) = label(i);
            var b = Ui.Button(panel, $"btn_{labelKey}_{i}", text, TopLeft, new(Margin + labelW + Gap + i * (w + Gap), y), new(w, RowH), click(i), fontSize: 15);
            if (key != null) tr(Ui.LabelOf(b), key);
            keep(i, b.GetComponent<Image>()!);
        }
        // Moves the caller's y down by 46, even for an empty row, ready for the next one.
        y -= RowH + Gap;
    }
}
