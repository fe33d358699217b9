/*
 * Pins down how the desktop program's arguments turn into options or an error message. Parse
 * returns both as a pair, and the tests expect one of the two to be null: options without an
 * error, or an error without options. The first three tests look at the values read and the
 * defaults, while the last one runs many short command lines and compares only the outcome.
 */
namespace Kalvora.Desktop.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void Every_flag_is_read()
    {
        // The capital X in 800X600 is on purpose: the separator of a size counts in either case.
        var (o, error) = CommandLine.Parse(new[] { "--data-dir", "/tmp/k", "--frames", "120", "--screenshot", "a.png", "--size", "800X600" });

        Assert.Null(error);
        Assert.Equal("/tmp/k", o!.DataDir);
        Assert.Equal(120, o.Frames);
        Assert.Equal("a.png", o.Screenshot);
        Assert.Equal((800, 600), (o.Width, o.Height));
        Assert.False(o.Headless);
    }

    /// <summary>
    /// Settings not named on the command line stay null instead of taking a default, so "--shadows
    /// off" (false) can be told from no --shadows at all (null). The second parse, with no
    /// arguments, checks that.
    /// </summary>
    [Fact]
    public void The_settings_flags_are_read()
    {
        var (o, error) = CommandLine.Parse(new[] { "--graphics", "1", "--shadows", "off", "--render-scale", "100", "--bench", "30", "--bench-shadows" });

        Assert.Null(error);
        Assert.Equal(1, o!.Graphics);
        Assert.False(o.Shadows);
        Assert.Equal(100, o.RenderScale);
        Assert.True(o.BenchShadows);
        var (none, _) = CommandLine.Parse(Array.Empty<string>());
        Assert.Null(none!.Graphics);
        Assert.Null(none.Shadows);
        Assert.Null(none.RenderScale);
    }

    /// <summary>
    /// Frames and BenchSeconds stay null when not given, so no flags means neither a frame limit
    /// nor a benchmark; only the window size has a default of its own.
    /// </summary>
    [Fact]
    public void No_flags_mean_a_1280_by_720_window()
    {
        var (o, error) = CommandLine.Parse(Array.Empty<string>());

        Assert.Null(error);
        Assert.Equal((1280, 720), (o!.Width, o.Height));
        Assert.Null(o.Frames);
        Assert.Null(o.BenchSeconds);
    }

    /// <summary>
    /// Each case is a command line and a part of the message it must give, or null when it must be
    /// accepted. Some cases sit at the edge of a range: 1001 cars are too many, and a size of 0x720
    /// has no width. Others are flags that are fine alone but not together, such as --bench with
    /// --size, or that need a partner, such as --screenshot without --frames. Number rules differ
    /// by flag: --bench takes 0.5 seconds, while --frames refuses 1.5. --render-scale takes 50% as
    /// well as 50, but not 75.
    /// </summary>
    [Theory]
    [InlineData("--headless --bench 30", null)]
    [InlineData("--bench 0.5", null)]
    [InlineData("--help", null)]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--frames", "--frames needs")]
    [InlineData("--frames 0", "--frames needs")]
    [InlineData("--frames -3", "--frames needs")]
    [InlineData("--frames 1.5", "--frames needs")]
    [InlineData("--size 1280", "--size needs")]
    [InlineData("--size 0x720", "--size needs")]
    [InlineData("--size 99999x720", "--size needs")]
    [InlineData("--size axb", "--size needs")]
    [InlineData("--bench 0", "--bench needs")]
    [InlineData("--bench NaN", "--bench needs")]
    [InlineData("--bench soon", "--bench needs")]
    [InlineData("--data-dir", "--data-dir needs")]
    [InlineData("--screenshot a.png", "--screenshot needs --frames")]
    [InlineData("--headless --frames 5 --screenshot a.png", "cannot be used with --headless")]
    [InlineData("--bench 5 --size 800x600", "--bench always runs at 1280x720")]
    [InlineData("--headless --bench 30 --cars 200", null)]
    [InlineData("--cars 0", "--cars needs")]
    [InlineData("--cars 1001", "--cars needs")]
    [InlineData("--cars many", "--cars needs")]
    [InlineData("--lobby 127.0.0.1:9050", null)]
    [InlineData("--lobby", "--lobby: write the server as HOST:PORT")]
    [InlineData("--lobby 127.0.0.1", "--lobby: write the server as HOST:PORT")]
    [InlineData("--lobby host:0", "--lobby: the port must be")]
    [InlineData("--lobby host:port", "--lobby: the port must be")]
    [InlineData("--graphics 2 --shadows off --render-scale 100", null)]
    [InlineData("--graphics 3", "--graphics needs")]
    [InlineData("--graphics high", "--graphics needs")]
    [InlineData("--shadows", "--shadows needs on or off")]
    [InlineData("--shadows yes", "--shadows needs on or off")]
    [InlineData("--render-scale 75", "--render-scale needs 50 or 100")]
    [InlineData("--bench-shadows", "--bench-shadows goes with --bench")]
    [InlineData("--bench 30 --bench-shadows --graphics 1", null)]
    [InlineData("--blog-url http://127.0.0.1:8080/blog", null)]
    [InlineData("--blog-url https://kalvora.example/", null)]
    [InlineData("--blog-url", "--blog-url needs")]
    [InlineData("--bench 30 --graphics 2 --render-scale 100", null)]
    [InlineData("--bench 30 --render-scale 50%", null)]
    [InlineData("--bench 30 --graphics 3", "--graphics needs a level: 0, 1 or 2")]
    [InlineData("--bench 30 --graphics -1", "--graphics needs")]
    [InlineData("--bench 30 --graphics", "--graphics needs")]
    [InlineData("--bench 30 --render-scale 75", "--render-scale needs 50 or 100")]
    [InlineData("--bench 30 --render-scale", "--render-scale needs")]
    [InlineData("--graphics 2", null)]
    [InlineData("--render-scale 100", null)]
    [InlineData("--blog-url file:///etc/passwd", "--blog-url: 'file:///etc/passwd' is not an http or https address")]
    [InlineData("--blog-url javascript:alert(1)", "is not an http or https address")]
    public void Bad_values_come_back_as_a_message(string line, string? expected)
    {
        // Splitting at spaces means no argument in a case can hold a space, and a flag at the end
        // of the line reaches Parse with no value after it.
        var (o, error) = CommandLine.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries));

        if (expected == null)
        {
            Assert.Null(error);
            Assert.NotNull(o);
        }
        else
        {
            // An error must leave no options behind, so a caller cannot start with half-read
            // settings.
            Assert.Null(o);
            // Only a part of the message is compared, so the rest of its wording can change
            // without touching the cases.
            Assert.Contains(expected, error);
        }
    }
}
