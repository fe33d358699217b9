/*
 * Turns the command-line arguments into typed options that steer a run. Parse walks the list once,
 * with each flag that takes a value pulling the next argument, and checks combinations of flags
 * only after the walk, so their order does not matter. CheckPaths is a separate step on the
 * finished options, since it asks the file system and Parse does not. A nullable option left at
 * null means the flag was not given, which lets DesktopRun fall back to its own choice.
 */
using System.Globalization;

namespace Kalvora.Desktop;

/// <summary>The program's flags. <see cref="Parse"/> never throws: bad input comes back as an error text.</summary>
public sealed class CommandLine
{
    /// <summary>
    /// Null leaves the choice to DesktopRun: a temporary folder for a benchmark, otherwise the save
    /// store's default folder.
    /// </summary>
    public string? DataDir { get; private set; }
    /// <summary>
    /// The frame loop stops once this many frames have run, and a screenshot is requested just
    /// before the last of them.
    /// </summary>
    public int? Frames { get; private set; }
    public string? Screenshot { get; private set; }
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    /// <summary>
    /// Set even when the size typed equals the default, so a deliberate 1280x720 can be told from
    /// no --size; the display then keeps that size.
    /// </summary>
    public bool SizeGiven { get; private set; }
    public bool Headless { get; private set; }
    /// <summary>
    /// Any value puts the run in benchmark mode: a throw-away save store, no lobby, an uncapped
    /// display and a fixed window size.
    /// </summary>
    public double? BenchSeconds { get; private set; }
    /// <summary>The benchmark holds the terrain editor raising the ground ahead with its largest brush.</summary>
    public bool BenchTerrain { get; private set; }
    /// <summary>The benchmark switches the sun shadows on and off every half second and prints both kinds of frame.</summary>
    public bool BenchShadows { get; private set; }
    /// <summary>Hour of the day the map starts at, 0 to below 24; the map's own when not given.</summary>
    public float? Hour { get; private set; }
    /// <summary>Traffic cars on the map in all (a spawner on every lane); the map's own traffic when not given.</summary>
    public int? Cars { get; private set; }
    /// <summary>Graphics level 0 to 2, chosen as in the settings (and kept).</summary>
    public int? Graphics { get; private set; }
    /// <summary>Render scale in per cent (50 or 100), chosen as in the settings (and kept).</summary>
    public int? RenderScale { get; private set; }
    /// <summary>Sun shadows on or off, chosen as in the settings (and kept).</summary>
    public bool? Shadows { get; private set; }
    /// <summary>
    /// Parsing goes on after --help, so a bad flag behind it still gives an error instead of these
    /// options.
    /// </summary>
    public bool Help { get; private set; }
    /// <summary>The lobby server ("HOST:PORT"); without it the game serves its own lobby on this machine.</summary>
    public string? Lobby { get; private set; }
    /// <summary>A developer run: debugging buttons that hand out money and wipe the save are on screen.</summary>
    public bool Dev { get; private set; }
    /// <summary>The page of the festive decorations' switch, instead of the content's; "" switches the fetch off.</summary>
    public string? BlogUrl { get; private set; }

    /// <summary>
    /// The ranges and defaults quoted here are plain text, so a changed limit in Parse has to be
    /// changed here too.
    /// </summary>
    public const string Usage =
        """
        usage: Kalvora [options]

          --data-dir DIR     folder for saves and the log (default: the user's data folder)
          --frames N         run N frames, then quit cleanly
          --screenshot FILE  write a PNG of the last frame (needs --frames; into a folder that exists)
          --size WxH         window size in pixels (default 1280x720)
          --headless         run the game loop with no window, no drawing and no sound
          --bench SECONDS    drive a truck round the road loop for SECONDS and print frame-time figures
          --bench-terrain    with --bench: the terrain editor raises the ground ahead with its largest brush all along
          --bench-shadows    with --bench: the sun shadows go on and off every half second; both kinds of frame are printed
          --cars N           N traffic cars on the map (1 to 1000; default the map's own, 30)
          --graphics N       graphics level 0, 1 or 2, as chosen in the settings (kept)
          --shadows on|off   sun shadows, as chosen in the settings (kept)
          --render-scale P   the 3D view at 50 or 100 per cent of the window, as chosen in the settings (kept)
          --hour H           start the day at hour H (0 to below 24, e.g. 21.5); at night the bench drives with its lamps on
          --lobby HOST:PORT  the multiplayer lobby server (default: the game's own, on this machine)
          --dev              developer run: the classic map's debugging buttons (reset, uang, uihide)
          --blog-url URL     the web page of the festive decorations' switch (http or https; "" for none)
          --help             show this text
        """;

