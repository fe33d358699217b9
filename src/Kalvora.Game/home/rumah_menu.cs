using Kalvora.Engine;
using Kalvora.Engine.UI;
using Kalvora.Game.core;

namespace Kalvora.Game.home;

/// <summary>
/// The home plot's card menu: the cards of the open part (<see cref="name_custom"/>), the placement
/// controls for the garage and the house, the warning and the apply button. A card tap and the one
/// buy button are dispatched by the part's menu name.
/// </summary>
public sealed class rumah_menu : Component
{
    public List<GameObject> menu_ui = new();
    public List<Image> menu_image = new();
    public List<Text> menu_txt = new();
    public game_manager? GM;
    public string name_custom = "";
    public GameObject? set_posisi;
    public GameObject? warning_text;
    public Button? apply_pos;

    game_manager? Gm => GM ?? game_manager.GM;

    public void pilih_rumah(int id)
    {
        var home = Gm?.HomePlot;
        switch (name_custom)
        {
            case "land": home?.pilih_land(id); break;
            case "fence": home?.pilih_fence(id); break;
            case "garage": home?.pilih_garage(id); break;
            case "home": home?.pilih_home(id); break;
        }
    }

    public void beli_rumah()
    {
        var home = Gm?.HomePlot;
        switch (name_custom)
        {
            case "land": home?.beli_land(); break;
            case "fence": home?.beli_fence(); break;
            case "garage": home?.beli_garage(); break;
            case "home": home?.beli_home(); break;
            default: Log.Warning($"rumah_menu: no part '{name_custom}' is open; nothing is bought"); break;
        }
    }
}
