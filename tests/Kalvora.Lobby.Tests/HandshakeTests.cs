/*
 * Checks how a lobby connection begins and ends, with real clients against a server run by the
 * test itself, apart from the connect-key rows, which call the parser directly, and the case with
 * no server. Answers arrive over the network some time after a call, so the tests wait for events
 * with Expect and for log lines with WaitLogged before they look at any state.
 */
using Kalvora.Lobby.Net;

namespace Kalvora.Lobby.Tests;

public class HandshakeTests
{
    [Fact]
    public void A_client_of_this_version_connects_and_joins_the_lobby_with_the_room_list()
    {
        using var server = new TestServer();
        using var c = server.Client("siti");
        c.Expect(LobbyEventKind.Connected);
        c.Client.JoinLobby();
        var joined = c.Expect(LobbyEventKind.JoinedLobby);
        Assert.True(joined.Message!.Id >= 0);
        // The room list comes without being asked for, after the lobby is joined, and is empty as
        // nobody has made a room.
        Assert.Empty(c.Expect(LobbyEventKind.RoomList).Message!.Rooms);
        server.WaitLogged("connected");
        server.WaitLogged("siti");
    }

    /// <summary>
    /// One version below and one above the current one; the word describes the client's version as
    /// seen from the server.
    /// </summary>
    [Theory]
    [InlineData((ushort)0, "older")]
    [InlineData((ushort)(LobbyProtocol.Version + 1), "newer")]
    public void A_client_of_another_version_is_refused_with_a_reason_it_can_show(ushort version, string word)
    {
        using var server = new TestServer();
        using var c = server.Client("siti", version);
        // A refusal reaches the client as a Disconnected event carrying the reason, and Connected
        // is not awaited.
        var gone = c.Expect(LobbyEventKind.Disconnected);
        Assert.Contains(word, gone.Reason);
        Assert.Contains("protocol", gone.Reason);
        server.WaitLogged("refused");
        Assert.Equal(0, server.Server.ClientCount);
    }

    /// <summary>
    /// The rows are no bytes at all, only the first three letters, a wrong first letter, and two
    /// keys that start correctly but have a bad tail. The last ends in 0xFF, a byte that never
    /// occurs in UTF-8.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { (byte)'K', (byte)'L', (byte)'O' })]
    [InlineData(new byte[] { (byte)'X', (byte)'L', (byte)'O', (byte)'B', (byte)'B', (byte)'Y', 1, 0, 0 })]
    [InlineData(new byte[] { (byte)'K', (byte)'L', (byte)'O', (byte)'B', (byte)'B', (byte)'Y', 1, 0, 200, 1 })]
    [InlineData(new byte[] { (byte)'K', (byte)'L', (byte)'O', (byte)'B', (byte)'B', (byte)'Y', 1, 0, 1, 0xFF })]
    public void A_damaged_connect_key_is_refused(byte[] key)
    {
        // A non-null result is the reason for refusing; null would mean that the key was accepted.
        Assert.NotNull(LobbyProtocol.ReadConnectKey(key, out _));
    }

    [Fact]
    public void No_server_at_the_address_gives_a_reason()
    {
        using var c = new TestClient(timeoutMs: 500);
        // a port nobody listens on: take a free one and close it again
        var probe = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        // The port is read before the socket is disposed, as its local end point is not available
        // afterwards.
        int port = ((System.Net.IPEndPoint)probe.Client.LocalEndPoint!).Port;
        probe.Dispose();
        // True only means that the attempt has begun; the failure follows later as an event, here
        // after the 500 ms timeout.
        Assert.True(c.Client.Connect("127.0.0.1", port, "siti", out _));
        var gone = c.Expect(LobbyEventKind.Disconnected);
        Assert.False(string.IsNullOrEmpty(gone.Reason));
    }

    [Fact]
    public void A_silent_client_is_dropped_after_the_timeout_and_leaves_its_room()
    {
        // Long enough that a busy machine never starves the watcher's own keep-alives past it.
        using var server = new TestServer(timeoutMs: 1500);
        var quiet = server.InLobby("diam");
        quiet.Client.CreateRoom("sepi");
        quiet.Expect(LobbyEventKind.JoinedRoom);
        using var watcher = server.InLobby("lihat");
        // The watcher must see the room first, or the empty list awaited below could be the one
        // from before it existed.
        watcher.LatestRooms(r => r.Any(x => x.Name == "sepi"));

        // No goodbye is sent, so the server can notice the loss only through its 1500 ms timeout.
        quiet.Client.DropSilently();
        server.WaitLogged("timed out");
        Assert.Empty(watcher.LatestRooms(r => r.Count == 0));
        server.WaitLogged("room removed sepi");
        // Only the watcher is left.
        Assert.Equal(1, server.Server.ClientCount);
    }

    [Fact]
    public void The_server_logs_each_connection_and_room_event_and_a_summary_now_and_then()
    {
        using var server = new TestServer(summaryEvery: TimeSpan.FromMilliseconds(200));
        // Leaving this block disposes the client, and that brings about the last three lines
        // awaited below.
        using (var c = server.InLobby("ani"))
        {
            c.Client.CreateRoom("pasar");
            c.Expect(LobbyEventKind.JoinedRoom);
            // Awaited while the client is still in its room, since the counts would no longer be 1
            // after the block.
            server.WaitLogged("summary: clients 1, rooms 1, packets in ");
        }
        foreach (var line in new[] { "connected", "lobby joined by", "room created pasar by", "disconnected", "room left pasar", "room removed pasar" })
            server.WaitLogged(line);
        Assert.Contains(server.Lines, l => l.StartsWith("summary:") && l.Contains("bytes in "));
    }
}
