using Kalvora.Engine;
using Kalvora.Game.content;
using Kalvora.Game.core;

namespace Kalvora.Game.scenes;

/// <summary>
/// The hydraulics and mirror buttons of the driving controls: shown only when the owned truck has
/// parts that move; their bound keys press them.
/// </summary>
public sealed class TruckPartButtons : Component
{
    public GameObject? hydrolis, spion;

    protected override void Update()
    {
        var kit = game_manager.GM?.OwnedKit;
        bool hydraulics = kit != null && kit.hydrolis_anim.Count > 0;
        bool mirrors = kit != null && kit.spion_anim.Count > 0;
        if (hydrolis != null && hydrolis.ActiveSelf != hydraulics) hydrolis.SetActive(hydraulics);
        if (spion != null && spion.ActiveSelf != mirrors) spion.SetActive(mirrors);
        var input = GameHost.Require.Input;
        if (Input.GetButtonDown(GameInputs.HydraulicsKey)) input.TapButton("hydrolis");
        if (Input.GetButtonDown(GameInputs.MirrorsKey)) input.TapButton("spion");
    }
}
