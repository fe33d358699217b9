using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Engine.UI;
using Kalvora.Game.content;
using Kalvora.Game.core;

namespace Kalvora.Game.missions;

/// <summary>
/// The HUD's minimap: the map round the player, turned so the way the player faces is up (or north
/// up, a setting), the player's arrow in the middle (the walker on foot, the truck when driving), the
/// places and job points, and the route of the job under way as its line on the road has it (or,
/// without a job, the guide's route to the next goal). + and - zoom, as does the wheel over it.
/// The picture is painted again only when the view or the route moves by a pixel.
/// </summary>
public sealed class Minimap : Component
{
    public const float MinZoomMPerPx = 0.4f, MaxZoomMPerPx = 4f, ZoomStep = 1.25f;

    public MinimapPainter? painter;
    /// <summary>The whole map as <see cref="painter"/> painted it.</summary>
    public byte[]? map_pixels;
    public Image? view_image;
    public RawImage? route_image;
    /// <summary>The player's arrow, in the middle.</summary>
    public RectTransform? truck_dot;
    public Text? caption;
    /// <summary>The strip behind the caption; shown while there is a job to name.</summary>
    public GameObject? caption_strip;
    /// <summary>The guide's route, drawn while no job is under way.</summary>
    public line_minimap? guide_route;
    public Color route_color = Color.FromBytes(255, 159, 28);
    public float route_half_width_px = 1.6f;
    public int view_px = 156;
    public float zoom_m_per_px = 1.2f;
    /// <summary>What the symbols mean; opened from the minimap's corner button.</summary>
    public GameObject? legend;
    /// <summary>North stays up instead of the player's heading; the "minimap" setting.</summary>
    public bool north_up;

    readonly List<line_minimap> routes = new();
    readonly List<Pin> pins = new();
    Misi_Manager? routesOf;
    byte[]? viewPixels, routePixels;
    long viewKey = -1, routeKey = -1;
    readonly List<Vector2> points = new();

    sealed record Pin(RectTransform Rect, Vector2 Xz, bool Clamp, bool Shown = true);

    /// <summary>The route now drawn, destination first, in map (x, z); empty without one.</summary>
    public IReadOnlyList<Vector2> DrawnRoute => points;
    /// <summary>What the minimap shows this frame.</summary>
    public MinimapView View { get; private set; }
    /// <summary>Where the player is and which way it faces, as the minimap shows it.</summary>
    public Vector2 PlayerXz { get; private set; }
    public float PlayerHeadingDeg { get; private set; }

    /// <summary>Places a symbol at a map point; it moves with the view, and hides off it unless <paramref name="clampToEdge"/>.</summary>
    public void AddPin(RectTransform rect, Vector2 xz, bool clampToEdge = false) => pins.Add(new Pin(rect, xz, clampToEdge));

    /// <summary>Moves a pin placed with <see cref="AddPin"/> (the guide's target).</summary>
    public void MovePin(RectTransform rect, Vector2 xz)
    {
        int i = pins.FindIndex(p => p.Rect == rect);
        if (i >= 0) pins[i] = pins[i] with { Xz = xz };
    }

    /// <summary>Shows or hides a pin whatever the view (the guide's target while there is no goal).</summary>
    public void ShowPin(RectTransform rect, bool shown)
    {
        int i = pins.FindIndex(p => p.Rect == rect);
        if (i >= 0) pins[i] = pins[i] with { Shown = shown };
    }

    public void Zoom(float steps) =>
        zoom_m_per_px = Math.Clamp(zoom_m_per_px * MathF.Pow(ZoomStep, -steps), MinZoomMPerPx, MaxZoomMPerPx);

    protected override void Start() => north_up = Prefs.Get(SaveKeys.minimap) == 1;

    protected override void Update()
    {
        var host = GameHost.Current;
        if (host == null) return;
        if (Input.GetButtonDown(GameInputs.MinimapZoomIn)) Zoom(1);
        if (Input.GetButtonDown(GameInputs.MinimapZoomOut)) Zoom(-1);
        if (Input.MouseScroll != 0 && PointerOver()) Zoom(Input.MouseScroll);
    }

    bool PointerOver()
    {
        var canvas = GameObject.GetComponentInParent<Canvas>();
        var rt = GetComponent<RectTransform>();
        return canvas != null && rt != null && rt.WorldRect.Contains(canvas.ScreenToCanvas(Input.MousePosition));
    }

