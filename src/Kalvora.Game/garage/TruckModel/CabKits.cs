/*
 * Builds the interchangeable accessories of a cab and records them, with their prices, in a
 * kit_head. Build runs Category once per accessory group; Category makes a child for each name,
 * calls the group's builder on it and leaves just the first one active. Lampu and Strobo build
 * their shapes here, while mirrors, roof parts and bumpers go to CabAccessories. Variants are told
 * apart by their index, so the order of names, objects and prices has to agree.
 */
using System.Numerics;
using Kalvora.Engine;
using Kalvora.Game.content;
using static Kalvora.Game.garage.TruckModel.Parts;

namespace Kalvora.Game.garage.TruckModel;

/// <summary>
/// A cab's accessory variants: one child per catalogue name in each category, grouped under
/// "lampu", "spion", "atap", "bumper" and "strobo"; variant 0 (the stock part) on, the rest off.
/// The look follows the variant's name, so a new name in the catalogue still gets a part.
/// </summary>
public static class CabKits
{
    public static void Build(Transform head, CabDef def, CabLayout c, TruckMaterials m, TruckRig rig, kit_head kit)
    {
        Category(head, "lampu", def.kit_lampu, kit.kit_lampu, (v, n, i) => Lampu(v, n, i, c, m, rig));
        Category(head, "spion", def.kit_spion, kit.kit_spion, (v, n, i) => CabAccessories.Spion(v, n, i, c, m));
        Category(head, "atap", def.kit_atap, kit.kit_atap, (v, n, i) => CabAccessories.Atap(v, n, i, c, m));
        Category(head, "bumper", def.kit_hbump, kit.kit_hbump, (v, n, i) => CabAccessories.Bumper(v, n, i, c, m));
        Category(head, "strobo", def.kit_strobo, kit.kit_strobo, (v, n, i) => Strobo(v, n, i, c, m));
        // Prices are appended in catalogue order, so entry i belongs to object i of the matching
        // list. Running Build twice on the same kit would append both a second time.
        kit.harga_kit_lampu.AddRange(def.harga_kit_lampu);
        kit.harga_kit_spion.AddRange(def.harga_kit_spion);
        kit.harga_kit_atap.AddRange(def.harga_kit_atap);
        kit.harga_kit_hbump.AddRange(def.harga_kit_hbump);
        kit.harga_kit_strobo.AddRange(def.harga_kit_strobo);
    }

    /// <summary>
    /// The order of names sets the index of the objects in list, and callers rely on it. An empty
    /// names list still creates the holder but adds nothing to it.
    /// </summary>
    public static void Category(Transform parent, string holderName, IReadOnlyList<string> names, List<GameObject> list, Action<Transform, string, int> build)
    {
        var holder = Child(parent, holderName).Transform;
        for (int i = 0; i < names.Count; i++)
        {
            var v = Child(holder, names[i]);
            // Variants are built in full even when they start switched off, so changing an
            // accessory later only takes toggling objects.
            build(v.Transform, names[i], i);
            v.SetActive(i == 0);
            list.Add(v);
        }
    }

