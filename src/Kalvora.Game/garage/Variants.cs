using Kalvora.Engine;

namespace Kalvora.Game.garage;

/// <summary>Switching a list of part variants so that exactly one shows.</summary>
public static class Variants
{
    /// <summary>
    /// Switches every variant off and variant <paramref name="id"/> on. An id the list does not
    /// have (a store edited by hand, a catalogue that shrank) shows the stock variant 0 and says so.
    /// </summary>
    public static void ShowOnly(IReadOnlyList<GameObject?> variants, int id, string what)
    {
        foreach (var v in variants) v?.SetActive(false);
        if (variants.Count == 0) return;
        if (id < 0 || id >= variants.Count)
        {
            Log.Warning($"{what}: option {id} does not exist ({variants.Count} options); showing option 0");
            id = 0;
        }
        variants[id]?.SetActive(true);
    }
}
