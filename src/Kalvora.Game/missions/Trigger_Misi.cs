using Kalvora.Engine;
using Kalvora.Engine.Physics;

namespace Kalvora.Game.missions;

/// <summary>A job's start or finish volume: the truck's chassis driving in starts the loading or the unloading.</summary>
public sealed class Trigger_Misi : Component
{
    public bool start;
    public misi? _misi;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("chassis") || _misi == null) return;
        if (start) _misi.start_misi();
        else _misi.finish_misi();
    }
}
