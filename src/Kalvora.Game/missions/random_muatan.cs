using Kalvora.Engine;

namespace Kalvora.Game.missions;

/// <summary>Look-alike variants of one cargo object; the loading routine shows exactly one of them.</summary>
public sealed class random_muatan : Component
{
    public List<GameObject> muatan = new();
}
