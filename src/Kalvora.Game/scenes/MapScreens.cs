/*
 * Builds the way-finding screens once, from the content's map and missions, and wires them to the
 * game manager. Build paints a single map picture and hands it to the minimap and then to the full
 * map. The guide comes last, because it needs the finished Minimap: its route colour, and the goal
 * dot that it finds by name. Marks, Legend, Dot, Site and Xz serve these builders, so symbols and
 * colours agree between the two maps and their keys. Most of what is built starts hidden or
 * disabled and is handed over as references on Minimap, FullMap, RouteGuide and game_manager.
 */
using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Engine.UI;
using Kalvora.Game.content;
using Kalvora.Game.core;
using Kalvora.Game.missions;
using Kalvora.Game.world.MapGeometry;

namespace Kalvora.Game.scenes;

/// <summary>
/// Finding the way: the minimap (turning with the player, zooming, with a legend), the full-size
/// map on Tab with the places named, and the guide that leads a new player to the next goal.
/// </summary>
public static class MapScreens
{
    /// <summary>
    /// Names the node under the minimap picture that holds the place dots. MissionScreens passes
    /// the same constant on, so a lookup through either one follows a rename.
    /// </summary>
    public const string MinimapPlacesName = "minimap_places";
    /// <summary>
    /// MinimapPx is the side of the minimap view on screen, while MapPx is the side of the painted
    /// picture that both maps use. The frame adds 8 to the view, so it is 164 wide.
    /// </summary>
    const int MinimapPx = 156, MapPx = 512;
    const float FullMapSize = 560;
    /// <summary>
    /// Anchors are fractions of the parent with y pointing up, so offsets from the top ones go down
    /// with negative y.
    /// </summary>
    static readonly Vector2 Center = new(0.5f, 0.5f), TopLeft = new(0, 1), TopRight = new(1, 1), Bottom = new(0.5f, 0), Left = new(0, 0.5f);

    /// <summary>
    /// Shared by the goal dots on both maps, the legend row and the beacon in the world; changing
    /// it here keeps them matched.
    /// </summary>
    public static readonly Color GuideColor = Color.FromBytes(80, 220, 255);

    /// <summary>A place on the maps: its symbol, colour, glyph, the text key of its name and where the name goes on the full map.</summary>
    record PlaceMark(string Name, PlaceDef Place, Color Colour, string Glyph, string TextKey, float NameDx = 0, float NameDy = -17);

    /// <summary>
    /// The harbour's places are optional and add nothing when null. They share text keys with the
    /// town's fuel station and workshop, which is why the legend removes duplicates by key while
    /// the maps draw each dot. Both offsets are in UI units from the dot: NameDy -17 puts the name
    /// below it, 17 above.
    /// </summary>
    static PlaceMark[] Marks(PlacesDef p) =>
    [
        .. p.HarbourFuelStation is { } hf ? [new PlaceMark("harbour_fuel", hf, Color.FromBytes(220, 60, 50), "F", "place_fuel", 36, -17)] : Array.Empty<PlaceMark>(),
        .. p.HarbourWorkshop is { } hw ? [new PlaceMark("harbour_workshop", hw, Color.FromBytes(60, 120, 220), "B", "place_workshop", -42, 17)] : Array.Empty<PlaceMark>(),
        // The town's places stand close on the full map: their names go apart.
        new("fuel", p.FuelStation, Color.FromBytes(220, 60, 50), "F", "place_fuel", -36, -17),
        new("workshop", p.Workshop, Color.FromBytes(60, 120, 220), "B", "place_workshop", -42, 17),
        new("wash", p.WashBay, Color.FromBytes(40, 190, 210), "C", "place_wash", 34, -17),
        new("shop_bed", p.ShopBed, Ui.Accent, "L", "place_shop_bed", 40, 17),
        new("dealer", p.BuySellSpot, Color.FromBytes(240, 200, 40), "T", "place_dealer", 0, 17),
        // The home's garage, where a new truck waits.
        new("garage", p.Garage, Color.FromBytes(235, 235, 235), "G", "place_garage"),
    ];

