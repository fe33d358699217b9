using System.Numerics;

namespace Kalvora.Engine.UI;

/// <summary>An axis-aligned rectangle in canvas units, origin at the bottom-left.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}

/// <summary>
/// Places a UI object inside its parent: anchors (fractions of the parent), pivot, anchored
/// position and size delta, as a layout designer expects.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);
    /// <summary>
    /// Turn of the object's own image about its pivot, degrees, counter-clockwise on screen (needles,
    /// ticks, spokes). Children and pointer hits keep the unturned rectangle.
    /// </summary>
    public float Rotation { get; set; }
    /// <summary>
    /// How much an object placed at a point of its canvas is drawn scaled about its pivot, its children
    /// with it (a compact HUD draws its dials and pedals smaller in a small canvas); pointer hits follow
    /// the drawn rectangle. Below a panel, where the panel's own scale rules, it is ignored.
    /// </summary>
    public float DrawScale { get; set; } = 1;
    /// <summary>
    /// Folded away: neither drawn nor hit, its children with it, while the object stays as active as the
    /// game keeps it (a compact HUD folds its secondary lines in a small canvas).
    /// </summary>
    public bool Folded { get; set; }

    /// <summary>Anchors both corners at one point with a fixed size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Stretches over the parent with margins (left, bottom, right, top).</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new(0.5f, 0.5f);
        AnchoredPosition = new((left - right) / 2, (bottom - top) / 2);
        SizeDelta = new(-(left + right), -(bottom + top));
        return this;
    }

    public Rect GetRect(Rect parent)
    {
        var aMin = parent.Min + new Vector2(parent.Width, parent.Height) * AnchorMin;
        var aMax = parent.Min + new Vector2(parent.Width, parent.Height) * AnchorMax;
        var size = aMax - aMin + SizeDelta;
        var pivotPos = aMin + (aMax - aMin) * Pivot + AnchoredPosition;
        var min = pivotPos - size * Pivot;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>The rectangle in canvas units, resolved through the parents up to the canvas, as the UI walk lays it out and draws it.</summary>
    public Rect WorldRect
    {
        get
        {
            var (layout, fit) = Resolve(GameObject);
            return fit.Apply(layout);
        }
    }

    /// <summary>How much the object is drawn scaled with its panel: below 1 when the panel shrinks to fit the window, above when it grows with the UI scale.</summary>
    public float FitScale => Resolve(GameObject).fit.K;

    static (Rect layout, UIFit fit) Resolve(GameObject go)
    {
        var chain = new List<GameObject>();
        Canvas? canvas = null;
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            chain.Add(t.GameObject);
            if (t.GameObject.GetComponent<Canvas>() is { } c) { canvas = c; break; }
        }
        var rect = canvas?.CanvasRect ?? new Rect(0, 0, 1280, 720);
        var root = rect;
        float grow = canvas?.PanelGrowth ?? 1f;
        var inset = canvas?.GrowInset ?? Vector2.Zero;
        var fit = UIFit.None;
        for (int i = chain.Count - 1; i >= 0; i--)
        {
            if (chain[i].GetComponent<Canvas>() is { } c) { root = c.CanvasRect; grow = c.PanelGrowth; inset = c.GrowInset; }
            (rect, fit) = Lay(chain[i], rect, fit, root, grow, inset);
        }
        return (rect, fit);
    }

    /// <summary>
    /// One step of the layout: the object's rectangle in its parent's layout and the scale it is drawn
    /// with. A panel placed at a point of the canvas (or of a shade over all of it) keeps its own
    /// layout and is drawn scaled, whole, about its pivot and inside the canvas, its children with it:
    /// shrunk when it is bigger than the canvas, and grown by <paramref name="grow"/> (the part of the
    /// player's UI scale the canvas could not take) when it sits in the middle and there is room: on a
    /// shade to a margin of the edges, on the canvas itself to <paramref name="inset"/> of them (the HUD
    /// around such a panel stays in sight), and times its own <see cref="DrawScale"/>; one that would
    /// stick out of the canvas is moved inside. Everything else inherits its parent's scale.
    /// </summary>
    internal static (Rect layout, UIFit fit) Lay(GameObject go, Rect parent, UIFit fit, Rect canvas, float grow, Vector2 inset)
    {
        if (go.GetComponent<Canvas>() is { } c) return (c.CanvasRect, UIFit.None);
        if (go.GetComponent<RectTransform>() is not { } rt) return (parent, fit);
        var r = rt.GetRect(parent);
        if (fit != UIFit.None || parent != canvas || rt.AnchorMin != rt.AnchorMax || r.Width <= 0 || r.Height <= 0) return (r, fit);
        float k = Math.Min(canvas.Width / r.Width, canvas.Height / r.Height);
        if (k >= 1)
        {
            bool middle = rt.AnchorMin == new Vector2(0.5f, 0.5f);
            var keep = go.Transform.Parent?.GameObject.GetComponent<Canvas>() != null ? Vector2.Max(inset, new(GrowMargin)) : new(GrowMargin);
            k = middle && grow > 1 ? Math.Clamp(Math.Min((canvas.Width - 2 * keep.X) / r.Width, (canvas.Height - 2 * keep.Y) / r.Height), 1, grow) : 1;
        }
        if (rt.DrawScale > 0 && float.IsFinite(rt.DrawScale)) k *= rt.DrawScale;
        if (MathF.Abs(k - 1) < 0.001f)
        {
            // Drawn as laid out; one that sticks out of a small canvas moves in, whole (one wholly outside is meant to be).
            var inside = new Vector2(r.Width <= canvas.Width ? Within(r.X, canvas.X, canvas.X + canvas.Width - r.Width) : r.X,
                r.Height <= canvas.Height ? Within(r.Y, canvas.Y, canvas.Y + canvas.Height - r.Height) : r.Y);
            bool partly = r.X < canvas.X + canvas.Width && r.X + r.Width > canvas.X && r.Y < canvas.Y + canvas.Height && r.Y + r.Height > canvas.Y;
            return inside == r.Min || !partly ? (r, fit) : (r, new UIFit(1, inside - r.Min));
        }
        var size = new Vector2(r.Width, r.Height) * k;
        var pivot = r.Min + new Vector2(r.Width, r.Height) * rt.Pivot;
        var min = pivot - size * rt.Pivot;
        min = new Vector2(Within(min.X, canvas.X, canvas.X + canvas.Width - size.X), Within(min.Y, canvas.Y, canvas.Y + canvas.Height - size.Y));
        return (r, new UIFit(k, min - r.Min * k));
    }

    const float GrowMargin = 8;

    // A clamp that keeps to the low end when a rounding leaves the range empty (a panel shrunk to just the canvas's size).
    static float Within(float v, float lo, float hi) => hi < lo ? lo : Math.Clamp(v, lo, hi);
}

