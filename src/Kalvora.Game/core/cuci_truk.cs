using System.Collections;
using Kalvora.Engine;
using Kalvora.Engine.Animation;

namespace Kalvora.Game.core;

/// <summary>
/// A wash bay. The bay's volume hands it to the game manager while the truck stands inside; the
/// soap and rinse routines hang on it and start its two machines.
/// </summary>
public sealed class cuci_truk : Component
{
    /// <summary>Soap machinery; bool parameter "open".</summary>
    public Animator? anim;
    /// <summary>Rinse machinery; bool parameter "open".</summary>
    public Animator? anim_finish;

    public void wash_soap() => StartCoroutine(open(anim));

    public void wash_finish() => StartCoroutine(open(anim_finish));

    static IEnumerator open(Animator? machine)
    {
        if (machine == null) yield break;
        machine.SetBool("open", true);
        yield return new WaitForSeconds(1f);
        machine.SetBool("open", false);
    }
}
