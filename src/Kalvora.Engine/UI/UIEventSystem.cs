using System.Numerics;

namespace Kalvora.Engine.UI;

/// <summary>
/// Routes the pointer to the topmost UI control under it: hover, press, drag, click, text entry.
/// Also walks the canvases in draw order for the backend.
/// </summary>
public sealed class UIEventSystem
{
    readonly GameHost host;
    Selectable? pressed;
    InputField? focused;
    Selectable? keyed;

    internal UIEventSystem(GameHost host) => this.host = host;

    /// <summary>True when the pointer is over a raycast target this frame (world input should ignore it).</summary>
    public bool PointerOverUI { get; private set; }
    public Selectable? Pressed => pressed;

    /// <summary>Active canvases, lowest sort order first (drawn first).</summary>
    public List<Canvas> ActiveCanvases()
    {
        var list = new List<Canvas>();
        foreach (var c in host.Tracked<Canvas>())
            if (c.IsActiveAndEnabled && c.Transform.Parent?.GameObject.GetComponentInParent<Canvas>() == null) list.Add((Canvas)c);
        list.Sort((a, b) => a.SortOrder.CompareTo(b.SortOrder));
        return list;
    }

    /// <summary>Visits the active objects of a canvas depth-first in draw order with their rectangles.</summary>
    public static void Walk(Canvas canvas, Action<GameObject, Rect> visit) => Walk(canvas, (go, rect, _) => visit(go, rect));

    /// <summary>
    /// Visits the active objects of a canvas depth-first in draw order with their rectangles as drawn and
    /// the scale they are drawn with (1 unless their panel shrinks to fit the window or grows with the UI
    /// scale; sizes in canvas units inside it, such as fonts and corners, scale by it too).
    /// </summary>
    public static void Walk(Canvas canvas, Action<GameObject, Rect, float> visit)
    {
        void Rec(GameObject go, Rect parent, UIFit fit, Rect root, float grow, Vector2 inset)
        {
            if (!go.ActiveInHierarchy || go.GetComponent<RectTransform>() is { Folded: true }) return;
            if (go.GetComponent<Canvas>() is { } c) { root = c.CanvasRect; grow = c.PanelGrowth; inset = c.GrowInset; }
            var (layout, f) = RectTransform.Lay(go, parent, fit, root, grow, inset);
            visit(go, f.Apply(layout), f.K);
            foreach (var child in go.Transform.Children) Rec(child.GameObject, layout, f, root, grow, inset);
        }
        var rect = canvas.CanvasRect;
        Rec(canvas.GameObject, rect, UIFit.None, rect, canvas.PanelGrowth, canvas.GrowInset);
    }

    internal void Process()
    {
        var input = host.Input;
        var canvases = ActiveCanvases();
        Selectable? hit = null;
        Rect hitRect = default;
        Vector2 hitPos = default;
        PointerOverUI = false;
        // The last drawn graphic under the pointer wins.
        foreach (var canvas in canvases)
        {
            var p = canvas.ScreenToCanvas(input.MousePosition);
            Walk(canvas, (go, rect) =>
            {
                if (!rect.Contains(p)) return;
                var g = go.GetComponent<Graphic>();
                var sel = go.GetComponent<Selectable>();
                if ((g == null || !g.RaycastTarget || !g.Enabled) && sel == null) return;
                PointerOverUI = true;
                hit = sel ?? go.GetComponentInParent<Selectable>();
                hitPos = p;
                hitRect = hit == null ? rect : hit.GameObject.GetComponent<RectTransform>()?.WorldRect ?? rect;
            });
        }
        foreach (var s in host.Tracked<Selectable>()) ((Selectable)s).IsHovered = false;
        if (hit != null) hit.IsHovered = true;

        if (input.GetMouseButtonDown(MouseButton.Left))
        {
            if (focused != null && focused != hit) { focused.EndEdit(); focused = null; }
            keyed = hit is { TakesKeys: true } ? hit : null;
            if (hit != null && hit.Interactable && hit.IsActiveAndEnabled)
            {
                pressed = hit;
                pressed.IsPressed = true;
                pressed.PointerDown(hitPos, hitRect);
                if (pressed.HoldButtonName is { } n) input.SetButton(n, true);
            }
        }
        else if (pressed != null && input.GetMouseButton(MouseButton.Left))
        {
            if (!pressed.IsActiveAndEnabled) Release(input, click: false);
            else
            {
                var rt = pressed.GameObject.GetComponent<RectTransform>();
                var canvas = pressed.GameObject.GetComponentInParent<Canvas>();
                if (rt != null && canvas != null) pressed.PointerDrag(canvas.ScreenToCanvas(input.MousePosition), rt.WorldRect);
            }
        }
        else if (pressed != null)
        {
            Release(input, click: hit == pressed);
        }

        // A field switched off loses the keyboard quietly; a field focused from code takes it over.
        if (focused is { } f && (!f.IsActiveAndEnabled || !f.IsFocused)) { f.IsFocused = false; focused = null; }
        foreach (var s in host.Tracked<InputField>())
        {
            var field = (InputField)s;
            if (!field.IsFocused || field == focused) continue;
            if (!field.IsActiveAndEnabled) { field.IsFocused = false; continue; }
            focused?.EndEdit();
            focused = field;
        }
        // Esc hands a picker's keys back to the game; the other bound keys of that frame stay held back
        // (a binding that works while typing, as Esc's own panel closing does, still sees it).
        bool escaped = false;
        if (keyed != null && (focused != null || !keyed.IsActiveAndEnabled || !keyed.Interactable)) keyed = null;
        else if (keyed != null && input.GetKeyDown(Key.Escape)) { keyed = null; escaped = true; }
        KeyboardTaken = focused != null || keyed != null || escaped;
        focused?.Type(input.TypedText, input.GetKeyDown(Key.Backspace), input.GetKeyDown(Key.Enter));
        keyed?.Keys(input);
    }

    void Release(InputState input, bool click)
    {
        var p = pressed!;
        pressed = null;
        p.IsPressed = false;
        if (p.HoldButtonName is { } n) input.SetButton(n, false);
        if (click && p.Interactable && p.IsActiveAndEnabled)
        {
            p.PointerClick();
            if (p is InputField inf) focused = inf;
        }
    }

    /// <summary>The control that takes the arrow keys after a press (a colour picker's square or bar), or none.</summary>
    public Selectable? KeyedControl => keyed;

    /// <summary>True while a text field has the keyboard.</summary>
    public bool TextFieldFocused => focused != null;

    /// <summary>True when a text field took this frame's keys; the bound game keys are held back then.</summary>
    public bool KeyboardTaken { get; private set; }
}
