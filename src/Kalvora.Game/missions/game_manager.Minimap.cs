using Kalvora.Engine.Rendering;
using Kalvora.Engine.UI;
using Kalvora.Game.missions;

namespace Kalvora.Game.core;

/// <summary>The maps of the HUD, and the minimap setting: turning with the player (0) or north up (1).</summary>
public sealed partial class game_manager
{
    public List<Image> btn_minimap = new();
    public Minimap? minimap;
    public FullMap? fullmap;

    public void pilih_minimap(int v)
    {
        // The chosen mode lit like the other settings' rows.
        for (int i = 0; i < btn_minimap.Count; i++) btn_minimap[i].Color = i == v ? selected_button_color : new Color(0, 0, 0, 1);
        if (v is 0 or 1 && minimap != null) minimap.north_up = v == 1;
        Prefs.Set(SaveKeys.minimap, v);
    }
}
