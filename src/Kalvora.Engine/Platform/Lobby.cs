/*
 * Carries a lobby session from connecting through joining the lobby to entering rooms, with an
 * in-process version that needs no network. Requests only queue closures; Pump runs them, and that
 * is when state changes and events fire. Loopbacks built on one Server share its room list, while
 * player, lobby and room state belong to each loopback. A Connect has to be pumped before
 * JoinLobby is called, and rooms can be entered only from the lobby.
 */
namespace Kalvora.Engine;

public sealed record LobbyRoom(string Name, int Players, int MaxPlayers);

/// <summary>The multiplayer lobby's transport: connect, join the lobby, list, create and join rooms; events on the main thread.</summary>
public interface ILobbyTransport
{
    bool IsConnected { get; }
    bool InLobby { get; }
    string? Room { get; }
    IReadOnlyList<LobbyRoom> Rooms { get; }
    void Connect(string playerName);
    void JoinLobby();
    void CreateRoom(string name, int maxPlayers);
    void JoinRoom(string name);
    void Leave();
    event Action? Connected;
    event Action? JoinedLobby;
    event Action<IReadOnlyList<LobbyRoom>>? RoomsChanged;
    event Action<string>? JoinedRoom;
    event Action<string>? Failed;
    void Pump();
}

/// <summary>A lobby inside the process: every step answers at the next pump; rooms are shared by the loopbacks of one <see cref="Server"/>.</summary>
public sealed class LoopbackLobby : ILobbyTransport
{
    /// <summary>The rooms that the loopbacks made with one server see.</summary>
    public sealed class Server { internal readonly List<LobbyRoom> Rooms = new(); }

    readonly Server server;
    readonly Queue<Action> answers = new();
    /// <summary>
    /// Stays null until the queued connect answer runs, so it doubles as the connected flag.
    /// </summary>
    string? player;

    public LoopbackLobby(Server? server = null) => this.server = server ?? new Server();

    public bool IsConnected => player != null;
    public bool InLobby { get; private set; }
    public string? Room { get; private set; }
    /// <summary>
    /// A fresh array each time, so a list handed to a handler does not change when rooms do.
    /// </summary>
    public IReadOnlyList<LobbyRoom> Rooms => server.Rooms.ToArray();

    public event Action? Connected;
    public event Action? JoinedLobby;
    public event Action<IReadOnlyList<LobbyRoom>>? RoomsChanged;
    public event Action<string>? JoinedRoom;
    public event Action<string>? Failed;

    public void Connect(string playerName)
    {
        if (string.IsNullOrWhiteSpace(playerName)) { Fail("a player name is needed to connect"); return; }
        answers.Enqueue(() => { player = playerName.Trim(); Connected?.Invoke(); });
    }

    public void JoinLobby()
    {
        // Checked at the call, not at the pump: JoinLobby straight after Connect, with no pump
        // between, fails.
        if (!IsConnected) { Fail("not connected"); return; }
        answers.Enqueue(() => { InLobby = true; JoinedLobby?.Invoke(); RoomsChanged?.Invoke(Rooms); });
    }

    public void CreateRoom(string name, int maxPlayers)
    {
        answers.Enqueue(() =>
        {
            // Checked when the answer runs, so a JoinLobby queued earlier in the same pump already
            // counts.
            if (!InLobby) { Failed?.Invoke("join the lobby first"); return; }
            if (string.IsNullOrWhiteSpace(name) || maxPlayers < 1) { Failed?.Invoke("a room needs a name and at least one place"); return; }
            if (server.Rooms.Any(r => r.Name == name)) { Failed?.Invoke($"the room '{name}' exists already"); return; }
            // Starts at 0 players because Enter adds the creator, making it 1.
            server.Rooms.Add(new LobbyRoom(name, 0, maxPlayers));
            Enter(name);
        });
    }

    public void JoinRoom(string name) => answers.Enqueue(() =>
    {
        if (!InLobby) { Failed?.Invoke("join the lobby first"); return; }
        int i = server.Rooms.FindIndex(r => r.Name == name);
        if (i < 0) { Failed?.Invoke($"there is no room '{name}'"); return; }
        if (server.Rooms[i].Players >= server.Rooms[i].MaxPlayers) { Failed?.Invoke($"the room '{name}' is full"); return; }
        Enter(name);
    });

    void Enter(string name)
    {
        LeaveRoom();
        // Looked up after leaving, since an emptied room is removed and shifts the indexes:
        // dropping room 0 moves room 1 to 0.
        int i = server.Rooms.FindIndex(r => r.Name == name);
        server.Rooms[i] = server.Rooms[i] with { Players = server.Rooms[i].Players + 1 };
        Room = name;
        JoinedRoom?.Invoke(name);
        // Raised on this loopback only; others on the same server see the change when they read
        // Rooms.
        RoomsChanged?.Invoke(Rooms);
    }

    void LeaveRoom()
    {
        if (Room == null) return;
        int i = server.Rooms.FindIndex(r => r.Name == Room);
        if (i >= 0)
        {
            var r = server.Rooms[i] with { Players = server.Rooms[i].Players - 1 };
            // The last player out removes the room, which frees its name for CreateRoom.
            if (r.Players <= 0) server.Rooms.RemoveAt(i); else server.Rooms[i] = r;
        }
        Room = null;
    }

    public void Leave() => answers.Enqueue(() => { LeaveRoom(); RoomsChanged?.Invoke(Rooms); });

    void Fail(string why) => answers.Enqueue(() => Failed?.Invoke(why));

    public void Pump()
    {
        // The count is fixed first, so requests made by handlers during this pump wait for the
        // next one.
        int n = answers.Count;
        for (int i = 0; i < n; i++) answers.Dequeue()();
    }
}
