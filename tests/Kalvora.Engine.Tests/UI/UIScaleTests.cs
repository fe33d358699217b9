using System.Numerics;
using Kalvora.Engine.Tests.Core;
using Kalvora.Engine.UI;

namespace Kalvora.Engine.Tests.UI;

/// <summary>The player's UI scale on top of the window's: how far it goes, and panels too big for the window.</summary>
public class UIScaleTests
{
    [Theory]
    // window       asked  -> used    canvas units
    [InlineData(1280, 720, 1f, 1f, 1280, 720)]
    [InlineData(1280, 720, 0.75f, 0.75f, 1706.667f, 960)]
    [InlineData(3840, 2160, 0.75f, 0.75f, 1706.667f, 960)]      // the same layout, three times the pixels
    [InlineData(1280, 720, 1.25f, 1.25f, 1024, 576)]
    [InlineData(1280, 720, 2f, 1.3333f, 960, 540)]              // capped where the canvas reaches its smallest
    [InlineData(1920, 1080, 1.5f, 1.3333f, 960, 540)]
    [InlineData(800, 600, 1.1f, 1.1f, 1007.72f, 755.79f)]
    [InlineData(800, 600, 2f, 1.1547f, 960, 720)]               // the window's width caps it
    [InlineData(1920, 720, 3f, 1.0887f, 1440, 540)]             // a wide window's height caps it
    [InlineData(540, 960, 2f, 1f, 720, 1280)]                   // an upright window is narrower than the smallest already: never below 100 %
    [InlineData(0, 0, 2f, 1.3333f, 960, 540)]                   // minimised: the reference window's
    public void The_ui_scale_grows_the_ui_as_far_as_the_canvas_keeps_its_smallest_size(float sw, float sh, float asked, float used, float cw, float ch)
    {
        using var t = new TestHost();
        t.Host.ScreenSize = new(sw, sh);
        t.Host.UIScale = asked;
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        Assert.Equal(used, canvas.UIScale, 3);
        Assert.Equal(cw, canvas.CanvasRect.Width, 1);
        Assert.Equal(ch, canvas.CanvasRect.Height, 1);
        if (sw == 0) return;
        // The pointer maps through the same factor: the window's far corner is the canvas's.
        var corner = canvas.ScreenToCanvas(new(sw, 0));
        Assert.Equal(cw, corner.X, 1);
        Assert.Equal(ch, corner.Y, 1);
    }

    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(0f, 0.5f)]
    [InlineData(-2f, 0.5f)]
    [InlineData(9f, 3f)]
    public void A_ui_scale_that_is_no_size_is_kept_in_range(float asked, float kept)
    {
        using var t = new TestHost();
        t.Host.UIScale = asked;
        Assert.Equal(kept, t.Host.UIScale);
    }

    /// <summary>A 960 × 540 canvas (1280 × 720 at 200 %, capped) with a panel of 1060 × 700 in its middle.</summary>
    sealed class BigPanel : IDisposable
    {
        public readonly TestHost T = new();
        public readonly Canvas Canvas;
        public readonly RectTransform Panel, Corner, Stretched, Wide;
        public readonly Button Button;
        public readonly Text Label;
        public readonly List<string> Clicks = new();

        public BigPanel()
        {
            T.Host.UIScale = 2f;
            Canvas = new GameObject("canvas").AddComponent<Canvas>();
            Canvas.GameObject.AddComponent<RectTransform>();
            var shade = new GameObject("shade", Canvas.Transform).AddComponent<RectTransform>().Stretch();
            Panel = new GameObject("panel", shade.Transform).AddComponent<RectTransform>().Place(new(0.5f, 0.5f), Vector2.Zero, new(1060, 700));
            Panel.GameObject.AddComponent<Image>();
            var go = new GameObject("buy", Panel.Transform);
            go.AddComponent<RectTransform>().Place(new(1, 0), new(-20, 20), new(200, 60));
            go.AddComponent<Image>();
            Button = go.AddComponent<Button>();
            Button.AddListener(() => Clicks.Add("buy"));
            Label = new GameObject("label", go.Transform).AddComponent<Text>();
            Label.GameObject.AddComponent<RectTransform>().Stretch();
            // A HUD card in a corner that fits, a full-window shade, and a child wider than its parent: none of them shrinks.
            Corner = new GameObject("corner", Canvas.Transform).AddComponent<RectTransform>().Place(new(1, 1), new(-16, -16), new(260, 56));
            Stretched = new GameObject("stretched", Canvas.Transform).AddComponent<RectTransform>().Stretch(-50, 0, -50, 0);
            Wide = new GameObject("wide", Corner.Transform).AddComponent<RectTransform>().Place(new(0.5f, 0.5f), Vector2.Zero, new(400, 20));
            T.Frame();
        }

        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void A_panel_bigger_than_the_window_shrinks_whole_inside_it_and_is_drawn_and_hit_where_it_is_laid_out()
    {
        using var b = new BigPanel();
        Assert.Equal(new Rect(0, 0, 960, 540), b.Canvas.CanvasRect);
        // 700 high on 540: shrunk by 540 / 700, about its middle, so it just fits.
        float k = 540f / 700f;
        var panel = b.Panel.WorldRect;
        Assert.Equal(k, b.Panel.FitScale, 4);
        Assert.Equal(1060 * k, panel.Width, 2);
        Assert.Equal(540, panel.Height, 2);
        Assert.Equal(480, panel.Center.X, 2);
        Assert.Equal(0, panel.Y, 2);
        // Its button keeps its place in the panel, shrunk with it; the button's text too.
        var buy = b.Button.GameObject.GetComponent<RectTransform>()!.WorldRect;
        Assert.Equal(new Vector2(panel.X + panel.Width - 20 * k - 200 * k, panel.Y + 20 * k).X, buy.X, 2);
        Assert.Equal(panel.Y + 20 * k, buy.Y, 2);
        Assert.Equal(200 * k, buy.Width, 2);
        Assert.Equal(k, b.Label.Rect!.FitScale, 4);

        // The walk that draws and hits agrees with WorldRect, and says how much each thing is shrunk.
        var walked = new Dictionary<string, (Rect R, float K)>();
        UIEventSystem.Walk(b.Canvas, (go, r, fit) => walked[go.Name] = (r, fit));
        foreach (var name in new[] { "panel", "buy", "label", "corner", "stretched", "wide" })
        {
            var rt = b.T.Host.FindAll(g => g.Name == name).Single().GetComponent<RectTransform>()!;
            Assert.Equal(rt.WorldRect, walked[name].R);
            Assert.Equal(rt.FitScale, walked[name].K);
        }
        Assert.Equal((new Rect(684, 468, 260, 56), 1f), walked["corner"]);
        Assert.Equal((new Rect(-50, 0, 1060, 540), 1f), walked["stretched"]);
        Assert.Equal(400, walked["wide"].R.Width);

        // Clicked in the window where it is drawn (pixels from the top-left, 4/3 of a unit each).
        float s = b.Canvas.ScaleFactor;
        b.T.Input.MousePosition = new Vector2(buy.Center.X * s, 720 - buy.Center.Y * s);
        b.T.Input.HoldMouse(MouseButton.Left);
        b.T.Frame();
        b.T.Input.ReleaseMouse(MouseButton.Left);
        b.T.Frame();
        Assert.Equal(new[] { "buy" }, b.Clicks);
        // Where the unshrunk layout would have put it, nothing is hit.
        var unshrunk = new Vector2(480 + 530 - 20 - 100, 270 - 350 + 20 + 30);
        b.T.Input.MousePosition = new Vector2(unshrunk.X * s, 720 - unshrunk.Y * s);
        b.T.Input.HoldMouse(MouseButton.Left);
        b.T.Frame();
        b.T.Input.ReleaseMouse(MouseButton.Left);
        b.T.Frame();
        Assert.Single(b.Clicks);
    }

    [Theory]
    // asked  panel size  side inset  shade  -> drawn at
    [InlineData(2f, 400, 200, 8, false, 2f)]          // room for all of it
    [InlineData(2f, 760, 680, 8, false, 1.0353f)]     // as far as it fits, 8 units from the edges
    [InlineData(2f, 400, 200, 300, false, 1.7f)]      // clear of the HUD's columns beside it
    [InlineData(2f, 400, 200, 300, true, 2f)]         // on a shade over the HUD, only the margin
    [InlineData(1.25f, 400, 200, 8, false, 1.25f)]
    [InlineData(0.75f, 400, 200, 8, false, 1f)]       // a smaller UI takes the canvas's own scale, nothing more
    public void The_scale_the_canvas_cannot_take_grows_the_panels_in_its_middle_as_far_as_they_fit(float asked, float w, float h, float inset, bool shaded, float k)
    {
        using var t = new TestHost();
        t.Host.UIScale = asked;
        // A canvas that keeps the whole 1280 × 720: none of a bigger UI scale fits it.
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        canvas.MinimumSize = new(1280, 720);
        canvas.GrowInset = new(inset, 8);
        var under = canvas.Transform;
        if (shaded) under = new GameObject("shade", under).AddComponent<RectTransform>().Stretch().Transform;
        var panel = new GameObject("panel", under).AddComponent<RectTransform>().Place(new(0.5f, 0.5f), Vector2.Zero, new(w, h));
        panel.GameObject.AddComponent<Image>();
        var ok = new GameObject("ok", panel.Transform);
        ok.AddComponent<RectTransform>().Place(new(0.5f, 0), new(0, 10), new(100, 40), new(0.5f, 0));
        ok.AddComponent<Image>();
        int clicks = 0;
        ok.AddComponent<Button>().AddListener(() => clicks++);
        var corner = new GameObject("corner", canvas.Transform).AddComponent<RectTransform>().Place(new(1, 1), new(-16, -16), new(260, 56));
        t.Frame();

        Assert.Equal(Math.Min(asked, 1f), canvas.UIScale, 3);
        Assert.Equal(k, panel.FitScale, 3);
        var drawn = panel.WorldRect;
        Assert.Equal(canvas.CanvasRect.Center.X, drawn.Center.X, 2);
        Assert.Equal(canvas.CanvasRect.Center.Y, drawn.Center.Y, 2);
        Assert.Equal(w * k, drawn.Width, 1);
        // The corner card keeps its size and its corner.
        Assert.Equal(1f, corner.FitScale);
        Assert.Equal(canvas.CanvasRect.Width - 16, corner.WorldRect.X + corner.WorldRect.Width, 2);
        // Its button is hit where it is drawn.
        var button = ok.GetComponent<RectTransform>()!.WorldRect;
        Assert.Equal(drawn.Y + 10 * k, button.Y, 2);
        float s = canvas.ScaleFactor;
        t.Input.MousePosition = new Vector2(button.Center.X * s, 720 - button.Center.Y * s);
        t.Input.HoldMouse(MouseButton.Left);
        t.Frame();
        t.Input.ReleaseMouse(MouseButton.Left);
        t.Frame();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_panel_that_fits_again_is_drawn_at_its_own_size()
    {
        using var b = new BigPanel();
        Assert.True(b.Panel.FitScale < 1);
        b.T.Host.UIScale = 0.75f;
        b.T.Frame();
        Assert.Equal(1f, b.Panel.FitScale);
        Assert.Equal(new Vector2(1060, 700), new Vector2(b.Panel.WorldRect.Width, b.Panel.WorldRect.Height));
    }

    [Fact]
    public void A_card_drawn_smaller_about_its_corner_a_folded_one_and_one_sticking_out_are_drawn_and_hit_where_the_walk_puts_them()
    {
        using var t = new TestHost();
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        canvas.GameObject.AddComponent<RectTransform>();
        var clicks = new List<string>();
        RectTransform Card(string name, Vector2 anchor, Vector2 at, Vector2 size)
        {
            var rt = new GameObject(name, canvas.Transform).AddComponent<RectTransform>().Place(anchor, at, size);
            rt.GameObject.AddComponent<Image>();
            var b = new GameObject(name + "_button", rt.Transform);
            b.AddComponent<RectTransform>().Stretch(10, 10, 10, 10);
            b.AddComponent<Image>();
            b.AddComponent<Button>().AddListener(() => clicks.Add(name));
            return rt;
        }
        var small = Card("small", new(1, 0), new(-16, 16), new(200, 100));
        small.DrawScale = 0.5f;
        var folded = Card("folded", new(0, 0), new(16, 16), new(200, 100));
        folded.Folded = true;
        var out1 = Card("out", new(0, 1), new(16, 60), new(200, 100));
        var gone = Card("gone", new(0, 1), new(16, 400), new(200, 100));
        t.Frame();

        // Drawn at half its size about its corner; its button with it.
        Assert.Equal(new Rect(1280 - 16 - 100, 16, 100, 50), small.WorldRect);
        Assert.Equal(0.5f, small.FitScale);
        // Sticking out over the top: moved in, whole; wholly outside (a card sliding in, say): left where it is.
        Assert.Equal(new Rect(16, 620, 200, 100), out1.WorldRect);
        Assert.Equal(new Rect(16, 1020, 200, 100), gone.WorldRect);
        var walked = new Dictionary<string, Rect>();
        UIEventSystem.Walk(canvas, (go, r) => walked[go.Name] = r);
        Assert.False(walked.ContainsKey("folded") || walked.ContainsKey("folded_button"), "a folded card is walked");
        Assert.Equal(small.WorldRect, walked["small"]);
        Assert.Equal(out1.WorldRect, walked["out"]);

        void ClickAt(Vector2 p)
        {
            t.Input.MousePosition = new Vector2(p.X, 720 - p.Y);
            t.Input.HoldMouse(MouseButton.Left);
            t.Frame();
            t.Input.ReleaseMouse(MouseButton.Left);
            t.Frame();
        }
        ClickAt(small.WorldRect.Center);
        ClickAt(new Vector2(116, 66));  // where the folded card would be
        ClickAt(new Vector2(1280 - 16 - 150, 66));  // inside the unscaled card, outside the drawn one
        ClickAt(out1.WorldRect.Center);
        Assert.Equal(new[] { "small", "out" }, clicks);
    }
}
