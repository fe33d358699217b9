/*
 * Creates the classic map's interface and hands its widgets to Main_Manager and the guide, which
 * work them through the fields set here. Build fixes the language and then calls one method for
 * each screen, so texts do not change until the scene is loaded again. Input returns in two ways:
 * click callbacks call the manager directly, and buttons made by Hold press a named input while
 * they are held. The service windows start hidden, and OpenRepair shows the repair window when the
 * truck drives onto the pad. The manager's prices must be set before Build runs.
 */
using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Engine.UI;
using Kalvora.Game.content;
using Kalvora.Game.core;
using Kalvora.Game.missions.classic;
using Kalvora.Game.vehicle;

namespace Kalvora.Game.scenes;

/// <summary>
/// The classic map's screens: the driving panel with the money and the bed's buttons, the unload
/// button, the coachbuilder, the paint shop with the colour picker and the skin picker, the repair
/// panel, the job-done panel, the CCTV overlay, the guide's hints, the menu back to Map1, and in a
/// developer run the three debugging buttons. Texts come in the language the player chose.
/// </summary>
public static class ClassicScreens
{
    /// <summary>
    /// Anchors as fractions of the parent, with y growing upwards. Offsets from a top anchor are
    /// therefore negative to go down, and offsets from a right anchor are negative to go left.
    /// </summary>
    static readonly Vector2 TopLeft = new(0, 1), TopRight = new(1, 1), Center = new(0.5f, 0.5f), Top = new(0.5f, 1), Bottom = new(0.5f, 0), BottomLeft = new(0, 0), BottomRight = new(1, 0);

    public static void Build(Main_Manager mm, tutorial guide, ContentDb content, bool dev)
    {
        // The value 1 means Indonesian; anything else gives English.
        bool indonesian = Prefs.Get(SaveKeys.bahasa) == 1;
        // A key missing from the texts is returned as it is, so a forgotten entry shows up on
        // screen as its key, for example classic_buy, instead of stopping the build.
        string L(string key) => content.Texts.Entries.TryGetValue(key, out var e) ? (indonesian ? e.Id : e.En) : key;

        var canvas = Ui.Canvas("classic_canvas");
        Driving(mm, canvas, L);
        Karoseri(mm, canvas, L);
        Paint(mm, canvas, L);
        Repair(mm, canvas, L);
        JobDone(mm, canvas, L);
        Cctv(mm, L);
        Guide(guide, canvas, L);
        // The menu has a canvas of its own with order 20, above the CCTV overlay's 2, so it is
        // drawn over the other screens.
        var menu = Ui.Canvas("classic_menu_canvas", sortOrder: 20);
        Menu(mm, menu, L);
        if (dev) Debug(mm, canvas);
    }

    /// <summary>The bed cards' swatches: the bare frame, the wooden bed, the dump bed.</summary>
    static readonly Color[] BedColours = [new(0.3f, 0.32f, 0.36f), Color.FromBytes(156, 107, 60), Color.FromBytes(217, 130, 43)];

    /// <summary>
    /// The input named here counts as held while the button is pressed, so code that polls that
    /// name needs no reference to the button. The click action is an optional extra on top of that.
    /// </summary>
    static Button Hold(GameObject parent, string name, string label, Vector2 anchor, Vector2 at, Vector2 size, string input, Action? click = null, Color? colour = null, float font = 20)
    {
        var b = Ui.Button(parent, name, label, anchor, at, size, click, colour, font);
        b.HoldButtonName = input;
        return b;
    }

