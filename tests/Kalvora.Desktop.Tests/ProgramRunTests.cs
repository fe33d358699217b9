/*
 * Starts the built program as a child process through KalvoraProcess and judges it from outside,
 * by its exit code, its output and the files and pictures it leaves. Tests that open a window take
 * their display from the shared XvfbServer with Require; the rest pass a null display, either to
 * run headless or because the run should stop before a window opens. Exit codes carry the verdict:
 * 0 for a clean run, 2 for a start that is refused, 1 for a picture that fails to be written at
 * the end. Runs that write files get their own temp folder, so what is found there came from that
 * run.
 */
using Kalvora.Desktop.Tests.Support;

namespace Kalvora.Desktop.Tests;

/// <summary>The real program in a real window: it starts, draws, saves a picture and exits cleanly.</summary>
[Collection("window")]
public sealed class ProgramRunTests
{
    readonly XvfbServer x;

    public ProgramRunTests(XvfbServer x) => this.x = x;

    [Fact]
    public void Draws_the_game_and_writes_a_screenshot_of_the_last_frame()
    {
        var display = x.Require();
        var dir = KalvoraProcess.TempDir("shot");
        var data = Path.Combine(dir, "data");
        var shot = Path.Combine(dir, "pictures", "last.png");
        // The picture's folder has to be there beforehand, because the program refuses a
        // screenshot into a missing folder with exit code 2. The data folder is left for the run
        // to make.
        Directory.CreateDirectory(Path.GetDirectoryName(shot)!);

        var run = KalvoraProcess.Run(display, "--frames", "120", "--screenshot", shot, "--data-dir", data);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}");
        Assert.True(File.Exists(shot), "no screenshot\n" + run.Output);
        var png = Png.Read(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        // Two ways of looking blank are ruled out: too few colours, and one colour over nearly
        // everything. At 1280 × 720 there are 921,600 pixels, so the commonest colour must stay
        // under 829,440.
        var colours = png.Histogram();
        Assert.True(colours.Count > 40, $"only {colours.Count} colours: the frame looks blank");
        Assert.True(colours.Values.Max() < png.Width * png.Height * 0.9, "one colour fills nine tenths of the frame");
        // The run kept its log and its save file in the chosen folder.
        Assert.True(File.Exists(Path.Combine(data, "kalvora.log")));
        Assert.True(File.Exists(Path.Combine(data, "save.db")), "no save store in the data folder");
    }

    [Fact]
    public void The_first_frame_is_the_loading_card_never_a_world_without_its_map()
    {
        var display = x.Require();
        var dir = KalvoraProcess.TempDir("first");
        var shot = Path.Combine(dir, "first.png");

        var run = KalvoraProcess.Run(display, "--frames", "1", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data"));

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}");
        var png = Png.Read(shot);
        int dark = 0, orange = 0;
        for (int y = 0; y < png.Height; y++)
            for (int x0 = 0; x0 < png.Width; x0++)
            {
                // Red is in the top byte, then green, then blue; the lowest byte is not looked at.
                // The shift binds tighter than the mask, so 0xFF9020FF gives r = 255, g = 144, b =
                // 32, which counts as orange.
                uint p = png.Pixel(x0, y);
                int r = (int)(p >> 24), g = (int)(p >> 16 & 0xFF), b = (int)(p >> 8 & 0xFF);
                if (r < 40 && g < 40 && b < 50) dark++;
                if (r > 220 && g is > 120 and < 170 && b < 60) orange++;
            }
        // The card's dark ground fills most of the frame, with the name in the game's orange on it.
        Assert.True(dark > png.Width * png.Height * 0.8, $"only {dark} dark pixels");
        Assert.True(orange > 2000, $"only {orange} orange pixels");
    }

