using Kalvora.Engine;
using Kalvora.Engine.Physics;

namespace Kalvora.Game.missions;

/// <summary>
/// A start point that draws one of its jobs when the truck's chassis drives in: entry k of
/// <see cref="selection"/>, k uniform from 0 to n − 2, so the last entry is never drawn. The drawn
/// job shows and loads, and the picker hides until that job is done.
/// </summary>
public sealed class trigger_misi_selector : Component
{
    public List<GameObject> selection = new();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("chassis") || selection.Count == 0) return;
        int k = Draw(selection.Count);
        var picked = selection[k];
        picked?.SetActive(true);
        picked?.GetComponent<misi>()?.start_misi();
        GameObject.SetActive(false);
    }

    /// <summary>0 to n − 2 (0 with one entry).</summary>
    public static int Draw(int n) => MissionDice.Source.Next(0, Math.Max(1, n - 1));
}
