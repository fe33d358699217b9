using Kalvora.Desktop.Backend;
using Kalvora.Engine;
using Kalvora.Engine.UI;
using Kalvora.Game.core;
using Kalvora.Game.scenes;

namespace Kalvora.Desktop.Tests.Play;

/// <summary>
/// Reads a laid-out screen of the game in the window, the way the frame draws it: every control's
/// rectangle and every text's drawn extent (measured with the real font, after best fit), in window
/// pixels. Finds controls that leave their panel or the window, controls and texts that overlap, things
/// drawn over an open panel, and texts shown in the other language.
/// </summary>
public sealed class ScreenCheck
{
    sealed record Item(GameObject Go, int Order, RectF Rect, bool IsText, string Shown, float AskedPx, float DrawnPx);

    readonly record struct RectF(float X, float Y, float W, float H)
    {
        public float R => X + W;
        public float B => Y + H;
        public bool Contains(RectF o, float tol) => o.X >= X - tol && o.Y >= Y - tol && o.R <= R + tol && o.B <= B + tol;
        public RectF? Intersect(RectF o)
        {
            float x = Math.Max(X, o.X), y = Math.Max(Y, o.Y), r = Math.Min(R, o.R), b = Math.Min(B, o.B);
            return r - x > 1 && b - y > 1 ? new RectF(x, y, r - x, b - y) : null;
        }
        public override string ToString() => $"{W:0}x{H:0} at ({X:0}, {Y:0})";
    }

    sealed record Drawn(GameObject Go, int Order, RectF Rect, float Alpha, bool CatchesPointer);

    const float Tolerance = 1f;
    readonly List<Item> items = new();
    readonly List<Drawn> images = new();
    readonly Dictionary<GameObject, int> order = new();
    readonly int width, height;

    public List<string> Problems { get; } = new();

    ScreenCheck(WindowGame g)
    {
        width = g.W;
        height = g.H;
        var ui = g.Session.Renderer!.UI;
        int n = 0;
        foreach (var canvas in g.Host.UI.ActiveCanvases())
        {
            float s = canvas.ScaleFactor;
            UIEventSystem.Walk(canvas, (go, r, fit) =>
            {
                int at = n++;
                order[go] = at;
                var px = new RectF(r.X * s, height - (r.Y + r.Height) * s, r.Width * s, r.Height * s);
                if (go.GetComponent<Image>() is { Enabled: true } img && go.GetComponent<RectTransform>() is { Rotation: 0 })
                    images.Add(new Drawn(go, at, px, img.Color.A, img.RaycastTarget));
                else if (go.GetComponent<RawImage>() is { Enabled: true } raw)
                    images.Add(new Drawn(go, at, px, raw.Color.A, raw.RaycastTarget));
                if (go.GetComponent<Selectable>() is { Enabled: true })
                    items.Add(new Item(go, at, px, false, "", 0, 0));
                if (go.GetComponent<Text>() is { Enabled: true } text && text.Color.A > 0.05f
                    && ui.TextExtent(text, r, s, height, fit) is { } extent)
                {
                    var b = extent.Box;
                    items.Add(new Item(go, at, new RectF(b.X, b.Y, b.Width, b.Height), true, text.Shown.Trim(), text.FontSize * s * fit, extent.SizePx));
                }
            });
        }
    }

    /// <summary>Checks the screen as it is laid out now; <paramref name="screen"/> names it in the problems.</summary>
    public static List<string> Run(WindowGame g, string screen, int language)
    {
        var c = new ScreenCheck(g);
        c.CheckPlaces(screen);
        c.CheckOverlaps(screen);
        c.CheckFreeTexts(screen);
        c.CheckOpenPanels(screen, g);
        c.CheckHudPanels(screen, g);
        c.CheckLanguage(screen, language);
        return c.Problems;
    }

    static string Name(GameObject go)
    {
        var parts = new List<string>();
        for (var t = go.Transform; t != null && parts.Count < 3; t = t.Parent) parts.Add(t.GameObject.Name);
        parts.Reverse();
        return string.Join("/", parts);
    }

