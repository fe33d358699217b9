/*
 * Hangs a holder object under a cab's head transform, gives it a `modul_rgb` component and hands
 * that component the strip renderers, colour list, ramp, textures and delays. `Strip` makes the
 * mesh of each bar and returns null for one that is too short, which `Build` then leaves out of
 * the renderer list. The strips of one cab share one material, while both textures are created on
 * first use and shared by all cabs.
 */
using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Game.vehicle;
using static Kalvora.Game.garage.TruckModel.Parts;

namespace Kalvora.Game.garage.TruckModel;

/// <summary>
/// The cab's RGB light module: LED strips along both sills and over the windscreen, driven by
/// <see cref="modul_rgb"/>, and the sixteen fixed colours, the cycle's ramp and the two textures it uses.
/// </summary>
public static class RgbModule
{
    /// <summary>The fixed colours, 0 to 15: the rainbow round, then white last (the first-start colour).</summary>
    public static readonly Color[] FixedColours =
    [
        new(1f, 0f, 0f), new(1f, 0.35f, 0f), new(1f, 0.6f, 0f), new(1f, 0.9f, 0f),
        new(0.6f, 1f, 0f), new(0f, 1f, 0f), new(0f, 1f, 0.5f), new(0f, 1f, 1f),
        new(0f, 0.6f, 1f), new(0f, 0.2f, 1f), new(0.35f, 0f, 1f), new(0.7f, 0f, 1f),
        new(1f, 0f, 1f), new(1f, 0f, 0.55f), new(1f, 0.5f, 0.7f), new(1f, 1f, 1f),
    ];

    /// <summary>
    /// Hue runs from 0 to 63/64, so the last texel is not a second red beside the first when the
    /// image repeats along a strip.
    /// </summary>
    static readonly Lazy<Texture> Rainbow = new(() =>
    {
        const int w = 64;
        var px = new byte[w * 4];
        for (int x = 0; x < w; x++)
        {
            var c = Kalvora.Engine.UI.ColorPicker.FromHsv(x / (float)w, 1, 1);
            px[x * 4] = c.R8; px[x * 4 + 1] = c.G8; px[x * 4 + 2] = c.B8; px[x * 4 + 3] = 255;
        }
        return Texture.FromPixels("rgb_tex", w, 1, px);
    });

    static readonly Lazy<Texture> White = new(() => Texture.FromPixels("white_tex", 1, 1, [255, 255, 255, 255]));

    /// <summary>
    /// The first and last stops are both red, so a cycle that wraps from 1 to 0 shows no jump. A
    /// new gradient is made per call, so modules do not share one.
    /// </summary>
    public static Gradient Ramp() => new(
        (0f, new Color(1, 0, 0)), (0.17f, new Color(1, 1, 0)), (0.33f, new Color(0, 1, 0)), (0.5f, new Color(0, 1, 1)),
        (0.67f, new Color(0, 0, 1)), (0.83f, new Color(1, 0, 1)), (1f, new Color(1, 0, 0)));

    public static modul_rgb Build(Transform head, CabLayout c)
    {
        var holder = Child(head, "modul_rgb");
        var module = holder.AddComponent<modul_rgb>();
        var material = new Material("modul_rgb", Material.Unlit);
        material.SetTexture("_Texture_emisive", White.Value);
        material.SetColor("_warna_emisive", FixedColours[^1]);
        // Half the width plus 12 mm puts the sill strips just outside the cab's sides: a width of
        // 2.4 gives x = 1.212, mirrored to −1.212 by `s`.
        float hw = c.W / 2 + 0.012f, y = c.CabBottom + 0.04f;
        foreach (var (side, s) in new[] { ("L", -1f), ("R", 1f) })
            if (Strip(holder.Transform, "rgb_sill_" + side, new(s * hw, y, c.CabBackZ + 0.05f), new(s * hw, y, c.CabFrontZ - 0.15f), new Vector3(s, 0, 0), material) is { } r)
                module.rgb_mesh.Add(r);
        float top = c.RoofFront + 0.02f, z = c.ScreenZ(c.RoofFront) + 0.04f;
        if (Strip(holder.Transform, "rgb_visor", new(-c.W * 0.42f, top, z), new(c.W * 0.42f, top, z), Vector3.UnitZ, material) is { } visor)
            module.rgb_mesh.Add(visor);
        module.rgb_warna_fix.AddRange(FixedColours);
        module.rgb_tex = Rainbow.Value;
        module.white_tex = White.Value;
        module.rgb_color = Ramp();
        module.time_delay = 0.05f;
        module.time_lampu_delay = 0.6f;
        return module;
    }

    /// <summary>A thin glowing bar from <paramref name="a"/> to <paramref name="b"/>, its texture running along it once every 1.5 m.</summary>
    static MeshRenderer? Strip(Transform parent, string name, Vector3 a, Vector3 b, Vector3 outward, Material material)
    {
        var along = b - a;
        float length = along.Length();
        if (length < 0.05f) return null;
        var up = Vector3.UnitY * 0.025f;
        var o = Vector3.Normalize(outward) * 0.02f;
        var corners = new[] { a - up, b - up, b + up, a + up };
        var verts = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        // A 3 m strip gets u = 2, two rounds of the texture, so the pattern keeps its scale
        // whatever the cab's length.
        float u = length / 1.5f;
        // `shift` moves the whole quad and `lift` only its upper edge. Indices count from `i0` (0
        // to 3, then 4 to 7), so the two faces share no vertices.
        void Face(Vector3 shift, Vector3 lift)
        {
            int i0 = verts.Count;
            verts.AddRange([a - up + shift, b - up + shift, b + up + shift + lift, a + up + shift + lift]);
            uv.AddRange([new(0, 1), new(u, 1), new(u, 0), new(0, 0)]);
            idx.AddRange([i0, i0 + 1, i0 + 2, i0, i0 + 2, i0 + 3]);
        }
        // The first face stands upright 2 cm out; the second starts at the unshifted lower edge
        // and leans out to meet the first one's top edge.
        Face(o, Vector3.Zero);
        Face(Vector3.Zero, o);
        var mesh = new Mesh { Name = name, Vertices = verts.ToArray(), UV = uv.ToArray(), Indices = idx.ToArray(), Colors = verts.Select(_ => Color.White).ToArray() };
        mesh.RecalculateNormals();
        return Draw(parent, name, mesh, material);
    }
}
