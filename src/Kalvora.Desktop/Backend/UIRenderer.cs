/*
 * Paints the active canvases with raylib calls, once per call to Draw. Draw clears the counters,
 * stores the window height, canvas scale and keyed control in fields, and has UIEventSystem.Walk
 * call DrawObject for the objects it visits. DrawObject sets the object's scale, turns its
 * rectangle into window pixels and paints image, raw image, control and text in that order, so
 * later parts cover earlier ones. The drawing helpers read those fields, so their values matter
 * only while Draw runs. TextExtent works outside a frame: it takes scale and height as arguments
 * and shares only the text layout with drawing.
 */
using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.UI;
using Raylib_cs;
using EColor = Kalvora.Engine.Rendering.Color;
using EImage = Kalvora.Engine.UI.Image;
using ERect = Kalvora.Engine.UI.Rect;

namespace Kalvora.Desktop.Backend;

/// <summary>
/// Draws the active canvases at full window resolution: images (rounded, outlined, circular, turned,
/// filled), raw images, text, and the look of sliders, toggles and input fields, each control
/// tinted by its state.
/// </summary>
public sealed class UIRenderer : IDisposable
{
    /// <summary>
    /// Marks what is active: the filled part of a slider, the border of a focused field and the
    /// frame round the keyed colour control.
    /// </summary>
    static readonly EColor Accent = new(1f, 0.62f, 0.12f);
    static readonly EColor Ink = new(0.12f, 0.13f, 0.16f);
    /// <summary>Where a shadowed text's dark copies go, in units of its shadow offset: a rim on all four diagonals.</summary>
    static readonly Vector2[] ShadowOffsets = [new(1, 1), new(-1, 1), new(1, -1), new(-1, -1)];

    /// <summary>
    /// Field initialisers run before the constructor body, so the font textures are uploaded as
    /// soon as a renderer is constructed; the window must be open by then.
    /// </summary>
    readonly UIFonts fonts = new();
    readonly TextLayout layout;
    readonly GpuCache textures;
    // Pixels per canvas unit, and per unit of the object being drawn (less inside a panel shrunk to fit).
    float screenH, canvasScale, scale;
    /// <summary>
    /// Refreshed from the host at the start of each Draw and compared by reference, to frame the
    /// colour square or hue bar that has the keys.
    /// </summary>
    Selectable? uiKeyed;

    public UIRenderer(GpuCache textures)
    {
        this.textures = textures;
        // Measuring uses the same choice of face as DrawText. Without a bold face on the system,
        // fonts.Bold is the regular one, so wrapping still matches the glyphs drawn.
        layout = new TextLayout(bold => bold ? fonts.Bold : fonts.Regular);
    }

    public UIFonts Fonts => fonts;

    /// <summary>What the last frame drew, for the benchmark: images and glyph quads (each pass of a shadowed or thickened text), and the pixels their boxes cover.</summary>
    public long Shapes { get; private set; }
    public long Glyphs { get; private set; }
    public double ShapePixels { get; private set; }
    public double GlyphPixels { get; private set; }

    public void Draw(GameHost host, int width, int height)
    {
        // Must come before any layout: blocks used below are stamped with the new frame number,
        // and the stamp decides which cached blocks are later dropped.
        layout.BeginFrame();
        Shapes = Glyphs = 0;
        ShapePixels = GlyphPixels = 0;
        screenH = height;
        uiKeyed = host.UI.KeyedControl;
        foreach (var canvas in host.UI.ActiveCanvases())
        {
            // Set before the walk, because DrawObject and ToPixels read it for each object on this
            // canvas.
            canvasScale = canvas.ScaleFactor;
            UIEventSystem.Walk(canvas, DrawObject);
        }
    }

    /// <summary>
    /// Canvas y grows upwards and window y downwards, so the top edge comes from the rectangle's
    /// upper side. With a window 1080 high and scale 2, y 10 and height 20 give a top of 1080 - 30
    /// * 2 = 1020 and a height of 40.
    /// </summary>
    Rectangle ToPixels(ERect r) => new(r.X * canvasScale, screenH - (r.Y + r.Height) * canvasScale, r.Width * canvasScale, r.Height * canvasScale);

