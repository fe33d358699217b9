using Kalvora.Engine;
using Kalvora.Game.content;

namespace Kalvora.Game.vehicle;

/// <summary>
/// Turns on the "on_foot" bindings (the walking stick "movex" and "movey", "jump", running and
/// the look stick) while the on-foot control panel it sits on shows; hiding the panel lets go of
/// everything.
/// </summary>
public sealed class OnFootKeys : Component
{
    protected override void OnEnable() => GameHost.Require.Input.SetContext(GameInputs.OnFoot, true);

    protected override void OnDisable() => GameHost.Current?.Input.SetContext(GameInputs.OnFoot, false);
}
