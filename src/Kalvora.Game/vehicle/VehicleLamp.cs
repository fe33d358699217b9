using Kalvora.Engine;

namespace Kalvora.Game.vehicle;

/// <summary>Marks a lamp mesh of the truck (head, city, indicator and brake lights).</summary>
public sealed class VehicleLamp : Component
{
    public string kind = "head";
}
