namespace Kalvora.Engine;

/// <summary>The 32 named layers. Layer 0 is "Default"; the game registers its own names at start.</summary>
public static class LayerMask
{
    static readonly string?[] names = new string?[32];

    static LayerMask() => ResetNames();

    public const int Everything = ~0;

    internal static void ResetNames()
    {
        Array.Clear(names);
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
    }

    /// <summary>Gives a free layer index a name; re-registering the same name returns its index.</summary>
    public static int Register(string name, int? index = null)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("a layer needs a name");
        int existing = NameToLayer(name);
        if (existing >= 0)
        {
            if (index is { } want && want != existing)
                throw new InvalidOperationException($"layer \"{name}\" is already layer {existing}, not {want}");
            return existing;
        }
        if (index is { } at)
        {
            if (at is < 0 or >= 32) throw new ArgumentOutOfRangeException(nameof(index), $"layer {at} for \"{name}\" is outside 0..31");
            if (names[at] != null) throw new InvalidOperationException($"layer {at} is already \"{names[at]}\"; \"{name}\" needs another");
            names[at] = name;
            return at;
        }
        int i = Array.FindIndex(names, 8, n => n == null);
        if (i < 0) throw new InvalidOperationException($"no free layer for \"{name}\"");
        names[i] = name;
        return i;
    }

    public static int NameToLayer(string name) => Array.IndexOf(names, name);
    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? names[layer] ?? "" : "";

    /// <summary>Mask with the bits of the named layers; unknown names are ignored.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int i = NameToLayer(n);
            if (i >= 0) mask |= 1 << i;
        }
        return mask;
    }

    public static bool Contains(int mask, int layer) => layer is >= 0 and < 32 && (mask & (1 << layer)) != 0;
}
