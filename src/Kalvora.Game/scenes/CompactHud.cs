using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.UI;

namespace Kalvora.Game.scenes;

/// <summary>
/// The HUD's arrangement for a small canvas: a small window, or a big UI scale, gives the HUD fewer
/// units than its regular arrangement needs (<see cref="RegularSize"/>). Then the HUD closes up
/// instead of running into itself: the brand badge, the key lines and the minimap's keys fold away,
/// the name card moves into the corner with a smaller minimap under it, the get-out button goes beside
/// the fuel gauge, the light buttons move under the top row, the right-hand buttons close up into one
/// column, and the wheel, the pedals and the dashboard are drawn smaller, still bigger than at 100 %
/// when the UI scale made the canvas small. Everything else keeps its place. The settings that move
/// the driving controls to the other side keep working: the compact arrangement only changes their
/// height and size.
/// </summary>
public sealed class CompactHud : Component
{
    /// <summary>The smallest canvas the regular arrangement fits: as wide as an 800 × 600 window's at 100 %, as high as a 1280 × 720 one's.</summary>
    public static readonly Vector2 RegularSize = new(1108, 720);

    /// <summary>
    /// The smallest canvas the compact arrangement fits: a 1280 × 720 window at 150 %. A UI scale grows the
    /// HUD as far as its canvas keeps this size; the rest of it grows the panels in the middle.
    /// </summary>
    public static readonly Vector2 SmallestCanvas = new(850, 478);

    public Canvas? canvas;

    /// <summary>True while the HUD is in its compact arrangement.</summary>
    public bool Compact { get; private set; }

    /// <summary>One rearranged object: where it goes in a small canvas; null keeps the regular value.</summary>
    public sealed record Place(string Path, Vector2? Position = null, float Scale = 1, Vector2? Size = null, bool KeepX = false, bool Fold = false);

    sealed class Entry
    {
        public required Place Place;
        public required RectTransform Rect;
        public Vector2 RegularPosition, RegularSize;
        public float RegularScale;
    }

    readonly List<Entry> entries = new();

    /// <summary>
    /// A panel on another canvas that sits under the fuel gauge (the home's placement panel); it keeps
    /// under the gauge as the gauge grows with the HUD.
    /// </summary>
    public RectTransform? under_fuel;
    Vector2 underFuelRegular;
    bool underFuelKnown;
    Vector2 laidFor = new(-1, -1);

    /// <summary>What moves where in a small canvas, by path under the HUD canvas. Sizes in canvas units, as the builders use.</summary>
    public static readonly Place[] Arrangement =
    {
        // The left column: the name card in the corner, the minimap under it, smaller.
        new("brand", Fold: true),
        new("hud_profile", new(16, -16)),
        new("minimap", new(16, -108), 0.72f),
        new("minimap_keys", Fold: true),
        new("minimap_legend", new(142, -108)),
        // The top row on the right: the get-out button beside the fuel gauge.
        new("ui_vehicle_control/btn_keluar_truk", new(-284, -16), Size: new(180, 56)),
        // Under the top row: the light buttons, then the shop's get-out line and the guide's hints.
        new("ui_vehicle_control/ui_lights", new(65, -80), 0.7f),
        new("txt_turun_kendaraan", new(0, -136), 0.8f),
        new("tutorial_hints/tutorial_0", new(0, -182), 0.63f),
        new("tutorial_hints/tutorial_1", new(0, -182), 0.63f),
        new("tutorial_hints/tutorial_2", new(0, -182), 0.63f),
        // The right-hand buttons in one column under the top row; the truck's part buttons beside the camera's.
        new("ui_vehicle_control/btn_modul_rgb", new(-16, 328), 0.85f),
        new("ui_vehicle_control/btn_unload_manual", new(-16, 280), 0.85f, new(120, 50)),
        new("ui_vehicle_control/btn_camera", new(-16, 226), 0.85f),
        new("ui_vehicle_control/btn_cinematic", new(-16, 172), 0.85f),
        new("ui_vehicle_control/btn_hydrolis", new(-126, -176), 0.85f, new(110, 50)),
        new("ui_vehicle_control/btn_spion", new(-126, -230), 0.85f, new(110, 50)),
        // The bottom: the wheel, the dashboard and the pedals drawn smaller, the workshop's and the
        // repair's buttons above the dashboard, the music panel above them.
        new("ui_vehicle_control/steering_wheel", new(0, 16 + 100 * 0.65f), 0.65f, KeepX: true),
        new("ui_vehicle_control/steering_arrow", new(0, 16 + 55 * 0.8f), 0.8f, KeepX: true),
        new("ui_vehicle_control/pedal_button", new(0, 16 + 75 * 0.7f), 0.7f, KeepX: true),
        new("ui_vehicle_control/pedal_slider", new(0, 16 + 85 * 0.7f), 0.7f, KeepX: true),
        new("ui_vehicle_control/dashboard", new(0, 16), 0.8f),
        new("ui_vehicle_control/btn_reset", new(-84, 128), Size: new(160, 44)),
        new("ui_vehicle_control/btn_repair", new(84, 128), Size: new(160, 44)),
        new("ui_music_player", new(0, 184), 0.75f),
        new("ui_vehicle_control/hint_drive", Fold: true),
        // The RGB lights' panel beside the column, above the pedals.
        new("ui_vehicle_control/ui_modul_rgb", new(-120, 172), 0.6f),
        // On foot: the jump button lower, the photo button under the top row, the key line folded, the
        // first-run card under the minimap, smaller.
        new("ui_fps_control/jump", new(-24, 16), 0.8f),
        new("ui_fps_control/btn_photomode", new(-16, -80)),
        new("ui_fps_control/hint", Fold: true),
        new("first_help", new(16, -232), 0.75f),
    };

