using Kalvora.Engine;
using Kalvora.Game.core;

namespace Kalvora.Game.world;

/// <summary>On the photo panel: the panel leaves with the walker (getting into the truck), as its close button would.</summary>
public sealed class PhotoModePanel : Component
{
    protected override void LateUpdate()
    {
        if (game_manager.GM is not { } gm || gm.fps_player is not { } walker || walker.ActiveInHierarchy) return;
        gm.exit_photomode();
        gm.ui_photomode?.SetActive(false);
    }
}
