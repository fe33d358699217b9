/*
 * Passes the game's lobby calls to a LobbyClient and turns that client's events into
 * LobbyNetEvents, which the caller collects through Poll. Connect replaces the current client,
 * first starting or reusing the in-process server when the address is blank. Failures found while
 * connecting are queued in the same list as translated events, so they surface at the next Poll,
 * not as a return value. Disconnect drops only the client; the server keeps running until Dispose.
 */
using System.Net;
using Kalvora.Engine;
using Kalvora.Lobby.Net;

namespace Kalvora.Desktop.Backend;

/// <summary>
/// The lobby over LiteNetLib. With no address the game serves itself: it starts the lobby server
/// inside this process on the loopback address, on the usual port; when that port is taken (a
/// second window, or a server started by hand), it joins whatever serves there instead.
/// </summary>
public sealed class LiteNetLobbyNetwork : ILobbyNetwork, IDisposable
{
    public const string OwnServerHost = "127.0.0.1";
    readonly int ownPort;
    LobbyClient? client;
    LobbyServer? own;
    readonly List<LobbyNetEvent> pending = new();

    public LiteNetLobbyNetwork(string? address = null, int ownPort = LobbyProtocol.DefaultPort)
    {
        DefaultAddress = address ?? "";
        this.ownPort = ownPort;
    }

    public string DefaultAddress { get; }
    public bool ServesItself => own?.IsRunning == true;
    public int OwnServerPort => own?.Port ?? 0;

    public void Connect(string address, string playerName)
    {
        // The old client goes first, so an attempt that fails below leaves client null and the
        // room calls turn into no-ops.
        client?.Dispose();
        client = null;
        string host;
        int port;
        if (string.IsNullOrWhiteSpace(address))
        {
            host = OwnServerHost;
            port = StartOwnServer();
        }
        else if (LobbyNetwork.ParseAddress(address, out host, out port) is { } bad)
        {
            pending.Add(new(LobbyNetEventKind.Disconnected, bad));
            return;
        }
        client = new LobbyClient();
        if (!client.Connect(host, port, playerName, out var error))
        {
            client.Dispose();
            client = null;
            pending.Add(new(LobbyNetEventKind.Disconnected, error ?? "cannot connect"));
        }
    }

    int StartOwnServer()
    {
        // A running server is reused, so a second blank-address Connect does not try to bind the
        // same port again.
        if (own?.IsRunning == true) return own.Port;
        own = new LobbyServer(new LobbyServerOptions
        {
            Port = ownPort,
            Bind = IPAddress.Loopback,
            Log = line => Log.Info("lobby server: " + line),
        });
        if (own.Start()) return own.Port;
        // Someone serves that port already; talk to them.
        Log.Info($"lobby: port {ownPort} is in use on this machine; joining the server there");
        // With own null, ServesItself is false and OwnServerPort is 0, while Connect still goes to
        // loopback on the returned port.
        own = null;
        return ownPort;
    }

    public void JoinLobby() => client?.JoinLobby();
    public void CreateRoom(string name) => client?.CreateRoom(name);
    public void JoinRoom(string name) => client?.JoinRoom(name);
    public void LeaveRoom() => client?.LeaveRoom();
    public void SendState(byte[] state) => client?.SendTruckState(state);

    public IReadOnlyList<LobbyNetEvent> Poll()
    {
        // New client events are appended behind what Connect queued, so a failed attempt is
        // reported before anything newer.
        if (client != null)
            foreach (var e in client.Poll())
                if (Translate(e) is { } t) pending.Add(t);
        if (pending.Count == 0) return Array.Empty<LobbyNetEvent>();
        // The caller gets a copy, because clearing pending would otherwise empty the list just
        // returned.
        var events = pending.ToArray();
        pending.Clear();
        return events;
    }

    /// <summary>
    /// Gives null for a kind with no counterpart, which Poll then skips. Kinds read through m! must
    /// arrive with a Message, or the access throws; the others use at most Reason.
    /// </summary>
    static LobbyNetEvent? Translate(LobbyEvent e)
    {
        var m = e.Message;
        return e.Kind switch
        {
            LobbyEventKind.Connected => new(LobbyNetEventKind.Connected),
            LobbyEventKind.JoinedLobby => new(LobbyNetEventKind.JoinedLobby, "", m!.Id),
            LobbyEventKind.RoomList => new(LobbyNetEventKind.RoomList) { Rooms = m!.Rooms.Select(r => r.Name).ToArray() },
            LobbyEventKind.JoinedRoom => new(LobbyNetEventKind.JoinedRoom, m!.Name) { Members = m.Members.Select(x => (x.Id, x.Name)).ToArray() },
            LobbyEventKind.LeftRoom => new(LobbyNetEventKind.LeftRoom),
            LobbyEventKind.Refused => new(LobbyNetEventKind.Refused, e.Reason),
            LobbyEventKind.MemberJoined => new(LobbyNetEventKind.MemberJoined, m!.Name, m.Id),
            LobbyEventKind.MemberLeft => new(LobbyNetEventKind.MemberLeft, "", m!.Id),
            LobbyEventKind.MemberTruck => new(LobbyNetEventKind.MemberState, "", m!.Id) { State = m.Payload },
            LobbyEventKind.Disconnected => new(LobbyNetEventKind.Disconnected, e.Reason),
            _ => null,
        };
    }

    public void Disconnect()
    {
        client?.Dispose();
        client = null;
    }

    public void Dispose()
    {
        // The client closes before the server it may be connected to.
        Disconnect();
        own?.Dispose();
        own = null;
    }
}
