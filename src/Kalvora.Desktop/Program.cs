namespace Kalvora.Desktop;

public static class Program
{
    public const string NoDisplayMessage = "no display: run under a desktop session, or use --headless";

    public static int Main(string[] args)
    {
        Kalvora.Engine.StartupTimeline.Begin();
        var (options, error) = CommandLine.Parse(args);
        if (options == null)
        {
            Console.Error.WriteLine($"Kalvora: {error}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.CheckPaths() is { } pathError)
        {
            Console.Error.WriteLine($"Kalvora: {pathError}");
            return 2;
        }
        // Opening a window without a display kills the process outright, so ask first.
        if (!options.Headless && !HasDisplay())
        {
            Console.Error.WriteLine($"Kalvora: {NoDisplayMessage}");
            return 2;
        }
        return new DesktopRun(options).Run();
    }

    /// <summary>On Linux a window needs an X or Wayland display; elsewhere there always is one.</summary>
    public static bool HasDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }
}