    /// <summary>
    /// tr ties a Text to a text key, while text turns a key straight into a string for the parts
    /// that compose their own lines. gm._akun must be set before this call, since BuildMinimap
    /// subscribes to its login event.
    /// </summary>
    public static void Build(game_manager gm, GameObject canvas, ContentDb content, Action<Text, string> tr, Func<string, string> text)
    {
        // One painter serves both maps, so a world position converts to the same point of the
        // picture on each.
        var painter = new MinimapPainter(content.Map1.Ground, MapPx);
        var mapPixels = painter.PaintMap(content.Map1);
        var mini = BuildMinimap(gm, canvas, content, painter, mapPixels, tr);
        var full = BuildFullMap(content, painter, mapPixels, mini, tr);
        full.text = text;
        // The map button in the minimap's corner, beside the legend's.
        var selector = canvas.AddComponent<world.player_canvas>();
        // The selector needs both the panel, which is the node that gets hidden, and the FullMap
        // component that sits on the canvas above it.
        selector.fullsizemap = full.panel;
        selector.map = full;
        var open = Ui.Button(mini.GameObject, "btn_minimap_full", "M", TopRight, new(-39, -13), new(22, 22), selector.selectmap, fontSize: 13);
        open.GetComponent<Image>()!.Color = new Color(0, 0, 0, 0.7f);
        gm.fullmap = full;
        // Must follow BuildMinimap, which creates the pin and sets the route colour that the guide
        // reads.
        full.guide = BuildGuide(content, mini, text);
    }

