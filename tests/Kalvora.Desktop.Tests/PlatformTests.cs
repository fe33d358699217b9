using Kalvora.Desktop.Backend;
using Kalvora.Engine;

namespace Kalvora.Desktop.Tests;

public sealed class PlatformTests
{
    [Theory]
    [InlineData("https://example.com/help", true)]
    [InlineData("http://example.com", true)]
    [InlineData("HTTPS://EXAMPLE.COM/a?b=c", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.com", false)]
    [InlineData("mailto:a@example.com", false)]
    [InlineData("example.com", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("http:/example.com", false)]
    [InlineData("https://", false)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData("--help", false)]
    public void Only_absolute_web_addresses_may_be_opened(string url, bool allowed)
    {
        Assert.Equal(allowed, DesktopPlatform.IsWebAddress(url, out _));
    }

    /// <summary>
    /// Case and surrounding spaces do not matter, and "fail" is another word for no fill. Null
    /// means no override, which also covers unknown words.
    /// </summary>
    [Theory]
    [InlineData("fill", AdFill.Fill)]
    [InlineData("no_fill", AdFill.NoFill)]
    [InlineData(" NO_FILL ", AdFill.NoFill)]
    [InlineData("fail", AdFill.NoFill)]
    [InlineData("fail_to_open", AdFill.FailToOpen)]
    [InlineData("", null)]
    [InlineData("yes", null)]
    [InlineData(null, null)]
    public void The_sponsor_break_variable_overrides_the_setting_only_with_a_known_value(string? value, AdFill? fill)
    {
        Assert.Equal(fill, DesktopAds.ParseFill(value));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("-e xterm")]
    [InlineData("steam://run/1")]
    public void A_refused_address_is_logged_and_nothing_is_started(string url)
    {
        // The log is static, so entries left by earlier tests could otherwise satisfy the check
        // below.
        Log.Clear();

        bool opened = new DesktopPlatform().OpenUrl(url);

        Assert.False(opened);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("refused") && e.Message.Contains(url));
    }
}

/// <summary>Runs with the other tests that start programs: it swaps PATH for a moment.</summary>
[Collection("window")]
public sealed class BrowserLaunchTests
{
    [Fact]
    public void A_web_address_goes_to_the_browser_as_one_untouched_argument()
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = Directory.CreateTempSubdirectory("kalvora-open-").FullName;
        var record = Path.Combine(dir, "args.txt");
        var fake = Path.Combine(dir, "xdg-open");
        // Written aside and moved in, so the test never reads a half-written record on a busy machine.
        File.WriteAllText(fake, $"#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\"; done > '{record}.part' && mv '{record}.part' '{record}'\n");
        // Without the execute bit the script could not be started as a program.
        File.SetUnixFileMode(fake, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var path = Environment.GetEnvironmentVariable("PATH");
        // The space, &, $( ) and ; would each be split or acted on by a shell, so they show
        // whether one came in between.
        const string url = "https://example.com/help?a=1&b=$(touch x);c";
        try
        {
            // The old PATH stays behind the new folder because the script itself needs mv.
            Environment.SetEnvironmentVariable("PATH", dir + ":" + path);
            Assert.True(new DesktopPlatform().OpenUrl(url));
        }
        finally { Environment.SetEnvironmentVariable("PATH", path); }

        // Waits up to 200 × 20 ms = 4 s, as the browser process runs on its own; if no record
        // appears, the read below throws.
        for (int i = 0; i < 200 && !File.Exists(record); i++) Thread.Sleep(20);
        var args = File.ReadAllLines(record);
        // The script writes one line per argument, so one line means one argument. AbsoluteUri
        // turns the space into %20.
        Assert.Equal(new[] { new Uri(url).AbsoluteUri }, args);
    }
}