    static bool IsUnder(GameObject go, GameObject ancestor)
    {
        for (var t = go.Transform.Parent; t != null; t = t.Parent)
            if (t.GameObject == ancestor) return true;
        return false;
    }

    bool FullWindow(RectF r) => r.W >= width - 2 && r.H >= height - 2;

    Drawn? PanelOf(GameObject go)
    {
        for (var t = go.Transform.Parent; t != null; t = t.Parent)
        {
            var d = images.FirstOrDefault(i => i.Go == t.GameObject);
            if (d != null && !FullWindow(d.Rect)) return d;
        }
        return null;
    }

    void CheckPlaces(string screen)
    {
        var window = new RectF(0, 0, width, height);
        foreach (var it in items)
        {
            string what = it.IsText ? $"the text \"{it.Shown}\" ({Name(it.Go)})" : Name(it.Go);
            if (!window.Contains(it.Rect, Tolerance)) Problems.Add($"{screen}: {what} leaves the window: {it.Rect}");
            else if (PanelOf(it.Go) is { } panel && !panel.Rect.Contains(it.Rect, Tolerance))
                Problems.Add($"{screen}: {what} sticks out of {Name(panel.Go)}: {it.Rect} in {panel.Rect}");
            if (it.IsText && it.DrawnPx < it.AskedPx * 0.6f - 0.5f)
                Problems.Add($"{screen}: {what} is squeezed to {it.DrawnPx:0.0} px of {it.AskedPx:0.0} to fit");
        }
        foreach (var d in images)
            if (PanelOf(d.Go) == null && !window.Contains(d.Rect, Tolerance))
                Problems.Add($"{screen}: the panel {Name(d.Go)} leaves the window: {d.Rect}");
    }

    /// <summary>Hidden: under something drawn later that catches the pointer and covers it whole (a dialog's shade, a panel).</summary>
    bool Covered(Item it) => images.Any(d => d.Order > it.Order && d.CatchesPointer && d.Alpha >= 0.3f && IsPanel(d.Go)
        && !IsUnder(it.Go, d.Go) && d.Go != it.Go && d.Rect.Contains(it.Rect, 0));

    /// <summary>A panel or a shade: no control itself and not part of one. A control that hides another is a fault, not a cover.</summary>
    static bool IsPanel(GameObject go) => go.GetComponentInParent<Selectable>() == null;

    void CheckOverlaps(string screen)
    {
        var shown = items.Where(i => !Covered(i)).OrderBy(i => i.Order).ToList();
        // One line per pair of controls: the texts on two overlapping buttons overlap as well.
        var reported = new HashSet<(GameObject, GameObject)>();
        GameObject Owner(Item x) => (x.Go.GetComponentInParent<Selectable>() as Component)?.GameObject ?? x.Go;
        for (int i = 0; i < shown.Count; i++)
            for (int j = i + 1; j < shown.Count; j++)
            {
                var a = shown[i];
                var b = shown[j];
                if (a.Go == b.Go || IsUnder(a.Go, b.Go) || IsUnder(b.Go, a.Go)) continue;
                if (a.Rect.Intersect(b.Rect) is not { } overlap) continue;
                // Fine when the later one's own panel hides the earlier one there.
                bool hidden = images.Any(d => d.Order > a.Order && d.Alpha >= 0.8f && IsPanel(d.Go) && !IsUnder(a.Go, d.Go)
                    && IsUnder(b.Go, d.Go) && d.Rect.Contains(overlap, 0));
                if (hidden) continue;
                if (!reported.Add((Owner(a), Owner(b)))) continue;
                string Describe(Item x) => x.IsText ? $"\"{x.Shown}\" ({Name(x.Go)})" : Name(x.Go);
                Problems.Add($"{screen}: {Describe(a)} {a.Rect} and {Describe(b)} {b.Rect} overlap");
            }
    }

    /// <summary>
    /// A text on no panel of its own (the controls hint along the bottom) reads over the world only: it
    /// keeps clear of the drawn controls and cards (the wheel, the pedals, the dashboard), which are
    /// pictures rather than buttons and so escape the overlap check above.
    /// </summary>
    const float FreeTextClearance = 0f;