    /// <summary>
    /// Returns the Minimap component, which sits on the frame and not on the picture; paths looked
    /// up from it therefore start with "minimap_map".
    /// </summary>
    static Minimap BuildMinimap(game_manager gm, GameObject canvas, ContentDb content, MinimapPainter painter, byte[] mapPixels, Action<Text, string> tr)
    {
        // Left, under the name card and above the steering dial, clear of the right-hand buttons.
        var frame = Ui.Panel(canvas, "minimap", TopLeft, new(16, -174), new(MinimapPx + 8, MinimapPx + 8), Ui.PanelColor, 8);
        var mapImage = Ui.Node(frame.GameObject, "minimap_map", Center, Vector2.Zero, new(MinimapPx, MinimapPx)).AddComponent<Image>();
        var area = mapImage.GameObject;
        // The route is an overlay of its own, stretched over the picture, so it can change without
        // repainting the map. It starts disabled because it has no texture yet.
        var route = Ui.Stretch(area, "minimap_route").AddComponent<RawImage>();
        route.RaycastTarget = false;
        route.Enabled = false;

        var mini = frame.GameObject.AddComponent<Minimap>();
        gm.minimap = mini;
        mini.painter = painter;
        mini.map_pixels = mapPixels;
        mini.view_image = mapImage;
        mini.view_px = MinimapPx;
        mini.route_image = route;

        var places = Ui.Stretch(area, MinimapPlacesName);
        foreach (var m in Marks(content.Map1.Places))
        {
            // The zero anchor is only a starting value: the dot's place is given to the minimap as
            // world x and z through AddPin, since the view turns and zooms.
            var dot = Dot(places, "place_" + m.Name, Vector2.Zero, 13, m.Colour);
            Ui.Label(dot.GameObject, "glyph", m.Glyph, Center, Vector2.Zero, new(13, 13), 10, color: Color.Black, bold: true);
            mini.AddPin(dot.Rect!, Xz(m.Place.PositionM));
        }

        // Runs through Count inclusive: with 3 beds in the catalogue it makes groups 0, 1, 2 and
        // 3. A bed without jobs still gets its empty group, so that the position in
        // gm.misi_ui_minimap matches the bed number.
        for (int bed = 0; bed <= content.Catalogue.loadbak.Count; bed++)
        {
            var group = Ui.Stretch(area, "misi_ui_minimap_" + bed);
            foreach (var m in content.Missions.Missions.Where(m => m.id_loadbak == bed))
            {
                // A mission offered by a picker gets no start marker of its own; the picker's
                // marker, added below, stands for it. The finish is marked in both cases.
                var picker = content.Missions.Pickers.FirstOrDefault(k => k.Missions.Contains(m.Id));
                if (picker == null) Marker(mini, group, $"misi_bak_{bed}/{m.Id}/start", Site(content, m.StartSite), Map1Missions.StartColor);
                Marker(mini, group, $"misi_bak_{bed}/{m.Id}/finish", Site(content, m.FinishSite), Map1Missions.FinishColor);
            }
            foreach (var k in content.Missions.Pickers.Where(k => k.id_loadbak == bed))
                Marker(mini, group, $"misi_bak_{bed}/{k.Id}", Site(content, k.Site), Map1Missions.PickerColor);
            gm.misi_ui_minimap.Add(group);
        }

        // BuildGuide finds this dot by the path "minimap_map/minimap_guide", so renaming it here
        // would leave the guide without its pin. The zero position holds only until a goal is set.
        var goal = Dot(area, "minimap_guide", Vector2.Zero, 12, GuideColor);
        goal.OutlineWidth = 2;
        goal.OutlineColor = Color.White;
        goal.GameObject.SetActive(false);
        mini.AddPin(goal.Rect!, Vector2.Zero, clampToEdge: true);

        // The pivot is in the middle, so turning the arrow does not move it off the truck's point.
        var arrow = Ui.Node(area, "minimap_truck", Center, Vector2.Zero, new(18, 18), new(0.5f, 0.5f)).AddComponent<Image>();
        arrow.Texture = new Texture { Name = "minimap_arrow", Width = 32, Height = 32, Pixels = MinimapPainter.PaintArrow(32), Repeat = false };
        arrow.RaycastTarget = false;
        mini.truck_dot = arrow.Rect;

        var strip = Ui.Panel(frame.GameObject, "minimap_caption", Bottom, new(0, 4), new(MinimapPx, 22), new Color(0, 0, 0, 0.6f), 4);
        var caption = Ui.Label(strip.GameObject, "text", "", Center, Vector2.Zero, new(MinimapPx - 6, 20), 12, color: Ui.TextColor);
        strip.GameObject.SetActive(false);
        mini.caption = caption;
        mini.caption_strip = strip.GameObject;
        // When the text is not a valid colour, Minimap keeps its own default. The full map and the
        // guide copy the result later, so this has to be settled before they are built.
        if (Color.TryParseHex(content.Missions.Route.Color, out var rc)) mini.route_color = rc;

        // The keys, under the frame; the legend beside it opens from the corner button. Both on the
        // HUD itself, so they are not taken for parts of the frame.
        var keys = Ui.Label(canvas, "minimap_keys", "", TopLeft, new(16, -174 - MinimapPx - 10), new(MinimapPx + 8, 18), 13, color: Ui.TextColor);
        keys.Shadow = true;
        tr(keys, "minimap_keys");
        keys.GameObject.SetActive(false);
        // The x offset is 16 + 156 + 14 = 186, which is 6 past the 164 wide frame that starts at
        // 16.
        var legend = Legend(canvas, "minimap_legend", content, tr, TopLeft, new(16 + MinimapPx + 14, -174));
        legend.SetActive(false);
        mini.legend = legend;
        var help = Ui.Button(frame.GameObject, "btn_minimap_legend", "?", TopRight, new(-13, -13), new(22, 22), () => legend.SetActive(!legend.ActiveSelf), fontSize: 15);
        help.GetComponent<Image>()!.Color = new Color(0, 0, 0, 0.7f);

        // Hidden until the login event fires. The listener then shows the frame and the key hints,
        // but leaves the legend closed for its button to open.
        frame.GameObject.SetActive(false);
        gm._akun?.masukgame.AddListener(() =>
        {
            frame.GameObject.SetActive(true);
            keys.GameObject.SetActive(true);
        });
        return mini;
    }

