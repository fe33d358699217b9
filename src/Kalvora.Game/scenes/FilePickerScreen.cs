/*
 * Builds the file picker's panel once, hides it, and hands it to the game manager's picker, which
 * holds the folder, page and message state. A view component on the same panel then pulls that
 * state each frame: it pumps the picker, copies the current page's entries into its own list and
 * paints one tile per entry. Clicks go the other way, either straight to the picker (Up, the page
 * buttons, Cancel) or through the view, which turns a button's index into a path or an entry. The
 * tile order made in the build is what ties a click to its entry.
 */
using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Engine.UI;
using Kalvora.Game.content;
using Kalvora.Game.core;

namespace Kalvora.Game.scenes;

/// <summary>
/// The in-game file picker's panel, over the shops and the HUD: the title, the folder, the places
/// (pictures, music, home) and Up, a page of tiles (a folder or a file, a picture with its
/// thumbnail), the pages, a message line and Cancel. Hidden until a request opens it.
/// </summary>
public static class FilePickerScreen
{
    /// <summary>
    /// Twelve tiles a page; the box width follows from the columns: 4 * (210 + 12) + 40 = 928.
    /// </summary>
    public const int Columns = 4, Rows = 3;
    static readonly Vector2 Center = new(0.5f, 0.5f), Top = new(0.5f, 1), TopLeft = new(0, 1), Bottom = new(0.5f, 0), BottomLeft = new(0, 0), BottomRight = new(1, 0);
    const float TileW = 210, TileH = 120, Gap = 12;

    public static GameObject Build(game_manager gm, Action<Text, string> tr)
    {
        var canvas = Ui.Canvas("picker_canvas", sortOrder: 8);
        var shade = Ui.Stretch(canvas, "ui_file_picker");
        shade.AddComponent<Image>().Color = new Color(0, 0, 0, 0.5f);
        var box = Ui.Panel(shade, "box", Center, Vector2.Zero, new(Columns * (TileW + Gap) + 40, 600), Ui.ModalColor).GameObject;
        var view = shade.AddComponent<FilePickerView>();
        view.picker = gm.Picker;
        view.title = Ui.Label(box, "title", "", Top, new(0, -28), new(600, 40), 28, bold: true);
        view.default_title = texts(tr, box);
        view.folder = Ui.Label(box, "folder", "", TopLeft, new(24, -146), new(Columns * (TileW + Gap) - 10, 26), 16, TextAnchor.MiddleLeft, Ui.MutedText);
        // With the pivot at the left middle, x = 24 is the label's left edge and y = -146 its
        // vertical centre, whatever its size.
        view.folder.GameObject.GetComponent<RectTransform>()!.Pivot = new(0, 0.5f);

        // The order here is the index OpenPlace switches on (0 pictures, 1 music, 2 home), so the
        // two must change together.
        var places = new[] { ("place_pictures", "picker_pictures"), ("place_music", "picker_music"), ("place_home", "picker_home") };
        for (int i = 0; i < places.Length; i++)
        {
            // A for loop has one variable for all its passes, so the click handlers need this
            // copy; capturing i would make each button pass 3.
            int id = i;
            // Laid out from the right edge: x is -260, -142 and -24 for i = 0, 1, 2, which leaves
            // 8 between buttons 110 wide.
            var b = Ui.Button(box, places[i].Item1, "", new(1, 1), new(-24 - (places.Length - 1 - i) * 118, -106), new(110, 34), () => view.OpenPlace(id), Ui.ButtonColor, 16);
            b.GameObject.GetComponent<RectTransform>()!.Pivot = new(1, 0.5f);
            tr(Ui.LabelOf(b), places[i].Item2);
        }
        var up = Ui.Button(box, "picker_up", "", TopLeft, new(24, -106), new(110, 34), gm.Picker.Up, Ui.ButtonColor, 16);
        up.GameObject.GetComponent<RectTransform>()!.Pivot = new(0, 0.5f);
        tr(Ui.LabelOf(up), "picker_up");
        view.empty = Ui.Label(box, "empty", "", Center, new(0, 10), new(600, 40), 19, color: Ui.MutedText);
        tr(view.empty, "picker_empty");
        view.reading = Ui.Label(box, "reading", "", Center, new(0, -20), new(600, 30), 17, color: Ui.MutedText);
        tr(view.reading, "picker_reading");

        float gridW = Columns * TileW + (Columns - 1) * Gap;
        for (int r = 0; r < Rows; r++)
        for (int c = 0; c < Columns; c++)
        {
            int index = r * Columns + c;
            // Tile centres relative to the box's centre: gridW is 876, so the columns fall at
            // -333, -111, 111 and 333, and the rows at 72, -60 and -192.
            float x = -gridW / 2 + TileW / 2 + c * (TileW + Gap), y = 122 - r * (TileH + Gap) - 50;
            var tile = Ui.Button(box, "picker_tile_" + index, "", Center, new(x, y), new(TileW, TileH), () => view.ChooseTile(index), Ui.CardColor, 15);
            var label = Ui.LabelOf(tile);
            label.GameObject.GetComponent<RectTransform>()!.Place(Bottom, new(0, 4), new(TileW - 12, 22));
            var thumb = Ui.Node(tile.GameObject, "thumb", Center, new(0, 12), new(FilePicker.ThumbnailSize, 72)).AddComponent<Image>();
            thumb.Enabled = false;
            // Added row by row, so a tile's place in the list equals the index its click passes
            // and the entry Update paints on it.
            view.tiles.Add((tile, label, thumb));
        }

        var prev = Ui.Button(box, "picker_prev", "<", BottomLeft, new(24, 72), new(60, 40), gm.Picker.PreviousPage, Ui.ButtonColor, 22);
        prev.GameObject.GetComponent<RectTransform>()!.Pivot = new(0, 0.5f);
        view.page = Ui.Label(box, "picker_page", "", Bottom, new(0, 72), new(200, 30), 17, color: Ui.MutedText);
        var next = Ui.Button(box, "picker_next", ">", BottomRight, new(-24, 72), new(60, 40), gm.Picker.NextPage, Ui.ButtonColor, 22);
        next.GameObject.GetComponent<RectTransform>()!.Pivot = new(1, 0.5f);
        view.message = Ui.Label(box, "picker_message", "", Bottom, new(0, 110), new(760, 26), 16, color: Ui.Accent);
        var cancel = Ui.Button(box, "picker_cancel", "", Bottom, new(0, 24), new(200, 48), gm.Picker.Cancel, fontSize: 21);
        tr(Ui.LabelOf(cancel), "picker_cancel");

        gm.Picker.panel = shade;
        shade.SetActive(false);
        return shade;
    }

