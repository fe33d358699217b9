using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Game.content;
using Kalvora.Game.missions;
using static Kalvora.Game.garage.TruckModel.Parts;

namespace Kalvora.Game.garage.TruckModel;

/// <summary>
/// The cargo a bed can show, one object per cargo index under the bed's "muatan" holder, all
/// hidden until a job loads one. Fixed beds: sacks, crates, timber (steel rods on the steel bed)
/// and logs in look-alike variants (index 3). The flat deck: two containers and a machine crate.
/// The dump bed carries no objects but its heap, in one material per cargo index.
/// </summary>
public static class BedCargo
{
    /// <summary>How many cargo indices a bed of that kind has.</summary>
    public static int Count(BedKind kind) => kind switch { BedKind.Wooden or BedKind.Steel => 4, BedKind.Dump => DumpMaterials.Length, BedKind.Container => 3, _ => 0 };

    /// <summary>The cargo index that is drawn from look-alike variants on a fixed bed.</summary>
    public const int RandomIndex = 3;

    static readonly (string Name, Color Color)[] DumpMaterials =
    [
        ("muatan_pasir", Color.FromBytes(196, 164, 110)),
        ("muatan_pasir_sungai", Color.FromBytes(122, 112, 96)),
        ("muatan_tanah", Color.FromBytes(128, 84, 54)),
        ("muatan_kerikil", Color.FromBytes(150, 150, 146)),
    ];

    /// <summary>The heap materials of the dump bed by cargo index.</summary>
    public static List<Material> DumpTextures() => DumpMaterials.Select(d => new Material(d.Name, Material.Lit, d.Color)).ToList();

    /// <summary>Sacks, crates, timber or rods, and logs, filling a fixed bed's floor (holder at its centre).</summary>
    public static void Fixed(Transform holder, BedShape s, bool steel, Material m, kit_loadbak kit)
    {
        float hx = s.Hw - 0.08f, hz = s.Len / 2 - 0.14f;
        Add(kit, holder, "muatan_0", Sacks(hx, hz, s.Hs, steel ? Color.FromBytes(150, 152, 150) : Color.FromBytes(226, 214, 180)), m);
        Add(kit, holder, "muatan_1", Crates(hx, hz, s.Hs), m);
        Add(kit, holder, "muatan_2", steel ? Rods(hx, hz) : Planks(hx, hz), m);
        var logs = Add(kit, holder, "muatan_3", null, m);
        var variants = logs.AddComponent<random_muatan>();
        int[][] rows = [[2, 1], [3, 2, 1], [4, 3, 2, 1]];
        for (int v = 0; v < rows.Length; v++)
        {
            var variant = Child(logs.Transform, "varian_" + v);
            Draw(variant.Transform, "logs", Logs(hx, hz, rows[v], v), m);
            variant.SetActive(false);
            variants.muatan.Add(variant);
        }
    }

    /// <summary>Two containers and a machine crate on the flat deck (holder on the deck's centre).</summary>
    public static void Flat(Transform holder, BedShape s, Material m, kit_loadbak kit)
    {
        float len = Math.Min(s.Len - 0.2f, 6.06f), hw = Math.Min(s.Hw, 1.22f);
        Add(kit, holder, "muatan_0", Container(len, hw, Color.FromBytes(178, 52, 40)), m);
        Add(kit, holder, "muatan_1", Container(len, hw, Color.FromBytes(36, 96, 160)), m);
        Add(kit, holder, "muatan_2", MachineCrates(len, hw), m);
    }

    static GameObject Add(kit_loadbak kit, Transform holder, string name, PartMesh? mesh, Material m)
    {
        var go = Child(holder, name);
        if (mesh != null) Draw(go.Transform, "mesh", mesh, m);
        go.SetActive(false);
        kit.muatan.Add(go);
        return go;
    }