    /// <summary>
    /// What hangs on this panel goes away together when enableplayercanvas(false) is called for a
    /// service window. The money badge, pedals, steering and bed buttons belong to it; the unload
    /// button does not.
    /// </summary>
    static void Driving(Main_Manager mm, GameObject canvas, Func<string, string> L)
    {
        var panel = Ui.Stretch(canvas, "playercanvas");
        mm.playercanvas = panel;
        var axes = panel.AddComponent<DriverAxes>();
        axes.idle_color = Ui.ButtonColor;
        axes.lit_color = Ui.Accent;
        var badge = Ui.Panel(panel, "money", TopLeft, new(16, -16), new(380, 56));
        // The money labels of the driving panel, both shops and the repair panel share this list.
        // They start empty and get their text from the manager, so a new screen that shows money
        // only has to add its label here.
        mm.uangdisplay.Add(Ui.Label(badge.GameObject, "uang", "", new(0, 0.5f), new(16, 0), new(350, 40), 24, TextAnchor.MiddleLeft, Ui.Accent, bold: true));
        mm.image_player.Add(badge);

        var pedals = Ui.Node(panel, "pedals", BottomRight, new(-24, 24), new(250, 150));
        Hold(pedals, "brake", L("btn_brake"), new(0, 0.5f), new(0, 0), new(110, 150), "brake");
        Hold(pedals, "gas", L("btn_gas"), new(1, 0.5f), new(0, 0), new(110, 150), "gas");
        var arrows = Ui.Node(panel, "steering", BottomLeft, new(24, 24), new(250, 110));
        Hold(arrows, "left", "<", new(0, 0.5f), new(0, 0), new(110, 110), "left", font: 44);
        Hold(arrows, "right", ">", new(1, 0.5f), new(0, 0), new(110, 110), "right", font: 44);

        var row = Ui.Node(panel, "bed_buttons", BottomRight, new(-24, 196), new(250, 110));
        // The input's name comes from dump_unload itself, so the button and the code that reads it
        // cannot drift apart.
        Hold(row, "btn_unload_manual", L("classic_bed"), new(0, 1), new(0, 0), new(120, 50), dump_unload.ManualButton);
        Hold(row, "btn_terpal", L("classic_tarp"), new(1, 1), new(0, 0), new(120, 50), "terpal");
        Ui.Button(row, "btn_reset", L("classic_reset"), new(0.5f, 0), new(0, 0), new(250, 48), mm.reset_position_truck, fontSize: 19);

        // Shown at a destination; a press tips the load or drops the sides, and the button goes until the bed is done.
        var unload = Hold(canvas, "unloadbutton", L("classic_unload"), Bottom, new(0, 150), new(260, 70), "unload", null, Ui.Accent, 26);
        unload.AddListener(() => mm.enableunloadbutton(false));
        // The button hangs on the canvas and not on the driving panel, so the manager shows and
        // hides it by this field alone.
        mm.unloadbutton = unload.GameObject;
        unload.GameObject.SetActive(false);
    }

    /// <summary>
    /// Builds a hidden window at the right edge, which leaves the left of the view free. It returns
    /// the inner box for the caller to fill; the object to switch on and off is the box's parent,
    /// which is why callers go through Transform.Parent. The close button only runs the given
    /// action, so that action has to hide the window.
    /// </summary>
    static GameObject Window(GameObject canvas, string name, string title, Vector2 size, Func<string, string> L, Action close)
    {
        var shade = Ui.Stretch(canvas, name);
        var box = Ui.Panel(shade, "box", new(1, 0.5f), new(-24, 0), size, Ui.ModalColor);
        Ui.Label(box.GameObject, "title", title, Top, new(0, -16), new(size.X - 40, 44), 30, bold: true);
        Ui.Button(box.GameObject, "close", L("classic_close"), BottomRight, new(-20, 20), new(150, 50), close, fontSize: 20);
        shade.SetActive(false);
        return box.GameObject;
    }

