using Kalvora.Engine.Rendering;

namespace Kalvora.Engine.UI;

/// <summary>Something drawn in a canvas. Graphics with <see cref="RaycastTarget"/> catch the pointer.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;
    public bool RaycastTarget { get; set; } = true;
    public RectTransform? Rect => GameObject.GetComponent<RectTransform>();
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public sealed class Text : Graphic
{
    public Text() { RaycastTarget = false; }
    public string Value { get; set; } = "";
    /// <summary>Font size in canvas units.</summary>
    public float FontSize { get; set; } = 22;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool Bold { get; set; }
    /// <summary>Shrinks the font to fit the rectangle instead of overflowing.</summary>
    public bool BestFit { get; set; } = true;
    public bool Shadow { get; set; }
    /// <summary>
    /// Turns the value into what the player reads (a literal the game keeps and reads back, shown in the
    /// player's language); the value itself stays as the game wrote it.
    /// </summary>
    public Func<string, string>? Display { get; set; }
    /// <summary>The text as drawn.</summary>
    public string Shown => Display?.Invoke(Value) ?? Value;
    public override string ToString() => Value;
}

public enum FillMethod { None, Horizontal, Vertical, Radial360 }

public sealed class Image : Graphic
{
    public Texture? Texture { get; set; }
    public FillMethod FillMethod { get; set; }
    /// <summary>Fraction shown for filled images (0..1).</summary>
    public float FillAmount { get; set; } = 1f;
    /// <summary>Rounded corners in canvas units; 0 is square.</summary>
    public float CornerRadius { get; set; }
    /// <summary>Border drawn inside the edge; 0 is none.</summary>
    public float OutlineWidth { get; set; }
    public Color OutlineColor { get; set; } = new(0, 0, 0, 0.6f);
    /// <summary>Draws a disc instead of a rectangle (dials, wheels).</summary>
    public bool Circle { get; set; }
}

/// <summary>An image that shows a texture as is (camera views, pictures).</summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture { get; set; }
}
