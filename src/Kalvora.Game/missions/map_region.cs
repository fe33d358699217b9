using Kalvora.Engine;

namespace Kalvora.Game.missions;

/// <summary>
/// A region of the map. Its own objects hang below it; the parts of it that must sit under a shared
/// root elsewhere (the street lamps and lit windows the day-night cycle switches) are listed in
/// <see cref="parts"/> and follow the region on and off, so a region switched off draws nothing and
/// holds no collider.
/// </summary>
public sealed class map_region : Component
{
    public string id = "";
    /// <summary>Key of the region's name in the texts.</summary>
    public string name_key = "";
    public List<GameObject> parts = new();

    protected override void OnEnable()
    {
        foreach (var p in parts) p?.SetActive(true);
        if (map_manager.MM is { } mm) mm.RegionShown(this);
    }

    protected override void OnDisable()
    {
        foreach (var p in parts) p?.SetActive(false);
    }
}
