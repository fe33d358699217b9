using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Engine.UI;
using Kalvora.Game.core;

namespace Kalvora.Game.missions;

/// <summary>
/// The HUD's minimap: the whole map, the truck's spot, and the route of the job under way as its
/// line on the road has it, so it shortens as the truck passes the waypoints. The route picture is
/// painted again only when the route moves by a pixel.
/// </summary>
public sealed class Minimap : Component
{
    public MinimapPainter? painter;
    public RawImage? route_image;
    public RectTransform? truck_dot;
    public Text? caption;
    /// <summary>The strip behind the caption; shown while there is a job to name.</summary>
    public GameObject? caption_strip;
    public Color route_color = Color.FromBytes(255, 159, 28);
    public float route_half_width_px = 1.4f;

    readonly List<line_minimap> routes = new();
    Misi_Manager? routesOf;
    byte[]? routePixels;
    long routeKey = -1;
    readonly List<Vector2> points = new();

    /// <summary>The route now drawn, destination first, in map (x, z); empty without a job.</summary>
    public IReadOnlyList<Vector2> DrawnRoute => points;

    protected override void LateUpdate()
    {
        if (painter == null) return;
        var truck = game_manager.GM?.OwnedTruck;
        if (truck_dot != null)
        {
            truck_dot.GameObject.SetActive(truck != null);
            if (truck != null) truck_dot.AnchorMin = truck_dot.AnchorMax = painter.ToAnchor(Xz(truck.Transform.Position));
        }
        var active = ActiveRoute();
        string name = active?.GameObject.GetComponentInParent<misi>()?.DisplayName ?? "";
        if (caption != null) caption.Value = name;
        caption_strip?.SetActive(name.Length > 0);
        DrawRoute(active);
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
        long key = points.Count == 0 ? 0 : 17;
        foreach (var p in points)
        {
            var q = painter.ToPixel(p);
            key = key * 31 + ((long)MathF.Floor(q.X) << 20 | (long)MathF.Floor(q.Y) & 0xFFFFF);
        }
        if (key == routeKey) return;
        routeKey = key;
        routePixels ??= painter.Blank();
        painter.PaintRoute(routePixels, points, route_color, route_half_width_px);
        route_image.Texture ??= new Texture { Name = "minimap_route", Width = painter.Size, Height = painter.Size, Pixels = routePixels, Repeat = false };
        route_image.Texture.MarkChanged();
        route_image.Enabled = points.Count > 0;
    }

    static Vector2 Xz(Vector3 p) => new(p.X, p.Z);
}