    [Fact]
    public void A_damaged_map_cache_is_made_again_and_the_next_start_reads_it()
    {
        var display = x.Require();
        var dir = KalvoraProcess.TempDir("mapcache");
        var data = Path.Combine(dir, "data");
        var cache = Path.Combine(data, "cache", "map1-geometry.bin");
        Directory.CreateDirectory(Path.GetDirectoryName(cache)!);
        // A fixed pattern (0, 7, 15, 23, ...) rather than random bytes, so the damage is the same
        // on every run. The largest product, 99,999 × 31, fits an int, and the cast keeps its low
        // byte.
        File.WriteAllBytes(cache, Enumerable.Range(0, 100_000).Select(i => (byte)(i * 31 >> 2)).ToArray());

        // The order matters, and so does sharing one data folder: the first run meets the damaged
        // file and replaces it, and the second must find what the first wrote. The log text tells
        // the two paths apart, since both end with the same picture of the map.
        foreach (var (run, said) in new[] { ("damaged", "is damaged (it is not a map cache); making them afresh"), ("warm", "Map1: meshes read from") })
        {
            var shot = Path.Combine(dir, run + ".png");
            // The second frame is the first with the map: the loading card stands in for the first.
            var result = KalvoraProcess.Run(display, "--frames", "2", "--screenshot", shot, "--data-dir", data);

            Assert.True(result.ExitCode == 0, $"{run}: exit {result.ExitCode}\n{result.Output}");
            Assert.Contains(said, result.Output);
            Assert.Contains("start-up: the map shown", result.Output);
            var colours = Png.Read(shot).Histogram();
            Assert.True(colours.Count > 40, $"{run}: only {colours.Count} colours: no map in the second frame");
        }
        // Exactly the one cache file may remain, so a half-written or set-aside copy left next to
        // it fails the test.
        Assert.Equal([cache], Directory.GetFiles(Path.GetDirectoryName(cache)!));
    }

    [Fact]
    public void The_window_size_follows_the_size_flag()
    {
        var display = x.Require();
        var dir = KalvoraProcess.TempDir("size");
        var shot = Path.Combine(dir, "small.png");

        // The size differs from the 1280 × 720 a run without the flag gives, so an ignored flag
        // would show.
        var run = KalvoraProcess.Run(display, "--size", "800x450", "--frames", "20", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data"));

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}");
        var png = Png.Read(shot);
        Assert.Equal((800, 450), (png.Width, png.Height));
    }

