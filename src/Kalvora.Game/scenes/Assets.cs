using Kalvora.Engine;
using Kalvora.Engine.Rendering;

namespace Kalvora.Game.scenes;

/// <summary>
/// Materials shared by every scene of a run, like material assets: the map's renderers use them and
/// the settings in the driving scene change them, whichever scene is loaded first.
/// </summary>
public sealed class Assets
{
    /// <summary>The current host's materials.</summary>
    public static Assets Shared => HostContext.Current.Services.GetOrAdd(() => new Assets());

    /// <summary>Fresh materials for a new run.</summary>
    public static void Reset() => HostContext.Current.Services.Set(new Assets());

    public Material World { get; } = Lit("world");
    public Material Building { get; } = Lit("building");
    public Material Terrain { get; } = Lit("terrain");
    public Material Road { get; } = Lit("road");
    public Material Marking { get; } = Lit("marking");
    public Material Grass { get; } = Lit("grass");
    public Material Tree { get; } = Lit("tree");
    public Material Water { get; } = Lit("water");
    /// <summary>Window panes that light up at night, and panes that stay dark (nobody home).</summary>
    public Material WindowsLit { get; } = Glowing("windows_lit", new Color(0.62f, 0.47f, 0.24f));
    public Material WindowsDark { get; } = Lit("windows_dark");
    /// <summary>The glass of the street lamps, glowing while they are on.</summary>
    public Material LampGlass { get; } = Glowing("street_lamp_glass", new Color(1f, 0.86f, 0.6f));
    /// <summary>The sky the day-night cycle colours.</summary>
    public Material Sky { get; } = new("sky", Material.Unlit);

    /// <summary>Every lit world material, the tinted copies included (the lighting setting changes them all).</summary>
    public IEnumerable<Material> Diffuse => new[] { World, Building, Road, Marking, Tree, Grass, Water, WindowsLit, WindowsDark, LampGlass }.Concat(tintedList);
    public IEnumerable<Material> TerrainMaterials => new[] { Terrain };

    readonly Dictionary<(Material, int), Material> tinted = new();

    /// <summary>
    /// A copy of <paramref name="baseMaterial"/> coloured with a tint, shared by every renderer of
    /// nearly the same tint so they still draw together. Tints are rounded to eighths.
    /// </summary>
    public Material Tinted(Material baseMaterial, Color tint)
    {
        static int Q(float v) => Math.Clamp((int)MathF.Round(v * 8f), 0, 8);
        int key = Q(tint.R) | Q(tint.G) << 4 | Q(tint.B) << 8;
        if (key == (8 | 8 << 4 | 8 << 8)) return baseMaterial;
        if (tinted.TryGetValue((baseMaterial, key), out var m)) return m;
        m = baseMaterial.Clone($"{baseMaterial.Name}_{key:x3}");
        m.Color = new Color(Q(tint.R) / 8f, Q(tint.G) / 8f, Q(tint.B) / 8f);
        tinted[(baseMaterial, key)] = m;
        tintedList.Add(m);
        return m;
    }

    readonly List<Material> tintedList = new();

    /// <summary>A lit material with an emission colour, switched off until the lamps come on.</summary>
    static Material Glowing(string name, Color emission)
    {
        var m = Lit(name);
        m.SetColor("_emission", emission);
        m.DisableKeyword("_EMISSION");
        return m;
    }

    static Material Lit(string name)
    {
        var m = new Material(name, Material.Lit, Color.White);
        m.SetFloat("_unlit", 1f);
        return m;
    }
}
