using Kalvora.Engine;
using Kalvora.Engine.UI;

namespace Kalvora.Game.missions;

/// <summary>A job's point on the minimap: shown while that point is open on the map (a start before the job, the finish during it).</summary>
public sealed class minimap_marker : Component
{
    /// <summary>Path of the point under the mission manager ("misi_bak_1/sawit_ke_gudang/start").</summary>
    public string target_path = "";
    public GameObject? target;
    public Image? image;

    protected override void LateUpdate()
    {
        if (!target.IsAlive() && Misi_Manager.MisiM is { } manager) target = manager.Transform.Find(target_path)?.GameObject;
        if (image != null) image.Enabled = target.IsAlive() && target!.ActiveInHierarchy;
    }
}