    static void Karoseri(Main_Manager mm, GameObject canvas, Func<string, string> L)
    {
        var box = Window(canvas, "karosericanvas", L("classic_karoseri"), new(560, 640), L, () => mm.enter_karoseri(false));
        mm.karosericanvas = box.Transform.Parent!.GameObject;
        mm.uangdisplay.Add(Ui.Label(box, "uang", "", TopLeft, new(24, -66), new(510, 34), 22, TextAnchor.MiddleLeft, Ui.Accent));
        string[] names = ["classic_bed_none", "classic_bed_fixed", "classic_bed_dump"];
        // The number of cards equals the number of bed kinds. The icon, text, name and sprite
        // lists below each get one entry per card, so the bed's number is the index in all four.
        mm.maxbutton = names.Length;
        for (int k = 0; k < names.Length; k++)
        {
            // Cards are 160 wide and 176 apart, at x 24, 200 and 376. The last one ends at 536,
            // which leaves the same margin of 24 in the 560 box. They press the inputs muatan0 to
            // muatan2.
            var card = Hold(box, "muatan" + k, "", TopLeft, new(24 + k * 176, -110), new(160, 150), "muatan" + k, null, Ui.CardColor);
            var icon = Ui.Panel(card.GameObject, "icon", Top, new(0, -10), new(120, 80), BedColours[k], 8);
            mm.imageuiconkaroseri.Add(icon);
            var text = Ui.LabelOf(card);
            text.GameObject.GetComponent<RectTransform>()!.Place(Bottom, new(0, 8), new(150, 44));
            mm.textuikaroseri.Add(text);
            mm.stringuikaroseritruck0.Add(L(names[k]));
            // The null holds this bed's place so that the list stays in step with the names; the
            // card has its coloured swatch.
            mm.spriteuikaroseritruck0.Add(null);
            // The card of the fitted bed shows its badge.
            var badge = Ui.Panel(card.GameObject, "fitted", TopRight, new(-6, -6), new(22, 22), Ui.Accent, 11);
            // The bare frame gets no entry, so here the index is one less than the bed's number:
            // the fixed bed's badge is at 0 and the dump bed's at 1. The badge of card 0 is made
            // but stays hidden.
            if (k > 0) mm.truck0_iconmuatan.Add(badge.GameObject);
            badge.GameObject.SetActive(false);
        }
        mm.hargadisplay = Ui.Label(box, "harga", "", TopLeft, new(24, -284), new(510, 40), 26, TextAnchor.MiddleLeft);
        // Buy and use lie on exactly the same spot, so only one of them may be visible at a time.
        // Both are handed to the manager for that.
        mm.buy = Ui.Button(box, "buy", L("classic_buy"), TopLeft, new(24, -340), new(240, 56), () => mm.buy_loadbak(1), Ui.Accent, 24).GameObject;
        // The order matters: truck_bak_id is read after buy_loadbak has run, so the bed shown on
        // the truck follows whatever that call has set. With no Muatan present, the second step is
        // left out.
        mm.use = Ui.Button(box, "use", L("classic_use"), TopLeft, new(24, -340), new(240, 56), () => { mm.buy_loadbak(0); Muatan.MTN?.enablebak(mm.truck_bak_id); }, fontSize: 24).GameObject;
        var tarps = Ui.Node(box, "terpalmenu", TopLeft, new(24, -420), new(510, 100));
        Ui.Label(tarps, "label", L("classic_tarp_model"), TopLeft, Vector2.Zero, new(510, 34), 20, TextAnchor.MiddleLeft, Ui.MutedText);
        // These two choose the tarpaulin's model through the inputs terpal0 and terpal1, apart
        // from the driving panel's plain terpal.
        Hold(tarps, "terpal0", L("classic_tarp_none"), TopLeft, new(0, -44), new(240, 50), "terpal0");
        Hold(tarps, "terpal1", L("classic_tarp_orange"), TopLeft, new(256, -44), new(240, 50), "terpal1");
        mm.terpalmenu = tarps;
        tarps.SetActive(false);
    }

