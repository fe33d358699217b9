/*
 * Runs a small HTTP responder on the loopback address and lets a windowless game session fetch its
 * page from there. The constructor starts the listener and a background accept loop; each
 * connection is then answered on a task of its own, with the request path choosing the answer.
 * Play steps the session until one of the expected lines is in the log, and the tests compare that
 * line, the decorations' state and the frame count. Dispose ends the accept loop and closes the
 * connections that were deliberately left open.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Kalvora.Desktop.Tests.Support;
using Kalvora.Engine;
using Kalvora.Engine.Save;
using Kalvora.Game.content;
using Kalvora.Game.missions;
using Kalvora.Game.scenes;

namespace Kalvora.Desktop.Tests;

/// <summary>
/// The festive decorations' page served by a real HTTP server on this machine, fetched by the
/// game's own web: each way a page can fail ends with its "Error: " line or no change, while the
/// frames go on.
/// </summary>
public sealed class RemoteSwitchServerTests : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so Url can only be built once the listener has
    /// started.
    /// </summary>
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource stop = new();
    /// <summary>
    /// Filled by the answering tasks and emptied of its connections by Dispose on another thread,
    /// so both sides lock it.
    /// </summary>
    readonly List<TcpClient> held = new();

    public RemoteSwitchServerTests()
    {
        listener.Start();
        _ = Task.Run(Serve);
    }

    string Url(string path) => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/{path}";

    static byte[] Page(string post) => Encoding.UTF8.GetBytes(
        $"<html><head><title>Kalvora</title></head><body><div class='post-body entry-content'>\n<p>{post}</p>\n</div></body></html>");

    async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling the token or stopping the listener makes the accept throw, which is how
            // this loop ends.
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Answer(client));
        }
    }

    async Task Answer(TcpClient client)
    {
        var stream = client.GetStream();
        var reader = new StreamReader(stream, Encoding.ASCII);
        // "GET /zero HTTP/1.1" splits at its spaces, element 1 is "/zero" and the path becomes
        // "zero". A connection closed before sending a line gives "", which matches no case and is
        // just closed.
        string path = (await reader.ReadLineAsync())?.Split(' ').ElementAtOrDefault(1)?.TrimStart('/') ?? "";
        // Reads the headers away up to the blank line; a null at the end of the stream stops it
        // too.
        while (!string.IsNullOrEmpty(await reader.ReadLineAsync())) { }
        // Without a Content-Length only the closing of the connection marks the body's end, so the
        // client cannot learn the size from the headers.
        async Task Send(byte[] body, string type = "text/html; charset=utf-8", bool length = true)
        {
            var head = $"HTTP/1.1 200 OK\r\nContent-Type: {type}\r\n{(length ? $"Content-Length: {body.Length}\r\n" : "")}Connection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
            await stream.WriteAsync(body);
        }
        try
        {
            switch (path)
            {
                case "zero": await Send(Page("Dirgahayu Indonesia;kemerdekaan:0")); break;
                case "one": await Send(Page("Dirgahayu Indonesia;kemerdekaan:1")); break;
                // 2 MiB is 2097152 bytes, twice the 1048576 named in the expected error line.
                case "huge": await Send(new byte[2 * 1024 * 1024]); break;
                case "huge_unsized": await Send(Encoding.ASCII.GetBytes(new string('a', 2 * 1024 * 1024)), length: false); break;
                case "binary":
                    var noise = new byte[4096];
                    // The fixed seed gives the same bytes on each run.
                    new Random(7).NextBytes(noise);
                    await Send(noise, "application/octet-stream");
                    break;
                case "silent":
                    lock (held) held.Add(client); // keeps the connection open, answering nothing
                    // Returning here skips the Dispose at the end, which would close the
                    // connection and turn silence into an answer.
                    return;
            }
        }
        catch (IOException) { }
        client.Dispose();
    }

    /// <summary>The game with no window at the page; plays until the switch has had its say (wall clock), returns the map's decorations and the frames played.</summary>
    static (List<GameObject> Decorations, long Frames, string Line) Play(string url, bool hideFirst)
    {
        string data = KalvoraProcess.TempDir("remote-switch");
        using var store = SaveStore.Open(data);
        string dir = ContentLoader.FindContentDir();
        using var session = new DesktopSession(new GameServices { Store = store, ContentDir = dir, DataDir = data, BlogUrl = url }, null, draw: false, sound: false, ExceptionPolicy.Rethrow);
        session.Frame(0.02f);
        var decorations = map_manager.MM!.kemerdekaan.ToList();
        // Starting hidden lets the "one" page prove that it switches the decorations on, not
        // merely that they stayed on.
        if (hideFirst) foreach (var d in decorations) d.SetActive(false);
        var clock = Stopwatch.StartNew();
        string? line = null;
        // The limit is wall time because the server answers in real time, while each frame
        // advances the game by a fixed 0.02 s.
        while (line == null && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            session.Frame(0.02f);
            line = Log.Entries.Select(e => e.Message).FirstOrDefault(m => m.StartsWith("Error: ") || m.StartsWith("DATA BLOG ~~~ : ") || m == RemoteSwitch.NotFound);
            // The first 2.1 s of game time, about 105 frames, run at full speed; after that a
            // short sleep per frame leaves time for the answer.
            if (line == null && session.Host.Clock.GameTime > 2.1f) Thread.Sleep(5);
        }
        Assert.True(line != null, $"no answer from {url} within 30 s of wall time");
        session.Frame(0.02f);
        return (decorations, session.Frames, line!);
    }

    [Theory]
    [InlineData("zero", false, false, "DATA BLOG ~~~ : kemerdekaan:0")]
    [InlineData("one", true, true, "DATA BLOG ~~~ : kemerdekaan:1")]
    [InlineData("huge", false, true, "Error: the answer is larger than 1048576 bytes")]
    [InlineData("huge_unsized", false, true, "Error: the answer is larger than 1048576 bytes")]
    [InlineData("binary", false, true, RemoteSwitch.NotFound)]
    public void A_page_served_here_switches_the_decorations_or_leaves_them(string path, bool hideFirst, bool shown, string line)
    {
        var (decorations, _, said) = Play(Url(path), hideFirst);
        Assert.Equal(line, said);
        Assert.NotEmpty(decorations);
        Assert.All(decorations, d => Assert.Equal(shown, d.ActiveSelf));
    }

    [Fact]
    public void A_refused_connection_is_an_error_line_and_no_change()
    {
        // Binding a port and releasing it again yields a number where a connection should be
        // refused.
        var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        int port = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        var (decorations, _, said) = Play($"http://127.0.0.1:{port}/", hideFirst: false);
        Assert.StartsWith("Error: ", said);
        Assert.All(decorations, d => Assert.True(d.ActiveSelf));
    }

    /// <summary>A server that never answers: the 5 s timeout ends the wait; play never stops for it.</summary>
    [Fact]
    public void A_silent_server_times_out_while_the_frames_go_on()
    {
        var clock = Stopwatch.StartNew();
        var (decorations, frames, said) = Play(Url("silent"), hideFirst: false);
        Assert.Equal("Error: no answer within 5 s", said);
        Assert.True(clock.Elapsed >= TimeSpan.FromSeconds(5), $"gave up after {clock.Elapsed.TotalSeconds:0.0} s");
        // The bound is 200 frames, well past the roughly 105 played before the sleeps begin, so
        // frames must have gone on during the wait.
        Assert.True(frames > 100 + 2 * 50, $"only {frames} frames were played while waiting");
        Assert.All(decorations, d => Assert.True(d.ActiveSelf));
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        lock (held) foreach (var c in held) c.Dispose();
    }
}
