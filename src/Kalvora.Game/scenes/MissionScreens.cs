using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Audio;
using Kalvora.Engine.Rendering;
using Kalvora.Engine.UI;
using Kalvora.Game.content;
using Kalvora.Game.core;
using Kalvora.Game.missions;

namespace Kalvora.Game.scenes;

/// <summary>
/// The jobs' screens: the minimap with the places, the owned bed's job markers, the truck and the
/// route; the job-done panel with the pay; the music panel shown while logs are aboard; and the
/// bed button of the driving controls ("unload_manual").
/// </summary>
public static class MissionScreens
{
    public const string MinimapPlacesName = "minimap_places";
    const int MinimapPx = 156;
    static readonly Vector2 Center = new(0.5f, 0.5f), Top = new(0.5f, 1), Bottom = new(0.5f, 0), TopLeft = new(0, 1), BottomRight = new(1, 0);

    public static void Build(game_manager gm, GameObject canvas, ContentDb content, Action<Text, string> tr)
    {
        var minimap = BuildMinimap(gm, canvas, content);
        gm._akun?.masukgame.AddListener(() => minimap.SetActive(true));
        BuildJobDone(gm, tr);
        BuildMusicPanel(gm, canvas, tr);
        BuildBedButton(gm, canvas, tr);
    }

    static GameObject BuildMinimap(game_manager gm, GameObject canvas, ContentDb content)
    {
        // Left, under the name card and above the steering dial, clear of the right-hand buttons.
        var frame = Ui.Panel(canvas, "minimap", TopLeft, new(16, -174), new(MinimapPx + 8, MinimapPx + 8), Ui.PanelColor, 8);
        var painter = new MinimapPainter(content.Map1.Ground, MinimapPx);
        var mapImage = Ui.Node(frame.GameObject, "minimap_map", Center, Vector2.Zero, new(MinimapPx, MinimapPx)).AddComponent<Image>();
        mapImage.Texture = new Texture { Name = "minimap_map", Width = painter.Size, Height = painter.Size, Pixels = painter.PaintMap(content.Map1), Repeat = false };
        var area = mapImage.GameObject;
        var route = Ui.Stretch(area, "minimap_route").AddComponent<RawImage>();
        route.RaycastTarget = false;
        route.Enabled = false;

        var places = Ui.Stretch(area, MinimapPlacesName);
        var p = content.Map1.Places;
        foreach (var (name, place, colour, glyph) in new (string, PlaceDef, Color, string)[]
        {
            ("fuel", p.FuelStation, Color.FromBytes(220, 60, 50), "F"),
            ("workshop", p.Workshop, Color.FromBytes(60, 120, 220), "B"),
            ("wash", p.WashBay, Color.FromBytes(40, 190, 210), "C"),
            ("shop_bed", p.ShopBed, Ui.Accent, "L"),
            ("dealer", p.BuySellSpot, Color.FromBytes(240, 200, 40), "T"),
            ("home", p.HomePlot, Color.FromBytes(90, 200, 90), "H"),
        })
        {
            var dot = Dot(places, "place_" + name, painter.ToAnchor(Xz(place.PositionM)), 13, colour);
            Ui.Label(dot.GameObject, "glyph", glyph, Center, Vector2.Zero, new(13, 13), 10, color: Color.Black, bold: true);
        }

        for (int bed = 0; bed <= content.Catalogue.loadbak.Count; bed++)
        {
            var group = Ui.Stretch(area, "misi_ui_minimap_" + bed);
            foreach (var m in content.Missions.Missions.Where(m => m.id_loadbak == bed))
            {
                var picker = content.Missions.Pickers.FirstOrDefault(k => k.Missions.Contains(m.Id));
                if (picker == null) Marker(group, $"misi_bak_{bed}/{m.Id}/start", Site(content, m.StartSite), painter, Map1Missions.StartColor);
                Marker(group, $"misi_bak_{bed}/{m.Id}/finish", Site(content, m.FinishSite), painter, Map1Missions.FinishColor);
            }
            foreach (var k in content.Missions.Pickers.Where(k => k.id_loadbak == bed))
                Marker(group, $"misi_bak_{bed}/{k.Id}", Site(content, k.Site), painter, Map1Missions.PickerColor);
            gm.misi_ui_minimap.Add(group);
        }

        var truck = Dot(area, "minimap_truck", new(0.5f, 0.5f), 9, Color.White);
        truck.OutlineWidth = 2;
        truck.OutlineColor = Color.Black;

        var strip = Ui.Panel(frame.GameObject, "minimap_caption", Bottom, new(0, 4), new(MinimapPx, 22), new Color(0, 0, 0, 0.6f), 4);
        var caption = Ui.Label(strip.GameObject, "text", "", Center, Vector2.Zero, new(MinimapPx - 6, 20), 12, color: Ui.TextColor);
        strip.GameObject.SetActive(false);

        var mini = frame.GameObject.AddComponent<Minimap>();
        mini.painter = painter;
        mini.route_image = route;
        mini.truck_dot = truck.GameObject.GetComponent<RectTransform>();
        mini.caption = caption;
        mini.caption_strip = strip.GameObject;
        if (Color.TryParseHex(content.Missions.Route.Color, out var rc)) mini.route_color = rc;
        frame.GameObject.SetActive(false);
        return frame.GameObject;
    }

