/*
 * Runs the multiplayer screen and a second, windowless client against one lobby server on a
 * loopback port. The test registers its own network with the game, opens the screen from the menu
 * and creates a room there. The room name the screen reports is then what the second client looks
 * for in its list and joins by. Both sides advance together, because the second client is polled
 * inside the game's play loop.
 */
using System.Net;
using System.Net.Sockets;
using Kalvora.Desktop.Backend;
using Kalvora.Desktop.Tests.Support;
using Kalvora.Engine;
using Kalvora.Engine.UI;
using Kalvora.Game.world;
using Kalvora.Lobby.Net;

namespace Kalvora.Desktop.Tests.Play;

/// <summary>The multiplayer screen in the window, on the game's own lobby server (loopback only).</summary>
[Collection("gpu")]
public sealed class LobbyScreenTests
{
    public LobbyScreenTests(GpuWindow gpu) => gpu.Require();

    internal static int FreeUdpPort()
    {
        // Port 0 lets the system pick an unused port; disposing the probe on return releases it
        // for the lobby server to bind.
        using var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }

    [Fact]
    public void The_screen_serves_its_own_lobby_creates_a_room_and_another_client_joins_it_by_name()
    {
        // Declared outside the inner block so that the second client and the game are disposed
        // before the network they use.
        using var network = new LiteNetLobbyNetwork(ownPort: FreeUdpPort());
        {
            using var g = new WindowGame(seed: s => s.SetString("nama", "Budi"));
            // Must come before the multiplayer button is clicked, so that the screen connects
            // through this network.
            g.Host.Context.Services.Set<ILobbyNetwork>(network);
            g.Play(1);
            g.Tap(Key.Escape);
            g.Shot("menu").AssertDrawn("menu");
            g.Click("btn_multiplayer");
            var lb = g.Find("lobby").GetComponent<lobby>()!;
            g.PlayUntilReal(() => lb.State == LobbyState.InLobby, "the lobby");
            Assert.True(network.ServesItself);
            g.Shot("lobby").AssertDrawn("lobby");

            g.Click("btn_createroom");
            g.PlayUntilReal(() => lb.State == LobbyState.InRoom, "the new room");
            string room = lb.RoomName;
            Assert.Matches("^room[0-9]{1,4}$", room);

            // A second player on the same server sees the room and joins it by name.
            using var other = new LobbyClient();
            Assert.True(other.Connect("127.0.0.1", network.OwnServerPort, "Siti", out _));
            var seen = new List<LobbyEvent>();
            void Pump(Func<LobbyEvent, bool> match, string what)
            {
                // Latches the first match, while each polled batch is kept in seen for the member
                // check at the end.
                bool got = false;
                g.PlayUntilReal(() =>
                {
                    var events = other.Poll();
                    seen.AddRange(events);
                    return got |= events.Any(match);
                }, what);
            }
            Pump(e => e.Kind == LobbyEventKind.Connected, "Siti connected");
            other.JoinLobby();
            Pump(e => e.Kind == LobbyEventKind.RoomList && e.Message!.Rooms.Any(r => r.Name == room), "the room in Siti's list");
            other.JoinRoom(room);
            Pump(e => e.Kind == LobbyEventKind.JoinedRoom, "Siti in the room");
            // Sorted by name, so the order in which the server lists the members does not matter.
            Assert.Equal(new[] { "Budi", "Siti" }, seen.Last(e => e.Kind == LobbyEventKind.JoinedRoom).Message!.Members.Select(m => m.Name).Order());

            var lines = Log.Entries.Select(e => e.Message).ToList();
            Assert.Contains("onjoinedlobby", lines);
            Assert.Contains("onjoinedroom", lines);
            g.Shot("in-room").AssertDrawn("in-room");
            Assert.Contains(room, g.Find("txt_state").GetComponent<Text>()!.Value);
        }
    }
}
