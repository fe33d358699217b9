using Kalvora.Engine;
using Kalvora.Engine.UI;
using Kalvora.Game.core;

namespace Kalvora.Game.garage;

/// <summary>
/// The body-kit card menu: the cards of the open category (<see cref="kitname"/>), a card tap that
/// previews its option, and the one buy button, both dispatched by the category's menu name.
/// </summary>
public sealed class bodykit_menu : Component
{
    /// <summary>The cards; at least as many as the longest category has options.</summary>
    public List<GameObject> menu_ui = new();
    public List<Image> menu_image = new();
    public List<Text> menu_txt = new();
    public string kitname = "";
    public game_manager? GM;

    game_manager? Gm => GM ?? game_manager.GM;

    /// <summary>A card was tapped: it becomes the choice and shows on the truck.</summary>
    public void pilih_kit(int id)
    {
        var gm = Gm;
        if (gm == null) return;
        gm.selected_bodykit = id;
        if (BodykitCategory.Named(kitname) is { } c) gm.Bodykits.pilih(c, id);
    }

    /// <summary>The buy button: buys the choice of the open category.</summary>
    public void beli()
    {
        var gm = Gm;
        if (gm == null) return;
        if (BodykitCategory.Named(kitname) is { } c) gm.Bodykits.beli(c);
        else Log.Warning($"bodykit_menu: no category '{kitname}' is open; nothing is bought");
    }
}