    static PlaceDef? Site(ContentDb content, string id) => content.Map1.MissionSites.FirstOrDefault(s => s.Id == id);

    static void Marker(GameObject group, string path, PlaceDef? site, MinimapPainter painter, Color colour)
    {
        if (site == null) return;
        var dot = Dot(group, path.Replace('/', '_'), painter.ToAnchor(Xz(site.PositionM)), 11, colour);
        dot.OutlineWidth = 1.5f;
        dot.OutlineColor = Color.Black;
        dot.Enabled = false;
        var marker = dot.GameObject.AddComponent<minimap_marker>();
        marker.target_path = path;
        marker.image = dot;
    }

    static Image Dot(GameObject parent, string name, Vector2 anchor, float size, Color colour)
    {
        var go = Ui.Node(parent, name, anchor, Vector2.Zero, new(size, size), new(0.5f, 0.5f));
        var img = go.AddComponent<Image>();
        img.Color = colour;
        img.Circle = true;
        img.RaycastTarget = false;
        return img;
    }

    static Vector2 Xz(Vec3Def p) => new(p.X, p.Z);

    /// <summary>Over the HUD and the menus but under the purchase panels, which the claim shows for a moment.</summary>
    static void BuildJobDone(game_manager gm, Action<Text, string> tr)
    {
        var canvas = Ui.Canvas("misi_canvas", sortOrder: 8);
        var shade = Ui.Stretch(canvas, "ui_jobdone");
        shade.AddComponent<Image>().Color = new Color(0, 0, 0, 0.45f);
        var box = Ui.Panel(shade, "box", Center, Vector2.Zero, new(520, 300)).GameObject;
        box.GetComponent<Image>()!.OutlineWidth = 2;
        box.GetComponent<Image>()!.OutlineColor = Ui.Accent;
        tr(Ui.Label(box, "title", "", Top, new(0, -30), new(480, 44), 32, bold: true), "jobdone_title");
        var name = Ui.Label(box, "misi_name", "", Top, new(0, -74), new(480, 30), 19, color: Ui.MutedText);
        gm.txt_jobdone = Ui.Label(box, "txt_jobdone", "", Top, new(0, -130), new(480, 64), 44, color: Ui.Accent, bold: true);
        var claim = Ui.Button(box, "claim_misi", "", Bottom, new(0, 30), new(240, 58), gm.claim_misi, Ui.Accent, 26);
        var label = Ui.LabelOf(claim);
        label.Color = Color.Black;
        label.Bold = true;
        tr(label, "jobdone_claim");
        // The double pay needs a rewarded ad; the button stays hidden while the game has no ad gate.
        var x2 = Ui.Button(box, "claim_misi_x2", "", Bottom, new(0, 96), new(240, 44), null, fontSize: 19);
        tr(Ui.LabelOf(x2), "jobdone_x2");
        x2.GameObject.SetActive(false);
        shade.AddComponent<JobDoneName>().label = name;
        shade.SetActive(false);
        gm.ui_jobdone = shade;
    }

    static void BuildMusicPanel(game_manager gm, GameObject canvas, Action<Text, string> tr)
    {
        // Above the dashboard and the repair button, which show while it plays.
        var panel = Ui.Panel(canvas, "ui_music_player", Bottom, new(0, 298), new(300, 46), Ui.PanelColor, 12).GameObject;
        var lamp = Ui.Panel(panel, "playing", new(0, 0.5f), new(16, 0), new(18, 18), Ui.Accent, 9);
        lamp.Circle = true;
        tr(Ui.Label(panel, "title", "", new(0, 0.5f), new(50, 0), new(240, 40), 19, TextAnchor.MiddleLeft), "music_title");
        panel.AddComponent<AudioSource>().Loop = true;
        panel.SetActive(false);
        gm.ui_music_player = panel;
    }

    /// <summary>Opens and closes the bed by hand while driving; usable only with a bed fitted.</summary>
    static void BuildBedButton(game_manager gm, GameObject canvas, Action<Text, string> tr)
    {
        var controls = canvas.Transform.Find("ui_vehicle_control")?.GameObject;
        if (controls == null)
        {
            Log.Warning("no ui_vehicle_control panel: the bed button is left out");
            return;
        }
        var b = Ui.Button(controls, "btn_unload_manual", "", BottomRight, new(-16, 372), new(150, 50), fontSize: 20);
        b.HoldButtonName = Kalvora.Game.garage.kit_loadbak.UnloadButton;
        tr(Ui.LabelOf(b), "btn_bed");
        Ui.Label(b.GameObject, "key", GameBoot.KeyHint(Kalvora.Game.garage.kit_loadbak.UnloadKey), new(1, 0), new(-5, 3), new(16, 14), 11, TextAnchor.LowerRight, Ui.MutedText);
        gm.ui_btn_loadbak_state.Add(b);
    }
}