    void DrawObject(GameObject go, ERect rect, float fit)
    {
        // The fit factor goes into font sizes, corner radii and line widths only. ToPixels uses
        // the canvas scale alone, so the rectangle must arrive with any shrink already in it.
        scale = canvasScale * fit;
        var px = ToPixels(rect);
        var sel = go.GetComponent<Selectable>();
        // One tint serves the image, raw image and control on this object; its text keeps its own
        // colour. A disabled control gives white, which tints nothing.
        var tint = sel is { Enabled: true } ? StateTint(sel) : EColor.White;
        if (go.GetComponent<EImage>() is { Enabled: true } image)
        {
            // Counts the whole box, even for a circle or a partly filled image, so ShapePixels is
            // an upper measure of the area and not the exact pixels painted.
            if ((image.Color * tint).A > 0 || image.OutlineWidth > 0) { Shapes++; ShapePixels += px.Width * px.Height; }
            // A circle stays on the upright path whatever its rotation, since DrawTurned knows
            // only square-cornered boxes.
            if (go.GetComponent<RectTransform>() is { Rotation: not 0 } turned && !image.Circle) DrawTurned(image, px, turned, tint);
            else DrawImage(image, px, tint);
        }
        if (go.GetComponent<RawImage>() is { Enabled: true } raw) { Shapes++; ShapePixels += px.Width * px.Height; DrawRaw(raw, px, tint); }
        // Chosen by runtime type. A selectable of another kind draws nothing here and shows its
        // state only through the tint on its images; a colour square or hue bar without a picker
        // is skipped.
        switch (sel)
        {
            case Slider { Enabled: true } s: DrawSlider(s, px, tint); break;
            case Toggle { Enabled: true } t: DrawToggle(t, px, tint); break;
            case InputField { Enabled: true } f: DrawInputField(f, px, tint, go.GetComponent<EImage>() != null); break;
            case ColorSquare { Enabled: true, Picker: { } p } sq: DrawColorSquare(p, sq, px, tint); break;
            case HueBar { Enabled: true, Picker: { } p } bar: DrawHueBar(p, bar, px, tint); break;
        }
        if (go.GetComponent<Text>() is { Enabled: true } text) DrawText(text, px);
    }

    /// <summary>
    /// The order is the priority: not interactable beats pressed, and pressed beats hovered, so a
    /// control held down under the pointer shows its pressed tint.
    /// </summary>
    static EColor StateTint(Selectable s) =>
        !s.Interactable ? s.DisabledTint : s.IsPressed ? s.PressedTint : s.IsHovered ? s.HoverTint : EColor.White;

    static Raylib_cs.Color C(EColor c) => ShaderProgram.ToRaylib(c);

    // ---------------- images ----------------

