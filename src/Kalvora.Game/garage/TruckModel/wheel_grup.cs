using Kalvora.Engine;

namespace Kalvora.Game.garage;

/// <summary>The rim variants of every wheel position of a truck; rim id i is entry i at every position.</summary>
public sealed class wheel_grup : Component
{
    public List<wheel_pilihan> all_wheel = new();
}
