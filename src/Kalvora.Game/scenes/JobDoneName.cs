using Kalvora.Engine;
using Kalvora.Engine.UI;
using Kalvora.Game.core;

namespace Kalvora.Game.scenes;

/// <summary>Names the job on the job-done panel when it opens.</summary>
public sealed class JobDoneName : Component
{
    public Text? label;

    protected override void OnEnable()
    {
        if (label != null) label.Value = game_manager.GM?.FinishedMission?.DisplayName ?? "";
    }
}