    /// <summary>What the symbols mean: the player, the route, the goal, the job points and the places.</summary>
    static GameObject Legend(GameObject parent, string name, ContentDb content, Action<Text, string> tr, Vector2 anchor, Vector2 position)
    {
        // Each row holds colour, glyph, text key and whether the symbol is a bar instead of a dot.
        // The key also names the row's objects, so keys should stay unique.
        var rows = new List<(Color colour, string glyph, string key, bool line)>
        {
            (Color.White, "\u25B2", "legend_you", false),
            (Color.TryParseHex(content.Missions.Route.Color, out var rc) ? rc : Ui.Accent, "", "legend_route", true),
            (GuideColor, "", "legend_goal", false),
            (Map1Missions.StartColor, "", "legend_job_start", false),
            (Map1Missions.FinishColor, "", "legend_job_finish", false),
            (Map1Missions.PickerColor, "", "legend_job_picker", false),
        };
        // DistinctBy keeps the first mark for each text key, so two fuel stations give one row.
        // With the six fixed rows and six different place keys the list comes to 12.
        rows.AddRange(Marks(content.Map1.Places).DistinctBy(m => m.TextKey).Select(m => (m.Colour, m.Glyph, m.TextKey, false)));
        const float RowH = 21;
        // The height follows the row count with a margin of 8 above and below: 12 rows give 16 +
        // 12 * 21 = 268.
        var panel = Ui.Panel(parent, name, anchor, position, new(148, 16 + rows.Count * RowH), Ui.PanelColor, 8);
        panel.GameObject.GetComponent<RectTransform>()!.Pivot = new(0, 1);
        // The position is written again after the pivot moves to the top left, so that this corner
        // lands on it and the rows grow downwards.
        panel.GameObject.GetComponent<RectTransform>()!.AnchoredPosition = position;
        for (int i = 0; i < rows.Count; i++)
        {
            var (colour, glyph, key, line) = rows[i];
            // Row 0 starts at -8, row 3 at -71.
            float top = -8 - i * RowH;
            var size = line ? new Vector2(18, 5) : new Vector2(13, 13);
            // Centres the symbol in a column 18 wide and in the row's height. A dot of 13 lands at
            // x 12.5 and 4 below the row's top; the bar of 18 by 5 lands at x 10 and 8 below.
            var sym = Ui.Panel(panel.GameObject, "sym_" + key, new(0, 1), new(10 + (18 - size.X) / 2, top - (RowH - size.Y) / 2), size, colour, line ? 2 : 6.5f);
            // The player's row is recognised by its glyph alone, so the character here must match
            // the one in the rows above. Its panel turns transparent and only the white triangle
            // shows.
            bool you = glyph == "\u25B2";
            sym.Circle = !line && !you;
            if (you) sym.Color = new Color(0, 0, 0, 0);
            if (glyph.Length > 0)
                Ui.Label(sym.GameObject, "glyph", glyph, Center, Vector2.Zero, new(13, 13), you ? 13 : 10, color: you ? Color.White : Color.Black, bold: true);
            tr(Ui.Label(panel.GameObject, key, "", new(0, 1), new(34, top), new(110, RowH), 13, TextAnchor.MiddleLeft), key);
        }
        return panel.GameObject;
    }

