/*
 * Runs a real lobby server on loopback and checks the room rules as its clients see them:
 * creating, joining, leaving, listing, refusals and the relay of truck states. Each test starts
 * its own server, brings clients into the lobby with InLobby, sends a request and then polls until
 * the answer arrives. Expect moves a read position past the event it returns, so waits on one
 * client must follow the order in which its events arrive. LatestRooms leaves that position alone
 * and tests only the newest list seen.
 */
using Kalvora.Lobby.Net;

namespace Kalvora.Lobby.Tests;

public class RoomTests
{
    [Fact]
    public void Create_join_and_leave_keep_every_lobby_member_told_and_the_room_goes_with_its_last_member()
    {
        using var server = new TestServer();
        using var a = server.InLobby("ani");
        using var b = server.InLobby("beni");
        using var watcher = server.InLobby("cici");

        a.Client.CreateRoom("room4711");
        var joined = a.Expect(LobbyEventKind.JoinedRoom);
        Assert.Equal("room4711", joined.Message!.Name);
        Assert.Equal(new[] { "ani" }, joined.Message.Members.Select(m => m.Name));
        // The 8 is the default maxMembers of TestServer; changing that default breaks this line.
        Assert.Equal(new RoomInfo("room4711", 1, 8), Assert.Single(watcher.LatestRooms(r => r.Count == 1)));

        // The different case is deliberate: the join must still find the room, and the reply must
        // carry the name as its creator wrote it.
        b.Client.JoinRoom("ROOM4711");
        var bJoined = b.Expect(LobbyEventKind.JoinedRoom);
        Assert.Equal("room4711", bJoined.Message!.Name);
        Assert.Equal(new[] { "ani", "beni" }, bJoined.Message.Members.Select(m => m.Name).Order());
        Assert.Equal("beni", a.Expect(LobbyEventKind.MemberJoined).Message!.Name);
        // The result is not needed, since LatestRooms itself fails when no matching list arrives
        // in time.
        watcher.LatestRooms(r => r.Count == 1 && r[0].Members == 2);

        a.Client.LeaveRoom();
        a.Expect(LobbyEventKind.LeftRoom);
        b.Expect(LobbyEventKind.MemberLeft);
        // back in the lobby, the leaver hears of the list again
        a.LatestRooms(r => r.Count == 1 && r[0].Members == 1);

        b.Client.LeaveRoom();
        // An empty list passes only if the server sent one: LatestRooms keeps waiting until a
        // RoomList event exists, and the newest one seen so far still held the room.
        Assert.Empty(watcher.LatestRooms(r => r.Count == 0));
        server.WaitLogged("room removed room4711");
        // RoomCount is read once without polling, so the wait for the log line has to come first.
        Assert.Equal(0, server.Server.RoomCount);
    }

    [Fact]
    public void The_room_list_comes_in_the_order_the_rooms_were_made()
    {
        using var server = new TestServer();
        using var watcher = server.InLobby("lihat");
        var makers = new List<TestClient>();
        // The names are out of alphabetical order on purpose; a list sorted by name would start
        // with room1 and fail.
        foreach (var name in new[] { "room3", "room1", "room2" })
        {
            var m = server.InLobby("p" + name);
            m.Client.CreateRoom(name);
            // Waiting here before the next maker starts fixes the order in which the server makes
            // the rooms.
            m.Expect(LobbyEventKind.JoinedRoom);
            makers.Add(m);
        }
        var rooms = watcher.LatestRooms(r => r.Count == 3);
        Assert.Equal(new[] { "room3", "room1", "room2" }, rooms.Select(r => r.Name));
        makers.ForEach(m => m.Dispose());
    }

    /// <summary>
    /// Each row is a name and a word that the refusal reason must contain. The long name is one
    /// character over the limit, the shortest that is too long.
    /// </summary>
    public static TheoryData<string, string> BadNames => new()
    {
        { "", "empty" },
        { "   ", "empty" },
        { new string('a', LobbyProtocol.MaxNameLength + 1), "longer" },
        { "ro\u0007om", "control" },
        { "room\n", "control" },
        { "a\u0000b", "control" },
    };

