using Kalvora.Engine;

namespace Kalvora.Game.scenes;

/// <summary>Hides another object while its own object shows (the service buttons behind a dialog, which keys could still press).</summary>
public sealed class HideWhileOpen : Component
{
    public GameObject? target;

    protected override void OnEnable() => target?.SetActive(false);

    protected override void OnDisable() => target?.SetActive(true);
}
