using System.Globalization;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Engine.UI;
using Kalvora.Game.content;
using Kalvora.Game.core;

namespace Kalvora.Game.world;

public enum LobbyState { Offline, Connecting, InLobby, InRoom, Failed }

/// <summary>
/// The multiplayer lobby: connects when the screen first opens, enters the default lobby, makes a
/// room with a random name or joins one by name, and remembers the player slot. What the
/// connection is doing shows on the screen; the log keeps the game's own lines.
/// </summary>
public sealed class lobby : Component
{
    public InputField? inp_roomname;
    /// <summary>The server, "HOST:PORT"; empty for the game's own server on this machine.</summary>
    public InputField? inp_server;
    public Text? txt_state;
    public Text? txt_notice;
    /// <summary>One line per listed room; rooms past the last line are not shown.</summary>
    public List<Text> txt_rooms = new();
    public List<Image> btn_player = new();
    public Color selected_button_color = new(0.95f, 0.62f, 0.12f);
    public Color idle_button_color = new(0, 0, 0, 1);
    public option? lang;
    public TextsData? texts;
    /// <summary>The lobby's network; the run's one when not set.</summary>
    public ILobbyNetwork? network;
    sealed class Dice(Random source)
    {
        public Random Source = source;
    }

    /// <summary>The draw of new room names; a test may seed the current host's.</summary>
    public static Random RandomSource
    {
        get => HostContext.Current.Services.GetOrAdd(() => new Dice(Random.Shared)).Source;
        set => HostContext.Current.Services.GetOrAdd(() => new Dice(Random.Shared)).Source = value;
    }

    public LobbyState State { get; private set; } = LobbyState.Offline;
    public string Reason { get; private set; } = "";
    public string RoomName { get; private set; } = "";
    public string Address { get; private set; } = "";
    public List<string> rooms = new();
    /// <summary>Everything the network reports about the room, for whoever draws the other members.</summary>
    public event Action<LobbyNetEvent>? RoomEvent;
    bool hadConnection;

    ILobbyNetwork Net => network ??= LobbyNetwork.Current;

    protected override void Start()
    {
        string flag = Net.DefaultAddress;
        Address = flag != "" ? flag : Prefs.Read(SaveKeys.lobby_server);
        if (inp_server != null) inp_server.Text = Address;
        Connect();
        if (!Prefs.Has(SaveKeys.player)) select_player(0);
        ShowPlayer();
    }

    public void select_player(int id)
    {
        Prefs.Set(SaveKeys.player, id);
        ShowPlayer();
    }

    public void createroom()
    {
        // 0 to 9998: the upper bound is exclusive
        string name = "room" + RandomSource.Next(0, 9999).ToString(CultureInfo.InvariantCulture);
        Notice("");
        Net.CreateRoom(name);
    }

    public void joinroom()
    {
        Notice("");
        Net.JoinRoom(inp_roomname?.Text ?? "");
    }

    /// <summary>The connect button: takes the server field, keeps it in the store when it is usable, and connects again.</summary>
    public void connect_server()
    {
        string text = (inp_server?.Text ?? "").Trim();
        if (text != "" && LobbyNetwork.ParseAddress(text, out _, out _) is { } bad)
        {
            Notice(bad);
            return;
        }
        Prefs.Set(SaveKeys.lobby_server, text);
        Address = text;
        Net.Disconnect();
        Connect();
    }

    void Connect()
    {
        State = LobbyState.Connecting;
        Reason = "";
        RoomName = "";
        rooms.Clear();
        Notice("");
        Net.Connect(Address, Prefs.Read(SaveKeys.nama));
        Show();
    }

    protected override void Update()
    {
        foreach (var e in Net.Poll()) Handle(e);
        // every frame, so a change of language shows at once
        Show();
    }

    void Handle(LobbyNetEvent e)
    {
        switch (e.Kind)
        {
            case LobbyNetEventKind.Connected:
                hadConnection = true;
                Net.JoinLobby();
                break;
            case LobbyNetEventKind.JoinedLobby:
                Log.Info("onjoinedlobby");
                State = LobbyState.InLobby;
                break;
            case LobbyNetEventKind.RoomList:
                rooms = e.Rooms.ToList();
                foreach (var name in rooms) Log.Info(name);
                break;
            case LobbyNetEventKind.JoinedRoom:
                Log.Info("onjoinedroom");
                State = LobbyState.InRoom;
                RoomName = e.Text;
                RoomEvent?.Invoke(e);
                break;
            case LobbyNetEventKind.LeftRoom:
                State = LobbyState.InLobby;
                RoomName = "";
                RoomEvent?.Invoke(e);
                break;
            case LobbyNetEventKind.Refused:
                Notice(Tr("lobby_refused", e.Text));
                break;
            case LobbyNetEventKind.Disconnected:
                State = LobbyState.Failed;
                Reason = hadConnection ? Tr("lobby_lost") : e.Text;
                hadConnection = false;
                RoomName = "";
                rooms.Clear();
                RoomEvent?.Invoke(e);
                break;
            default:
                RoomEvent?.Invoke(e);
                break;
        }
    }

    public void LeaveRoom() => Net.LeaveRoom();
    public void SendState(byte[] state) { if (State == LobbyState.InRoom) Net.SendState(state); }

    protected override void OnDestroy() => network?.Disconnect();

    public string StateText => State switch
    {
        LobbyState.Connecting => Tr("lobby_state_connecting", Address == "" ? Tr("lobby_own_server") : Address),
        LobbyState.InLobby => Tr("lobby_state_lobby"),
        LobbyState.InRoom => Tr("lobby_state_room", RoomName),
        LobbyState.Failed => Tr("lobby_state_failed", Reason),
        _ => "",
    };

    void Show()
    {
        if (txt_state != null) txt_state.Value = StateText;
        for (int i = 0; i < txt_rooms.Count; i++)
        {
            txt_rooms[i].Value = i < rooms.Count ? rooms[i] : "";
            if (i == 0 && rooms.Count == 0 && State == LobbyState.InLobby) txt_rooms[0].Value = Tr("lobby_no_rooms");
        }
    }

    void ShowPlayer()
    {
        int chosen = Prefs.Read(SaveKeys.player);
        for (int i = 0; i < btn_player.Count; i++) btn_player[i].Color = i == chosen ? selected_button_color : idle_button_color;
    }

    void Notice(string text)
    {
        if (txt_notice != null) txt_notice.Value = text;
    }

    string Tr(string key, string arg = "")
    {
        string pattern = key;
        if (texts != null && texts.Entries.TryGetValue(key, out var e)) pattern = (lang?.bahasa_id ?? 0) != 0 ? e.Id : e.En;
        return pattern.Replace("{0}", arg, StringComparison.Ordinal);
    }
}