    void CheckFreeTexts(string screen)
    {
        foreach (var it in items.Where(i => i.IsText && PanelOf(i.Go) == null && !Covered(i)))
            foreach (var d in images)
            {
                if (d.Alpha <= 0.05f || FullWindow(d.Rect) || d.Go == it.Go || IsUnder(it.Go, d.Go)) continue;
                // Parts of a card are checked as the card.
                if (PanelOf(d.Go) != null) continue;
                var near = new RectF(d.Rect.X - FreeTextClearance, d.Rect.Y - FreeTextClearance, d.Rect.W + 2 * FreeTextClearance, d.Rect.H + 2 * FreeTextClearance);
                if (it.Rect.Intersect(near) is null) continue;
                Problems.Add($"{screen}: the text \"{it.Shown}\" ({Name(it.Go)}) {it.Rect} runs across {Name(d.Go)} {d.Rect}");
            }
    }

    /// <summary>Over an open panel only its own parts and the panels opened after it are drawn.</summary>
    void CheckOpenPanels(string screen, WindowGame g)
    {
        var stack = g.Host.FindAll(o => o.GetComponent<PanelStack>() != null).Select(o => o.GetComponent<PanelStack>()!).FirstOrDefault();
        if (stack == null)
        {
            Problems.Add($"{screen}: the scene has no panel stack");
            return;
        }
        var open = stack.Open;
        for (int k = 0; k < open.Count; k++)
        {
            var panel = open[k];
            if (!order.TryGetValue(panel, out int at)) continue;
            var box = images.FirstOrDefault(d => d.Go == panel)?.Rect ?? new RectF(0, 0, width, height);
            var later = open.Skip(k + 1).ToList();
            foreach (var d in images.Where(d => d.Order > at && d.Alpha > 0.05f).Select(d => (d.Go, d.Order, d.Rect))
                         .Concat(items.Select(i => (i.Go, i.Order, i.Rect))))
            {
                if (d.Go == panel || IsUnder(d.Go, panel) || d.Order <= at) continue;
                if (later.Any(l => d.Go == l || IsUnder(d.Go, l))) continue;
                if (box.Intersect(d.Rect) != null)
                    Problems.Add($"{screen}: {Name(d.Go)} {d.Rect} is drawn over the open panel {panel.Name}");
            }
        }
    }

    /// <summary>The HUD's own cards and bars (not the open panels, which go over it) keep apart.</summary>
    void CheckHudPanels(string screen, WindowGame g)
    {
        var open = OpenPanels(g);
        var cards = images.Where(d => PanelOf(d.Go) == null && !FullWindow(d.Rect) && d.Alpha >= 0.3f && IsPanel(d.Go)
            && !open.Any(p => d.Go == p || IsUnder(d.Go, p))).ToList();
        for (int i = 0; i < cards.Count; i++)
            for (int j = i + 1; j < cards.Count; j++)
                if (cards[i].Rect.Intersect(cards[j].Rect) != null)
                    Problems.Add($"{screen}: the panels {Name(cards[i].Go)} {cards[i].Rect} and {Name(cards[j].Go)} {cards[j].Rect} overlap");
    }

    static IReadOnlyList<GameObject> OpenPanels(WindowGame g) =>
        g.Host.FindAll(o => o.GetComponent<PanelStack>() != null).Select(o => o.GetComponent<PanelStack>()!).FirstOrDefault()?.Open ?? Array.Empty<GameObject>();

    void CheckLanguage(string screen, int language)
    {
        var texts = GameBoot.Content!.Texts.Entries.Values.ToList();
        var en = texts.Select(e => e.En.Trim()).ToHashSet();
        var id = texts.Select(e => e.Id.Trim()).ToHashSet();
        // Texts only the other language has.
        var foreign = language == 0 ? id.Except(en).ToHashSet() : en.Except(id).ToHashSet();
        foreach (var it in items.Where(i => i.IsText))
            if (foreign.Contains(it.Shown))
                Problems.Add($"{screen}: \"{it.Shown}\" ({Name(it.Go)}) is in {(language == 0 ? "Indonesian" : "English")} on the {(language == 0 ? "English" : "Indonesian")} screen");
    }
}
