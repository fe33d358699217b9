using System.Globalization;
using System.Numerics;
using Kalvora.Engine.Rendering;

namespace Kalvora.Engine.UI;

/// <summary>
/// A colour picker: a saturation/value square for the current hue, a vertical hue bar, a swatch and
/// a hex field. Drag on the square or the bar; after a click on either the arrow keys step it
/// (Shift for bigger steps); the field takes "#RRGGBB" or "RRGGBB" in either case. A hex that does
/// not parse never changes the colour: the field goes back to the current hex and
/// <see cref="HexRefused"/> says which text was refused.
/// </summary>
public sealed class ColorPicker : Component
{
    float hue, saturation, value = 1, alpha = 1;

    public ColorSquare? Square { get; private set; }
    public HueBar? Bar { get; private set; }
    public Image? Swatch { get; private set; }
    public InputField? HexField { get; private set; }

    /// <summary>Raised whenever the picked colour changes, by the pointer, the keys, the field or code.</summary>
    public event Action<Color>? OnColorChanged;
    /// <summary>Raised with the text the field refused.</summary>
    public event Action<string>? HexRefused;

    public float Hue => hue;
    public float Saturation => saturation;
    public float Value => value;

    /// <summary>The colour being picked.</summary>
    public Color color_now => FromHsv(hue, saturation, value, alpha);

    /// <summary>"#" and the red, green and blue channels as two upper-case hex digits each (no alpha).</summary>
    public string colorhex_now => Hex(color_now);

    /// <summary>Builds the picker's parts inside <paramref name="root"/>'s rectangle: the square and the bar on top, the swatch and the field below.</summary>
    public static ColorPicker Build(GameObject root)
    {
        var picker = root.GetComponent<ColorPicker>() ?? root.AddComponent<ColorPicker>();
        picker.Square = Part<ColorSquare>(root, "square", new(0, 0.24f), new(0.8f, 1));
        picker.Square.Picker = picker;
        picker.Bar = Part<HueBar>(root, "hue", new(0.85f, 0.24f), new(1, 1));
        picker.Bar.Picker = picker;
        var swatch = Part<Image>(root, "swatch", new(0, 0), new(0.3f, 0.18f));
        swatch.CornerRadius = 6;
        swatch.OutlineWidth = 1.5f;
        picker.Swatch = swatch;
        var field = Part<InputField>(root, "hex", new(0.34f, 0), new(1, 0.18f));
        field.CharacterLimit = 9;
        field.Placeholder = "#RRGGBB";
        field.OnEndEdit += picker.TypedHex;
        picker.HexField = field;
        picker.Refresh();
        return picker;
    }

    static T Part<T>(GameObject root, string name, Vector2 min, Vector2 max) where T : Component, new()
    {
        var go = new GameObject(name, root.Transform);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = min;
        rt.AnchorMax = max;
        rt.SizeDelta = Vector2.Zero;
        return go.AddComponent<T>();
    }

    /// <summary>Sets the picked colour (hue kept where grey or black leave it open).</summary>
    public void SetColor(Color c)
    {
        ToHsv(c, out float h, out float s, out float v);
        if (s <= 0 || v <= 0) h = hue;
        if (v <= 0) s = saturation;
        Set(h, s, v, float.IsFinite(c.A) ? Math.Clamp(c.A, 0, 1) : 1);
    }

    public void SetHsv(float h, float s, float v) => Set(h, s, v, alpha);

    /// <summary>Takes "#RRGGBB" or "RRGGBB" (surrounding blanks ignored); false and nothing changed for anything else.</summary>
    public bool SetHex(string? text)
    {
        if (!TryParse(text, out var c)) return false;
        SetColor(c);
        return true;
    }

