using Kalvora.Desktop.Tests.Support;
using Kalvora.Engine.Save;
using Kalvora.Game.content;
using Kalvora.Game.scenes;

namespace Kalvora.Desktop.Tests;

/// <summary>The program hands the session the content while it is still being read; the game boots with it or stops on its error.</summary>
public sealed class SessionStartTests
{
    [Fact]
    public void The_game_boots_with_the_content_read_on_a_worker()
    {
        string data = KalvoraProcess.TempDir("content-reading");
        using var store = SaveStore.Open(data);
        string dir = ContentLoader.FindContentDir();
        var reading = Task.Run(() => ContentLoader.Load(dir));

        using var session = new DesktopSession(new GameServices { Store = store, ContentDir = dir, DataDir = data, ContentReading = reading },
            null, draw: false, sound: false, Kalvora.Engine.ExceptionPolicy.Rethrow);
        session.Host.MakeCurrent();

        Assert.Same(reading.Result, GameBoot.Content);
        Assert.Equal("Main", session.Host.ActiveScene?.Name);
        // The map loads on top of the first frame and is there to play on.
        session.Frame(1 / 60f);
        session.Frame(1 / 60f);
        Assert.True(session.DrewGeometry, "no map after the first frames");
    }

    [Fact]
    public void Content_that_could_not_be_read_stops_the_start_with_its_own_error()
    {
        string data = KalvoraProcess.TempDir("content-broken");
        using var store = SaveStore.Open(data);
        var broken = new ContentException(ContentLoader.Map1File, "is not JSON: 'x' is an invalid start of a value");

        var thrown = Assert.Throws<ContentException>(() => new DesktopSession(
            new GameServices { Store = store, ContentDir = ContentLoader.FindContentDir(), DataDir = data, ContentReading = Task.FromException<ContentDb>(broken) },
            null, draw: false, sound: false, Kalvora.Engine.ExceptionPolicy.Rethrow));

        // The very error of the read, not one wrapped in the worker's, so the player's message names the file.
        Assert.Same(broken, thrown);
        // The save stays usable for the program's flush at the stop.
        store.Flush();
    }
}
