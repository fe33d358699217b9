using Kalvora.Engine;

namespace Kalvora.Game.garage;

/// <summary>The rim variants at one wheel position, in rim-id order.</summary>
public sealed class wheel_pilihan : Component
{
    public List<GameObject> wheel_custom = new();
}
