using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Engine.UI;
using Kalvora.Game.content;
using Kalvora.Game.core;

namespace Kalvora.Game.missions;

/// <summary>
/// The whole map on one screen, north up, with the places named, the player's arrow and the route
/// the minimap shows. Tab opens and closes it (not while a text field has the keyboard), and so does
/// Esc, as the newest open panel; the pause menu opening closes it. Play goes on underneath.
/// </summary>
public sealed class FullMap : Component
{
    public const string ToggleInput = GameInputs.FullMap;

    public GameObject? panel;
    public MinimapPainter? painter;
    public RawImage? route_image;
    public RectTransform? player_arrow;
    public Minimap? minimap;
    public PauseMenu? pause;
    /// <summary>The guide whose goal the map marks.</summary>
    public RouteGuide? guide;
    public RectTransform? goal_dot;
    public Color route_color = Color.FromBytes(255, 159, 28);
    /// <summary>The name of the region shown now, in the player's language.</summary>
    public Text? region_label;
    public Func<string, string>? text;

    byte[]? routePixels;
    long routeKey = -1;

    public bool IsOpen => panel?.ActiveSelf == true;

    protected override void Start() =>
        pause ??= GameHost.Current?.FindAll(g => g.GetComponent<PauseMenu>() != null, includeInactive: true).FirstOrDefault()?.GetComponent<PauseMenu>();

    public void Toggle() => SetOpen(!IsOpen);

    public void SetOpen(bool open)
    {
        if (panel == null || open == IsOpen) return;
        if (open && pause?.IsOpen == true) return;
        panel.SetActive(open);
        routeKey = -1;
    }

    protected override void Update()
    {
        var host = GameHost.Current;
        if (host == null) return;
        if (Input.GetButtonDown(ToggleInput)) Toggle();
        if (IsOpen && pause?.IsOpen == true) SetOpen(false);
    }

    protected override void LateUpdate()
    {
        if (!IsOpen || painter == null || minimap == null) return;
        if (region_label != null)
        {
            string key = map_manager.MM?.region?.name_key ?? "";
            region_label.Value = key.Length > 0 && text != null ? text(key) : "";
        }
        if (player_arrow != null)
        {
            player_arrow.AnchorMin = player_arrow.AnchorMax = painter.ToAnchor(minimap.PlayerXz);
            player_arrow.Rotation = -minimap.PlayerHeadingDeg;
        }
        if (goal_dot != null)
        {
            bool shown = guide != null && guide.Goal != GuideGoal.None;
            if (goal_dot.GameObject.ActiveSelf != shown) goal_dot.GameObject.SetActive(shown);
            if (shown) goal_dot.AnchorMin = goal_dot.AnchorMax = painter.ToAnchor(new Vector2(guide!.Target.X, guide.Target.Z));
        }
        DrawRoute(minimap.DrawnRoute);
    }

    void DrawRoute(IReadOnlyList<Vector2> points)
    {
        if (route_image == null || painter == null) return;
        long key = points.Count == 0 ? 0 : 17;
        foreach (var p in points)
        {
            var q = painter.ToPixel(p);
            key = key * 31 + ((long)MathF.Floor(q.X) << 20 | (long)MathF.Floor(q.Y) & 0xFFFFF);
        }
        if (key == routeKey) return;
        routeKey = key;
        routePixels ??= painter.Blank();
        painter.PaintRoute(routePixels, points, route_color, 2.2f);
        route_image.Texture ??= new Texture { Name = "fullmap_route", Width = painter.Size, Height = painter.Size, Pixels = routePixels, Repeat = false };
        route_image.Texture.MarkChanged();
        route_image.Enabled = points.Count > 0;
    }
}