    /// <summary>
    /// Takes the finished minimap for its route colour and hands it on to FullMap. The dots here
    /// are placed once, because this map neither turns nor zooms.
    /// </summary>
    static FullMap BuildFullMap(ContentDb content, MinimapPainter painter, byte[] mapPixels, Minimap mini, Action<Text, string> tr)
    {
        // Over the HUD and its hints, under the pause menu's canvas order of the popups.
        var canvas = Ui.Canvas("fullmap_canvas", sortOrder: 5);
        var shade = Ui.Stretch(canvas, "ui_fullmap");
        shade.AddComponent<Image>().Color = new Color(0.02f, 0.03f, 0.05f, 0.72f);
        // The width adds up as 20 margin + 560 map + 24 gap + 148 legend + 20 margin = 772. The
        // legend and the close hint start at 560 + 44 = 604, so a change to one number affects the
        // others.
        var box = Ui.Panel(shade, "box", Center, Vector2.Zero, new(FullMapSize + 212, FullMapSize + 70));
        tr(Ui.Label(box.GameObject, "title", "", TopLeft, new(20, -10), new(FullMapSize, 36), 26, bold: true), "fullmap_title");
        // Uses the same rectangle as the title but is aligned right, so the two share one line.
        var regionName = Ui.Label(box.GameObject, "fullmap_region", "", TopLeft, new(20, -10), new(FullMapSize, 36), 20, TextAnchor.MiddleRight, Ui.MutedText);

        var image = Ui.Node(box.GameObject, "fullmap_map", TopLeft, new(20, -52), new(FullMapSize, FullMapSize)).AddComponent<Image>();
        // The 512 pixel picture is stretched over 560 units; positions are fractions of the
        // picture, so the difference does not shift the dots.
        image.Texture = new Texture { Name = "fullmap_map", Width = painter.Size, Height = painter.Size, Pixels = mapPixels, Repeat = false };
        var route = Ui.Stretch(image.GameObject, "fullmap_route").AddComponent<RawImage>();
        route.RaycastTarget = false;
        route.Enabled = false;

        var names = Ui.Stretch(image.GameObject, "fullmap_places");
        foreach (var m in Marks(content.Map1.Places))
        {
            // ToAnchor turns the world position into a fraction of the picture, and the dot keeps
            // to it whatever size the map is shown at.
            var at = painter.ToAnchor(Xz(m.Place.PositionM));
            var dot = Dot(names, "place_" + m.Name, at, 16, m.Colour);
            Ui.Label(dot.GameObject, "glyph", m.Glyph, Center, Vector2.Zero, new(16, 16), 12, color: Color.Black, bold: true);
            Name(names, m.TextKey, at, new(m.NameDx, m.NameDy), tr, 14, Ui.TextColor);
        }
        foreach (var site in content.Map1.MissionSites)
        {
            var at = painter.ToAnchor(Xz(site.PositionM));
            var dot = Dot(names, "site_" + site.Id, at, 12, Map1Missions.StartColor);
            dot.OutlineWidth = 1.5f;
            dot.OutlineColor = Color.Black;
            var label = Ui.Node(names, "name_" + site.Id, at, new(0, -16), new(150, 18), new(0.5f, 0.5f)).AddComponent<Text>();
            // The site's name is shown as it stands in the content, without going through tr.
            label.Value = site.Name;
            label.FontSize = 13;
            label.Shadow = true;
            label.Color = Color.FromBytes(255, 236, 170);
        }

        var goal = Dot(image.GameObject, "fullmap_guide", Center, 14, GuideColor);
        goal.OutlineWidth = 2;
        goal.OutlineColor = Color.White;
        goal.GameObject.SetActive(false);

        var arrow = Ui.Node(image.GameObject, "fullmap_player", Center, Vector2.Zero, new(22, 22), new(0.5f, 0.5f)).AddComponent<Image>();
        arrow.Texture = new Texture { Name = "fullmap_arrow", Width = 32, Height = 32, Pixels = MinimapPainter.PaintArrow(32), Repeat = false };
        arrow.RaycastTarget = false;

        var legend = Legend(box.GameObject, "fullmap_legend", content, tr, TopLeft, new(FullMapSize + 44, -52));
        legend.GetComponent<Image>()!.Color = Ui.CardColor;
        var close = Ui.Label(box.GameObject, "fullmap_close", "", new(0, 0), new(FullMapSize + 44, 20), new(148, 24), 14, color: Ui.MutedText);
        tr(close, "fullmap_close");

        // The component goes on the canvas and not on the shade, so hiding the panel does not
        // switch off the object that holds it.
        var map = canvas.AddComponent<FullMap>();
        map.panel = shade;
        map.painter = painter;
        map.route_image = route;
        map.player_arrow = arrow.Rect;
        map.goal_dot = goal.Rect;
        map.minimap = mini;
        map.route_color = mini.route_color;
        map.region_label = regionName;
        shade.SetActive(false);
        return map;
    }

    /// <summary>
    /// The node takes its name from the text key, so two places with the same key give two nodes of
    /// the same name.
    /// </summary>
    static void Name(GameObject parent, string key, Vector2 at, Vector2 offset, Action<Text, string> tr, float size, Color colour)
    {
        var label = Ui.Node(parent, "name_" + key, at, offset, new(120, 18), new(0.5f, 0.5f)).AddComponent<Text>();
        label.FontSize = size;
        label.Shadow = true;
        label.Color = colour;
        label.Bold = true;
        tr(label, key);
    }

