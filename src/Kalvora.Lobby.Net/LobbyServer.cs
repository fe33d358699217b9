/*
 * Accepts lobby clients over LiteNetLib, keeps track of who is connected and passes messages
 * between members of a room. Start binds the port and launches a background thread whose loop
 * calls PollEvents, and the listener handlers run from there. OnConnectionRequest records a
 * client, OnReceive sends each decoded request to the method that serves it, and OnDisconnected
 * cleans up. The room directory decides who is in which room; this code asks it first and then
 * tells the clients affected. The handlers use the client table and directory without locks, so
 * other threads should read only the published counters.
 */
using System.Diagnostics;
using System.Net;
using LiteNetLib;

namespace Kalvora.Lobby.Net;

public sealed class LobbyServerOptions
{
    /// <summary>UDP port; 0 takes any free one (see <see cref="LobbyServer.Port"/>).</summary>
    public int Port { get; init; } = LobbyProtocol.DefaultPort;
    /// <summary>Address to listen on: the loopback address for the game's own server, any for a real one.</summary>
    public IPAddress Bind { get; init; } = IPAddress.Any;
    /// <summary>
    /// Given to the directory each time a room is created. JoinedRoom lists at most
    /// LobbyProtocol.MaxRoomMembers members, so a higher value would leave some out of that list.
    /// </summary>
    public int MaxMembers { get; init; } = 8;
    public int MaxClients { get; init; } = 1000;
    /// <summary>
    /// Used only to build the default directory; it has no effect when Directory is set.
    /// </summary>
    public int MaxRooms { get; init; } = 1000;
    /// <summary>A client not heard from for this long is dropped.</summary>
    public int TimeoutMs { get; init; } = 5000;
    /// <summary>
    /// Zero makes a summary due on every pass of the server loop.
    /// </summary>
    public TimeSpan SummaryEvery { get; init; } = TimeSpan.FromMinutes(1);
    public IRoomDirectory? Directory { get; init; }
    /// <summary>Where the log lines go; the console when null.</summary>
    public Action<string>? Log { get; init; }
}

/// <summary>
/// The lobby server: the handshake, the default lobby, rooms by name, and relaying truck states
/// between the members of a room. All of its state is touched on its own thread only.
/// </summary>
public sealed class LobbyServer : IDisposable
{
    sealed class Client
    {
        public required NetPeer Peer;
        public required string Name;
        /// <summary>
        /// Set by JoinLobby and kept while the client is in a room, so after leaving the room it
        /// gets room lists again without asking.
        /// </summary>
        public bool InLobby;
        public long Malformed;
    }

    readonly LobbyServerOptions options;
    readonly IRoomDirectory directory;
    readonly Action<string> log;
    readonly EventBasedNetListener listener = new();
    readonly NetManager net;
    /// <summary>
    /// Keyed by the peer's id, which is also the member id in the directory and in the messages
    /// sent to clients.
    /// </summary>
    readonly Dictionary<int, Client> clients = new();
    readonly Stopwatch clock = new();
    Thread? thread;
    /// <summary>
    /// Volatile so that the server thread sees the change Stop makes from another thread.
    /// </summary>
    volatile bool running;
    TimeSpan nextSummary;
    long malformedTotal, refusedConnects;
    /// <summary>
    /// Copies of the counts for callers on other threads, refreshed on the server thread after
    /// changes. Reading the dictionary itself from outside could collide with an update.
    /// </summary>
    volatile int clientCount, roomCount;

    public LobbyServer(LobbyServerOptions? options = null)
    {
        this.options = options ?? new LobbyServerOptions();
        directory = this.options.Directory ?? new InMemoryRoomDirectory(this.options.MaxRooms);
        log = this.options.Log ?? (line => Console.WriteLine(line));
        net = new NetManager(listener)
        {
            DisconnectTimeout = Math.Max(100, this.options.TimeoutMs),
            // queued packets leave on each update; the default 15 ms would add that much delay to every relayed state
            UpdateTime = 5,
            EnableStatistics = true,
            AutoRecycle = true,
            UnconnectedMessagesEnabled = false,
            IPv6Enabled = false,
        };
        listener.ConnectionRequestEvent += OnConnectionRequest;
        listener.PeerConnectedEvent += OnConnected;
        listener.PeerDisconnectedEvent += OnDisconnected;
        listener.NetworkReceiveEvent += OnReceive;
    }