    // The title the picker shows when it is asked with none (the skins and the music ask with an empty one).
    static Text texts(Action<Text, string> tr, GameObject box)
    {
        var t = Ui.Label(box, "default_title", "", Top, new(0, -28), new(10, 10), 1);
        tr(t, "picker_title");
        t.GameObject.SetActive(false);
        return t;
    }
}

/// <summary>Fills the picker's panel from its model each frame and hands the model its frame.</summary>
public sealed class FilePickerView : Component
{
    public FilePicker? picker;
    public Text? title, default_title, folder, page, message, empty, reading;
    public List<(Button Tile, Text Label, Image Thumb)> tiles = new();
    /// <summary>
    /// The entries as last painted. Clicks resolve against this copy, so a tile opens what it
    /// showed even if the picker's page has changed since.
    /// </summary>
    readonly List<FileEntry> onPage = new();

    public void OpenPlace(int index)
    {
        if (picker?.Browser is not { } browser) return;
        var f = browser.Folders;
        string? path = index switch { 0 => f.Pictures, 1 => f.Music, _ => f.Home };
        // A place without a known folder leaves the current one open and only sets the message,
        // which the next busy Update shows.
        if (path == null)
        {
            picker.Message = "-";
            return;
        }
        picker.Open(path);
    }

    public void ChooseTile(int index)
    {
        // The bound check ignores a click on a tile past the end of a short page.
        if (picker != null && index < onPage.Count) picker.Choose(onPage[index]);
    }

    protected override void Update()
    {
        if (picker == null) return;
        // Pumped before the busy check, so everything read below is the state after this frame's
        // pump; when the picker isn't busy, the widgets keep their last contents.
        picker.Pump();
        if (!picker.IsBusy) return;
        if (title != null) title.Value = picker.Title.Length > 0 ? picker.Title : default_title?.Value ?? "";
        if (folder != null) folder.Value = picker.Browser?.Folder ?? "";
        if (message != null) message.Value = picker.Message ?? "";
        onPage.Clear();
        onPage.AddRange(picker.PageEntries);
        for (int i = 0; i < tiles.Count; i++)
        {
            var (tile, label, thumb) = tiles[i];
            bool used = i < onPage.Count;
            tile.GameObject.SetActive(used);
            // Surplus tiles are hidden and skipped, because onPage has no entry at their index.
            if (!used) continue;
            var e = onPage[i];
            label.Value = e.IsFolder ? "[" + e.Name + "]" : e.Name;
            var tex = picker.Thumbnail(e);
            thumb.Enabled = tex != null;
            thumb.Texture = tex;
            if (tex != null)
            {
                // The smaller ratio fits the picture in the thumbnail box with its proportions
                // kept; it can also enlarge, as a 36-high picture gives 72 / 36 = 2 when the width
                // allows. The float cast avoids integer division.
                float s = Math.Min(FilePicker.ThumbnailSize / (float)tex.Width, 72f / tex.Height);
                thumb.GameObject.GetComponent<RectTransform>()!.SizeDelta = new(tex.Width * s, tex.Height * s);
            }
            // Set on each pass because the same tile serves folders and files as the page changes.
            tile.GameObject.GetComponent<Image>()!.Color = e.IsFolder ? Ui.ButtonColor : Ui.CardColor;
        }
        if (page != null) page.Value = $"{picker.Page + 1} / {picker.PageCount}";
        // An empty page counts as empty only once listing has ended, so this label and the reading
        // one never show together.
        empty?.GameObject.SetActive(!picker.Listing && onPage.Count == 0);
        reading?.GameObject.SetActive(picker.Listing);
    }
}
