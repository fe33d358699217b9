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
        foreach (var img in btn_minimap) img.Color = RowIdle;
        if (v is 0 or 1 && minimap != null) minimap.north_up = v == 1;
        Prefs.Set(SaveKeys.minimap, v);
        mark_row(btn_minimap, v);
    }
}
