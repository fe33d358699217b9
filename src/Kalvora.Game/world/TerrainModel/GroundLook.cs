using Kalvora.Engine.Rendering;
using Kalvora.Game.content;

namespace Kalvora.Game.world.TerrainModel;

/// <summary>
/// The ground material: "_splat" tells the lit shader that the vertex colour holds layer weights,
/// "_Layer0" to "_Layer3" are the layers' colours from the map's content.
/// </summary>
public static class GroundLook
{
    public const string Splat = "_splat";
    public static readonly string[] LayerColor = ["_Layer0", "_Layer1", "_Layer2", "_Layer3"];

    public static void Apply(Material m, TerrainDef def)
    {
        m.SetFloat(Splat, 1f);
        for (int i = 0; i < LayerColor.Length; i++)
        {
            var c = i < def.Layers.Count && Color.TryParseHex(def.Layers[i].Color, out var parsed) ? parsed : Color.White;
            m.SetColor(LayerColor[i], c);
        }
    }
}
