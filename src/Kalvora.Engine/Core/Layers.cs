namespace Kalvora.Engine;

/// <summary>One run's 32 named layers. Layer 0 is "Default"; the game registers its own names at start.</summary>
public sealed class LayerNames
{
    readonly string?[] names = new string?[32];

    public LayerNames() => Reset();

    internal void Reset()
    {
        Array.Clear(names);
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
    }

    /// <summary>Gives a free layer index a name; re-registering the same name returns its index.</summary>
    public int Register(string name, int? index = null)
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

    public int NameToLayer(string name) => Array.IndexOf(names, name);
    public string LayerToName(int layer) => layer is >= 0 and < 32 ? names[layer] ?? "" : "";
}

/// <summary>The current host's layer names, and masks over them.</summary>
public static class LayerMask
{
    public const int Everything = ~0;

    static LayerNames N => HostContext.Current.Layers;

    internal static void ResetNames() => N.Reset();

    /// <summary>Gives a free layer index a name; re-registering the same name returns its index.</summary>
    public static int Register(string name, int? index = null) => N.Register(name, index);

    public static int NameToLayer(string name) => N.NameToLayer(name);
    public static string LayerToName(int layer) => N.LayerToName(layer);

    /// <summary>Mask with the bits of the named layers; unknown names are ignored.</summary>
    public static int GetMask(params string[] layerNames)
    {
        var n = N;
        int mask = 0;
        foreach (var name in layerNames)
        {
            int i = n.NameToLayer(name);
            if (i >= 0) mask |= 1 << i;
        }
        return mask;
    }

    public static bool Contains(int mask, int layer) => layer is >= 0 and < 32 && (mask & (1 << layer)) != 0;
}