/// <summary>A uniform scale of a laid-out tree: a point p of its layout is drawn at p × K + Offset.</summary>
public readonly record struct UIFit(float K, Vector2 Offset)
{
    public static readonly UIFit None = new(1, Vector2.Zero);
    public Rect Apply(Rect r) => this == None ? r : new(r.X * K + Offset.X, r.Y * K + Offset.Y, r.Width * K, r.Height * K);
}

/// <summary>
/// Root of a UI tree. Lays out in reference units of 1280 × 720 scaled to the window, times the
/// player's UI scale as far as the canvas keeps its <see cref="MinimumSize"/>.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);
    public int SortOrder { get; set; }
    /// <summary>
    /// The smallest canvas, in units, the layout on it is made for: a UI scale above 100 % is capped
    /// where the canvas would get smaller than this (the HUD's corners would meet).
    /// </summary>
    public Vector2 MinimumSize { get; set; } = new(960, 540);
    /// <summary>
    /// How far from each side (left and right, bottom and top) a panel placed straight on this canvas
    /// stays when it grows with the UI scale, so the HUD's columns beside it stay in sight; a panel on a
    /// shade over the whole canvas covers the HUD anyway and grows to a small margin.
    /// </summary>
    public Vector2 GrowInset { get; set; } = new(8, 8);

    /// <summary>Pixels per canvas unit for the current window and UI scale.</summary>
    public float ScaleFactor => WindowFactor * UIScale;

    /// <summary>
    /// The UI scale this canvas uses: the player's, capped above 100 % so the canvas stays at least
    /// <see cref="MinimumSize"/> (never below 100 % for the cap; panels too big for the window shrink to fit instead).
    /// </summary>
    public float UIScale
    {
        get
        {
            float asked = HostContext.Current.Quality.UIScale;
            if (asked <= 1f) return asked;
            var screen = Screen;
            float w = WindowFactor;
            float cap = Math.Min(screen.X / (w * Math.Max(1, MinimumSize.X)), screen.Y / (w * Math.Max(1, MinimumSize.Y)));
            return float.IsFinite(cap) ? Math.Clamp(cap, 1f, asked) : 1f;
        }
    }

    /// <summary>
    /// What the canvas could not take of the player's UI scale (1 when it took all): the panels in its
    /// middle grow by this much where the window has room for them.
    /// </summary>
    public float PanelGrowth
    {
        get
        {
            float asked = HostContext.Current.Quality.UIScale, used = UIScale;
            return asked > used ? asked / used : 1f;
        }
    }

    // Pixels per unit at 100 %.
    float WindowFactor
    {
        get
        {
            var screen = Screen;
            // Match width and height equally (log average), so wide and tall windows both read well.
            float w = MathF.Log2(screen.X / ReferenceResolution.X), h = MathF.Log2(screen.Y / ReferenceResolution.Y);
            float s = MathF.Pow(2, (w + h) / 2);
            return float.IsFinite(s) && s > 0 ? s : 1f;
        }
    }

    // A minimised window reports 0 × 0; it keeps the reference layout so nothing divides by zero.
    Vector2 Screen
    {
        get
        {
            var s = GameHost.Current?.ScreenSize ?? ReferenceResolution;
            return float.IsFinite(s.X) && float.IsFinite(s.Y) && s.X >= 1 && s.Y >= 1 ? s : ReferenceResolution;
        }
    }

    public Rect CanvasRect
    {
        get
        {
            var screen = Screen;
            float s = ScaleFactor;
            return new Rect(0, 0, screen.X / s, screen.Y / s);
        }
    }

    /// <summary>Window pixel (origin top-left) to canvas units (origin bottom-left).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        var size = Screen;
        float s = ScaleFactor;
        return new Vector2(screen.X / s, (size.Y - screen.Y) / s);
    }
}
