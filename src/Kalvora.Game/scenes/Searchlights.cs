/*
 * Builds two light cones under the dealer's place on the map and leaves their motion to the
 * sorot_lampu component on each. Build makes one strip texture, one material and one mesh from
 * Beam, then hangs both beams on a holder whose NightOnly component covers the pair. A map without
 * the dealer's place gets no beams and no warning. The strip's length ties the texture, the mesh's
 * UVs and the colour step together.
 */
using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Game.world;

namespace Kalvora.Game.scenes;

/// <summary>Two searchlight beams over the truck dealer, swinging against each other and stepping through their colours.</summary>
public static class Searchlights
{
    static readonly Color[] Strip =
    [
        new(1f, 0.85f, 0.4f), new(0.5f, 0.8f, 1f), new(1f, 0.4f, 0.6f), new(0.6f, 1f, 0.6f),
        new(1f, 1f, 1f), new(1f, 0.6f, 0.2f), new(0.7f, 0.5f, 1f), new(0.4f, 1f, 0.95f),
    ];

    public static void Build(GameObject places)
    {
        if (places.Transform.Find("buy_sell_spot")?.GameObject is not { } dealer) return;
        // One pixel per colour in a single row, so a column of the texture is 1 / 8 of its width.
        var texture = Texture.FromPixels("sorot_strip", Strip.Length, 1, Strip.SelectMany(c => new[] { c.R8, c.G8, c.B8, (byte)255 }).ToArray());
        var material = new Material("sorot_lampu", Material.Unlit, new Color(1, 1, 1, 0.28f));
        material.SetTexture("_BaseMap", texture);
        var mesh = Beam(26f, 0.25f, 1.6f);
        var holder = new GameObject("searchlights", dealer.Transform);
        holder.AddComponent<NightOnly>();
        foreach (var (name, side) in new[] { ("sorot_lampu_L", -1f), ("sorot_lampu_R", 1f) })
        {
            var foot = new GameObject(name, holder.Transform);
            foot.Transform.LocalPosition = new Vector3(side * 9f, 0.2f, -4f);
            // Leaning out, so the two sweep across each other over the roof.
            foot.Transform.LocalRotation = MathUtil.FromEuler(new Vector3(0, 0, side * 14f));
            var r = foot.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Material = material;
            r.CastShadows = false;
            var beam = foot.AddComponent<sorot_lampu>();
            beam.rotate_angle = Vector3.UnitZ;
            // The sign of side gives the two beams opposite turns from the same settings.
            beam.rotate_degre = side * 0.45f;
            beam.time = 2.4f;
            // Multiplied by the 2.4 of time this comes to 1 / 8, exactly one column of the strip;
            // keep the two numbers in step when changing either.
            beam.ganti_warna = 1f / Strip.Length / 2.4f;
        }
    }

    /// <summary>An open cone up the Y axis from <paramref name="r0"/> to <paramref name="r1"/>, its texture's first column all over.</summary>
    static Mesh Beam(float length, float r0, float r1)
    {
        const int n = 14;
        var verts = new List<Vector3>();
        var idx = new List<int>();
        // Runs to n inclusive: the last pair repeats the first position to close the cone, giving
        // 30 vertices for 14 sides.
        for (int i = 0; i <= n; i++)
        {
            float a = i * MathF.Tau / n;
            var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            verts.Add(d * r0);
            verts.Add(d * r1 + new Vector3(0, length, 0));
        }
        for (int i = 0; i < n; i++)
        {
            // Even indices are the bottom ring, odd ones the top. The last side starts at k = 26
            // and reaches k + 3 = 29, the final vertex.
            int k = i * 2;
            idx.AddRange([k, k + 1, k + 3, k, k + 3, k + 2]);
        }
        var mesh = new Mesh
        {
            Name = "sorot_beam",
            Vertices = verts.ToArray(),
            UV = verts.Select(_ => new Vector2(0.5f / Strip.Length, 0.5f)).ToArray(),
            Colors = verts.Select(_ => Color.White).ToArray(),
            Indices = idx.ToArray(),
        };
        mesh.RecalculateNormals();
        return mesh;
    }
}