    /// <summary>
    /// One half of the result is null and the other set. The first bad argument ends the parse, and
    /// a flag given twice keeps its last value. Numbers are read with the invariant culture, so
    /// 21.5 means the same under every regional setting.
    /// </summary>
    public static (CommandLine? options, string? error) Parse(IReadOnlyList<string> args)
    {
        var o = new CommandLine();
        for (int i = 0; i < args.Count; i++)
        {
            string flag = args[i];
            // Moves the loop's own index, so the loop's i++ then lands on the next flag: for
            // "--frames 10 --headless", i goes from 0 to 1 here and to 2 in the loop. At the end
            // of the list it returns null and stays put. The value is not inspected: "--data-dir
            // --headless" names a folder "--headless".
            string? Next()
            {
                if (i + 1 >= args.Count) return null;
                return args[++i];
            }
            switch (flag)
            {
                case "--help" or "-h":
                    o.Help = true;
                    break;
                case "--headless":
                    o.Headless = true;
                    break;
                case "--dev":
                    o.Dev = true;
                    break;
                case "--data-dir":
                    var dir = Next();
                    if (string.IsNullOrWhiteSpace(dir)) return (null, "--data-dir needs a folder");
                    o.DataDir = dir;
                    break;
                case "--frames":
                    // NumberStyles.None admits digits only, so signs and spaces fail, as do a
                    // missing value (null) and a number too big for an int.
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                        return (null, "--frames needs a whole number of at least 1");
                    o.Frames = n;
                    break;
                case "--screenshot":
                    var file = Next();
                    if (string.IsNullOrWhiteSpace(file)) return (null, "--screenshot needs a file name");
                    o.Screenshot = file;
                    break;
                case "--size":
                    if (!TryParseSize(Next(), out int w, out int h)) return (null, "--size needs WIDTHxHEIGHT, each 64 to 8192, e.g. 1280x720");
                    o.Width = w;
                    o.Height = h;
                    o.SizeGiven = true;
                    break;
                case "--bench":
                    // Written as !(s > 0) because NaN parses as a number and would slip past s <=
                    // 0; infinity fails the upper bound.
                    if (!double.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out double s) || !(s > 0) || s > 86400)
                        return (null, "--bench needs a number of seconds greater than 0");
                    o.BenchSeconds = s;
                    break;
                case "--bench-terrain":
                    o.BenchTerrain = true;
                    break;
                case "--bench-shadows":
                    o.BenchShadows = true;
                    break;
                case "--hour":
                    // Both negated comparisons also turn NaN away. 0 is accepted and 24 is not.
                    if (!float.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out float hour) || !(hour >= 0) || !(hour < 24))
                        return (null, "--hour needs an hour from 0 to below 24, e.g. 21.5");
                    o.Hour = hour;
                    break;
                case "--cars":
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out int cars) || cars < 1 || cars > 1000)
                        return (null, "--cars needs a whole number from 1 to 1000");
                    o.Cars = cars;
                    break;
                case "--graphics":
                    // Only the upper end needs a test: without a sign allowed, the parse cannot
                    // yield a negative level.
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out int level) || level > 2)
                        return (null, "--graphics needs a level: 0, 1 or 2");
                    o.Graphics = level;
                    break;
                case "--render-scale":
                    // "50%" and "50" are both taken; a missing value stays null and fails the
                    // match below.
                    var scale = Next()?.TrimEnd('%');
                    if (scale is not ("50" or "100")) return (null, "--render-scale needs 50 or 100");
                    o.RenderScale = scale == "50" ? 50 : 100;
                    break;
                case "--shadows":
                    var onOff = Next();
                    if (onOff is not ("on" or "off")) return (null, "--shadows needs on or off");
                    o.Shadows = onOff == "on";
                    break;
                case "--blog-url":
                    // Tests for a missing argument itself, because here an empty value is valid
                    // and must be told from none at all.
                    if (i + 1 >= args.Count) return (null, "--blog-url needs an http or https address, or \"\" for none");
                    var page = Next()!.Trim();
                    // An empty page skips the address check and is stored as "", not null;
                    // DesktopRun turns to the environment variable only on null.
                    if (page.Length > 0 && !Backend.DesktopPlatform.IsWebAddress(page, out _)) return (null, $"--blog-url: '{page}' is not an http or https address");
                    o.BlogUrl = page;
                    break;
                case "--lobby":
                    var address = Next();
                    // A non-null result is the reason for refusal and goes into the message; the
                    // parsed parts are dropped and the text itself is kept.
                    if (Kalvora.Engine.LobbyNetwork.ParseAddress(address, out _, out _) is { } bad) return (null, $"--lobby: {bad}");
                    o.Lobby = address!.Trim();
                    break;
                default:
                    return (null, $"unknown option '{flag}'");
            }
        }
        // The frame to capture is found by counting back from the frame total, so a screenshot
        // needs that total.
        if (o.Screenshot != null && o.Frames == null) return (null, "--screenshot needs --frames");
        if (o.Screenshot != null && o.Headless) return (null, "--screenshot cannot be used with --headless (nothing is drawn)");
        if (o.BenchTerrain && o.BenchSeconds == null) return (null, "--bench-terrain goes with --bench SECONDS");
        if (o.BenchShadows && o.BenchSeconds == null) return (null, "--bench-shadows goes with --bench SECONDS");
        // A size that matches the benchmark's own is let through, as it changes nothing.
        if (o.BenchSeconds != null && o.SizeGiven && (o.Width != 1280 || o.Height != 720))
            return (null, "--bench always runs at 1280x720; leave out --size");
        return (o, null);
    }

    /// <summary>
    /// Checks the paths against the file system: the screenshot goes into a folder that exists
    /// already (nothing is created for it). Null when all is well, else the reason.
    /// </summary>
    public string? CheckPaths()
    {
        if (Screenshot == null) return null;
        string full;
        // A relative name is resolved against the current folder; a name the platform cannot use
        // throws and becomes an error text.
        try { full = Path.GetFullPath(Screenshot); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"--screenshot: '{Screenshot}' is not a usable file name ({ex.Message})";
        }
        if (Directory.Exists(full)) return $"--screenshot: {full} is a folder; give a file name such as {Path.Combine(full, "shot.png")}";
        // Null for a root path, hence the guards below.
        string? dir = Path.GetDirectoryName(full);
        // Comes before the missing-folder test, which would also be true for a file and would give
        // the wrong reason.
        if (!string.IsNullOrEmpty(dir) && File.Exists(dir))
            return $"--screenshot: {dir} is a file, not a folder";
        if (!string.IsNullOrEmpty(dir) && !Directory.Exists(dir))
            return $"--screenshot: the folder {dir} does not exist; create it first or choose a folder that exists";
        return null;
    }

    /// <summary>
    /// Accepts "1280x720" or "1280X720"; "1280x" and "1x2x3" fail. After a false result w and h may
    /// hold rejected numbers, as with "1280x10", so use them only on true.
    /// </summary>
    static bool TryParseSize(string? text, out int w, out int h)
    {
        w = h = 0;
        if (text == null) return false;
        var parts = text.ToLowerInvariant().Split('x');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out h)
            && w is >= 64 and <= 8192 && h is >= 64 and <= 8192;
    }
}