    /// <summary>True for "#RRGGBB" or "RRGGBB" in either case, giving an opaque colour.</summary>
    public static bool TryParse(string? text, out Color colour)
    {
        colour = Color.White;
        var t = (text ?? "").Trim();
        if (t.StartsWith('#')) t = t[1..];
        if (t.Length != 6) return false;
        foreach (var ch in t) if (!char.IsAsciiHexDigit(ch)) return false;
        var v = uint.Parse(t, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        colour = Color.FromBytes((byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    /// <summary>"#RRGGBB", each channel scaled to 0..255 and rounded half away from zero.</summary>
    public static string Hex(Color c) => $"#{Byte(c.R):X2}{Byte(c.G):X2}{Byte(c.B):X2}";

    static int Byte(float v) => float.IsFinite(v) ? (int)Math.Clamp(MathF.Round(v * 255f, MidpointRounding.AwayFromZero), 0, 255) : 0;

    void TypedHex(string text)
    {
        if (text.Trim().Equals(colorhex_now, StringComparison.OrdinalIgnoreCase) || SetHex(text))
        {
            Refresh();
            return;
        }
        Refresh();
        Log.Warning($"colour picker: '{Printable(text)}' is not a colour of the form #RRGGBB; the colour stays {colorhex_now}");
        try { HexRefused?.Invoke(text); }
        catch (Exception ex) { GameHost.Current?.ReportException(this, ex); }
    }

    static string Printable(string s)
    {
        var clean = new string(s.Where(ch => !char.IsControl(ch)).Take(16).ToArray());
        return s.Length > 16 ? clean + "..." : clean;
    }

    void Set(float h, float s, float v, float a)
    {
        h = Wrap(h);
        s = Clamp01(s);
        v = Clamp01(v);
        if (h == hue && s == saturation && v == value && a == alpha) { Refresh(); return; }
        hue = h; saturation = s; value = v; alpha = a;
        Refresh();
        try { OnColorChanged?.Invoke(color_now); }
        catch (Exception ex) { GameHost.Current?.ReportException(this, ex); }
    }

    static float Clamp01(float x) => float.IsFinite(x) ? Math.Clamp(x, 0, 1) : 0;

    static float Wrap(float h)
    {
        if (!float.IsFinite(h)) return 0;
        h -= MathF.Floor(h);
        return h >= 1 ? 0 : h;
    }

    // The swatch and the field follow the colour; the field is left alone while the player types in it.
    void Refresh()
    {
        if (Swatch != null) Swatch.Color = color_now.WithAlpha(1);
        if (HexField is { IsFocused: false } f) f.Text = colorhex_now;
    }

    internal void StepKeys(Selectable part, InputState input)
    {
        float step = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift) ? 0.1f : 0.02f;
        int x = (input.GetKeyDown(Key.Right) ? 1 : 0) - (input.GetKeyDown(Key.Left) ? 1 : 0);
        int y = (input.GetKeyDown(Key.Up) ? 1 : 0) - (input.GetKeyDown(Key.Down) ? 1 : 0);
        if (x == 0 && y == 0) return;
        if (part is HueBar) SetHsv(hue + (y != 0 ? y : x) * step / 2, saturation, value);
        else SetHsv(hue, saturation + x * step, value + y * step);
    }

    public static Color FromHsv(float h, float s, float v, float a = 1)
    {
        h = Wrap(h) * 6;
        int i = (int)MathF.Floor(h) % 6;
        float f = h - MathF.Floor(h);
        float p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        return i switch
        {
            0 => new(v, t, p, a),
            1 => new(q, v, p, a),
            2 => new(p, v, t, a),
            3 => new(p, q, v, a),
            4 => new(t, p, v, a),
            _ => new(v, p, q, a),
        };
    }

    public static void ToHsv(Color c, out float h, out float s, out float v)
    {
        float r = Clamp01(c.R), g = Clamp01(c.G), b = Clamp01(c.B);
        float max = Math.Max(r, Math.Max(g, b)), min = Math.Min(r, Math.Min(g, b)), d = max - min;
        v = max;
        s = max > 0 ? d / max : 0;
        if (d <= 0) { h = 0; return; }
        float hh = max == r ? (g - b) / d : max == g ? 2 + (b - r) / d : 4 + (r - g) / d;
        h = Wrap(hh / 6);
    }
}

/// <summary>The picker's square: saturation left to right, value bottom to top, for the picker's hue.</summary>
public sealed class ColorSquare : Selectable
{
    public ColorPicker? Picker { get; internal set; }
    internal override bool TakesKeys => true;

    internal override void PointerDown(Vector2 p, Rect rect) => PointerDrag(p, rect);

    internal override void PointerDrag(Vector2 p, Rect rect)
    {
        if (!Interactable || Picker == null) return;
        Picker.SetHsv(Picker.Hue, MathUtil.InverseLerp(rect.X, rect.X + rect.Width, p.X), MathUtil.InverseLerp(rect.Y, rect.Y + rect.Height, p.Y));
    }

    internal override void Keys(InputState input) { if (Interactable) Picker?.StepKeys(this, input); }
}

/// <summary>The picker's hue bar: red at the bottom through the rainbow to red again at the top.</summary>
public sealed class HueBar : Selectable
{
    public ColorPicker? Picker { get; internal set; }
    internal override bool TakesKeys => true;

    internal override void PointerDown(Vector2 p, Rect rect) => PointerDrag(p, rect);

    internal override void PointerDrag(Vector2 p, Rect rect)
    {
        if (!Interactable || Picker == null) return;
        // The top end is the same red as the bottom; keep it just under a full turn so the marker stays up there.
        float t = Math.Min(MathUtil.InverseLerp(rect.Y, rect.Y + rect.Height, p.Y), 0.9999f);
        Picker.SetHsv(t, Picker.Saturation, Picker.Value);
    }

    internal override void Keys(InputState input) { if (Interactable) Picker?.StepKeys(this, input); }
}