    static PartMesh Sacks(float hx, float hz, float hs, Color c)
    {
        var p = new PartMesh();
        const float w = 0.55f, d = 0.85f, h = 0.24f;
        int cols = Math.Max(1, (int)(2 * hx / w)), rows = Math.Max(1, (int)(2 * hz / d));
        int layers = Math.Clamp((int)(hs / h), 1, 4);
        for (int l = 0; l < layers; l++)
        for (int i = 0; i < cols; i++)
        for (int j = 0; j < rows - (l % 2); j++)
        {
            float x = -hx + w * (i + 0.5f) + (l % 2) * 0.04f, z = -hz + d * (j + 0.5f + 0.5f * (l % 2)), y = l * h;
            var shade = c * (0.9f + 0.1f * ((i * 7 + j * 3 + l) % 3) / 2f);
            p.Box(new(x - w / 2 + 0.02f, y, z - d / 2 + 0.03f), new(x + w / 2 - 0.02f, y + h, z + d / 2 - 0.03f), shade);
            // Tied ends.
            p.Box(new(x - 0.08f, y + h * 0.3f, z + d / 2 - 0.04f), new(x + 0.08f, y + h * 0.8f, z + d / 2), shade * 0.85f);
        }
        return p;
    }

    static PartMesh Crates(float hx, float hz, float hs)
    {
        var p = new PartMesh();
        var wood = Color.FromBytes(176, 130, 76);
        var edge = Color.FromBytes(120, 84, 44);
        float size = Math.Min(0.95f, hx);
        int cols = Math.Max(1, (int)(2 * hx / size)), rows = Math.Max(1, (int)(2 * hz / size));
        for (int i = 0; i < cols; i++)
        for (int j = 0; j < rows; j++)
        {
            int high = (i + j) % 3 == 0 ? 1 : 2;
            for (int l = 0; l < high && (l + 1) * size * 0.8f <= hs + 0.5f; l++)
            {
                var min = new Vector3(-hx + i * size + 0.03f, l * size * 0.8f, -hz + j * size + 0.03f);
                var max = min + new Vector3(size - 0.06f, size * 0.8f - 0.02f, size - 0.06f);
                p.Box(min, max, wood);
                // Battens across the faces.
                p.Box(new(min.X - 0.01f, min.Y + 0.06f, min.Z - 0.01f), new(max.X + 0.01f, min.Y + 0.14f, max.Z + 0.01f), edge);
                p.Box(new(min.X - 0.01f, max.Y - 0.14f, min.Z - 0.01f), new(max.X + 0.01f, max.Y - 0.06f, max.Z + 0.01f), edge);
            }
        }
        return p;
    }

    static PartMesh Planks(float hx, float hz)
    {
        var p = new PartMesh();
        var plank = Color.FromBytes(200, 160, 104);
        for (int l = 0; l < 4; l++)
        {
            float y = l * 0.16f;
            for (int i = 0; i < 6; i++)
            {
                float x0 = -hx + 0.1f + i * (2 * hx - 0.2f) / 6, x1 = x0 + (2 * hx - 0.2f) / 6 - 0.03f;
                p.Box(new(x0, y + 0.05f, -hz + 0.05f), new(x1, y + 0.15f, hz - 0.05f), plank * (0.92f + 0.04f * ((i + l) % 3)));
            }
            // Spacer sticks between the layers.
            foreach (float z in new[] { -hz * 0.7f, 0, hz * 0.7f })
                p.Box(new(-hx + 0.1f, y, z - 0.04f), new(hx - 0.1f, y + 0.05f, z + 0.04f), plank * 0.7f);
        }
        return p;
    }

    static PartMesh Rods(float hx, float hz)
    {
        var p = new PartMesh();
        var rust = Color.FromBytes(120, 72, 48);
        foreach (float bx in new[] { -hx * 0.55f, 0, hx * 0.55f })
        {
            for (int k = 0; k < 7; k++)
            {
                float a = k * MathF.Tau / 7, r = k == 0 ? 0 : 0.12f;
                var at = new Vector3(bx + MathF.Cos(a) * r, 0.16f + MathF.Sin(a) * r, 0);
                p.B.AddFrustum(at - new Vector3(0, 0, hz - 0.05f), at + new Vector3(0, 0, hz - 0.05f), 0.035f, 0.035f, 5, rust);
            }
            foreach (float z in new[] { -hz * 0.6f, hz * 0.6f })
                p.B.AddFrustum(new(bx, 0.16f, z - 0.03f), new(bx, 0.16f, z + 0.03f), 0.19f, 0.19f, 10, Trim.Dark);
        }
        return p;
    }