    static void Paint(Main_Manager mm, GameObject canvas, Func<string, string> L)
    {
        var box = Window(canvas, "bengkelcatcanvas", L("classic_paint"), new(560, 680), L, () => mm.enter_bengkelcat(false));
        mm.bengkelcatcanvas = box.Transform.Parent!.GameObject;
        mm.uangdisplay.Add(Ui.Label(box, "uang", "", TopLeft, new(24, -62), new(510, 30), 22, TextAnchor.MiddleLeft, Ui.Accent));
        var menu = Ui.Node(box, "paintmenu", TopLeft, new(0, -96), new(560, 520));
        mm.paintmenu = menu;
        string[] parts = ["classic_part_cab", "classic_part_rims", "classic_part_fixed", "classic_part_dump"];
        // Drops the names ClassicScene copied from the truck. Without this the translated ones
        // would be appended after them and every index would point at an old name.
        mm.truck0_painttext.Clear();
        for (int p = 0; p < 4; p++)
        {
            // Parts are counted from 1 and the names from 0, so part 1 has name 0. The copy is
            // also what the click action captures: the loop's own p is one shared variable and
            // would be 4 by the time of a click.
            int part = p + 1;
            mm.truck0_painttext.Add(L(parts[p]));
            // The third button paints the fitted bed: the dump bed's paint when it is fitted.
            if (p == 3) continue;
            Ui.Button(menu, "part_" + part, L(p == 2 ? "classic_part_bed" : parts[p]), TopLeft, new(24 + p * 172, 0), new(160, 46), () => mm.select_part_cat(part), fontSize: 18);
        }
        mm.painttext = Ui.Label(menu, "painttext", "", TopLeft, new(24, -54), new(510, 30), 21, TextAnchor.MiddleLeft);
        var pickerRoot = Ui.Node(menu, "colorpick", TopLeft, new(24, -92), new(510, 250));
        mm.colorpick = ColorPicker.Build(pickerRoot);
        Ui.Button(menu, "buy_paint", L("classic_paint_buy"), TopLeft, new(24, -356), new(240, 52), mm.buy_paint, Ui.Accent, 21);
        Ui.Button(menu, "pick_image", L("classic_skin_pick"), TopLeft, new(24, -420), new(240, 46), mm.PickImage, fontSize: 19);
        Ui.Button(menu, "buy_skin", L("classic_skin_buy"), TopLeft, new(280, -420), new(240, 46), mm.buyskin, fontSize: 19);
        mm.uangtidakcukup = Ui.Label(menu, "uangtidakcukup", " ", TopLeft, new(280, -356), new(256, 52), 20, TextAnchor.MiddleLeft, new Color(1, 0.45f, 0.35f));

        var done = Ui.Node(box, "submenucat", Center, Vector2.Zero, new(480, 160));
        Ui.Label(done, "text", L("classic_paint_done"), Top, Vector2.Zero, new(480, 50), 26);
        // OK swaps the notice for the paint menu again, so the window is ready for another
        // purchase.
        Ui.Button(done, "ok", L("classic_ok"), Bottom, new(0, 10), new(160, 50), () => { done.SetActive(false); menu.SetActive(true); }, Ui.Accent);
        mm.submenucat = done;
        done.SetActive(false);
        SkinPicker(mm, canvas, L);
    }