    void DrawImage(EImage img, Rectangle r, EColor tint)
    {
        var color = C(img.Color * tint);
        // Math.Clamp passes NaN through, so it is turned into 0 first. Without a fill method the
        // amount is ignored and the image is drawn whole.
        float fill = img.FillMethod == FillMethod.None ? 1f : Math.Clamp(float.IsNaN(img.FillAmount) ? 0 : img.FillAmount, 0f, 1f);
        var tex = textures.Get(img.Texture);
        float outline = Math.Max(0, img.OutlineWidth) * scale;
        // Invisible images still catch the pointer; drawing them would only cost fill rate.
        if (color.A == 0) fill = 0;
        if (img.Circle)
        {
            // The circle is the largest that fits, centred: a 200 by 100 box gives radius 50. This
            // path does not use the texture.
            var center = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
            float radius = Math.Min(r.Width, r.Height) / 2;
            if (fill > 0)
            {
                // Raylib measures angles clockwise from the right, so -90 is straight up. A fill
                // of 0.25 sweeps from -90 to 0, the quarter from top to right.
                if (img.FillMethod == FillMethod.Radial360) Raylib.DrawCircleSector(center, radius, -90, -90 + 360 * fill, 48, color);
                else Clipped(FillRect(r, img.FillMethod, fill), () => Raylib.DrawCircleV(center, radius, color));
            }
            if (outline > 0 && img.OutlineColor.A > 0) Raylib.DrawRing(center, Math.Max(0, radius - outline), radius, 0, 360, 48, C(img.OutlineColor * tint));
            return;
        }
        if (fill > 0)
        {
            if (img.FillMethod == FillMethod.Radial360)
            {
                var center = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
                // Half the diagonal plus a pixel, so the sector reaches past the corners and the
                // clip trims it to the box. A 300 by 400 box gives 251.
                float reach = MathF.Sqrt(r.Width * r.Width + r.Height * r.Height) / 2 + 1;
                Clipped(r, () => Raylib.DrawCircleSector(center, reach, -90, -90 + 360 * fill, 64, color));
            }
            else
            {
                var fr = FillRect(r, img.FillMethod, fill);
                if (tex is { } t)
                {
                    // The source is cut by the same share as the destination, so a partial fill
                    // uncovers the picture instead of squeezing it. At 0.25 horizontally, a
                    // texture 200 wide gives its left 50 pixels; a vertical fill takes the bottom
                    // part.
                    var src = new Rectangle(0, 0, t.Width, t.Height);
                    if (img.FillMethod == FillMethod.Horizontal) src.Width *= fill;
                    else if (img.FillMethod == FillMethod.Vertical) { src.Y = t.Height * (1 - fill); src.Height *= fill; }
                    Raylib.DrawTexturePro(t, src, fr, Vector2.Zero, 0, color);
                }
                else FillRounded(fr, img.CornerRadius * scale, color);
            }
        }
        if (outline > 0 && img.OutlineColor.A > 0) Outline(r, img.CornerRadius * scale, outline, C(img.OutlineColor * tint));
    }

