/*
 * Drives the multiplayer screen through a whole game run, with a scripted network in place of a
 * real one. OpenLobby seeds the store, registers the network before the first step, then opens the
 * menu and the screen as a player would. From there a test either acts on the screen and reads
 * what was asked of the network in net.Calls, or hands in a network event through Deliver and
 * reads the screen's texts, the lobby state, the log or the store. The network must be registered,
 * and its default address set, before the screen opens, because opening it already connects.
 */
using Kalvora.Engine;
using Kalvora.Engine.UI;
using Kalvora.Game.core;
using Kalvora.Game.world;

namespace Kalvora.Game.Tests.world;

public class LobbyTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, theory rows included, so the
    /// recorded calls start empty and indexes such as Calls[0] can be relied on.
    /// </summary>
    readonly ScriptedLobbyNetwork net = new();

    static List<string> Lines() => Log.Entries.Select(e => e.Message).ToList();

    /// <summary>Signs in, opens the menu and the multiplayer screen.</summary>
    (GameRun run, lobby lb) OpenLobby(Action<Kalvora.Engine.Save.SaveStore>? seed = null)
    {
        // The name is set before the test's own seed runs, so a test may override it. It comes
        // back as the part after the bar in the connect call.
        var run = new GameRun(seed: s => { s.SetString("nama", "Budi"); seed?.Invoke(s); });
        run.Host.Context.Services.Set<ILobbyNetwork>(net);
        run.Step(2);
        // The key has to be held across a step for a frame to see it down. It is released before
        // the next step, so the menu does not get a second frame of it.
        run.Input.Hold(Key.Escape);
        run.Step();
        run.Input.Release(Key.Escape);
        run.Find("btn_multiplayer").GetComponent<Button>()!.Click();
        run.Step();
        return (run, run.Find("lobby").GetComponent<lobby>()!);
    }

    static void Deliver(GameRun run, ScriptedLobbyNetwork net, LobbyNetEvent e)
    {
        // The step after the event gives the game a frame to react, so callers can assert on texts
        // and state at once.
        net.Deliver(e);
        run.Step();
    }

    [Fact]
    public void Nothing_connects_before_the_screen_first_opens()
    {
        using var run = new GameRun(seed: s => s.SetString("nama", "Budi"));
        run.Host.Context.Services.Set<ILobbyNetwork>(net);
        run.Step(10);
        // Ten frames of play without opening the screen: neither a connection nor the first write
        // of "player" may come from merely starting the game.
        Assert.Empty(net.Calls);
        Assert.False(run.Store.HasKey("player"));
    }

    [Fact]
    public void Opening_connects_with_the_players_name_joins_the_lobby_and_logs_each_callback()
    {
        var (run, lb) = OpenLobby();
        using var _ = run;
        Assert.True(run.Find("ui_lobby").ActiveSelf);
        Assert.False(run.Find("pause_menu").ActiveSelf);
        // The call reads address, bar, name. Nothing stored a server and the network has no
        // default address set here, so the address part is blank.
        Assert.Equal("connect |Budi", net.Calls[0]);
        Assert.Equal(LobbyState.Connecting, lb.State);
        Assert.Contains("this computer", run.Find("txt_state").GetComponent<Text>()!.Value);

        // Joining the lobby is the screen's own answer to Connected: it must be the very next
        // call, with nothing sent in between.
        Deliver(run, net, new(LobbyNetEventKind.Connected));
        Assert.Equal("joinlobby", net.Calls[1]);
        Deliver(run, net, new(LobbyNetEventKind.JoinedLobby));
        Deliver(run, net, new(LobbyNetEventKind.RoomList) { Rooms = new[] { "room12", "pasar", "room9998" } });
        Deliver(run, net, new(LobbyNetEventKind.JoinedRoom, "pasar"));

        var lines = Lines();
        // Other messages may come earlier in the log, so the check starts at the callback's line.
        // From there the five lines must be adjacent: the callback, one line for each room in the
        // order received, then the next callback. A missing line gives -1, which the next assert
        // catches before Skip would quietly start at the top.
        int at = lines.IndexOf("onjoinedlobby");
        Assert.True(at >= 0);
        Assert.Equal(new[] { "onjoinedlobby", "room12", "pasar", "room9998", "onjoinedroom" }, lines.Skip(at).Take(5));
        Assert.Equal(LobbyState.InRoom, lb.State);
        Assert.Contains("pasar", run.Find("txt_state").GetComponent<Text>()!.Value);
    }

    [Fact]
    public void The_room_list_and_the_state_show_on_the_screen()
    {
        var (run, _) = OpenLobby();
        using var __ = run;
        Deliver(run, net, new(LobbyNetEventKind.Connected));
        Deliver(run, net, new(LobbyNetEventKind.JoinedLobby));
        // Row 0 doubles as the place for the empty-list message until rooms arrive.
        Assert.Equal("No rooms yet: make a new one", run.Find("room_0").GetComponent<Text>()!.Value);
        Deliver(run, net, new(LobbyNetEventKind.RoomList) { Rooms = new[] { "room1", "room2" } });
        Assert.Equal("room1", run.Find("room_0").GetComponent<Text>()!.Value);
        Assert.Equal("room2", run.Find("room_1").GetComponent<Text>()!.Value);
        // Two rooms fill rows 0 and 1; the row after them must be blank rather than keep a
        // placeholder.
        Assert.Equal("", run.Find("room_2").GetComponent<Text>()!.Value);
        Assert.Equal("In the lobby", run.Find("txt_state").GetComponent<Text>()!.Value);
    }

    [Fact]
    public void Player_is_written_as_0_on_the_first_start_only_and_select_player_stores_the_choice()
    {
        var (run, lb) = OpenLobby();
        using (run)
        {
            // HasKey is checked as well, since it tells a stored 0 apart from whatever GetInt
            // gives for a missing key.
            Assert.Equal(0, run.Store.GetInt("player"));
            Assert.True(run.Store.HasKey("player"));
            lb.select_player(3);
            Assert.Equal(3, run.Store.GetInt("player"));
        }
        // A second run starts with a choice already stored. Opening the screen must leave the 2
        // alone, which shows that the 0 is written only when the key is missing.
        var (again, _) = OpenLobby(s => s.SetInt("player", 2));
        using (again) Assert.Equal(2, again.Store.GetInt("player"));
    }

    [Fact]
    public void Createroom_asks_for_room_and_a_number_from_0_to_9998_and_two_in_a_row_are_drawn_independently()
    {
        var (run, lb) = OpenLobby();
        using var _ = run;
        // the host's own dice: no other run sees the seed
        lobby.RandomSource = new Random(5);
        // No Connected event was delivered, so this also pins that createroom sends its request
        // without waiting for the lobby, one request per call.
        for (int i = 0; i < 400; i++) lb.createroom();
        var names = net.Calls.Where(c => c.StartsWith("create ")).Select(c => c["create ".Length..]).ToList();
        Assert.Equal(400, names.Count);
        Assert.All(names, n =>
        {
            // The pattern forbids leading zeros: room0 and room42 pass, room007 does not. It would
            // still let room9999 through, which the range check then rejects.
            Assert.Matches("^room(0|[1-9][0-9]{0,3})$", n);
            Assert.InRange(int.Parse(n[4..]), 0, 9998);
        });
        // 400 independent draws from 9999 numbers give about 8 colliding pairs, so some 392
        // distinct names are expected. The bound of 300 leaves wide room for chance yet fails if
        // draws repeat heavily.
        Assert.True(names.Distinct().Count() > 300);
    }

    [Theory]
    [InlineData("pasar")]
    [InlineData("")]
    public void Joinroom_passes_the_fields_text_as_it_is(string text)
    {
        var (run, lb) = OpenLobby();
        using var _ = run;
        run.Find("inp_roomname").GetComponent<InputField>()!.Text = text;
        run.Find("btn_joinroom").GetComponent<Button>()!.Click();
        // The blank row expects "join " with its trailing space: the text is neither trimmed nor
        // held back by the screen.
        Assert.Equal($"join {text}", net.Calls.Last());
    }

    [Fact]
    public void A_refusal_and_a_lost_connection_show_their_reason_and_the_game_goes_on()
    {
        var (run, lb) = OpenLobby();
        using var _ = run;
        Deliver(run, net, new(LobbyNetEventKind.Connected));
        Deliver(run, net, new(LobbyNetEventKind.JoinedLobby));
        Deliver(run, net, new(LobbyNetEventKind.Refused, "a room named pasar already exists"));
        Assert.Equal("Refused: a room named pasar already exists", run.Find("txt_notice").GetComponent<Text>()!.Value);
        // A refusal only fills the notice; the player stays in the lobby and can try again.
        Assert.Equal(LobbyState.InLobby, lb.State);

        string money = run.Store.GetInt("uang").ToString();
        Deliver(run, net, new(LobbyNetEventKind.Disconnected, "the server closed the connection"));
        Assert.Equal(LobbyState.Failed, lb.State);
        // This connection had stood, so the state text says "connection lost" and not the reason
        // carried by the event. The next test covers the other case.
        Assert.Equal("Not connected: connection lost", run.Find("txt_state").GetComponent<Text>()!.Value);
        run.Step(30);
        Assert.Equal(money, run.Store.GetInt("uang").ToString());
    }

    [Fact]
    public void A_connection_that_never_stood_shows_the_networks_reason()
    {
        var (run, lb) = OpenLobby();
        using var _ = run;
        // No Connected event comes first, so the network's own reason must reach the player.
        Deliver(run, net, new(LobbyNetEventKind.Disconnected, "this game is older than the server (protocol 1, server 2): update the game"));
        Assert.Contains("update the game", run.Find("txt_state").GetComponent<Text>()!.Value);
    }

    /// <summary>
    /// Usable means blank or host:port. The refused rows lack a port, have port 0, have a port
    /// above 65535, or have a space in the host.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1:9051", true)]
    [InlineData("lobby.example:9050", true)]
    [InlineData("", true)]
    [InlineData("nohost", false)]
    [InlineData("host:0", false)]
    [InlineData("host:70000", false)]
    [InlineData("ho st:9050", false)]
    public void The_server_field_is_kept_in_the_store_when_usable(string text, bool kept)
    {
        var (run, lb) = OpenLobby(s => s.SetString("lobby_server", "10.0.0.9:1"));
        using var _ = run;
        // the stored server is where the screen connects first
        Assert.Equal("connect 10.0.0.9:1|Budi", net.Calls[0]);
        run.Find("inp_server").GetComponent<InputField>()!.Text = text;
        run.Find("btn_connect").GetComponent<Button>()!.Click();
        if (kept)
        {
            // A blank text counts as usable too: it replaces the stored address and is sent on as
            // it is.
            Assert.Equal(text, run.Store.GetString("lobby_server"));
            Assert.Equal($"connect {text}|Budi", net.Calls.Last());
        }
        else
        {
            Assert.Equal("10.0.0.9:1", run.Store.GetString("lobby_server"));
            Assert.NotEqual("", run.Find("txt_notice").GetComponent<Text>()!.Value);
            // The one connect is the one made on opening; a refused text must not start another.
            Assert.Equal(1, net.Calls.Count(c => c.StartsWith("connect")));
        }
    }

    [Fact]
    public void The_command_lines_server_wins_over_the_stored_one()
    {
        net.DefaultAddress = "127.0.0.1:9999";
        var (run, _) = OpenLobby(s => s.SetString("lobby_server", "10.0.0.9:1"));
        using var __ = run;
        // The winning address must also show in the field, so that the player sees where the game
        // connects.
        Assert.Equal("connect 127.0.0.1:9999|Budi", net.Calls[0]);
        Assert.Equal("127.0.0.1:9999", run.Find("inp_server").GetComponent<InputField>()!.Text);
    }

    [Fact]
    public void The_screen_texts_follow_the_language()
    {
        var (run, _) = OpenLobby(s => s.SetInt("bahasa", 1));
        using var __ = run;
        Deliver(run, net, new(LobbyNetEventKind.Connected));
        Deliver(run, net, new(LobbyNetEventKind.JoinedLobby));
        Assert.Equal("Di lobby", run.Find("txt_state").GetComponent<Text>()!.Value);
        // The label belongs to the button that opened this screen, so the language is checked
        // outside the lobby's own texts too.
        Assert.Equal("Multipemain", run.Find("btn_multiplayer").Transform.Find("label")!.GameObject.GetComponent<Text>()!.Value);
    }
}
