using System.Globalization;

namespace Kalvora.Game.core;

/// <summary>
/// Every key the game keeps in the save store, with its type and the value a reader uses when it
/// is absent. Components go through these and never spell key strings themselves.
/// </summary>
public static class SaveKeys
{
    /// <summary>Longest name the sign-in field takes; a longer stored one is cut for display.</summary>
    public const int NameMaxLength = 24;
    /// <summary>The tank against which fuel is kept and shown.</summary>
    public const float TankLitres = 100f;

    // Profile: empty name means nobody has signed in.
    public static readonly StringKey nama = new("nama", "") { MaxLength = NameMaxLength };
    public static readonly IntKey uang = new("uang", 200000) { Min = 0 };

    // The owned truck and its parts; 0 is none or the stock option. The option indices are checked
    // against the catalogue by their readers, which report one the catalogue lacks.
    public static readonly IntKey jumlahtruk = new("jumlahtruk", 0) { Min = 0, Max = 1 };
    public static readonly IntKey head = new("head", 0);
    public static readonly IntKey loadbak = new("loadbak", 0);
    public static readonly IntKey bumper = new("bumper", 0);
    public static readonly IntKey lampu = new("lampu", 0);
    public static readonly IntKey spion = new("spion", 0);
    public static readonly IntKey atap = new("atap", 0);
    public static readonly IntKey strobo = new("strobo", 0);
    public static readonly IntKey velg = new("velg", 0);
    public static readonly IntKey tires = new("tires", 0);
    public static readonly IntKey cover = new("cover", 0);
    public static readonly IntKey terpal = new("terpal", 0);
    public static readonly IntKey lb_bumper = new("lb_bumper", 0);

    // Colours "#RRGGBB".
    public static readonly StringKey paint_body = new("paint_body", "#ffffff");
    public static readonly StringKey paint_loadbak = new("paint_loadbak", "#ffffff");
    public static readonly StringKey paint_glass = new("paint_glass", "#ffffff");
    public static readonly StringKey paint_velg = new("paint_velg", "#ffffff");

    // Gallery image paths; absent means the cab's own skin.
    public static readonly StringKey skin_body = new("skin_body", "");
    public static readonly StringKey skin_loadbak = new("skin_loadbak", "");
    public static readonly StringKey skin_glass = new("skin_glass", "");

    // The custom home.
    public static readonly IntKey land = new("land", 0);
    public static readonly IntKey fence = new("fence", 0);
    public static readonly IntKey garage = new("garage", 0);
    public static readonly IntKey home = new("home", 0);
    public static readonly StringKey garage_pos = new("garage_pos", "-53.68,1.21,-77.51|0,-0.15212,0,0.98836");
    public static readonly StringKey home_pos = new("home_pos", "-61.27,1.22,-78.86|0,-0.15212,0,0.98836");

    // Truck state.
    public static readonly FloatKey bensin = new("bensin", 30f) { Min = 0f, Max = TankLitres, Slack = 5f };
    public static readonly FloatKey dirt = new("dirt", 0f) { Min = 0f, Max = 1f, Slack = 0.05f };

