/*
 * Wraps a LiteNetLib connection to a lobby server and turns its callbacks into a queue of
 * LobbyEvent values. The caller starts with Connect and then calls Poll regularly: the listener
 * handlers run inside PollEvents, decode packets through LobbyProtocol.TryRead and append to the
 * pending list, which Poll empties. Requests such as joining a room return nothing, because their
 * outcome comes back later as an event. While the server field is null or its peer is not
 * connected, sends are dropped silently.
 */
using System.Net;
using LiteNetLib;

namespace Kalvora.Lobby.Net;

public enum LobbyEventKind
{
    Connected,
    JoinedLobby,
    RoomList,
    JoinedRoom,
    LeftRoom,
    Refused,
    MemberJoined,
    MemberLeft,
    MemberTruck,
    /// <summary>The connection failed, was refused or was lost; <see cref="LobbyEvent.Reason"/> says why.</summary>
    Disconnected,
}

/// <summary>
/// Message is null for Connected and Disconnected and set for the other kinds. Reason is filled for
/// Disconnected and copied from the message otherwise, so it is empty unless the server sent a
/// Refused.
/// </summary>
public sealed record LobbyEvent(LobbyEventKind Kind, LobbyMessage? Message = null, string Reason = "");

/// <summary>
/// The game's side of the lobby. Nothing runs behind the caller's back: <see cref="Poll"/> reads the
/// network and hands back what happened, on the caller's thread.
/// </summary>
public sealed class LobbyClient : IDisposable
{
    readonly EventBasedNetListener listener = new();
    readonly NetManager net;
    readonly List<LobbyEvent> pending = new();
    NetPeer? server;
    readonly ushort version;

    public LobbyClient(int timeoutMs = 5000, ushort version = LobbyProtocol.Version)
    {
        this.version = version;
        // AutoRecycle returns the packet buffer to the pool once the receive handler ends, so
        // nothing may keep a span into it. BytesReceived needs EnableStatistics. A timeout below
        // 100 ms is raised, so 20 becomes 100.
        net = new NetManager(listener)
        {
            DisconnectTimeout = Math.Max(100, timeoutMs),
            UpdateTime = 5,
            AutoRecycle = true,
            EnableStatistics = true,
            IPv6Enabled = false,
            UnconnectedMessagesEnabled = false,
        };
        listener.PeerConnectedEvent += _ => pending.Add(new LobbyEvent(LobbyEventKind.Connected));
        listener.PeerDisconnectedEvent += OnDisconnected;
        listener.NetworkReceiveEvent += (_, reader, _, _) =>
        {
            if (!LobbyProtocol.TryRead(reader.GetRemainingBytesSpan(), out var m)) { MalformedCount++; return; }
            // Only kinds meant for the client get an event. A well-formed client request, such as
            // TruckState, maps to null and is counted as malformed too.
            var kind = m.Kind switch
            {
                MessageKind.JoinedLobby => LobbyEventKind.JoinedLobby,
                MessageKind.RoomList => LobbyEventKind.RoomList,
                MessageKind.JoinedRoom => LobbyEventKind.JoinedRoom,
                MessageKind.LeftRoom => LobbyEventKind.LeftRoom,
                MessageKind.Refused => LobbyEventKind.Refused,
                MessageKind.MemberJoined => LobbyEventKind.MemberJoined,
                MessageKind.MemberLeft => LobbyEventKind.MemberLeft,
                MessageKind.MemberTruck => LobbyEventKind.MemberTruck,
                _ => (LobbyEventKind?)null,
            };
            if (kind == null) { MalformedCount++; return; }
            // Set before the event is queued, so MyId is already valid when the caller handles
            // JoinedLobby.
            if (m.Kind == MessageKind.JoinedLobby) MyId = m.Id;
            pending.Add(new LobbyEvent(kind.Value, m, m.Reason));
        };
    }

    public bool IsConnected => server != null && server.ConnectionState == ConnectionState.Connected;
    /// <summary>The id the server gave this client (after joining the lobby); -1 before.</summary>
    public int MyId { get; private set; } = -1;
    public long MalformedCount { get; private set; }
    /// <summary>Every byte this client has received, transport headers included.</summary>
    public long BytesReceived => net.Statistics.BytesReceived;

