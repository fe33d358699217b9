/*
 * Runs real LiteNetLobbyNetwork instances against each other on this machine and follows them
 * through the events they report. Each step calls a method on one instance and then waits in
 * Expect for the event that confirms it, before the next step builds on it. A free UDP port is
 * picked for each test that needs a server. Failures to connect are expected as a Disconnected
 * event with a text, not as an exception.
 */
using Kalvora.Desktop.Backend;
using Kalvora.Desktop.Tests.Play;
using Kalvora.Engine;

namespace Kalvora.Desktop.Tests;

/// <summary>The game's lobby network on the loopback address: its own server, and a second copy that finds it.</summary>
public class LobbyNetworkTests
{
    /// <summary>
    /// Polls until an event of the kind arrives: at most <see cref="WindowGame.RealTimeBudgetS"/> of
    /// real time, and a connection that drops first fails at once, since nothing else comes after it.
    /// </summary>
    static LobbyNetEvent Expect(ILobbyNetwork net, LobbyNetEventKind kind, List<LobbyNetEvent>? seen = null)
    {
        seen ??= new();
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < WindowGame.RealTimeBudgetS)
        {
            bool dropped = false;
            foreach (var e in net.Poll())
            {
                // Events of other kinds are noted for the failure message and passed over, so a
                // test has to wait for events in the order they arrive.
                seen.Add(e);
                if (e.Kind == kind) return e;
                dropped |= e.Kind == LobbyNetEventKind.Disconnected;
            }
            // Looked at only after the whole batch, so a wanted event that follows the drop in the
            // same batch still counts. Waiting for Disconnected itself returns earlier, in the
            // loop.
            if (dropped) throw new Xunit.Sdk.XunitException($"disconnected while waiting for {kind}; seen {string.Join(", ", seen.Select(e => e.Kind + " " + e.Text))}");
            Thread.Sleep(2);
        }
        throw new Xunit.Sdk.XunitException($"no {kind} within {WindowGame.RealTimeBudgetS} s; seen {string.Join(", ", seen.Select(e => e.Kind + " " + e.Text))}");
    }

    [Fact]
    public void Without_an_address_the_first_copy_serves_and_a_second_on_the_same_machine_joins_it()
    {
        // Both copies get the same port and an empty address, so the order decides the roles: the
        // first is connected, and so serving, before the second tries.
        int port = LobbyScreenTests.FreeUdpPort();
        using var first = new LiteNetLobbyNetwork(ownPort: port);
        using var second = new LiteNetLobbyNetwork(ownPort: port);
        first.Connect("", "Budi");
        Expect(first, LobbyNetEventKind.Connected);
        second.Connect("", "Siti");
        // Only the second is polled during this wait, so the first's server has to answer without
        // its own Poll being called.
        Expect(second, LobbyNetEventKind.Connected);
        Assert.True(first.ServesItself);
        Assert.False(second.ServesItself);

        first.JoinLobby();
        Expect(first, LobbyNetEventKind.JoinedLobby);
        first.CreateRoom("room77");
        Expect(first, LobbyNetEventKind.JoinedRoom);
        // The room exists before the second enters the lobby, so the list it receives must include
        // rooms made earlier.
        second.JoinLobby();
        Assert.Contains("room77", Expect(second, LobbyNetEventKind.RoomList).Rooms);
        second.JoinRoom("room77");
        Assert.Equal("room77", Expect(second, LobbyNetEventKind.JoinedRoom).Text);
        Assert.Equal("Siti", Expect(first, LobbyNetEventKind.MemberJoined).Text);
    }

    [Fact]
    public void A_client_whose_server_vanishes_is_told_the_connection_is_lost()
    {
        int port = LobbyScreenTests.FreeUdpPort();
        // Not a using declaration, because disposing the server in mid-test is the event under
        // test. The client is given the address in its constructor and reads it back as
        // DefaultAddress.
        var server = new LiteNetLobbyNetwork(ownPort: port);
        using var client = new LiteNetLobbyNetwork($"127.0.0.1:{port}");
        server.Connect("", "Budi");
        Expect(server, LobbyNetEventKind.Connected);
        client.Connect(client.DefaultAddress, "Siti");
        Expect(client, LobbyNetEventKind.Connected);
        server.Dispose();
        Assert.False(string.IsNullOrEmpty(Expect(client, LobbyNetEventKind.Disconnected).Text));
    }

    /// <summary>
    /// One address has no port and the other has one above 65535. Both reasons must mention the
    /// port, in any case of letters.
    /// </summary>
    [Theory]
    [InlineData("nohost")]
    [InlineData("host:99999")]
    public void A_bad_address_fails_with_a_reason_and_does_not_throw(string address)
    {
        using var net = new LiteNetLobbyNetwork();
        net.Connect(address, "Budi");
        Assert.Contains("port", Expect(net, LobbyNetEventKind.Disconnected).Text, StringComparison.OrdinalIgnoreCase);
    }
}
