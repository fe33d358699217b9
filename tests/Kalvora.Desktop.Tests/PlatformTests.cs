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

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("-e xterm")]
    [InlineData("steam://run/1")]
    public void A_refused_address_is_logged_and_nothing_is_started(string url)
    {
        Log.Clear();

        bool opened = new DesktopPlatform().OpenUrl(url);

        Assert.False(opened);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("refused") && e.Message.Contains(url));
    }
}
