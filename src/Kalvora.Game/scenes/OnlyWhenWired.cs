using Kalvora.Engine;
using Kalvora.Engine.UI;

namespace Kalvora.Game.scenes;

/// <summary>Keeps a button away while nothing listens to it: a feature that is not in the game yet shows no dead button.</summary>
public sealed class OnlyWhenWired : Component
{
    protected override void OnEnable() => Check();
    protected override void LateUpdate() => Check();

    void Check()
    {
        if (GetComponent<Button>() is not { OnClickListeners.Count: > 0 }) GameObject.SetActive(false);
    }
}
