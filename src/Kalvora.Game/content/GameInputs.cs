namespace Kalvora.Game.content;

/// <summary>
/// The named inputs the game reads and the binding contexts it turns on; bindings.json may bind
/// only these. The on-screen controls press the same names.
/// </summary>
public static class GameInputs
{
    // contexts
    public const string Driving = "driving";
    public const string OnFoot = "on_foot";
    public const string Overview = "overview";
    /// <summary>While the home plot's placement controls show.</summary>
    public const string HomeEdit = "home_edit";
    public static readonly IReadOnlyCollection<string> Contexts = new HashSet<string> { "", Driving, OnFoot, Overview, HomeEdit };

    // keys of the game itself (the on-screen controls have their own names beside these)
    public const string Pause = "pause";
    public const string Submit = "submit";
    public const string TruckDoor = "truck_door";
    public const string Run = "run";
    public const string Handbrake = "handbrake";
    public const string ResetVehicle = "reset_vehicle";
    public const string ReverseHold = "reverse_hold";
    public const string RepairKey = "repair_key";
    public const string WorkshopKey = "workshop_key";
    public const string HydraulicsKey = "hydrolis_key";
    public const string MirrorsKey = "spion_key";
    public const string CameraKey = "camera_key";
    public const string CinematicKey = "cinematic_key";
    public const string UnloadKey = "unload_key";
    /// <summary>The classic map's tarpaulin over the wooden bed, drawn closed or folded.</summary>
    public const string TarpKey = "terpal_key";
    public const string DirtKey = "dirt_key";
    public const string OverviewX = "overview_x";
    public const string OverviewY = "overview_y";
    public const string KeypadBack = "keypad_back";
    public const string FullMap = "full_map";
    public const string MinimapZoomIn = "minimap_zoom_in";
    public const string MinimapZoomOut = "minimap_zoom_out";
    public const string ScreenshotKey = "screenshot_key";
    public const string FrameTimeKey = "frame_time_key";
    public const string Fullscreen = "fullscreen";
    public const string TerrainEditor = "terrain_editor";

    /// <summary>Every name a binding may drive.</summary>
    public static readonly IReadOnlyCollection<string> Names = new HashSet<string>(StringComparer.Ordinal)
    {
        FullMap, MinimapZoomIn, MinimapZoomOut, ScreenshotKey, FrameTimeKey, Fullscreen, TerrainEditor,
        Pause, Submit, TruckDoor, Run, Handbrake, ResetVehicle, ReverseHold, RepairKey, WorkshopKey, HydraulicsKey, MirrorsKey,
        CameraKey, CinematicKey, UnloadKey, TarpKey, DirtKey, OverviewX, OverviewY, KeypadBack,
        // pressed by on-screen controls as well
        "jump", "seinl", "seinr", "seinoff", "hazzard", "light", "wiper", "hydrolis", "spion", "unload_manual", "repair",
        "camera", "cinematic", "handbrake_on", "handbrake_off", "gas", "brake", "left", "right",
        // the home plot's placement buttons
        "cr_up", "cr_down", "cr_left", "cr_right", "cr_+45", "cr_-45",
        // axes
        "Horizontal", "Vertical", "Fire2", "Fire3", "movex", "movey", "lookx", "looky", "camx", "camy",
    };
}
