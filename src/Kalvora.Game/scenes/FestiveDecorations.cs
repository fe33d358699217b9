using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Game.content;
using Kalvora.Game.missions;
using Kalvora.Game.world.MapGeometry;

namespace Kalvora.Game.scenes;

/// <summary>
/// Red-and-white banners on poles along the town's main street, for Independence Day. They stand
/// in the scene, and the remote switch of the map manager hides or shows them.
/// </summary>
public static class FestiveDecorations
{
    const float SpacingM = 18f, SetBackM = 2.8f, KeepOffCrossingM = 12f;
    static readonly Color Red = Color.FromBytes(206, 17, 38), White = Color.FromBytes(245, 245, 240), Pole = Color.FromBytes(200, 200, 196);

    public static GameObject Build(GameObject mapRoot, MapLayout map, Terrain terrain, Material material, map_manager? mm)
    {
        var root = new GameObject("kemerdekaan", mapRoot.Transform);
        var mesh = Banner();
        var index = new MapIndex(map);
        int i = 0;
        // The widest streets: the town's boulevard.
        float widest = map.Roads.Edges.Count > 0 ? map.Roads.Edges.Max(e => e.WidthM) : 0;
        foreach (var s in index.Segments.Where(s => map.Roads.Edges[s.EdgeIndex].WidthM >= widest))
        {
            var along = s.B - s.A;
            float length = along.Length();
            if (length < 1) continue;
            var dir = along / length;
            var side = new Vector2(-dir.Y, dir.X);
            for (float d = KeepOffCrossingM; d <= length - KeepOffCrossingM; d += SpacingM)
                foreach (float sign in new[] { -1f, 1f })
                {
                    var p = s.A + dir * d + side * sign * (s.HalfWidthM + SetBackM);
                    if (index.DistanceToPlace(p) <= 1f) continue;
                    var go = new GameObject($"bendera_{i++}", root.Transform);
                    go.Transform.Position = new Vector3(p.X, terrain.HeightAt(p.X, p.Y), p.Y);
                    go.Transform.Rotation = MathUtil.FromEuler(new Vector3(0, MathF.Atan2(dir.X, dir.Y) * 180f / MathF.PI, 0));
                    var r = go.AddComponent<MeshRenderer>();
                    r.Mesh = mesh;
                    r.Material = material;
                    r.CullDistance = 160;
                }
        }
        if (mm != null) mm.kemerdekaan.Add(root);
        return root;
    }

    /// <summary>A pole with a small arm at the top and a long banner hanging from it, red over white.</summary>
    static Mesh Banner()
    {
        var b = new MeshBuilder();
        b.AddCylinder(Vector3.Zero, 0.07f, 0.05f, 6.2f, 8, Pole);
        b.AddBox(new Vector3(0, 6.05f, 0.3f), new Vector3(0.05f, 0.05f, 0.7f), Pole);
        b.AddBox(new Vector3(0, 5.1f, 0.45f), new Vector3(0.03f, 1.8f, 0.5f), Red);
        b.AddBox(new Vector3(0, 3.3f, 0.45f), new Vector3(0.03f, 1.8f, 0.5f), White);
        return b.Build("kemerdekaan_banner");
    }
}