    /// <summary>The walker on foot, the truck while in it (or before anyone walks).</summary>
    public static Transform? Player()
    {
        var gm = game_manager.GM;
        if (gm == null) return null;
        var kit = gm.OwnedKit;
        if (kit != null && kit.dalam_truk) return kit.Transform;
        if (gm.fps_player is { } walker && walker.ActiveInHierarchy) return walker.Transform;
        return kit?.Transform;
    }

    protected override void LateUpdate()
    {
        if (painter == null) return;
        var player = Player();
        if (player != null)
        {
            PlayerXz = Xz(player.Position);
            PlayerHeadingDeg = MinimapView.Heading(player.Forward);
        }
        View = new MinimapView(PlayerXz, north_up ? 0 : PlayerHeadingDeg, zoom_m_per_px, view_px);
        if (truck_dot != null)
        {
            truck_dot.GameObject.SetActive(player != null);
            truck_dot.Rotation = View.ScreenTurn(PlayerHeadingDeg);
        }
        PaintView();
        foreach (var pin in pins) Place(pin);

        var active = ActiveRoute();
        string name = active?.GameObject.GetComponentInParent<misi>()?.DisplayName ?? "";
        if (caption != null) caption.Value = name;
        caption_strip?.SetActive(name.Length > 0);
        DrawRoute(active ?? (guide_route is { IsActiveAndEnabled: true } g ? g : null));
    }

    void PaintView()
    {
        if (view_image == null || map_pixels == null || painter == null) return;
        var p = painter.ToPixel(View.Center) * 4;
        long key = ((long)MathF.Round(p.X) * 7919 + (long)MathF.Round(p.Y)) * 7919 + (long)MathF.Round(View.HeadingDeg * 2) * 31 + (long)(View.MetresPerPixel * 1000);
        if (key == viewKey && view_image.Texture != null) return;
        viewKey = key;
        viewPixels ??= new byte[view_px * view_px * 4];
        painter.PaintView(viewPixels, View, map_pixels);
        view_image.Texture ??= new Texture { Name = "minimap_view", Width = view_px, Height = view_px, Pixels = viewPixels, Repeat = false };
        view_image.Texture.MarkChanged();
    }

    void Place(Pin pin)
    {
        var a = View.ToAnchor(pin.Xz);
        // A symbol (and its letter) stays whole inside the frame.
        const float Margin = 0.06f;
        bool inside = a.X >= Margin && a.X <= 1 - Margin && a.Y >= Margin && a.Y <= 1 - Margin;
        if (pin.Clamp)
        {
            // Off the view the target waits at the rim, in its direction from the player.
            var d = a - new Vector2(0.5f);
            float reach = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
            if (reach > 0.5f - Margin) a = new Vector2(0.5f) + d * ((0.5f - Margin) / reach);
            inside = true;
        }
        inside &= pin.Shown;
        if (pin.Rect.GameObject.ActiveSelf != inside) pin.Rect.GameObject.SetActive(inside);
        pin.Rect.AnchorMin = pin.Rect.AnchorMax = a;
    }

    line_minimap? ActiveRoute()
    {
        var manager = Misi_Manager.MisiM;
        if (manager != routesOf)
        {
            routesOf = manager;
            routes.Clear();
            if (manager != null) routes.AddRange(manager.GetComponentsInChildren<line_minimap>(includeInactive: true));
        }
        foreach (var r in routes)
            if (r.IsActiveAndEnabled && r.line != null && r.line.Points.Count > 0) return r;
        return null;
    }

    void DrawRoute(line_minimap? route)
    {
        if (route_image == null || painter == null) return;
        points.Clear();
        if (route?.line != null)
            foreach (var p in route.line.Points) points.Add(Xz(p));
        long key = points.Count == 0 ? 0 : 17 + viewKey;
        foreach (var p in points)
        {
            var q = View.ToPixel(p);
            key = key * 31 + ((long)MathF.Floor(q.X) << 20 | (long)MathF.Floor(q.Y) & 0xFFFFF);
        }
        if (key == routeKey) return;
        routeKey = key;
        routePixels ??= new byte[view_px * view_px * 4];
        Array.Clear(routePixels);
        var view = View;
        MinimapPainter.DrawRoute(routePixels, view_px, points, view.ToPixel, route_color, route_half_width_px);
        route_image.Texture ??= new Texture { Name = "minimap_route", Width = view_px, Height = view_px, Pixels = routePixels, Repeat = false };
        route_image.Texture.MarkChanged();
        route_image.Enabled = points.Count > 0;
    }

    static Vector2 Xz(Vector3 p) => new(p.X, p.Z);
}