    // Settings.
    public static readonly IntKey shader = new("shader", 0) { Min = 0, Max = 1 };
    public static readonly IntKey grafik = new("grafik", 0) { Min = 0, Max = 2 };
    public static readonly IntKey setir = new("setir", 0) { Min = 0, Max = 2 };
    public static readonly IntKey pedal = new("pedal", 0) { Min = 0, Max = 1 };
    public static readonly IntKey layout = new("layout", 0) { Min = 0, Max = 1 };
    public static readonly IntKey mud = new("mud", 0) { Min = 0, Max = 1 };
    public static readonly IntKey wind = new("wind", 0) { Min = 0, Max = 1 };
    public static readonly IntKey reso = new("reso", 0) { Min = 0, Max = 1 };
    public static readonly IntKey accelerometer = new("accelerometer", 0) { Min = 0, Max = 1 };
    public static readonly IntKey bahasa = new("bahasa", 0) { Min = 0, Max = 1 };
    /// <summary>0: the minimap turns with the player; 1: north stays up.</summary>
    public static readonly IntKey minimap = new("minimap", 0) { Min = 0, Max = 1 };
    // The desktop's own settings: the window, the frame pace, the player's keys.
    /// <summary>0 windowed, 1 borderless, 2 fullscreen.</summary>
    public static readonly IntKey window_mode = new("window_mode", 0) { Min = 0, Max = 2 };
    /// <summary>The window's place and size while windowed, "x,y,width,height".</summary>
    public static readonly StringKey window_rect = new("window_rect", "") { MaxLength = 64 };
    public static readonly IntKey vsync = new("vsync", 0) { Min = 0, Max = 1 };
    /// <summary>Frames a second at most; 0 for no cap.</summary>
    public static readonly IntKey fps_cap = new("fps_cap", 60) { Min = 0, Max = 1000 };
    /// <summary>The UI's size in percent of the window's own, one of DisplayOptions.UIScales.</summary>
    public static readonly IntKey ui_scale = new("ui_scale", 100) { Min = 75, Max = 200 };
    /// <summary>The player's own keys and pad buttons, on top of the game's; see ControlBindings.</summary>
    public static readonly StringKey controls = new("controls", "") { MaxLength = 8192 };
    /// <summary>1 once the controls card of the first start was put away.</summary>
    public static readonly IntKey help_seen = new("help_seen", 0) { Min = 0, Max = 1 };

    // Progress and hand-over values.
    public static readonly IntKey tutorial = new("tutorial", 0) { Min = 0, Max = 2 };
    public static readonly IntKey firststart = new("firststart", 0) { Min = 0, Max = 1 };
    /// <summary>1 once the first job is done; until then the guide leads a player with a bed to a job's start.</summary>
    public static readonly IntKey tutorial_job = new("tutorial_job", 0) { Min = 0, Max = 1 };
    // Absent means fixed mode (2) with colour 15; both are written back at once.
    public static readonly IntKey modul_rgb = new("modul_rgb", 2) { Min = 0, Max = 2 };
    public static readonly IntKey modul_rgb_fix = new("modul_rgb_fix", 15) { Min = 0, Max = 15 };
    public static readonly IntKey muatan_dump = new("muatan_dump", 0) { Min = 0 };
    public static readonly IntKey player = new("player", 0) { Min = 0 };
    /// <summary>The lobby server typed on the lobby screen, "HOST:PORT"; empty for the game's own one.</summary>
    public static readonly StringKey lobby_server = new("lobby_server", "") { MaxLength = 260 };

    /// <summary>Cargo bed fitted to a truck of the older garage manager: 0 none, 1 or 2.</summary>
    public static IntKey truckbak(int truck) => new("truckbak" + Num(truck), 0) { Min = 0, Max = 2 };

    /// <summary>1 once bed 1 or 2 of that truck is bought.</summary>
    public static IntKey truck_bed(int truck, int bed) => new("truck" + Num(truck) + Num(bed), 0) { Min = 0, Max = 1 };

    /// <summary>Colour of paint part 1, 2, ... of that truck.</summary>
    public static StringKey truck_paint(int truck, int part) => new("truck" + Num(truck) + "paint" + Num(part), "#FFFFFF");

    /// <summary>Skin image path of one part of that truck; empty means no skin.</summary>
    public static StringKey truck_skin(int truck, int part) => new("truck" + Num(truck) + "skin" + Num(part), "");

    /// <summary>The fixed keys, in declaration order (declared last so the fields above are set).</summary>
    public static readonly IReadOnlyList<SaveKey> All = new SaveKey[]
    {
        nama, uang, jumlahtruk, head, loadbak, bumper, lampu, spion, atap, strobo, velg, tires, cover, terpal, lb_bumper,
        paint_body, paint_loadbak, paint_glass, paint_velg, skin_body, skin_loadbak, skin_glass,
        land, fence, garage, home, garage_pos, home_pos, bensin, dirt,
        shader, grafik, setir, pedal, layout, mud, wind, reso, accelerometer, bahasa,
        tutorial, firststart, modul_rgb, modul_rgb_fix, muatan_dump, player, lobby_server,
        minimap, tutorial_job, window_mode, window_rect, vsync, fps_cap, ui_scale, controls, help_seen,
    };

    static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
