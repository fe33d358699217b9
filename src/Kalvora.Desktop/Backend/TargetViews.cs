using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Engine.UI;
using ECamera = Kalvora.Engine.Rendering.Camera;
using ETexture = Kalvora.Engine.Rendering.Texture;

namespace Kalvora.Desktop.Backend;

/// <summary>
/// How large a drawn-into texture (a mirror's glass) shows in this frame: the window cameras see the
/// surfaces that carry it, facing them, not behind an opaque panel. A picture no one sees is not
/// drawn, and one that shows small is drawn small: its camera draws the whole scene each time.
/// </summary>
public sealed class TargetViews
{
    /// <summary>The fewest rows a shrunk picture keeps.</summary>
    public const int MinRows = 16;

    readonly Dictionary<ETexture, List<MeshRenderer>> surfaces = new();
    readonly List<Rect> panels = new();
    bool panelsRead;

    /// <summary>Finds the surfaces of this frame; call once before asking about its textures.</summary>
    public void BeginFrame(GameHost host, IEnumerable<ETexture> targets)
    {
        surfaces.Clear();
        panels.Clear();
        panelsRead = false;
        foreach (var t in targets) surfaces[t] = new List<MeshRenderer>();
        foreach (var c in host.Tracked<MeshRenderer>())
        {
            var r = (MeshRenderer)c;
            if (r.Material?.MainTexture is { } tex && surfaces.TryGetValue(tex, out var list)) list.Add(r);
        }
    }

    /// <summary>
    /// The rows of the scene's target the texture covers at most, over the window's cameras; 0 when
    /// nothing shows it; null when no surface in the scene carries it (it may show elsewhere, as it is).
    /// </summary>
    public float? ShownRows(GameHost host, ETexture texture, int sceneW, int sceneH, int windowW, int windowH)
    {
        if (!surfaces.TryGetValue(texture, out var list) || list.Count == 0) return null;
        float best = 0;
        foreach (var c in host.Tracked<ECamera>())
        {
            var cam = (ECamera)c;
            if (!cam.IsActiveAndEnabled || cam.TargetTexture != null) continue;
            foreach (var r in list)
            {
                if (!r.IsActiveAndEnabled || r.Mesh is not { Vertices.Length: > 0 } mesh) continue;
                if (!LayerMask.Contains(cam.CullingMask, r.GameObject.Layer & 31)) continue;
                if (Project(cam, r.Transform.LocalToWorld, mesh, sceneW, sceneH) is not { } box) continue;
                // The same box in window pixels, y down, to hold against the panels.
                var onWindow = new Rect(box.X * windowW / sceneW, box.Y * windowH / sceneH, box.Width * windowW / sceneW, box.Height * windowH / sceneH);
                if (HiddenByPanel(host, onWindow, windowH)) continue;
                best = Math.Max(best, box.Height);
            }
        }
        return best;
    }

