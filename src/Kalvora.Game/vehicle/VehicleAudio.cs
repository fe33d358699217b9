using Kalvora.Engine;

namespace Kalvora.Game.vehicle;

/// <summary>The truck's engine sound and gauges. For now it publishes the off-road rolling volume the dirt reads.</summary>
public sealed class VehicleAudio : Component
{
    /// <summary>Volume of the off-road rolling sound, 0 on paved ground.</summary>
    public float offvoll;
}