    /// <summary>Adds the arrangement to the HUD canvas; a path the HUD does not have is named in the log and left out.</summary>
    public static CompactHud Attach(GameObject hud)
    {
        var c = hud.AddComponent<CompactHud>();
        c.canvas = hud.GetComponent<Canvas>();
        if (c.canvas != null) c.canvas.MinimumSize = SmallestCanvas;
        foreach (var p in Arrangement)
        {
            if (hud.Transform.Find(p.Path)?.GameObject.GetComponent<RectTransform>() is not { } rt)
            {
                Log.Warning($"the compact HUD has no '{p.Path}' to arrange; it stays where it is");
                continue;
            }
            var e = new Entry { Place = p, Rect = rt, RegularPosition = rt.AnchoredPosition, RegularSize = rt.SizeDelta, RegularScale = rt.DrawScale };
            c.entries.Add(e);
        }
        return c;
    }

    /// <summary>The arrangement a canvas of this size takes: compact where the regular one does not fit.</summary>
    public static bool IsCompact(Rect canvas) => canvas.Width < RegularSize.X - 0.5f || canvas.Height < RegularSize.Y - 0.5f;

    protected override void LateUpdate() => Arrange();

    /// <summary>Lays the HUD out for the canvas as it is now; called every frame, it does nothing while the canvas keeps its size.</summary>
    public void Arrange()
    {
        if (canvas == null) return;
        var r = canvas.CanvasRect;
        bool compact = IsCompact(r);
        if (compact == Compact && laidFor == new Vector2(r.Width, r.Height)) return;
        laidFor = new Vector2(r.Width, r.Height);
        Compact = compact;
        foreach (var e in entries) Apply(e, compact);
        KeepUnderFuel(compact);
    }

    void KeepUnderFuel(bool compact)
    {
        if (under_fuel == null || canvas == null) return;
        if (!underFuelKnown)
        {
            underFuelRegular = under_fuel.AnchoredPosition;
            underFuelKnown = true;
        }
        var other = under_fuel.GameObject.GetComponentInParent<Canvas>();
        if (!compact || other == null || other.ScaleFactor <= 0)
        {
            under_fuel.AnchoredPosition = underFuelRegular;
            under_fuel.DrawScale = 1;
            return;
        }
        // The gauge's lower edge (16 + 56 units down on the HUD) in the other canvas's units, and a gap.
        // The panel starts under it and is drawn smaller about its top corner, so its lower edge stays
        // where it was: the home's shop panel below it keeps clear.
        float below = 72 * canvas.ScaleFactor / other.ScaleFactor + 8;
        float top = Math.Max(-underFuelRegular.Y, below), height = under_fuel.SizeDelta.Y;
        under_fuel.AnchoredPosition = underFuelRegular with { Y = -top };
        under_fuel.DrawScale = height > 0 ? Math.Clamp((height - (top + underFuelRegular.Y)) / height, 0.6f, 1f) : 1;
    }

    static void Apply(Entry e, bool compact)
    {
        var p = e.Place;
        var rt = e.Rect;
        if (p.Fold)
        {
            rt.Folded = compact;
            return;
        }
        var at = compact && p.Position is { } pos ? pos : e.RegularPosition;
        // The side setting flips a control's x; its distance from the corner stays the setting's.
        if (p.KeepX) at = at with { X = rt.AnchoredPosition.X };
        rt.AnchoredPosition = at;
        rt.SizeDelta = compact && p.Size is { } size ? size : e.RegularSize;
        rt.DrawScale = compact ? p.Scale : e.RegularScale;
    }
}
