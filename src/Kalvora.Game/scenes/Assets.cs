using Kalvora.Engine.Rendering;

namespace Kalvora.Game.scenes;

/// <summary>
/// Materials shared by every scene of a run, like material assets: the map's renderers use them and
/// the settings in the driving scene change them, whichever scene is loaded first.
/// </summary>
public sealed class Assets
{
    public static Assets Shared { get; private set; } = new();

    /// <summary>Fresh materials for a new run (tests start from clean ones).</summary>
    public static void Reset() => Shared = new Assets();

    public Material World { get; } = Lit("world");
    public Material Building { get; } = Lit("building");
    public Material Terrain { get; } = Lit("terrain");
    public Material Road { get; } = Lit("road");
    public Material Marking { get; } = Lit("marking");
    public Material Grass { get; } = Lit("grass");
    public Material Tree { get; } = Lit("tree");
    public Material TruckBody { get; } = Lit("truck_body");
    public Material Water { get; } = Lit("water");

    public IEnumerable<Material> Diffuse => new[] { World, Building, Road, Marking, Tree, Grass };
    public IEnumerable<Material> TerrainMaterials => new[] { Terrain };

    static Material Lit(string name)
    {
        var m = new Material(name, Material.Lit, Color.White);
        m.SetFloat("_unlit", 1f);
        return m;
    }
}
