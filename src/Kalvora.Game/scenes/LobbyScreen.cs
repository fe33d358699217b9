using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Engine.UI;
using Kalvora.Game.content;
using Kalvora.Game.core;
using Kalvora.Game.world;

namespace Kalvora.Game.scenes;

/// <summary>
/// The multiplayer screen, opened from the pause menu. Its `lobby` sits on an object of its own that
/// wakes the first time the screen opens and then stays, so the connection lives on while the
/// player drives with the screen shut.
/// </summary>
public static class LobbyScreen
{
    public const int RoomLines = 8;
    static readonly Vector2 TopLeft = new(0, 1), Top = new(0.5f, 1), Bottom = new(0.5f, 0), Center = new(0.5f, 0.5f);

    public static (GameObject screen, GameObject holder) Build(GameObject canvas, option lang, TextsData texts, Action<Text, string> tr)
    {
        var holder = new GameObject("lobby", canvas.Transform);
        holder.SetActive(false);
        var lb = holder.AddComponent<lobby>();
        lb.lang = lang;
        lb.texts = texts;
        // The other members' trucks, with their names over them on a canvas under the HUD.
        var together = holder.AddComponent<Kalvora.Game.world.multiplayer.RoomTrucks>();
        together.lb = lb;
        together.tags = Ui.Canvas("room_tags", sortOrder: -1);

        var shade = Ui.Stretch(canvas, "ui_lobby");
        shade.AddComponent<Image>().Color = new Color(0, 0, 0, 0.35f);
        // Nearly opaque: the HUD and the hints behind would show through the usual panel colour.
        var box = Ui.Panel(shade, "box", Center, Vector2.Zero, new(760, 620), new Color(0.07f, 0.09f, 0.12f, 0.97f)).GameObject;
        tr(Ui.Label(box, "title", "", Top, new(0, -26), new(500, 48), 34, bold: true), "lobby_title");

        // The server row.
        tr(Ui.Label(box, "server_label", "", TopLeft, new(32, -92), new(150, 44), 21, TextAnchor.MiddleLeft, Ui.MutedText), "lobby_server");
        var server = Ui.Node(box, "inp_server", TopLeft, new(186, -92), new(360, 44)).AddComponent<InputField>();
        server.CharacterLimit = 64;
        server.Placeholder = texts.Entries.TryGetValue("lobby_own_server", out var own) ? own.En : "";
        lb.inp_server = server;
        tr(Ui.LabelOf(Ui.Button(box, "btn_connect", "", TopLeft, new(560, -92), new(168, 44), lb.connect_server, fontSize: 20)), "lobby_connect");

        lb.txt_state = Ui.Label(box, "txt_state", "", TopLeft, new(32, -146), new(696, 34), 22, TextAnchor.MiddleLeft, Ui.Accent, bold: true);
        lb.txt_notice = Ui.Label(box, "txt_notice", "", TopLeft, new(32, -182), new(696, 30), 19, TextAnchor.MiddleLeft, Ui.MutedText);

        // The room row: a name to join, or a new room with a random name.
        tr(Ui.Label(box, "room_label", "", TopLeft, new(32, -226), new(150, 44), 21, TextAnchor.MiddleLeft, Ui.MutedText), "lobby_room_name");
        var room = Ui.Node(box, "inp_roomname", TopLeft, new(186, -226), new(250, 44)).AddComponent<InputField>();
        room.CharacterLimit = 32;
        lb.inp_roomname = room;
        tr(Ui.LabelOf(Ui.Button(box, "btn_joinroom", "", TopLeft, new(450, -226), new(120, 44), lb.joinroom, fontSize: 20)), "lobby_join");
        var create = Ui.Button(box, "btn_createroom", "", TopLeft, new(584, -226), new(144, 44), lb.createroom, Ui.Accent, 20);
        Ui.LabelOf(create).Color = Color.Black;
        tr(Ui.LabelOf(create), "lobby_create");

        // The player slot.
        tr(Ui.Label(box, "player_label", "", TopLeft, new(32, -280), new(150, 40), 21, TextAnchor.MiddleLeft, Ui.MutedText), "lobby_player");
        for (int i = 0; i < 4; i++)
        {
            int id = i;
            var b = Ui.Button(box, "btn_player_" + i, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
                TopLeft, new(186 + i * 70, -280), new(60, 40), () => lb.select_player(id), Color.Black, 20);
            lb.btn_player.Add(b.GetComponent<Image>()!);
        }

        // The room list, two columns.
        tr(Ui.Label(box, "rooms_label", "", TopLeft, new(32, -334), new(300, 30), 21, TextAnchor.MiddleLeft, Ui.MutedText), "lobby_rooms");
        var list = Ui.Panel(box, "room_list", TopLeft, new(32, -368), new(696, 4 * 36 + 16), Ui.CardColor, 10).GameObject;
        for (int i = 0; i < RoomLines; i++)
            lb.txt_rooms.Add(Ui.Label(list, "room_" + i, "", TopLeft, new(16 + (i / 4) * 340, -8 - (i % 4) * 36), new(330, 34), 20, TextAnchor.MiddleLeft));

        var back = Ui.Button(box, "btn_back", "", Bottom, new(0, 24), new(210, 52), () => shade.SetActive(false), fontSize: 22);
        tr(Ui.LabelOf(back), "lobby_back");

        shade.SetActive(false);
        return (shade, holder);
    }
}
