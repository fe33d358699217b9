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

    /// <summary>The rectangle in canvas units, resolved through the parents up to the canvas, as the UI walk lays it out.</summary>
    public Rect WorldRect => GameObject.GetComponent<Canvas>() is { } canvas ? canvas.CanvasRect : GetRect(ParentRect(Transform.Parent));

    // Objects without a RectTransform pass their parent's rectangle through.
    static Rect ParentRect(Transform? t)
    {
        for (; t != null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Canvas>() is { } c) return c.CanvasRect;
            if (t.GameObject.GetComponent<RectTransform>() is { } rt) return rt.WorldRect;
        }
        return new Rect(0, 0, 1280, 720);
    }
}

/// <summary>Root of a UI tree. Lays out in reference units of 1280 × 720 scaled to the window.</summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);
    public int SortOrder { get; set; }

    /// <summary>Pixels per canvas unit for the current window.</summary>
    public float ScaleFactor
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
