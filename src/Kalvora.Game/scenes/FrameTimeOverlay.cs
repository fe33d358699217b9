using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Engine.UI;
using Kalvora.Game.world;

namespace Kalvora.Game.scenes;

/// <summary>The frame cap and its frame-time overlay, a red line at the top-left corner that its key shows and hides.</summary>
public static class FrameTimeOverlay
{
    /// <summary>Under the notices, over everything else.</summary>
    public const int SortOrder = 90;

    public static fpslock Build()
    {
        var canvas = Ui.Canvas("fps_canvas", SortOrder);
        var label = Ui.Label(canvas, "fps_overlay", "", new(0, 1), Vector2.Zero, new(1280, 14), 18, TextAnchor.UpperLeft, new Color(1, 0, 0, 1));
        var rect = label.GameObject.GetComponent<RectTransform>()!;
        rect.AnchorMin = new(0, 1);
        rect.AnchorMax = new(1, 1);
        rect.Pivot = new(0, 1);
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = new(0, 14);
        label.RaycastTarget = false;
        label.GameObject.SetActive(false);
        var fps = canvas.AddComponent<fpslock>();
        fps.label = label;
        // The display settings of the menu hold the player's cap and vertical sync.
        fps.apply_limit = false;
        return fps;
    }
}