    /// <summary>The PNG files of the player's pictures folder, one button each; a pick applies the skin for a look before it is bought.</summary>
    static void SkinPicker(Main_Manager mm, GameObject canvas, Func<string, string> L)
    {
        // The picker lives on the canvas, outside the paint window, and serves the manager through
        // its pick_image delegate. One picker is reused: each opening sets a new heading, a new
        // list and a new callback.
        var shade = Ui.Stretch(canvas, "skin_picker");
        var box = Ui.Panel(shade, "box", Center, Vector2.Zero, new(620, 560), Ui.ModalColor);
        var title = Ui.Label(box.GameObject, "title", Main_Manager.PickerTitle, Top, new(0, -16), new(580, 44), 28, bold: true);
        var list = Ui.Node(box.GameObject, "files", Top, new(0, -72), new(580, 400));
        var empty = Ui.Label(box.GameObject, "empty", "", Center, Vector2.Zero, new(560, 80), 20, TextAnchor.MiddleCenter, Ui.MutedText);
        // The callback of the opening in progress, or null when nobody is waiting.
        Action<string?>? answer = null;
        // Every way out of the picker ends here, with null for a cancel. The callback is cleared
        // before it is called, so it runs once per opening, and a callback that opens the picker
        // again does not have its new answer wiped.
        void Close(string? path)
        {
            shade.SetActive(false);
            var a = answer;
            answer = null;
            a?.Invoke(path);
        }
        Ui.Button(box.GameObject, "cancel", L("classic_cancel"), Bottom, new(0, 20), new(180, 50), () => Close(null));
        shade.SetActive(false);
        mm.pick_image = (heading, _, done) =>
        {
            title.Value = heading;
            answer = done;
            // The children are copied to an array first, so that destroying them cannot disturb
            // the walk. The folder is then read afresh, and pictures added since the last opening
            // appear.
            foreach (var child in list.Transform.Children.ToArray()) GameObject.Destroy(child.GameObject);
            var files = PngFiles(Application.Services.Folders.Pictures);
            empty.Value = files.Count == 0 ? L("classic_no_png") : "";
            // Eight buttons is what the list holds: at 50 apart and 44 high, the last one ends at
            // 394 of 400. Further files are not listed.
            for (int i = 0; i < files.Count && i < 8; i++)
            {
                // Each button needs its own copy of the path, because i is shared by the whole
                // loop and has moved on when a click comes.
                string path = files[i];
                Ui.Button(list, "file_" + i, Path.GetFileName(path), Top, new(0, -i * 50), new(560, 44), () => Close(path), fontSize: 18);
            }
            shade.SetActive(true);
        };
    }

