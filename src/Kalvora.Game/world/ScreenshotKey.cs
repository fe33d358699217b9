using Kalvora.Engine;
using Kalvora.Game.content;
using Kalvora.Game.core;

namespace Kalvora.Game.world;

/// <summary>The screenshot key: the frame as it is goes into the photo album.</summary>
public sealed class ScreenshotKey : Component
{
    protected override void Update()
    {
        if (Input.GetButtonDown(GameInputs.ScreenshotKey)) game_manager.GM?.Photo.screenshot();
    }
}