    /// <summary>An image turned about its pivot (needles, ticks): drawn whole and square-cornered, without fill or outline.</summary>
    void DrawTurned(EImage img, Rectangle r, RectTransform rt, EColor tint)
    {
        var color = C(img.Color * tint);
        if (color.A == 0 || !float.IsFinite(rt.Rotation)) return;
        // The pivot's y is measured from the bottom and raylib's origin from the top, hence the
        // flip.
        var origin = new Vector2(r.Width * rt.Pivot.X, r.Height * (1 - rt.Pivot.Y));
        // Raylib puts the origin point at the destination's position, so the position is moved by
        // the origin to keep an unturned image on its box. A 40 by 20 box at (100, 50) with pivot
        // (0.5, 0) has origin (20, 20) and goes to (120, 70).
        var dest = new Rectangle(r.X + origin.X, r.Y + origin.Y, r.Width, r.Height);
        // Raylib turns clockwise on a screen whose y grows downwards; ours is counter-clockwise.
        if (textures.Get(img.Texture) is { } t) Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), dest, origin, -rt.Rotation, color);
        else Raylib.DrawRectanglePro(dest, origin, -rt.Rotation, color);
    }

    void DrawRaw(RawImage raw, Rectangle r, EColor tint)
    {
        var color = C(raw.Color * tint);
        if (textures.Get(raw.Texture) is { } t)
            Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), r, Vector2.Zero, 0, color);
        else Raylib.DrawRectangleRec(r, color);
    }

    /// <summary>
    /// A vertical fill rises from the bottom: top 100, height 40 and fill 0.25 give top 130 and
    /// height 10. Other methods leave the box whole.
    /// </summary>
    static Rectangle FillRect(Rectangle r, FillMethod method, float fill) => method switch
    {
        FillMethod.Horizontal => r with { Width = r.Width * fill },
        FillMethod.Vertical => r with { Y = r.Y + r.Height * (1 - fill), Height = r.Height * fill },
        _ => r,
    };

    static void FillRounded(Rectangle r, float radius, Raylib_cs.Color color)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        float m = Math.Min(r.Width, r.Height);
        // Raylib wants roundness as a share of half the shorter side, not pixels: radius 5 on a 20
        // by 100 box is 0.5, and radius 10 or more is capped at 1. Zero segments lets raylib
        // choose the smoothness.
        if (radius <= 0.5f || m <= 1) Raylib.DrawRectangleRec(r, color);
        else Raylib.DrawRectangleRounded(r, Math.Min(1f, 2 * radius / m), 0, color);
    }

    /// <summary>A border of <paramref name="thick"/> pixels inside the edge.</summary>
    static void Outline(Rectangle r, float radius, float thick, Raylib_cs.Color color)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        if (radius <= 0.5f) { Raylib.DrawRectangleLinesEx(r, thick, color); return; }
        // Raylib's rounded border grows outwards from the rectangle given, unlike the square one
        // above, so it gets a smaller one. Radius 10 and thickness 3 give an inner radius of 7,
        // which brings the outer corner back to 10.
        var inner = new Rectangle(r.X + thick, r.Y + thick, Math.Max(0, r.Width - 2 * thick), Math.Max(0, r.Height - 2 * thick));
        float m = Math.Min(inner.Width, inner.Height);
        float innerRadius = Math.Max(0, radius - thick);
        Raylib.DrawRectangleRoundedLinesEx(inner, m > 1 ? Math.Min(1f, 2 * innerRadius / m) : 0, 0, thick, color);
    }

    static void Clipped(Rectangle r, Action draw)
    {
        // Boxes under a pixel draw nothing. Raylib keeps a single scissor area and ending it turns
        // clipping off, so the action passed in must not call Clipped itself.
        if (r.Width < 1 || r.Height < 1) return;
        Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        draw();
        Raylib.EndScissorMode();
    }

    // ---------------- controls ----------------

    void DrawSlider(Slider s, Rectangle r, EColor tint)
    {
        // The clamp keeps fill and handle on the track. A horizontal slider of 200 by 20 at 0.25
        // gets a track 7 high, 50 pixels of fill and a handle of radius 9 centred at 50.
        float t = Math.Clamp(s.NormalizedValue, 0, 1);
        if (s.Vertical)
        {
            float th = Math.Max(3, r.Width * 0.35f);
            var track = new Rectangle(r.X + (r.Width - th) / 2, r.Y, th, r.Height);
            FillRounded(track, th / 2, C(new EColor(0, 0, 0, 0.35f) * tint));
            FillRounded(track with { Y = r.Y + r.Height * (1 - t), Height = r.Height * t }, th / 2, C(Accent * tint));
            // A vertical slider has its maximum at the top, so the handle's height uses 1 - t,
            // matching the top of the fill.
            Handle(new Vector2(r.X + r.Width / 2, r.Y + r.Height * (1 - t)), r.Width * 0.45f, tint);
        }
        else
        {
            float th = Math.Max(3, r.Height * 0.35f);
            var track = new Rectangle(r.X, r.Y + (r.Height - th) / 2, r.Width, th);
            FillRounded(track, th / 2, C(new EColor(0, 0, 0, 0.35f) * tint));
            FillRounded(track with { Width = r.Width * t }, th / 2, C(Accent * tint));
            Handle(new Vector2(r.X + r.Width * t, r.Y + r.Height / 2), r.Height * 0.45f, tint);
        }
    }

    static void Handle(Vector2 at, float radius, EColor tint)
    {
        radius = Math.Max(radius, 4);
        // The dark disc goes first and the smaller white one over it, leaving a rim: 1.5 pixels at
        // radius 10.
        Raylib.DrawCircleV(at, radius, C(new EColor(0, 0, 0, 0.45f) * tint));
        Raylib.DrawCircleV(at, radius - Math.Max(1.5f, radius * 0.15f), C(EColor.White * tint));
    }

    void DrawToggle(Toggle t, Rectangle r, EColor tint)
    {
        float b = Math.Min(r.Height, r.Width) * 0.8f;
        // The box is centred in a square at the left end, leaving the rest of a wide toggle free.
        // A 100 by 20 toggle gets a 16 pixel box, inset by 2 on the left and top.
        var box = new Rectangle(r.X + (Math.Min(r.Height, r.Width) - b) / 2, r.Y + (r.Height - b) / 2, b, b);
        FillRounded(box, b * 0.2f, C(EColor.White * tint));
        Outline(box, b * 0.2f, Math.Max(1.5f, b * 0.08f), C(Ink.WithAlpha(0.7f) * tint));
        if (!t.IsOn) return;
        float w = Math.Max(2, b * 0.14f);
        var check = C(new EColor(0.1f, 0.62f, 0.3f) * tint);
        // The tick's corners are fractions of the box, so it scales along; the two strokes share
        // the middle point.
        var p1 = new Vector2(box.X + b * 0.22f, box.Y + b * 0.52f);
        var p2 = new Vector2(box.X + b * 0.43f, box.Y + b * 0.72f);
        var p3 = new Vector2(box.X + b * 0.8f, box.Y + b * 0.28f);
        Raylib.DrawLineEx(p1, p2, w, check);
        Raylib.DrawLineEx(p2, p3, w, check);
    }

    void DrawInputField(InputField f, Rectangle r, EColor tint, bool hasImage)
    {
        float radius = Math.Min(8 * scale, r.Height / 4);
        // An object with its own image component takes its look from that, so the stock box and
        // border are drawn only without one.
        if (!hasImage)
        {
            FillRounded(r, radius, C(EColor.White * tint));
            Outline(r, radius, Math.Max(1, 1.5f * scale), C((f.IsFocused ? Accent : new EColor(0.55f, 0.57f, 0.6f)) * tint));
        }
        float pad = Math.Max(4, r.Height * 0.22f);
        float size = Math.Clamp(r.Height * 0.5f, 8, 40 * scale);
        bool empty = f.Text.Length == 0;
        string shown = empty ? f.Placeholder : f.Text;
        var inner = new Rectangle(r.X + pad, r.Y, Math.Max(0, r.Width - 2 * pad), r.Height);
        // Measured with the regular face at the size drawn below, since both the scroll to the end
        // and the caret position rest on this width.
        float textW = layout.Measure(shown, size, false);
        // Keep the end of a long entry (and the caret) in view.
        float x = !empty && textW > inner.Width ? inner.X + inner.Width - textW : inner.X;
        float y = r.Y + (r.Height - size) / 2;
        var color = empty ? new EColor(0.5f, 0.52f, 0.56f) : Ink;
        Clipped(inner with { X = inner.X - 1, Width = inner.Width + 2 }, () =>
        {
            if (shown.Length > 0) Raylib.DrawTextEx(fonts.Regular, shown, new Vector2(MathF.Round(x), MathF.Round(y)), size, 0, C(color * tint));
            // Doubling the seconds and dropping the fraction flips between even and odd every half
            // second: 3.2 gives 6 and shows the caret, 3.7 gives 7 and hides it.
            if (f.IsFocused && ((long)(Time.UnscaledTime * 2)) % 2 == 0)
            {
                // In an empty field the measured width is the placeholder's, so the caret goes to
                // the start instead of after it.
                float cx = empty ? inner.X : x + textW + 1;
                Raylib.DrawRectangleRec(new Rectangle(cx, y, Math.Max(1.5f, scale * 1.5f), size), C(Ink));
            }
        });
    }

    // White to the pure hue left to right, darkened to black towards the bottom.
    void DrawColorSquare(ColorPicker p, ColorSquare sq, Rectangle r, EColor tint)
    {
        // Rounded once to whole pixels, which the gradient calls require; border and marker use
        // the same numbers so they line up with it.
        int x = (int)MathF.Round(r.X), y = (int)MathF.Round(r.Y), w = (int)MathF.Round(r.Width), h = (int)MathF.Round(r.Height);
        if (w <= 0 || h <= 0) return;
        Raylib.DrawRectangleGradientH(x, y, w, h, C(EColor.White * tint), C(ColorPicker.FromHsv(p.Hue, 1, 1) * tint));
        // Laid over the first gradient, so order matters: clear at the top keeps the full colours,
        // solid at the bottom hides them.
        Raylib.DrawRectangleGradientV(x, y, w, h, C(EColor.Black.WithAlpha(0)), C(EColor.Black * tint));
        Raylib.DrawRectangleLinesEx(new Rectangle(x, y, w, h), Math.Max(1, scale), C(Ink.WithAlpha(sq.IsHovered ? 0.9f : 0.5f)));
        // Saturation runs rightwards and value upwards: 0.25 and 0.75 in a 200 by 100 square land
        // 50 across and 25 down.
        var at = new Vector2(x + w * p.Saturation, y + h * (1 - p.Value));
        float radius = Math.Max(5, 7 * scale);
        // Dark ring on the bright half and white on the dark half, so the marker stands out from
        // what is under it.
        Raylib.DrawRing(at, radius - Math.Max(1.5f, 2 * scale), radius, 0, 360, 24, C(p.Value > 0.5f ? Ink : EColor.White));
        if (ReferenceEquals(uiKeyed, sq)) Raylib.DrawRectangleLinesEx(new Rectangle(x - 3 * scale, y - 3 * scale, w + 6 * scale, h + 6 * scale), Math.Max(1, 2 * scale), C(Accent));
    }

    // The hue from red at the bottom round to red at the top, in six bands.
    void DrawHueBar(ColorPicker p, HueBar bar, Rectangle r, EColor tint)
    {
        int x = (int)MathF.Round(r.X), y = (int)MathF.Round(r.Y), w = (int)MathF.Round(r.Width), h = (int)MathF.Round(r.Height);
        if (w <= 0 || h <= 0) return;
        for (int i = 0; i < 6; i++)
        {
            // Each band ends exactly where the next begins, so integer division leaves no gaps: a
            // bar 100 high is cut at 0, 16, 33, 50, 66, 83 and 100.
            int top = y + h * i / 6, bottom = y + h * (i + 1) / 6;
            // The top band starts at 6/6, which the remainder wraps to 0, red again. Each band's
            // lower hue is the next one's upper hue, such as 5/6 for the first two.
            var upper = ColorPicker.FromHsv((6 - i) / 6f % 1f, 1, 1);
            var lower = ColorPicker.FromHsv((5 - i) / 6f, 1, 1);
            Raylib.DrawRectangleGradientV(x, top, w, bottom - top, C(upper * tint), C(lower * tint));
        }
        Raylib.DrawRectangleLinesEx(new Rectangle(x, y, w, h), Math.Max(1, scale), C(Ink.WithAlpha(bar.IsHovered ? 0.9f : 0.5f)));
        float my = y + h * (1 - p.Hue);
        float t = Math.Max(2, 3 * scale);
        Raylib.DrawRectangleRec(new Rectangle(x - 3 * scale, my - t, w + 6 * scale, 2 * t), C(EColor.White));
        Raylib.DrawRectangleLinesEx(new Rectangle(x - 3 * scale, my - t, w + 6 * scale, 2 * t), Math.Max(1, scale), C(Ink));
        if (ReferenceEquals(uiKeyed, bar)) Raylib.DrawRectangleLinesEx(new Rectangle(x - 3 * scale, y - 3 * scale, w + 6 * scale, h + 6 * scale), Math.Max(1, 2 * scale), C(Accent));
    }

    // ---------------- text ----------------

    void DrawText(Text text, Rectangle r)
    {
        string shown = text.Shown;
        if (string.IsNullOrEmpty(shown) || text.Color.A <= 0) return;
        float size = Math.Max(1, text.FontSize * scale);
        // Best fit may return a block smaller than the size asked, so everything below uses
        // block.Size and not size.
        var block = layout.Layout(shown, size, r.Width, r.Height, text.BestFit, text.Bold);
        var font = text.Bold ? fonts.Bold : fonts.Regular;
        // Without a bold face fonts.Bold is the regular one, so weight is imitated by drawing the
        // line again, shifted slightly right.
        bool fakeBold = text.Bold && !fonts.HasBold;
        int a = (int)text.Alignment;
        // The alignment counts along rows of three: 5 gives column 2 and row 1, right-aligned and
        // vertically centred.
        int column = a % 3, row = a / 3;
        var color = C(text.Color);
        // A shadowed text stands over the world, bright sky and grass as well as night: a dark rim
        // round each glyph, not a faint drop to one side, keeps it readable on either.
        var shadow = C(new EColor(0, 0, 0, 0.7f * text.Color.A));
        float shadowOffset = Math.Max(1, block.Size * 0.07f);
        for (int i = 0; i < block.Lines.Length; i++)
        {
            var line = block.Lines[i];
            // An empty line draws nothing but keeps its index, so the lines after it still sit
            // lower.
            if (line.Length == 0) continue;
            var p = TextLayout.LinePosition(block, i, r, column, row);
            // One pass for the text, four for the shadow and one for imitated bold, so at most
            // six: a line of 10 characters then counts as 60.
            int passes = 1 + (text.Shadow ? ShadowOffsets.Length : 0) + (fakeBold ? 1 : 0);
            Glyphs += line.Length * passes;
            GlyphPixels += block.Widths[i] * block.Size * passes;
            // The dark copies go down before the line itself, which would otherwise be covered by
            // them.
            if (text.Shadow)
                foreach (var d in ShadowOffsets) Raylib.DrawTextEx(font, line, p + d * shadowOffset, block.Size, 0, shadow);
            Raylib.DrawTextEx(font, line, p, block.Size, 0, color);
            if (fakeBold) Raylib.DrawTextEx(font, line, p + new Vector2(Math.Max(1, block.Size * 0.04f), 0), block.Size, 0, color);
        }
    }

    /// <summary>
    /// The box a text covers when drawn in <paramref name="rect"/> (canvas units) on a canvas of
    /// <paramref name="canvasScale"/> pixels per unit in a window <paramref name="windowHeight"/> high (inside a
    /// panel shrunk by <paramref name="fit"/>),
    /// in window pixels, and the pixel size best fit chose; null for an empty text. Layout checks use it.
    /// </summary>
    public (Rectangle Box, float SizePx)? TextExtent(Text text, ERect rect, float canvasScale, float windowHeight, float fit = 1f)
    {
        string shown = text.Shown;
        if (string.IsNullOrEmpty(shown)) return null;
        // The same flip as ToPixels, but from the arguments, as the fields hold whatever the last
        // Draw left in them.
        var r = new Rectangle(rect.X * canvasScale, windowHeight - (rect.Y + rect.Height) * canvasScale, rect.Width * canvasScale, rect.Height * canvasScale);
        // Asks for the size as DrawText does, with the same floor of 1, so a check sees the lines
        // and best-fit size that drawing would use.
        var block = layout.Layout(shown, Math.Max(1, text.FontSize * canvasScale * fit), r.Width, r.Height, text.BestFit, text.Bold);
        int a = (int)text.Alignment;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < block.Lines.Length; i++)
        {
            // Lines of blanks only would widen the box without showing anything, so they are left
            // out.
            if (block.Lines[i].Trim().Length == 0) continue;
            var p = TextLayout.LinePosition(block, i, r, a % 3, a / 3);
            x0 = Math.Min(x0, p.X);
            y0 = Math.Min(y0, p.Y);
            x1 = Math.Max(x1, p.X + block.Widths[i]);
            y1 = Math.Max(y1, p.Y + block.Size);
        }
        // The bounds start inverted, so they are still crossed when no line was counted; a text of
        // blanks gives null too.
        if (x0 > x1) return null;
        return (new Rectangle(x0, y0, x1 - x0, y1 - y0), block.Size);
    }

    /// <summary>
    /// Releases only the fonts made here; the texture cache was passed in and stays with its owner.
    /// Call it while the window is open, since unloading a font frees its texture.
    /// </summary>
    public void Dispose() => fonts.Dispose();
}