    /// <summary>Headlamps and parking lamps, round or square, with spot, roof or fog lamps on some.</summary>
    static void Lampu(Transform v, string name, int index, CabLayout c, TruckMaterials m, TruckRig rig)
    {
        // The first matching keyword wins, so a name that fits both "led" and "kabut" becomes
        // style 1. A name without a known keyword falls back on its position: index 7 gives 7 % 5
        // = 2, the spot lamps.
        int style = Named(name, "led") ? 1 : Named(name, "sorot", "kuning") ? 2 : Named(name, "tembak") ? 3
            : Named(name, "kabut") ? 4 : Named(name, "standar") ? 0 : index % 5;
        bool square = style is 1 or 3;
        var trim = new PartMesh();
        float z = c.FrontZ + 0.01f, hw = c.W / 2;
        // Housing parts of both sides collect in one trim mesh, while lenses get a mesh per side
        // so that each becomes a lamp of its own.
        foreach (var (side, s) in new[] { ("L", -1f), ("R", 1f) })
        {
            var head = new PartMesh();
            var city = new PartMesh();
            var at = new Vector3(s * c.HeadX, c.HeadY, z);
            if (square)
            {
                head.Box(at + new Vector3(-0.17f, -0.075f, 0), at + new Vector3(0.17f, 0.075f, 0.025f), Trim.HeadGlass, Faces.Back);
                trim.Box(at + new Vector3(-0.2f, -0.13f, -0.005f), at + new Vector3(0.2f, 0.1f, 0.015f), Trim.Chrome, Faces.Back);
                // LED lamps carry their parking light as a strip under the lens.
                if (style == 1) city.Box(at + new Vector3(-0.17f, -0.118f, 0), at + new Vector3(0.17f, -0.092f, 0.03f), Trim.CityGlass, Faces.Back);
                else city.Box(at + new Vector3(-0.06f, -0.125f, 0), at + new Vector3(0.06f, -0.085f, 0.025f), Trim.CityGlass, Faces.Back);
            }
            else
            {
                head.DiscZ(at + new Vector3(0, 0, 0.02f), 0.12f, 0, 12, Trim.HeadGlass, 1);
                // The ring's inner radius equals the lens radius, and it lies 2 mm further back,
                // so the lens edge stays on top.
                trim.DiscZ(at + new Vector3(0, 0, 0.018f), 0.155f, 0.12f, 12, Trim.Chrome, 1);
                // The minus sign puts the parking lamp on the inner side of the headlamp, toward
                // the truck's centre, on both sides.
                var cp = at + new Vector3(-s * 0.24f, -0.03f, 0.02f);
                city.DiscZ(cp, 0.045f, 0, 8, Trim.CityGlass, 1);
                trim.DiscZ(cp - new Vector3(0, 0, 0.002f), 0.065f, 0.045f, 8, Trim.Chrome, 1);
            }
            Lamp(v, "headlight_" + side, "head", head, m, rig);
            Lamp(v, "citylight_" + side, "city", city, m, rig);

            var extra = new PartMesh();
            // Styles 0 and 1 match no case and leave extra empty.
            switch (style)
            {
                case 2: // yellow spot lamps standing on the bumper
                    // The centre is 0.13 above the bumper's top edge, so the stand, which reaches
                    // 0.13 down, ends exactly on it.
                    var sp = new Vector3(s * c.W * 0.2f, c.BumperY1 + 0.13f, c.FrontZ + 0.12f);
                    trim.Box(sp + new Vector3(-0.02f, -0.13f, -0.05f), sp + new Vector3(0.02f, -0.05f, -0.01f), Trim.Dark);
                    trim.B.AddFrustum(sp - new Vector3(0, 0, 0.09f), sp, 0.05f, 0.1f, 10, Trim.Rubber, true, false);
                    extra.DiscZ(sp + new Vector3(0, 0, 0.003f), 0.09f, 0, 10, Trim.SpotGlass, 1);
                    break;
                case 3: // two pairs of spot lamps on the roof front
                    foreach (float f in new[] { 0.25f, 0.62f })
                    {
                        // The housing reaches 0.1 below this centre, which is RoofFront + 0.04,
                        // the top of the bar added after the loop; move the two together.
                        var rp = new Vector3(s * hw * f, c.RoofFront + 0.14f, c.CabFrontZ - c.Rake + 0.06f);
                        trim.Box(rp + new Vector3(-0.1f, -0.1f, -0.12f), rp + new Vector3(0.1f, 0.1f, 0), Trim.Rubber, Faces.Front);
                        extra.DiscZ(rp + new Vector3(0, 0, 0.004f), 0.085f, 0, 10, Trim.HeadGlass, 1);
                    }
                    break;
                case 4: // fog lamps ahead of the bumper
                    var fp = new Vector3(s * (hw - 0.38f), (c.BumperY0 + c.BumperY1) / 2, c.FrontZ + 0.24f);
                    trim.Box(fp + new Vector3(-0.11f, -0.06f, -0.06f), fp + new Vector3(0.11f, 0.06f, 0), Trim.Rubber, Faces.Front);
                    extra.Box(fp + new Vector3(-0.09f, -0.045f, 0), fp + new Vector3(0.09f, 0.045f, 0.01f), Trim.SpotGlass, Faces.Back);
                    break;
            }
            // Spot lamps use the kind "head", the same as the main headlamps.
            Lamp(v, "spot_" + side, "head", extra, m, rig);
        }
        if (style == 3)
            trim.Box(new(-hw * 0.75f, c.RoofFront, c.CabFrontZ - c.Rake - 0.1f), new(hw * 0.75f, c.RoofFront + 0.04f, c.CabFrontZ - c.Rake + 0.02f), Trim.Dark);
        Draw(v, "housing", trim, m.Trim);
    }

    /// <summary>Nothing for "Tanpa"; otherwise an amber bar on the roof or strobes in the grille.</summary>
    static void Strobo(Transform v, string name, int index, CabLayout c, TruckMaterials m)
    {
        // The variant's empty child already exists in Category's list, so returning here keeps
        // later variants at the right index.
        if (Named(name, "tanpa", "none")) return;
        // The name decides first; without a keyword, even positions go in the grille and odd ones
        // on the roof, so index 2 is a grille set and index 3 a roof bar.
        bool grill = Named(name, "grill", "gril") || (!Named(name, "atap", "roof") && index % 2 == 0);
        var lens = new PartMesh();
        var trim = new PartMesh();
        if (grill)
        {
            // The offsets bring the lens fronts 14 mm past the chrome slats or bars that CabBody
            // puts on the grille, so the strobes aren't hidden behind them.
            float z = c.CabOver ? c.CabFrontZ + 0.03f : c.FrontZ + 0.035f;
            float y = c.CabOver ? c.ArchTop + 0.11f : (c.HoodBottom + c.HoodH) / 2;
            // The inner pair is blue and the outer pair amber.
            foreach (float x in new[] { -0.34f, -0.14f, 0.14f, 0.34f })
                lens.Box(new(x - 0.06f, y - 0.035f, z - 0.02f), new(x + 0.06f, y + 0.035f, z + 0.01f), Math.Abs(x) < 0.2f ? Trim.Blue : Trim.Amber);
        }
        else
        {
            float hw = c.W * 0.36f, zf = c.CabFrontZ - c.Rake - 0.08f, y = c.RoofFront + (c.H - c.RoofFront) * 0.2f;
            trim.Box(new(-hw, y, zf - 0.22f), new(hw, y + 0.05f, zf), Trim.Rubber);
            for (int i = 0; i < 6; i++)
            {
                // The bar, less 3 cm at both ends, is split into six cells with 2 cm left free in
                // each. At a cab width of 2.5, hw is 0.9, a cell 0.29 and a lens 0.27.
                float x0 = -hw + 0.03f + i * (2 * hw - 0.06f) / 6, x1 = x0 + (2 * hw - 0.06f) / 6 - 0.02f;
                lens.Box(new(x0, y + 0.05f, zf - 0.2f), new(x1, y + 0.14f, zf - 0.02f), Trim.Amber, Faces.Bottom);
            }
        }
        Draw(v, "lens", lens, m.Strobo);
        Draw(v, "base", trim, m.Trim);
    }
}
