using Kalvora.Engine;
using Kalvora.Game.missions;

namespace Kalvora.Game.world;

/// <summary>The map button: shows the full-size map, and hides it on the next press.</summary>
public sealed class player_canvas : Component
{
    public GameObject? fullsizemap;
    public bool isfullsize;
    /// <summary>The full map's own switch, so the pause menu's rule holds; the panel is switched directly without it.</summary>
    public FullMap? map;

    public void selectmap()
    {
        // Tab and Esc open and close the map too; the button starts from what is on screen.
        if (fullsizemap != null) isfullsize = fullsizemap.ActiveSelf;
        if (map != null) map.SetOpen(!isfullsize);
        else fullsizemap?.SetActive(!isfullsize);
        isfullsize = fullsizemap?.ActiveSelf ?? !isfullsize;
    }
}