    /// <summary>The port it listens on (the real one when started with port 0).</summary>
    public int Port => net.LocalPort;
    public int ClientCount => clientCount;
    public int RoomCount => roomCount;
    public long MalformedCount => Interlocked.Read(ref malformedTotal);
    public bool IsRunning => running;

    /// <summary>Binds the port and serves on a thread of its own. False (with a log line) when the port cannot be had.</summary>
    public bool Start()
    {
        if (running) return true;
        bool ok;
        // Binding happens before the thread starts, so a failure can be returned to the caller and
        // Port is already known when Start returns.
        try { ok = net.Start(options.Bind, IPAddress.IPv6None, options.Port); }
        catch (Exception ex) { log($"lobby server could not start on port {options.Port}: {ex.Message}"); return false; }
        if (!ok) { log($"lobby server could not start on port {options.Port}: the port is in use"); return false; }
        // Must be set before the thread starts, or Run could find it false and end at once.
        running = true;
        clock.Start();
        nextSummary = options.SummaryEvery;
        log($"lobby server listening on {options.Bind}:{Port} (protocol {LobbyProtocol.Version}, at most {options.MaxMembers} players a room)");
        thread = new Thread(Run) { IsBackground = true, Name = "lobby server" };
        thread.Start();
        return true;
    }

    void Run()
    {
        while (running)
        {
            // The try sits inside the loop so that an exception ends only the current pass and
            // polling goes on after the pause.
            try
            {
                net.PollEvents();
                if (clock.Elapsed >= nextSummary)
                {
                    nextSummary = clock.Elapsed + options.SummaryEvery;
                    log(Summary());
                }
            }
            catch (Exception ex)
            {
                // one bad event must not take the server down for everyone
                log($"lobby server error: {ex.GetType().Name}: {ex.Message}");
            }
            // Gives up the processor between polls instead of spinning. The pause is also added to
            // the time a received packet may wait.
            Thread.Sleep(1);
        }
    }

    public string Summary()
    {
        var s = net.Statistics;
        return $"summary: clients {clientCount}, rooms {roomCount}, packets in {s.PacketsReceived} out {s.PacketsSent}, " +
               $"bytes in {s.BytesReceived} out {s.BytesSent}, malformed {MalformedCount}, refused connections {Interlocked.Read(ref refusedConnects)}";
    }

    public void Stop()
    {
        if (!running) return;
        // The flag goes first so the loop can finish its pass, then the thread gets up to two
        // seconds to end before the socket is closed under it.
        running = false;
        thread?.Join(2000);
        net.Stop(true);
        log("lobby server stopped");
    }

    public void Dispose() => Stop();

    void OnConnectionRequest(ConnectionRequest request)
    {
        string? refusal = LobbyProtocol.ReadConnectKey(request.Data.GetRemainingBytesSpan(), out string name);
        // The table already includes clients accepted but not yet reported as connected, so a
        // burst of requests within one poll cannot pass the limit.
        if (refusal == null && clients.Count >= options.MaxClients) refusal = "the server is full";
        if (refusal != null)
        {
            Interlocked.Increment(ref refusedConnects);
            log($"refused {request.RemoteEndPoint}: {refusal}");
            // The reason travels inside the rejection as a Refused message, which LobbyClient
            // decodes to show it to the player.
            request.Reject(LobbyProtocol.Refused(MessageKind.JoinLobby, refusal));
            return;
        }
        var peer = request.Accept();
        // An unusable name does not refuse the player; it is replaced by one made from the peer
        // id, so peer 7 becomes "pemain7". The id exists only once the request is accepted, hence
        // the order.
        if (LobbyProtocol.CheckName(name) != null) name = $"pemain{peer.Id}";
        clients[peer.Id] = new Client { Peer = peer, Name = name };
        clientCount = clients.Count;
    }