    /// <summary>Starts connecting. False with a reason when the address cannot even be tried.</summary>
    public bool Connect(string host, int port, string playerName, out string? error)
    {
        error = null;
        if (port is < 1 or > 65535) { error = $"port {port} is not a port number"; return false; }
        IPAddress? address;
        // A literal address skips the name lookup. A host name is resolved on the caller's thread,
        // which blocks meanwhile, and only an IPv4 result is taken because the socket has IPv6
        // turned off.
        if (!IPAddress.TryParse(host, out address))
        {
            try { address = Dns.GetHostAddresses(host).FirstOrDefault(a => a.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork); }
            catch (Exception ex) when (ex is System.Net.Sockets.SocketException or ArgumentException) { address = null; }
            if (address == null) { error = $"cannot find the server {host}"; return false; }
        }
        // The socket is opened on the first Connect and again after Disconnect has stopped it;
        // otherwise the running one is reused.
        if (!net.IsRunning && !net.Start()) { error = "cannot open a network socket"; return false; }
        // A true result only means that the attempt has begun. Success or failure shows up in a
        // later Poll as Connected or Disconnected.
        server = net.Connect(new IPEndPoint(address, port), LobbyProtocol.WriteConnectKey(playerName, version));
        if (server == null) { error = "cannot connect"; return false; }
        return true;
    }

    /// <summary>Reads what arrived since the last call.</summary>
    public IReadOnlyList<LobbyEvent> Poll()
    {
        if (net.IsRunning) net.PollEvents();
        if (pending.Count == 0) return Array.Empty<LobbyEvent>();
        // The caller gets its own array, so clearing the list and later polls do not change events
        // already handed out.
        var events = pending.ToArray();
        pending.Clear();
        return events;
    }

    public void JoinLobby() => SendReliable(LobbyProtocol.JoinLobby());
    public void CreateRoom(string name) => SendReliable(LobbyProtocol.CreateRoom(name));
    public void JoinRoom(string name) => SendReliable(LobbyProtocol.JoinRoom(name));
    public void LeaveRoom() => SendReliable(LobbyProtocol.LeaveRoom());

    public void SendTruckState(ReadOnlySpan<byte> state)
    {
        // Unreliable delivery never resends a lost state.
        if (IsConnected) server!.Send(LobbyProtocol.TruckState(state), DeliveryMethod.Unreliable);
    }

    /// <summary>Sends raw bytes as one message (for tests of the server's reader).</summary>
    internal void SendRaw(byte[] data, DeliveryMethod method)
    {
        if (IsConnected) server!.Send(data, method);
    }

    void SendReliable(byte[] data)
    {
        // Ordered delivery lets the caller send JoinLobby and CreateRoom back to back and have the
        // server handle them in that order.
        if (IsConnected) server!.Send(data, DeliveryMethod.ReliableOrdered);
    }

    void OnDisconnected(NetPeer peer, DisconnectInfo info)
    {
        string reason = info.Reason switch
        {
            DisconnectReason.ConnectionRejected => RejectReason(info) ?? "the server refused the connection",
            DisconnectReason.ConnectionFailed => "the server does not answer",
            DisconnectReason.Timeout => "connection lost",
            DisconnectReason.RemoteConnectionClose => "the server closed the connection",
            DisconnectReason.DisconnectPeerCalled => "disconnected",
            _ => "connection lost",
        };
        server = null;
        MyId = -1;
        pending.Add(new LobbyEvent(LobbyEventKind.Disconnected, null, reason));
    }

    static string? RejectReason(DisconnectInfo info)
    {
        // A rejection carries an encoded Refused message as its extra data. When it is missing or
        // decodes to something else, null makes OnDisconnected use its fixed text.
        if (info.AdditionalData == null) return null;
        return LobbyProtocol.TryRead(info.AdditionalData.GetRemainingBytesSpan(), out var m) && m.Kind == MessageKind.Refused
            ? m.Reason : null;
    }

    /// <summary>Goes quiet at once without saying goodbye: the server only notices by its timeout.</summary>
    internal void DropSilently()
    {
        // Passing false stops the socket without sending disconnect messages to the peer.
        net.Stop(false);
        server = null;
    }

    public void Disconnect()
    {
        // Passing true tells the server about the disconnect. Poll does not dispatch network
        // events while the manager is stopped, so the fields are reset here instead of waiting for
        // OnDisconnected.
        net.Stop(true);
        server = null;
        MyId = -1;
    }

    public void Dispose() => Disconnect();
}
