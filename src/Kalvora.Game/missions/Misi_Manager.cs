using Kalvora.Engine;

namespace Kalvora.Game.missions;

/// <summary>The job groups by bed id (0 none, 1, 2, ...); only the owned bed's group is shown. Published in <see cref="MisiM"/>.</summary>
public sealed class Misi_Manager : Component
{
    /// <summary>The current host's Misi_Manager.</summary>
    public static Misi_Manager? MisiM { get => HostSlot<Misi_Manager>.Value; set => HostSlot<Misi_Manager>.Value = value; }

    public List<GameObject> list_misi = new();

    protected override void Awake() => MisiM = this;

    // Until the profile knows the bed, only the group of "no bed" (which is empty) shows.
    protected override void Start() => Kalvora.Game.core.game_manager.GM?.set_misi();

    protected override void OnDestroy()
    {
        if (MisiM == this) MisiM = null;
    }
}