    void OnConnected(NetPeer peer)
    {
        if (clients.TryGetValue(peer.Id, out var c))
            log($"connected {peer.Id} {c.Name} from {peer}");
    }

    void OnDisconnected(NetPeer peer, DisconnectInfo info)
    {
        // The client leaves the table before its room is updated, so the notices sent by LeaveRoom
        // and RoomsChanged skip the closed connection.
        if (!clients.Remove(peer.Id, out var c)) return;
        clientCount = clients.Count;
        log($"disconnected {peer.Id} {c.Name}: {(info.Reason == DisconnectReason.Timeout ? "timed out" : info.Reason.ToString())}");
        LeaveRoom(c, sendLeft: false);
    }

    void OnReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        if (!clients.TryGetValue(peer.Id, out var c)) return;
        // A message that decodes but is of a kind the server itself sends, such as RoomList, is
        // treated as malformed.
        if (!LobbyProtocol.TryRead(reader.GetRemainingBytesSpan(), out var m) || !FromClient(m.Kind))
        {
            // The post-increment yields the old value, so only a client's first bad message is
            // logged and a flood of them cannot fill the log.
            if (c.Malformed++ == 0) log($"malformed message from {peer.Id} {c.Name} ignored (further ones are only counted)");
            Interlocked.Increment(ref malformedTotal);
            return;
        }
        switch (m.Kind)
        {
            case MessageKind.JoinLobby:
                c.InLobby = true;
                Send(c, LobbyProtocol.JoinedLobby(peer.Id));
                // A client already in a room gets its id but no list; the list follows once it has
                // left.
                if (directory.RoomOf(peer.Id) == null) Send(c, LobbyProtocol.RoomList(directory.List()));
                log($"lobby joined by {peer.Id} {c.Name}");
                break;
            case MessageKind.CreateRoom:
                Create(c, m.Name);
                break;
            case MessageKind.JoinRoom:
                Join(c, m.Name);
                break;
            case MessageKind.LeaveRoom:
                LeaveRoom(c, sendLeft: true);
                break;
            case MessageKind.TruckState:
                Relay(c, m.Payload);
                break;
        }
    }

    static bool FromClient(MessageKind k) => k is MessageKind.JoinLobby or MessageKind.CreateRoom
        or MessageKind.JoinRoom or MessageKind.LeaveRoom or MessageKind.TruckState;

    void Create(Client c, string name)
    {
        // Read before TryCreate, because after a success the directory is expected to place the
        // client in the new room and the old one could no longer be looked up.
        string? old = directory.RoomOf(c.Peer.Id);
        var refusal = directory.TryCreate(name, c.Peer.Id, options.MaxMembers);
        if (refusal != null)
        {
            log($"room create {Printable(name)} by {c.Peer.Id} refused: {refusal}");
            Send(c, LobbyProtocol.Refused(MessageKind.CreateRoom, refusal));
            return;
        }
        if (old != null) AfterLeaving(c, old);
        log($"room created {name} by {c.Peer.Id} {c.Name}");
        EnterRoom(c, name);
    }

    void Join(Client c, string name)
    {
        string? old = directory.RoomOf(c.Peer.Id);
        var refusal = directory.TryJoin(name, c.Peer.Id, out string room);
        if (refusal != null)
        {
            log($"room join {Printable(name)} by {c.Peer.Id} refused: {refusal}");
            Send(c, LobbyProtocol.Refused(MessageKind.JoinRoom, refusal));
            return;
        }
        // TryJoin gives back the room's name, which is used from here on instead of the text asked
        // for. Joining the current room again, even in other letter case, must not tell its
        // members that the client left.
        if (old != null && !string.Equals(old, room, StringComparison.OrdinalIgnoreCase)) AfterLeaving(c, old);
        log($"room joined {room} by {c.Peer.Id} {c.Name}");
        EnterRoom(c, room);
    }

    void EnterRoom(Client c, string room)
    {
        var members = new List<MemberInfo>();
        foreach (var id in directory.Members(room))
        {
            // An id without a connected client is skipped. The newcomer appears in its own list
            // but gets no MemberJoined about itself.
            if (!clients.TryGetValue(id, out var m)) continue;
            members.Add(new MemberInfo(id, m.Name));
            if (id != c.Peer.Id) Send(m, LobbyProtocol.MemberJoined(c.Peer.Id, c.Name));
        }
        Send(c, LobbyProtocol.JoinedRoom(room, members));
        RoomsChanged();
    }

    void LeaveRoom(Client c, bool sendLeft)
    {
        var room = directory.Leave(c.Peer.Id, out bool removed);
        // A client that was in no room gets no LeftRoom reply, and nobody else is notified.
        if (room == null) return;
        log($"room left {room} by {c.Peer.Id} {c.Name}");
        if (removed) log($"room removed {room}");
        foreach (var id in directory.Members(room))
            if (clients.TryGetValue(id, out var m)) Send(m, LobbyProtocol.MemberLeft(c.Peer.Id));
        if (sendLeft) Send(c, LobbyProtocol.LeftRoom());
        RoomsChanged();
    }

    /// <summary>The member moved to another room straight from this one.</summary>
    void AfterLeaving(Client c, string old)
    {
        // Asked after the move, so it holds those who stayed, and an empty result is taken to mean
        // the room is gone. The callers go on to EnterRoom, which sends the new room list, so it
        // is not sent here.
        var rest = directory.Members(old);
        log($"room left {old} by {c.Peer.Id} {c.Name}");
        if (rest.Count == 0) log($"room removed {old}");
        foreach (var id in rest)
            if (clients.TryGetValue(id, out var m)) Send(m, LobbyProtocol.MemberLeft(c.Peer.Id));
    }

    void Relay(Client c, byte[] state)
    {
        var room = directory.RoomOf(c.Peer.Id);
        if (room == null) return;
        // Built once and sent to every other member. The id comes from the connection, not from
        // the payload, so receivers can rely on it to tell whose truck it is.
        var packet = LobbyProtocol.MemberTruck(c.Peer.Id, state);
        foreach (var id in directory.Members(room))
            if (id != c.Peer.Id && clients.TryGetValue(id, out var m))
                m.Peer.Send(packet, DeliveryMethod.Unreliable);
    }

    /// <summary>Everyone in the lobby and not in a room hears of every change to the room list.</summary>
    void RoomsChanged()
    {
        roomCount = directory.RoomCount;
        byte[]? list = null;
        foreach (var c in clients.Values)
        {
            if (!c.InLobby || directory.RoomOf(c.Peer.Id) != null) continue;
            // Encoded when the first recipient turns up and reused for the rest; if everyone is in
            // a room, no list is built.
            list ??= LobbyProtocol.RoomList(directory.List());
            Send(c, list);
        }
    }

    /// <summary>
    /// Reliable and ordered, so a client sees replies and member changes in the order they were
    /// sent.
    /// </summary>
    static void Send(Client c, byte[] data) => c.Peer.Send(data, DeliveryMethod.ReliableOrdered);

    /// <summary>A refused name as it can be logged: control characters shown as escapes, cut to 40 characters.</summary>
    static string Printable(string s)
    {
        var sb = new System.Text.StringBuilder("'");
        foreach (var ch in s.Length > 40 ? s[..40] : s)
            sb.Append(char.IsControl(ch) ? $"\\u{(int)ch:x4}" : ch.ToString());
        return sb.Append(s.Length > 40 ? "...'" : "'").ToString();
    }
}