    /// <summary>A pile of logs in rows from the floor up; the variant changes the log size and the pile.</summary>
    static PartMesh Logs(float hx, float hz, int[] rows, int variant)
    {
        var p = new PartMesh();
        var bark = Color.FromBytes(104, 72, 44);
        var cut = Color.FromBytes(214, 176, 120);
        float r = Math.Min(hx / rows[0], 0.42f) * 0.98f;
        for (int row = 0; row < rows.Length; row++)
        {
            int n = rows[row];
            float y = r + row * r * 1.72f;
            for (int i = 0; i < n; i++)
            {
                float x = (i - (n - 1) / 2f) * 2 * r;
                // Logs of a pile differ a little in length and girth.
                float len = hz - 0.1f * ((i + row + variant) % 3), rr = r * (0.9f + 0.05f * ((i * 5 + row) % 3));
                p.B.AddFrustum(new(x, y, -len), new(x, y, len), rr, rr * 0.94f, 9, bark, false, false);
                p.B.AddFrustum(new(x, y, -len - 0.01f), new(x, y, -len), rr * 0.96f, rr * 0.96f, 9, cut, true, false);
                p.B.AddFrustum(new(x, y, len), new(x, y, len + 0.01f), rr * 0.9f, rr * 0.9f, 9, cut, false, true);
            }
        }
        return p;
    }

    static PartMesh Container(float len, float hw, Color c)
    {
        var p = new PartMesh();
        const float h = 2.59f;
        float hz = len / 2;
        p.Box(new(-hw, 0.05f, -hz), new(hw, h, hz), c);
        // Corrugated walls, door bars at the rear end, corner castings.
        for (int i = 1; i < 20; i++)
        {
            float z = -hz + len * i / 20;
            foreach (float x in new[] { -1f, 1f })
                p.Box(new(x * hw - 0.02f, 0.15f, z - 0.06f), new(x * hw + 0.02f, h - 0.12f, z + 0.06f), c * 0.85f);
        }
        foreach (float x in new[] { -0.6f, -0.2f, 0.2f, 0.6f })
            p.Box(new(x * hw - 0.025f, 0.2f, -hz - 0.04f), new(x * hw + 0.025f, h - 0.1f, -hz), Trim.Steel);
        p.Box(new(-0.01f, 0.15f, -hz - 0.02f), new(0.01f, h - 0.1f, -hz), c * 0.6f);
        foreach (float x in new[] { -1f, 1f })
        foreach (float z in new[] { -1f, 1f })
        foreach (float y in new[] { 0.05f, h - 0.15f })
        {
            float xa = x < 0 ? -hw - 0.01f : hw - 0.1f, za = z < 0 ? -hz - 0.01f : hz - 0.1f;
            p.Box(new(xa, y, za), new(xa + 0.11f, y + 0.15f, za + 0.11f), Trim.Dark);
        }
        // Name band on the sides.
        foreach (float x in new[] { -1f, 1f })
            p.Box(new(x * hw - 0.025f, h - 0.75f, -hz * 0.6f), new(x * hw + 0.025f, h - 0.4f, hz * 0.6f), Trim.White);
        return p;
    }

    static PartMesh MachineCrates(float len, float hw)
    {
        var p = new PartMesh();
        var wood = Color.FromBytes(186, 140, 84);
        float hz = len / 2;
        p.Box(new(-hw + 0.05f, 0, -hz + 0.1f), new(hw - 0.05f, 1.6f, -0.1f), wood);
        p.Box(new(-hw + 0.1f, 0, 0.2f), new(hw - 0.1f, 1.2f, hz - 0.1f), wood * 0.95f);
        foreach (var (z0, z1, top) in new[] { (-hz + 0.1f, -0.1f, 1.6f), (0.2f, hz - 0.1f, 1.2f) })
        {
            foreach (float y in new[] { 0.12f, top - 0.2f })
                p.Box(new(-hw + 0.03f, y, z0 - 0.02f), new(hw - 0.03f, y + 0.1f, z1 + 0.02f), wood * 0.7f);
            // The yellow lifting frame of the machine inside shows over the top.
            p.Box(new(-0.3f, top, (z0 + z1) / 2 - 0.3f), new(0.3f, top + 0.25f, (z0 + z1) / 2 + 0.3f), Trim.Yellow);
        }
        // Straps down to the deck.
        foreach (float z in new[] { -hz * 0.6f, -hz * 0.2f, hz * 0.3f, hz * 0.7f })
            p.Box(new(-hw, 0, z - 0.03f), new(hw, z < 0 ? 1.63f : 1.23f, z + 0.03f), Color.FromBytes(230, 120, 20), Faces.Bottom);
        return p;
    }
}