    /// <summary>
    /// The box a mesh covers in a camera's view in target pixels (y down), clipped to the view; null
    /// when it lies outside, behind the camera or turns its face away (a glass is seen from the front only).
    /// </summary>
    public static Rect? Project(ECamera cam, Matrix4x4 toWorld, Mesh mesh, int targetW, int targetH)
    {
        var vp = cam.Viewport;
        float vx = vp.X * targetW, vy = vp.Y * targetH, vw = vp.Z * targetW, vh = vp.W * targetH;
        if (vw < 1 || vh < 1) return null;
        var eye = cam.Transform.Position;
        if (mesh.Normals is { Length: > 0 } normals)
        {
            var n = Vector3.TransformNormal(normals[0], toWorld);
            var at = Vector3.Transform(mesh.Vertices[0], toWorld);
            if (Vector3.Dot(n, eye - at) <= 0) return null;
        }
        var clip = ViewMath.View(cam) * ViewMath.Projection(cam.FieldOfView, vw / vh, cam.NearClip, cam.FarClip);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        bool anyInFront = false;
        foreach (var v in mesh.Vertices)
        {
            var p = Vector4.Transform(new Vector4(Vector3.Transform(v, toWorld), 1), clip);
            if (p.W <= 1e-4f)
            {
                // A corner behind the eye: the surface reaches the edge of the view on some side.
                x0 = Math.Min(x0, -1); x1 = Math.Max(x1, 1); y0 = Math.Min(y0, -1); y1 = Math.Max(y1, 1);
                continue;
            }
            anyInFront = true;
            float nx = p.X / p.W, ny = p.Y / p.W;
            x0 = Math.Min(x0, nx); x1 = Math.Max(x1, nx);
            y0 = Math.Min(y0, ny); y1 = Math.Max(y1, ny);
        }
        if (!anyInFront || x1 < -1 || x0 > 1 || y1 < -1 || y0 > 1) return null;
        x0 = Math.Max(x0, -1); x1 = Math.Min(x1, 1); y0 = Math.Max(y0, -1); y1 = Math.Min(y1, 1);
        // Normalised device y grows upwards, the viewport's from the bottom; target pixels grow downwards.
        float left = vx + (x0 + 1) / 2 * vw, right = vx + (x1 + 1) / 2 * vw;
        float bottom = targetH - (vy + (y0 + 1) / 2 * vh), top = targetH - (vy + (y1 + 1) / 2 * vh);
        return new Rect(left, top, right - left, bottom - top);
    }

    /// <summary>True when an opaque, square-cornered panel of the UI covers the whole box (window pixels, y down).</summary>
    bool HiddenByPanel(GameHost host, Rect box, int windowH)
    {
        if (!panelsRead)
        {
            panelsRead = true;
            foreach (var canvas in host.UI.ActiveCanvases())
            {
                float k = canvas.ScaleFactor;
                UIEventSystem.Walk(canvas, (go, rect, _) =>
                {
                    if (go.GetComponent<Image>() is not { Enabled: true } img || img.Circle || img.Color.A < 0.999f) return;
                    if (img.FillMethod != FillMethod.None && img.FillAmount < 1) return;
                    if (go.GetComponent<RectTransform>() is { Rotation: not 0 }) return;
                    // A textured panel may have see-through pixels; only flat ones count.
                    if (img.Texture != null) return;
                    float r = Math.Max(0, img.CornerRadius) * k;
                    var px = new Rect(rect.X * k, windowH - (rect.Y + rect.Height) * k, rect.Width * k, rect.Height * k);
                    // Rounded corners leave the corners open: only the part inside them counts.
                    panels.Add(new Rect(px.X + r, px.Y + r, px.Width - 2 * r, px.Height - 2 * r));
                    panels.Add(new Rect(px.X, px.Y + r, px.Width, px.Height - 2 * r));
                    panels.Add(new Rect(px.X + r, px.Y, px.Width - 2 * r, px.Height));
                });
            }
        }
        foreach (var p in panels)
            if (p.Width > 0 && p.Height > 0 && p.X <= box.X && p.Y <= box.Y && p.X + p.Width >= box.X + box.Width && p.Y + p.Height >= box.Y + box.Height)
                return true;
        return false;
    }

    /// <summary>
    /// The size to draw a picture of <paramref name="width"/> by <paramref name="height"/> at when it
    /// covers <paramref name="shownRows"/> rows: halved while it keeps at least twice the rows shown
    /// (so a shrunk glass still samples finely) and <see cref="MinRows"/>.
    /// </summary>
    public static (int W, int H) SizeFor(int width, int height, float shownRows)
    {
        int w = Math.Max(1, width), h = Math.Max(1, height);
        while (h / 2 >= MinRows && h / 2 >= 2 * shownRows && w / 2 >= 1)
        {
            w /= 2;
            h /= 2;
        }
        return (w, h);
    }
}