    /// <summary>The guide's route (a line on the road and on the minimap) and its beacon over the goal.</summary>
    static RouteGuide BuildGuide(ContentDb content, Minimap mini, Func<string, string> text)
    {
        var map = content.Map1;
        // One index serves both the planner and the guide, so they work on the same roads.
        var index = new MapIndex(map);
        var root = new GameObject("tutorial_guide");
        var guide = root.AddComponent<RouteGuide>();
        guide.index = index;
        guide.planner = new RoutePlanner(index);
        guide.ground_y = map.Terrain.PlateauYM;
        guide.text = text;
        guide.minimap = mini;
        // The path is relative to the minimap's frame. If no such node exists, the pin becomes
        // null instead of the build failing.
        guide.minimap_pin = mini.GameObject.Transform.Find("minimap_map/minimap_guide")?.GameObject.GetComponent<RectTransform>();

        var lineGo = new GameObject("guide_line", root.Transform);
        var line = lineGo.AddComponent<LineRenderer>();
        line.Color = mini.route_color;
        line.Width = content.Missions.Route.WidthM;
        // The same line_minimap is given to the guide and the minimap, which ties the line in the
        // world to the route on the map.
        var route = lineGo.AddComponent<line_minimap>();
        route.line = line;
        route.range = content.Missions.Route.RangeM;
        guide.line = line;
        guide.route = route;
        mini.guide_route = route;
        lineGo.SetActive(false);

        var beacon = new GameObject("guide_beacon", root.Transform);
        var b = new MeshBuilder();
        // The radius grows from 0 at height 3.0 to 0.9 at 4.6, which makes a four-sided point
        // facing down at the goal; the cylinder forms the shaft above it.
        b.AddFrustum(new Vector3(0, 3.0f, 0), new Vector3(0, 4.6f, 0), 0f, 0.9f, 4, GuideColor);
        b.AddCylinder(new Vector3(0, 4.6f, 0), 0.28f, 0.28f, 1.6f, 8, GuideColor);
        var r = beacon.AddComponent<MeshRenderer>();
        r.Mesh = b.Build("guide_beacon");
        // The material is white so that GuideColor, already in the mesh, shows unchanged.
        var m = new Material("guide_beacon", Material.Lit, Color.White);
        m.SetFloat("_unlit", 1f);
        m.SetFloat("_emission", 0.8f);
        r.Material = m;
        beacon.SetActive(false);
        guide.beacon = beacon;
        return guide;
    }

    /// <summary>
    /// Gives null for an unknown id, which Marker accepts by adding nothing. If ids repeat, the
    /// first site wins.
    /// </summary>
    static PlaceDef? Site(ContentDb content, string id) => content.Map1.MissionSites.FirstOrDefault(s => s.Id == id);

    static void Marker(Minimap mini, GameObject group, string path, PlaceDef? site, Color colour)
    {
        if (site == null) return;
        // Slashes separate levels in a Find path, so the object's name uses underscores:
        // "misi_bak_1/a/start" becomes "misi_bak_1_a_start". The marker component keeps the path
        // with its slashes.
        var dot = Dot(group, path.Replace('/', '_'), Vector2.Zero, 11, colour);
        dot.OutlineWidth = 1.5f;
        dot.OutlineColor = Color.Black;
        // Only the image is disabled, not its object, so the minimap_marker on it stays active and
        // holds the image to show.
        dot.Enabled = false;
        var marker = dot.GameObject.AddComponent<minimap_marker>();
        marker.target_path = path;
        marker.image = dot;
        // Jobs off the view wait at the rim, in their direction.
        mini.AddPin(dot.Rect!, Xz(site.PositionM), clampToEdge: true);
    }

    /// <summary>
    /// The centred pivot puts the middle of the dot on its point whatever its size, and the dot
    /// lets clicks through to what lies beneath.
    /// </summary>
    static Image Dot(GameObject parent, string name, Vector2 anchor, float size, Color colour)
    {
        var go = Ui.Node(parent, name, anchor, Vector2.Zero, new(size, size), new(0.5f, 0.5f));
        var img = go.AddComponent<Image>();
        img.Color = colour;
        img.Circle = true;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>
    /// Drops the height: the result's Y is the world's Z.
    /// </summary>
    static Vector2 Xz(Vec3Def p) => new(p.X, p.Z);
}