    [Fact]
    public void Headless_runs_the_frames_with_no_display_and_exits_cleanly()
    {
        var dir = KalvoraProcess.TempDir("headless");

        var run = KalvoraProcess.Run(display: null, "--headless", "--frames", "30", "--data-dir", dir);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}");
        Assert.True(File.Exists(Path.Combine(dir, "save.db")), "no save store in the data folder");
    }

    [Fact]
    public void A_terminate_signal_ends_the_run_cleanly_and_keeps_the_save()
    {
        // On other systems the test returns here and counts as passed without starting the
        // program.
        if (!OperatingSystem.IsLinux()) return;
        var dir = KalvoraProcess.TempDir("sigterm");

        // No --frames is given, so the run has no frame count to end on and it is the signal that
        // stops it. A process killed by SIGTERM is usually reported as 143 (128 + 15); the 0
        // expected below means it closed in its own way.
        var run = KalvoraProcess.RunAndTerminate(display: null, "first frame", "--headless", "--data-dir", dir);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}");
        Assert.Contains("SIGTERM received", run.Stdout);
        Assert.Contains("Kalvora closing", run.Stdout);
        Assert.True(File.Exists(Path.Combine(dir, "save.db")));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_bench_drives_the_truck_and_prints_its_figures(bool headless)
    {
        var dir = KalvoraProcess.TempDir("bench");
        // Require is called for the windowed case only, so the headless one does not depend on a
        // display.
        var display = headless ? null : x.Require();

        var run = headless
            ? KalvoraProcess.Run(display, "--headless", "--bench", "1", "--data-dir", dir)
            : KalvoraProcess.Run(display, "--bench", "1", "--data-dir", dir);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}");
        // The frame count and the memory figure must start with a non-zero digit, so "frames=0"
        // fails, while the times may be 0.00. The optional \r is there because $ in .NET matches
        // only before \n, and a Windows line ends in \r\n.
        Assert.Matches(@"(?m)^bench: frames=[1-9]\d* median_ms=\d+\.\d\d p99_ms=\d+\.\d\d startup_ms=\d+ rss_mb=[1-9]\d*\r?$", run.Stdout);
        // It measured a drive: the seeded player got into the truck and it moved along the loop.
        Assert.Matches(@"bench: drove [1-9]\d* m of the road loop \(Driving\)", run.Stdout);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_still_lets_the_game_run_and_says_so()
    {
        var dir = KalvoraProcess.TempDir("nodata");
        var blocker = Path.Combine(dir, "blocker");
        // A plain file stands where a parent folder is needed, so making the data folder fails
        // even for an account that ignores permission bits.
        File.WriteAllText(blocker, "");

        var run = KalvoraProcess.Run(display: null, "--headless", "--frames", "10", "--data-dir", Path.Combine(blocker, "data"));

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}");
        Assert.Contains(Kalvora.Engine.Save.SaveStore.UnwritableFolderMessage, run.Output);
    }

    [Fact]
    public void A_log_grown_past_a_few_megabytes_is_moved_aside_and_a_fresh_one_started()
    {
        var dir = KalvoraProcess.TempDir("biglog");
        var log = Path.Combine(dir, "kalvora.log");
        // 5 << 20 is 5,242,880 characters, and as many bytes, since each x takes one in UTF-8. The
        // moved log must be at least that long and the new one under 100,000 bytes, so the old
        // text can't have been carried over.
        File.WriteAllText(log, new string('x', 5 << 20));

        var run = KalvoraProcess.Run(display: null, "--headless", "--frames", "3", "--data-dir", dir);

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.True(new FileInfo(log + ".old").Length >= 5 << 20);
        Assert.True(new FileInfo(log).Length < 100_000);
        Assert.Contains("Kalvora starting", File.ReadAllText(log));
    }

    [Fact]
    public void Help_prints_the_usage_and_exits_cleanly()
    {
        var run = KalvoraProcess.Run(display: null, "--help");

        // Usage that was asked for goes to standard output with 0; after a bad command line it
        // goes to standard error with 2.
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("--screenshot FILE", run.Stdout);
    }

    [Fact]
    public void Without_a_display_the_window_is_not_opened_and_the_reason_is_given()
    {
        var run = KalvoraProcess.Run(display: null, "--frames", "5");

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("no display: run under a desktop session, or use --headless", run.Stderr);
    }

    [Theory]
    [InlineData("--fullscreen")]
    [InlineData("--frames", "lots")]
    [InlineData("--size", "1280")]
    [InlineData("--screenshot", "x.png")]
    public void Bad_command_lines_print_the_usage_and_exit_with_2(params string[] args)
    {
        var run = KalvoraProcess.Run(display: null, args);

        // A missing display also exits with 2, so the code alone would not show that the arguments
        // were refused; the usage text does.
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("usage: Kalvora [options]", run.Stderr);
        Assert.Contains("--headless", run.Stderr);
    }

    [Theory]
    [InlineData("missing/x.png", "the folder {0} does not exist")]
    [InlineData("a/b/c/d/x.png", "the folder {0} does not exist")]
    [InlineData("blocker/x.png", "{0} is a file, not a folder")]
    public void A_screenshot_into_a_folder_that_does_not_exist_is_refused_before_the_run_and_nothing_is_created(string relative, string message)
    {
        var dir = KalvoraProcess.TempDir("noshotdir");
        File.WriteAllText(Path.Combine(dir, "blocker"), "");
        var shot = Path.Combine(dir, relative);

        var run = KalvoraProcess.Run(display: null, "--frames", "3", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data"));

        Assert.Equal(2, run.ExitCode);
        // The message names the picture's immediate folder, so for a/b/c/d/x.png it is the whole
        // path down to d. The check after it looks at the first part, a, because making any of the
        // chain would make that one.
        Assert.Contains(string.Format(message, Path.GetDirectoryName(shot)), run.Stderr);
        Assert.False(Directory.Exists(Path.Combine(dir, relative.Split('/')[0])), "a folder was made for the screenshot");
        Assert.False(Directory.Exists(Path.Combine(dir, "data")), "the run went ahead");
    }

    [Fact]
    public void A_screenshot_path_that_is_a_folder_is_refused_before_the_run()
    {
        var dir = KalvoraProcess.TempDir("shotisdir");

        var run = KalvoraProcess.Run(display: null, "--frames", "3", "--screenshot", dir, "--data-dir", Path.Combine(dir, "data"));

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("is a folder", run.Stderr);
    }

    [Fact]
    public void The_reference_benchmark_releases_the_gpu_before_its_window_closes_exits_0_and_leaves_no_temp_folder()
    {
        var display = x.Require();
        // Its own temp folder, so what the run leaves behind can be seen apart from other programs' files.
        var temp = KalvoraProcess.TempDir("reftemp");

        var run = KalvoraProcess.RunProgram(KalvoraProcess.BenchDll, display, new Dictionary<string, string> { ["TMPDIR"] = temp }, "reference", "1");

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}");
        Assert.Matches(@"(?m)^bench: frames=[1-9]\d* median_ms=", run.Stdout);
        Assert.Empty(Directory.GetFileSystemEntries(temp));
    }

    [Fact]
    public void An_unwritable_screenshot_path_is_reported_and_the_run_fails()
    {
        var display = x.Require();
        var dir = KalvoraProcess.TempDir("badshot");
        // The folder is there, but no file system takes a name this long.
        var shot = Path.Combine(dir, new string('x', 300) + ".png");

        // This run needs a display because the failure comes only when the picture is written,
        // after the frames are drawn. The name is 304 characters with its extension, where 255 is
        // the usual limit. Hence exit code 1, not the 2 of a path refused before the run.
        var run = KalvoraProcess.Run(display, "--frames", "3", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data"));

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("screenshot could not be written", run.Output);
    }
}