    /// <summary>
    /// A null or missing folder gives an empty list, as does one that cannot be read, so the picker
    /// shows its message instead of failing.
    /// </summary>
    static List<string> PngFiles(string? folder)
    {
        if (folder == null || !Directory.Exists(folder)) return [];
        try
        {
            // Both spellings are searched because some file systems tell them apart; where they do
            // not, a file is found twice and Distinct drops the repeat. Files starting with a dot
            // are left out. The search runs only at ToList, which is why that call has to stay
            // inside the try.
            return Directory.EnumerateFiles(folder, "*.png").Concat(Directory.EnumerateFiles(folder, "*.PNG"))
                .Distinct().Where(f => !Path.GetFileName(f).StartsWith('.')).Order(StringComparer.OrdinalIgnoreCase).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"the pictures folder {folder} cannot be read: {e.Message}");
            return [];
        }
    }

    /// <summary>
    /// The repair button, the offer of an advert and the done notice share one spot at y -160, so
    /// they must be shown one at a time. The price is written once, here, and does not follow a
    /// later change of harga_repair.
    /// </summary>
    static void Repair(Main_Manager mm, GameObject canvas, Func<string, string> L)
    {
        // Closing also brings the driving panel back. ClassicMenu does the same two steps when Esc
        // closes this window, so a change here belongs there too.
        var box = Window(canvas, "repaircanvas", L("classic_repair"), new(520, 420), L, () => { mm.repaircanvas?.SetActive(false); mm.enableplayercanvas(true); });
        mm.repaircanvas = box.Transform.Parent!.GameObject;
        Ui.Label(box, "price", "Price : Rp. " + Money.Grouped(mm.harga_repair), TopLeft, new(24, -70), new(470, 40), 24, TextAnchor.MiddleLeft);
        mm.uangdisplay.Add(Ui.Label(box, "uang", "", TopLeft, new(24, -112), new(470, 30), 20, TextAnchor.MiddleLeft, Ui.Accent));
        // The argument tells the manager which button was pressed: 0 for paying, 1 for turning
        // down the advert.
        mm.repairbutton = Ui.Button(box, "repairbutton", L("classic_repair_buy"), TopLeft, new(24, -160), new(240, 56), () => mm.repair(0), Ui.Accent, 22).GameObject;
        var ads = Ui.Node(box, "repairwithads", TopLeft, new(24, -160), new(470, 140));
        Ui.Label(ads, "text", L("classic_repair_short"), TopLeft, Vector2.Zero, new(470, 40), 20, TextAnchor.MiddleLeft);
        Ui.Button(ads, "watch", L("classic_repair_ad"), TopLeft, new(0, -50), new(220, 50), mm.repair_ad, Ui.Accent, 19);
        Ui.Button(ads, "no", L("classic_repair_no"), TopLeft, new(236, -50), new(200, 50), () => mm.repair(1), fontSize: 19);
        mm.repairwithads = ads;
        ads.SetActive(false);
        var noAd = Ui.Label(box, "adstidakkeluar", L("classic_no_ad"), TopLeft, new(24, -310), new(470, 36), 19, TextAnchor.MiddleLeft, Ui.MutedText);
        mm.adstidakkeluar = noAd.GameObject;
        noAd.GameObject.SetActive(false);
        var done = Ui.Node(box, "submenu", TopLeft, new(24, -160), new(470, 120));
        Ui.Label(done, "text", L("classic_repaired"), TopLeft, Vector2.Zero, new(470, 50), 24, TextAnchor.MiddleLeft);
        mm.submenu = done;
        done.SetActive(false);
    }

    /// <summary>The repair pad's panel, fresh each time the truck drives on.</summary>
    public static void OpenRepair(Main_Manager mm)
    {
        // Puts back the first state, whatever the last visit left on screen, and writes the money
        // before the window is shown. The null checks matter because the pad's trigger is wired
        // before the screens are built.
        mm.repairbutton?.SetActive(true);
        mm.repairwithads?.SetActive(false);
        mm.adstidakkeluar?.SetActive(false);
        mm.submenu?.SetActive(false);
        mm.reloaduang();
        mm.repaircanvas?.SetActive(true);
        mm.enableplayercanvas(false);
    }

    static void JobDone(Main_Manager mm, GameObject canvas, Func<string, string> L)
    {
        var shade = Ui.Stretch(canvas, "ui_misi_done");
        var box = Ui.Panel(shade, "box", Center, new(0, 60), new(460, 240), Ui.ModalColor);
        Ui.Label(box.GameObject, "title", L("classic_job_done"), Top, new(0, -18), new(420, 46), 32, bold: true);
        mm.text_misi_done = Ui.Label(box.GameObject, "text_misi_done", "", Center, new(0, 6), new(420, 50), 34, TextAnchor.MiddleCenter, Ui.Accent, bold: true);
        Ui.Button(box.GameObject, "ok", L("classic_ok"), Bottom, new(0, 18), new(160, 50), () => shade.SetActive(false), Ui.Accent);
        // OK only hides this panel, and Esc does the same through ClassicMenu, which looks at it
        // before the service windows.
        mm.ui_misi_done = shade;
        shade.SetActive(false);
    }

    /// <summary>
    /// The overlay is a canvas of its own, so it can be switched as a whole and does not depend on
    /// the driving panel being shown.
    /// </summary>
    static void Cctv(Main_Manager mm, Func<string, string> L)
    {
        var canvas = Ui.Canvas("canvascctv", sortOrder: 2);
        var frame = Ui.Stretch(canvas, "frame", 12);
        Ui.Label(frame, "rec", "● REC  CCTV", TopLeft, new(20, -16), new(320, 40), 26, TextAnchor.MiddleLeft, new Color(1, 0.25f, 0.2f), bold: true);
        Ui.Label(frame, "where", L("classic_cctv"), BottomLeft, new(20, 16), new(600, 34), 20, TextAnchor.MiddleLeft);
        mm.canvascctv = canvas;
        canvas.SetActive(false);
    }

    /// <summary>
    /// The headline and two hints fill the bar's 96 exactly: 36 from the top, then 28 each at 40
    /// and 68. The hints start hidden and go with the two route lines that ClassicScene puts on the
    /// same guide.
    /// </summary>
    static void Guide(tutorial guide, GameObject canvas, Func<string, string> L)
    {
        var bar = Ui.Node(canvas, "guide", Top, new(0, -16), new(640, 96));
        guide.textinformasi = Ui.Label(bar, "textinformasi", " ", Top, Vector2.Zero, new(640, 36), 24, TextAnchor.MiddleCenter, new Color(0.2f, 0.8f, 1f), bold: true);
        guide.textinformasi.Shadow = true;
        var toK = Ui.Label(bar, "ui_to_karoseri", L("classic_to_karoseri"), Top, new(0, -40), new(640, 28), 19);
        var toC = Ui.Label(bar, "ui_to_bengkelcat", L("classic_to_cat"), Top, new(0, -68), new(640, 28), 19);
        toK.Shadow = toC.Shadow = true;
        guide.ui_to_karoseri = toK.GameObject;
        guide.ui_to_bengkelcat = toC.GameObject;
        toK.GameObject.SetActive(false);
        toC.GameObject.SetActive(false);
    }

    static void Menu(Main_Manager mm, GameObject canvas, Func<string, string> L)
    {
        var shade = Ui.Stretch(canvas, "classic_menu");
        shade.AddComponent<Image>().Color = new Color(0, 0, 0, 0.45f);
        var box = Ui.Panel(shade, "box", Center, Vector2.Zero, new(560, 300), Ui.ModalColor);
        Ui.Label(box.GameObject, "title", L("pause_title"), Top, new(0, -24), new(400, 50), 36, bold: true);
        Ui.Label(box.GameObject, "set_map", L("set_map"), TopLeft, new(32, -100), new(150, 44), 21, TextAnchor.MiddleLeft, Ui.MutedText);
        // The component sits on the canvas and not on the shade it opens. The shade is switched
        // off while the menu is closed, and a component on it could not wait for Esc.
        var menu = canvas.AddComponent<ClassicMenu>();
        menu.panel = shade;
        menu.manager = mm;
        Ui.Button(box.GameObject, "map_map1", L("map_map1"), TopLeft, new(190, -100), new(160, 44), menu.ToMap1, Color.Black, 20);
        // This is the map already being played, so choosing it just closes the menu and lets the
        // clock run on.
        Ui.Button(box.GameObject, "map_classic", L("map_classic"), TopLeft, new(366, -100), new(160, 44), menu.Close, new Color(0.95f, 0.62f, 0.12f), 20);
        Ui.Button(box.GameObject, "resume", L("pause_resume"), Bottom, new(-130, 36), new(220, 54), menu.Close, Ui.Accent, 24);
        Ui.Button(box.GameObject, "quit", L("pause_quit"), Bottom, new(130, 36), new(220, 54), Application.Quit, fontSize: 24);
        shade.SetActive(false);
    }

    /// <summary>
    /// Each name serves as the caption and as the held input, so renaming a button also changes
    /// what it presses. The images join the money badge in image_player, so the manager handles
    /// them with it.
    /// </summary>
    static void Debug(Main_Manager mm, GameObject canvas)
    {
        var row = Ui.Node(canvas, "debug_buttons", TopRight, new(-16, -16), new(330, 44));
        string[] names = ["reset", "uang", "uihide"];
        for (int i = 0; i < names.Length; i++)
            mm.image_player.Add(Hold(row, "debug_" + names[i], names[i], TopLeft, new(i * 112, 0), new(104, 44), names[i], null, Ui.Warning, 18).GetComponent<Image>()!);
    }
}
