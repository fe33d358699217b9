using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Engine.UI;
using Kalvora.Game.core;

namespace Kalvora.Game.scenes;

/// <summary>
/// The wash button that shows while the truck stands in both places of the bay, and the wash panel:
/// the offer (a wash for a short sponsor break), then the soap and rinse buttons. The panel keeps to
/// the left so the truck stays in view while it is washed.
/// </summary>
public static class WashScreen
{
    static readonly Vector2 TopLeft = new(0, 1), TopRight = new(1, 1), Center = new(0.5f, 0.5f);
    public static readonly Color Soap = new(0.45f, 0.78f, 0.95f);

    public static void Build(game_manager gm, GameObject canvas, Action<Text, string> tr)
    {
        var wash = gm.Wash;
        // Top middle, under the lights bar: the right side holds the driving buttons.
        var open = Ui.Button(canvas, "ui_btn_cuci", "", new(0.5f, 1), new(0, -156), new(260, 60), wash.open_wash_panel, Soap, 23);
        Black(Ui.LabelOf(open), tr, "btn_wash_truck");
        open.GameObject.SetActive(false);
        wash.ui_btn_cuci = open.GameObject;

        var panel = Ui.Panel(canvas, "ui_wash_truk", new(0, 0.5f), new(24, 0), new(380, 300)).GameObject;
        wash.ui_wash_truk = panel;
        tr(Ui.Label(panel, "title", "Truck wash", TopLeft, new(24, -16), new(280, 44), 28, TextAnchor.MiddleLeft, Soap, bold: true), "wash_title");
        Ui.Button(panel, "close", "X", TopRight, new(-16, -16), new(48, 48), wash.close_wash_panel, fontSize: 24);

        var choice = Ui.Node(panel, "wash_pilih", TopLeft, new(0, -70), new(380, 220));
        wash.wash_pilih = choice;
        tr(Ui.Label(choice, "offer", "A free wash after a short sponsor break.", TopLeft, new(24, 0), new(332, 80), 20, TextAnchor.UpperLeft, Ui.MutedText), "wash_offer");
        var offer = Ui.Button(panel, "wash_btn", "", TopLeft, new(24, -170), new(332, 64), wash.request_wash, Soap, 23);
        Black(Ui.LabelOf(offer), tr, "btn_wash_offer");
        wash.wash_btn = offer.GameObject;

        var soap = Ui.Button(panel, "soap_btn", "", TopLeft, new(24, -80), new(332, 64), wash.cuci_soap, Soap, 23);
        Black(Ui.LabelOf(soap), tr, "btn_wash_soap");
        wash.soap_btn = soap.GameObject;
        var rinse = Ui.Button(panel, "washmenu_btn", "", TopLeft, new(24, -160), new(332, 64), wash.cuci_finish, Ui.Accent, 23);
        Black(Ui.LabelOf(rinse), tr, "btn_wash_rinse");
        wash.washmenu_btn = rinse.GameObject;
        tr(Ui.Label(panel, "steps", "Soap first, then rinse.", TopLeft, new(24, -236), new(332, 40), 18, TextAnchor.MiddleLeft, Ui.MutedText), "wash_steps");

        soap.GameObject.SetActive(false);
        rinse.GameObject.SetActive(false);
        panel.SetActive(false);
    }

    static void Black(Text label, Action<Text, string> tr, string key)
    {
        label.Color = Color.Black;
        label.Bold = true;
        tr(label, key);
    }
}
