using Kalvora.Engine;

namespace Kalvora.Game.core;

/// <summary>
/// The first-purchase guide: stage 0 asks for a truck, stage 1 points to the cargo-bed shop and
/// covers the body-kit shop, stage 2 hides it all. The stage is saved as "tutorial".
/// </summary>
public sealed class TutorialGuide
{
    readonly game_manager gm;

    public TutorialGuide(game_manager gm) => this.gm = gm;

    public int id_tutorial;
    /// <summary>The hint of each stage (stages 0 and 1 have one).</summary>
    public List<GameObject> tutorial = new();
    public GameObject? cover_bodykit;
    public GameObject? waypoint_loadbak;

    public void tutorial_set(int stage)
    {
        foreach (var hint in tutorial) hint?.SetActive(false);
        if (stage == 2)
        {
            cover_bodykit?.SetActive(false);
            waypoint_loadbak?.SetActive(false);
        }
        else
        {
            if (stage == 1)
            {
                cover_bodykit?.SetActive(true);
                waypoint_loadbak?.SetActive(true);
            }
            if (stage >= 0 && stage < tutorial.Count) tutorial[stage]?.SetActive(true);
            else Log.Warning($"tutorial stage {stage} has no hint");
        }
        Prefs.Set(SaveKeys.tutorial, stage);
    }

    /// <summary>Picks the stage during the profile load, right after the bed is known.</summary>
    public void tutorial_on()
    {
        if (gm._akun is { loadbak_id: not 0 })
        {
            tutorial_set(2);
            id_tutorial = 2;
        }
        else if (Prefs.Has(SaveKeys.tutorial))
        {
            // The stored stage is shown; id_tutorial keeps the value the scene gave it.
            tutorial_set(Prefs.Get(SaveKeys.tutorial));
        }
        else
        {
            id_tutorial = 0;
            tutorial_set(0);
        }
    }
}
