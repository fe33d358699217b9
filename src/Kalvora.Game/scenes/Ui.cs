using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Engine.UI;

namespace Kalvora.Game.scenes;

/// <summary>Builds the game's UI objects in one consistent look: dark glass panels, an orange accent, white text.</summary>
public static class Ui
{
    public static readonly Color PanelColor = new(0.07f, 0.09f, 0.12f, 0.86f);
    /// <summary>A modal panel's background: near opaque, so nothing behind it reads through.</summary>
    public static readonly Color ModalColor = PanelColor with { A = 0.96f };
    public static readonly Color CardColor = new(0.14f, 0.17f, 0.22f, 0.95f);
    public static readonly Color Accent = new(0.96f, 0.58f, 0.11f);
    public static readonly Color ButtonColor = new(0.22f, 0.26f, 0.33f, 1f);
    public static readonly Color TextColor = new(0.96f, 0.97f, 0.98f);
    public static readonly Color MutedText = new(0.72f, 0.76f, 0.82f);
    public static readonly Color Warning = new(0.85f, 0.22f, 0.16f, 0.92f);

    /// <summary>
    /// The widest a centred panel may be and still fit an 800 × 600 window with a margin: its canvas is
    /// about 1108 units wide (the canvas matches width and height equally).
    /// </summary>
    public const float NarrowestWidth = 1060;

    /// <summary>
    /// The smallest canvas the panels' canvases are laid out for: as wide as an 800 × 600 window's and as
    /// high as a 1280 × 720 one's. A UI scale above 100 % grows such a canvas only as far as it keeps this
    /// size; the rest of it grows the panels in the middle as far as they fit. The HUD's own canvas goes
    /// smaller (<see cref="CompactHud.SmallestCanvas"/>).
    /// </summary>
    public static readonly Vector2 SmallestCanvas = new(1108, 720);

    /// <summary>
    /// A panel straight on a canvas (the fuel station) that grows with the UI scale keeps clear of the
    /// HUD's left column (the name and money card, the minimap and its keys, 16 + 250 units wide) and
    /// of the same width on the right, so it never grows over the money or the fuel gauge.
    /// </summary>
    public static readonly Vector2 PanelGrowInset = new(270, 8);

    public static GameObject Canvas(string name, int sortOrder = 0)
    {
        var go = new GameObject(name) { Layer = LayerMask.NameToLayer("UI") };
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        canvas.MinimumSize = SmallestCanvas;
        canvas.GrowInset = PanelGrowInset;
        return go;
    }

    /// <summary>An empty rectangle under <paramref name="parent"/>, anchored at a point of it.</summary>
    public static GameObject Node(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = new GameObject(name, parent.Transform) { Layer = parent.Layer };
        go.AddComponent<RectTransform>().Place(anchor, position, size, pivot);
        return go;
    }

    public static GameObject Stretch(GameObject parent, string name, float margin = 0)
    {
        var go = new GameObject(name, parent.Transform) { Layer = parent.Layer };
        go.AddComponent<RectTransform>().Stretch(margin, margin, margin, margin);
        return go;
    }

    public static Image Panel(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null, float radius = 14)
    {
        var go = Node(parent, name, anchor, position, size);
        var img = go.AddComponent<Image>();
        img.Color = color ?? PanelColor;
        img.CornerRadius = radius;
        return img;
    }

    public static Text Label(GameObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize = 22, TextAnchor align = TextAnchor.MiddleCenter, Color? color = null, bool bold = false)
    {
        var go = Node(parent, name, anchor, position, size);
        var t = go.AddComponent<Text>();
        t.Value = text;
        t.FontSize = fontSize;
        t.Alignment = align;
        t.Color = color ?? TextColor;
        t.Bold = bold;
        return t;
    }

    /// <summary>A rounded button with a centred label; the label is the child "label".</summary>
    public static Button Button(GameObject parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size,
        Action? onClick = null, Color? color = null, float fontSize = 22)
    {
        var go = Node(parent, name, anchor, position, size);
        var img = go.AddComponent<Image>();
        img.Color = color ?? ButtonColor;
        img.CornerRadius = Math.Min(12, size.Y / 2);
        var b = go.AddComponent<Button>();
        if (onClick != null) b.AddListener(onClick);
        var text = Label(go, "label", label, new(0.5f, 0.5f), Vector2.Zero, size - new Vector2(12, 4), fontSize);
        text.GameObject.GetComponent<RectTransform>()!.Stretch(6, 2, 6, 2);
        return b;
    }

    public static Text LabelOf(Button b) => b.GameObject.Transform.Find("label")!.GameObject.GetComponent<Text>()!;
}
