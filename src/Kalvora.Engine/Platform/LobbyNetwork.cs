using System.Globalization;

namespace Kalvora.Engine;

public enum LobbyNetEventKind
{
    /// <summary>The connection to the lobby server stands.</summary>
    Connected,
    JoinedLobby,
    /// <summary>The rooms the lobby holds now, in <see cref="LobbyNetEvent.Rooms"/>.</summary>
    RoomList,
    /// <summary>In the room <see cref="LobbyNetEvent.Text"/>.</summary>
    JoinedRoom,
    LeftRoom,
    /// <summary>A create or join was turned down; <see cref="LobbyNetEvent.Text"/> says why.</summary>
    Refused,
    /// <summary>Another member came into the room: <see cref="LobbyNetEvent.Member"/>, named <see cref="LobbyNetEvent.Text"/>.</summary>
    MemberJoined,
    MemberLeft,
    /// <summary>A member's truck state, as that member's game packed it.</summary>
    MemberState,
    /// <summary>Connecting failed or the connection was lost; <see cref="LobbyNetEvent.Text"/> says why.</summary>
    Disconnected,
}

public sealed record LobbyNetEvent(LobbyNetEventKind Kind, string Text = "", int Member = 0)
{
    public IReadOnlyList<string> Rooms { get; init; } = Array.Empty<string>();
    /// <summary>For a joined room: the members already there (id, name), the player among them.</summary>
    public IReadOnlyList<(int Id, string Name)> Members { get; init; } = Array.Empty<(int, string)>();
    public byte[] State { get; init; } = Array.Empty<byte>();
}

/// <summary>
/// The multiplayer lobby as the game sees it. Nothing is delivered behind the game's back:
/// <see cref="Poll"/>, called once a frame on the main thread, hands over what has happened.
/// </summary>
public interface ILobbyNetwork
{
    /// <summary>The server this run was pointed at ("HOST:PORT"), or empty for the game's own one.</summary>
    string DefaultAddress { get; }
    /// <summary>Starts connecting: to "HOST:PORT", or with an empty address to the game's own server on this machine.</summary>
    void Connect(string address, string playerName);
    void JoinLobby();
    void CreateRoom(string name);
    void JoinRoom(string name);
    void LeaveRoom();
    void SendState(byte[] state);
    IReadOnlyList<LobbyNetEvent> Poll();
    void Disconnect();
}

public static class LobbyNetwork
{
    /// <summary>The current host's lobby; an offline one unless the program sets a real one.</summary>
    public static ILobbyNetwork Current
    {
        get => HostContext.Current.Services.GetOrAdd<ILobbyNetwork>(() => new OfflineLobbyNetwork());
        set => HostContext.Current.Services.Set(value);
    }

    /// <summary>Reads "HOST:PORT". Null when it fits, else what is wrong with it.</summary>
    public static string? ParseAddress(string? text, out string host, out int port)
    {
        host = "";
        port = 0;
        text = text?.Trim() ?? "";
        int colon = text.LastIndexOf(':');
        if (text.Length == 0 || colon <= 0 || colon == text.Length - 1) return "write the server as HOST:PORT, e.g. 127.0.0.1:9050";
        host = text[..colon];
        if (host.Any(c => char.IsControl(c) || char.IsWhiteSpace(c)) || host.Length > 253) return "the host name is not usable";
        if (!int.TryParse(text[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out port) || port is < 1 or > 65535)
            return "the port must be a number from 1 to 65535";
        return null;
    }
}

/// <summary>No network: every connection fails at once with a reason.</summary>
public sealed class OfflineLobbyNetwork : ILobbyNetwork
{
    readonly List<LobbyNetEvent> pending = new();
    public string DefaultAddress => "";
    public void Connect(string address, string playerName) => pending.Add(new(LobbyNetEventKind.Disconnected, "multiplayer is not available in this run"));
    public void JoinLobby() { }
    public void CreateRoom(string name) { }
    public void JoinRoom(string name) { }
    public void LeaveRoom() { }
    public void SendState(byte[] state) { }
    public IReadOnlyList<LobbyNetEvent> Poll()
    {
        var e = pending.ToArray();
        pending.Clear();
        return e;
    }
    public void Disconnect() { }
}

/// <summary>A lobby that records what the game asked and delivers the events a test queues.</summary>
public sealed class ScriptedLobbyNetwork : ILobbyNetwork
{
    readonly List<LobbyNetEvent> pending = new();
    public List<string> Calls { get; } = new();
    public string DefaultAddress { get; set; } = "";
    public void Connect(string address, string playerName) => Calls.Add($"connect {address}|{playerName}");
    public void JoinLobby() => Calls.Add("joinlobby");
    public void CreateRoom(string name) => Calls.Add($"create {name}");
    public void JoinRoom(string name) => Calls.Add($"join {name}");
    public void LeaveRoom() => Calls.Add("leave");
    public void SendState(byte[] state) => Calls.Add("state");
    public void Disconnect() => Calls.Add("disconnect");
    public void Deliver(LobbyNetEvent e) => pending.Add(e);
    public IReadOnlyList<LobbyNetEvent> Poll()
    {
        var e = pending.ToArray();
        pending.Clear();
        return e;
    }
}
