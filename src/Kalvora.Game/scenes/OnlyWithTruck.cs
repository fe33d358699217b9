using Kalvora.Engine;
using Kalvora.Game.core;

namespace Kalvora.Game.scenes;

/// <summary>Keeps a shop's service button away while no truck is owned: a shop that fits parts to the truck has nothing to offer then.</summary>
public sealed class OnlyWithTruck : Component
{
    public game_manager? gm;

    protected override void OnEnable() => Check();
    protected override void LateUpdate() => Check();

    void Check()
    {
        if ((gm ?? game_manager.GM)?.OwnedTruck == null) GameObject.SetActive(false);
    }
}
