using Kalvora.Engine;
using Kalvora.Game.core;

namespace Kalvora.Game.missions;

/// <summary>Map-wide settings of the loaded map: what hides while a job is under way and the current region's workshop. Published in <see cref="MM"/>.</summary>
public sealed class map_manager : Component
{
    /// <summary>The current host's map_manager.</summary>
    public static map_manager? MM { get => HostSlot<map_manager>.Value; set => HostSlot<map_manager>.Value = value; }

    public List<GameObject> hide_on_misi = new();
    /// <summary>The workshop of the current region; the truck reset takes the truck there.</summary>
    public Transform? bengkel_posisi;

    protected override void Awake()
    {
        MM = this;
        if (game_manager.GM is { } gm) gm.MM = this;
    }

    protected override void OnDestroy()
    {
        if (MM == this) MM = null;
        if (game_manager.GM is { } gm && gm.MM == this) gm.MM = null;
    }
}
