/*
 * Turns button presses into settings on the terrain_editor component and shows that component's
 * state back on the buttons. The panel keeps no copy of the settings: while it is open, Update
 * calls Refresh every frame, which recolours the buttons from the editor's current values, so a
 * change made elsewhere shows up too. Export and import pass the data of the editor's terrain to
 * TerrainFile and report the outcome in the status text.
 */
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Engine.UI;
using Kalvora.Game.content;
using Kalvora.Game.core;
using Kalvora.Game.world.TerrainModel;

namespace Kalvora.Game.world;

/// <summary>
/// The terrain editor's panel: switches the editor on and off and sets its action, brush size,
/// strength, ground layer and tree kind; exports the edited terrain to the data folder and loads it
/// back. The bound input "terrain_editor" opens and closes it; closing switches the editor off.
/// </summary>
public sealed class TerrainEditorPanel : Component
{
    public GameObject? panel;
    public Text? txt_edit, txt_status;
    public Image? btn_edit;
    /// <summary>
    /// Each button is paired with the value it stands for, which Refresh compares with the
    /// editor's; layer and tree buttons go by their position in the list instead.
    /// </summary>
    public readonly List<(Image Button, TerrainModificationAction Action)> action_buttons = new();
    public readonly List<(Image Button, int Cells)> size_buttons = new();
    public readonly List<(Image Button, float Strength)> strength_buttons = new();
    public readonly List<Image> layer_buttons = new();
    /// <summary>Round tree, palm, then "random" and "remove".</summary>
    public readonly List<Image> tree_buttons = new();
    public TextsData? texts;
    public option? lang;
    /// <summary>Hidden while the panel is open (the sign-in panel keeps it shut).</summary>
    public GameObject? blocked_by;

    /// <summary>
    /// Export and import share this folder, so an import reads back what was last exported.
    /// </summary>
    public string ExportFolder => Path.Combine(Application.PersistentDataPath, "terrain");

    /// <summary>
    /// Looked up again on each use and null when the scene has no such object, so callers test it
    /// before touching a setting.
    /// </summary>
    terrain_editor? Editor => GameObject.Find("terrain_editor")?.GetComponent<terrain_editor>();

    protected override void Update()
    {
        // The block covers the key in both directions, closing included; SetOpen itself does not
        // check it.
        if (Input.GetButtonDown(GameInputs.TerrainEditor) && blocked_by?.ActiveInHierarchy != true) SetOpen(!(panel?.ActiveSelf ?? false));
        if (panel?.ActiveSelf == true) Refresh();
    }

    public void SetOpen(bool open)
    {
        if (panel == null) return;
        panel.SetActive(open);
        // Opening leaves editing as it was; it takes toggle_edit to switch it on.
        if (!open && Editor is { } e) e.edited = false;
        if (open) Refresh();
    }

    public void toggle_edit()
    {
        if (Editor is not { } e) return;
        e.edited = !e.edited;
        Refresh();
    }

    public void pilih_action(TerrainModificationAction action)
    {
        if (Editor is not { } e) return;
        e.modificationAction = action;
        // Clears a removal left over from pilih_tree, so that choosing the tree action plants
        // again.
        if (action == TerrainModificationAction.Tree) e.remove_vegetation = false;
    }

    public void pilih_size(int cells) => Editor?.SetBrushSize(cells);

    public void pilih_strength(float s)
    {
        if (Editor is { } e) e.strength = s;
    }

    public void pilih_layer(int index)
    {
        if (Editor is not { } e) return;
        e.textureindex = index;
        // Picking a layer also switches to painting, as the layer alone would not change the
        // current action.
        e.modificationAction = TerrainModificationAction.Paint;
    }

    /// <summary>0 the round tree, 1 the palm, 2 a random kind each, 3 removing trees.</summary>
    public void pilih_tree(int choice)
    {
        if (Editor is not { } e) return;
        // Mass planting stays selected if it is already on; any other action gives way to single
        // trees.
        if (e.modificationAction is not (TerrainModificationAction.Tree or TerrainModificationAction.masstree)) e.modificationAction = TerrainModificationAction.Tree;
        e.remove_vegetation = choice == 3;
        e.randomtree = choice == 2;
        // Random and remove leave treeindex alone: after 1 and then 3, removal is on and the index
        // is still 1.
        if (choice is 0 or 1) e.treeindex = choice;
    }

    public void export_terrain()
    {
        if (Editor?._terrain?.Data is not { } data) return;
        try
        {
            // Only I/O and access errors are caught and shown in the status text; any other
            // exception goes on to the caller.
            TerrainFile.Save(data, ExportFolder);
            Log.Info($"terrain exported to {ExportFolder}");
            Status("terrain_exported", ExportFolder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"terrain export failed: {ex.Message}");
            Status("terrain_export_failed", ex.Message);
        }
    }

    public void import_terrain()
    {
        if (Editor?._terrain?.Data is not { } data) return;
        // Loads into the data object the terrain already uses; a refusal comes back as false with
        // a reason, not as an exception.
        if (TerrainFile.Load(data, ExportFolder, out var error))
        {
            Log.Info($"terrain imported from {ExportFolder}");
            Status("terrain_imported", ExportFolder);
        }
        else
        {
            Log.Warning($"terrain import refused: {error}");
            Status("terrain_import_refused", error);
        }
    }

    void Status(string key, string detail)
    {
        if (txt_status == null) return;
        // Without texts or a matching entry the format is "{0}", so the bare path or error message
        // is still shown.
        string format = texts != null && texts.Entries.TryGetValue(key, out var e) ? (lang?.bahasa_id is 0 or null ? e.En : e.Id) : "{0}";
        txt_status.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, detail);
    }

    static readonly Color Idle = new(0.22f, 0.26f, 0.33f, 1f), Chosen = new(0.96f, 0.58f, 0.11f);

    void Refresh()
    {
        var e = Editor;
        if (e == null) return;
        if (txt_edit != null && texts != null)
        {
            string key = e.edited ? "terrain_edit_on" : "terrain_edit_off";
            if (texts.Entries.TryGetValue(key, out var t)) txt_edit.Value = lang?.bahasa_id is 0 or null ? t.En : t.Id;
        }
        if (btn_edit != null) btn_edit.Color = e.edited ? Chosen : Idle;
        foreach (var (b, a) in action_buttons) b.Color = a == e.modificationAction ? Chosen : Idle;
        foreach (var (b, c) in size_buttons) b.Color = c == e.brushsize ? Chosen : Idle;
        // Strengths are floats, so they match within a small tolerance instead of exactly.
        foreach (var (b, s) in strength_buttons) b.Color = MathF.Abs(s - e.strength) < 1e-6f ? Chosen : Idle;
        for (int i = 0; i < layer_buttons.Count; i++) layer_buttons[i].Color = i == e.textureindex ? Chosen : Idle;
        for (int i = 0; i < tree_buttons.Count; i++)
        {
            // Removal outranks random, and random outranks the index, so no two tree buttons light
            // together: with removal on and treeindex 1, only button 3 is lit.
            bool on = i switch
            {
                3 => e.remove_vegetation,
                2 => e.randomtree && !e.remove_vegetation,
                _ => !e.randomtree && !e.remove_vegetation && e.treeindex == i,
            };
            tree_buttons[i].Color = on ? Chosen : Idle;
        }
    }
}