    [Theory]
    [MemberData(nameof(BadNames))]
    public void Bad_names_are_refused_for_create_and_join_with_a_reason(string name, string word)
    {
        using var server = new TestServer();
        using var c = server.InLobby();
        c.Client.CreateRoom(name);
        var refused = c.Expect(LobbyEventKind.Refused);
        Assert.Equal(MessageKind.CreateRoom, refused.Message!.RefusedKind);
        Assert.Contains(word, refused.Reason);
        c.Client.JoinRoom(name);
        // This must be a second refusal, because the first Expect has already moved past its own.
        Assert.Contains(word, c.Expect(LobbyEventKind.Refused).Reason);
        Assert.Equal(0, server.Server.RoomCount);
        Assert.DoesNotContain(server.Lines, l => l.Contains('\u0007') || l.Contains('\0'));
    }

    [Fact]
    public void A_clashing_name_an_unknown_room_and_a_full_room_are_refused()
    {
        // Two places let the third client meet a full room.
        using var server = new TestServer(maxMembers: 2);
        using var a = server.InLobby("ani");
        a.Client.CreateRoom("Pasar");
        a.Expect(LobbyEventKind.JoinedRoom);

        using var b = server.InLobby("beni");
        b.Client.CreateRoom("pasar");
        Assert.Contains("already exists", b.Expect(LobbyEventKind.Refused).Reason);
        b.Client.JoinRoom("nowhere");
        Assert.Contains("no room named nowhere", b.Expect(LobbyEventKind.Refused).Reason);
        b.Client.JoinRoom("Pasar");
        b.Expect(LobbyEventKind.JoinedRoom);

        using var c = server.InLobby("cici");
        c.Client.JoinRoom("Pasar");
        Assert.Contains("full", c.Expect(LobbyEventKind.Refused).Reason);
        Assert.Equal(1, server.Server.RoomCount);
    }

    [Fact]
    public void Creating_a_room_from_inside_another_moves_the_member_and_empties_the_old_one()
    {
        using var server = new TestServer();
        using var a = server.InLobby("ani");
        using var watcher = server.InLobby("lihat");
        a.Client.CreateRoom("satu");
        a.Expect(LobbyEventKind.JoinedRoom);
        a.Client.CreateRoom("dua");
        a.Expect(LobbyEventKind.JoinedRoom);
        // Waits for a list with only the new room, so a passing list that still shows the old one
        // does no harm.
        var rooms = watcher.LatestRooms(r => r.Count == 1 && r[0].Name == "dua");
        Assert.Equal(1, rooms[0].Members);
        server.WaitLogged("room removed satu");
    }

    [Fact]
    public void Truck_states_reach_the_other_members_of_the_room_only()
    {
        using var server = new TestServer();
        using var a = server.InLobby("ani");
        using var b = server.InLobby("beni");
        using var outsider = server.InLobby("luar");
        a.Client.CreateRoom("jalan");
        a.Expect(LobbyEventKind.JoinedRoom);
        b.Client.JoinRoom("jalan");
        b.Expect(LobbyEventKind.JoinedRoom);

        var state = new byte[] { 1, 2, 3, 4, 5 };
        LobbyEvent? got = null;
        // The state is sent again on each pass, so the test does not hang on a single one
        // arriving.
        Assert.True(Wait.Until(() =>
        {
            a.Client.SendTruckState(state);
            // Polling directly keeps these events out of b.Seen, so a later Expect on b would not
            // find them.
            foreach (var e in b.Client.Poll()) if (e.Kind == LobbyEventKind.MemberTruck) got = e;
            return got != null;
        }, Wait.BudgetMs));
        Assert.Equal(state, got!.Message!.Payload);
        Assert.Equal(a.Client.MyId, got.Message.Id);
        // Absence cannot be waited for, so this pumps for the full 200 ms, after b has shown that
        // the relay works.
        outsider.Pump(200);
        Assert.DoesNotContain(outsider.Seen, e => e.Kind == LobbyEventKind.MemberTruck);
    }
}
