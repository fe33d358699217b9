/*
 * Builds the optional fittings of one cargo bed as child meshes: a cover, a tarpaulin and a rear
 * bumper, each in the variants its definition lists. Build is the entry point, called from
 * Beds.Build once the bed's own geometry exists, because it needs the transform that carries the
 * cargo. It works out the rim height and the two ends of the load space once, in the frame of that
 * transform, and hands them to the builders through the callbacks given to CabKits.Category. Each
 * builder turns a variant's name, or failing that its index, into a style, fills one PartMesh and
 * draws it under the variant's transform. Nothing is kept between calls except what is added to
 * the kit.
 */
using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Game.content;
using static Kalvora.Game.garage.TruckModel.Parts;

namespace Kalvora.Game.garage.TruckModel;

/// <summary>
/// A bed's accessory variants under "cover", "terpal" and "lbbump". Covers and tarpaulins sit on
/// the part that carries the cargo (the tipping body of a dump bed); the rear bumper on the bed.
/// "Tanpa" variants are empty on purpose.
/// </summary>
public static class BedKits
{
    const float Floor = 0.22f;

    /// <summary>
    /// Covers and tarpaulins go under the cargo transform so that they tip with a dump body, while
    /// the bumper goes under the bed and stays level. The AddRange calls at the end append, so a
    /// second call with the same kit would double its lists.
    /// </summary>
    public static void Build(Transform bed, Transform cargo, LoadbakDef def, BedShape s, TruckMaterials m, kit_loadbak kit)
    {
        // A dump body's own frame starts at its hinge: its sides run 0..Len above y 0.1.
        bool dump = def.Kind == BedKind.Dump;
        // The rim height must match the sides built in Beds: a dump body's side rails end at Hs +
        // 0.06, and a drop side stands on the floor with a 0.03 cap. In both frames z0 is the rear
        // end and z1 the front; -0.08 is the rear face of the fixed bed's headboard, so the cover
        // stops against it.
        float top = dump ? s.Hs + 0.06f : Floor + s.Hs + 0.03f, z0 = dump ? 0 : -s.Len, z1 = dump ? s.Len : -0.08f;
        if (def.kit_cover.Count > 0)
            CabKits.Category(cargo, "cover", def.kit_cover, kit.kit_cover, (v, n, i) => Cover(v, n, i, s, top, z0, z1, m));
        if (def.kit_terpal.Count > 0)
            CabKits.Category(cargo, "terpal", def.kit_terpal, kit.kit_terpal, (v, n, i) => Terpal(v, n, i, s, top, z0, z1, m));
        if (def.kit_lbbump.Count > 0)
            CabKits.Category(bed, "lbbump", def.kit_lbbump, kit.kit_lbbump, (v, n, i) => RearBumper(v, n, i, s, m));
        // These lists are copied whole, even when the matching category is empty and no variant
        // was built for it.
        kit.harga_cover.AddRange(def.harga_cover);
        kit.harga_terpal.AddRange(def.harga_terpal);
        kit.harga_lbbump.AddRange(def.harga_lbbump);
    }

    static bool None(string name) => Named(name, "tanpa", "none");

    /// <summary>A steel box top, or a canvas hood over hoops.</summary>
    static void Cover(Transform v, string name, int index, BedShape s, float top, float z0, float z1, TruckMaterials m)
    {
        if (None(name)) return;
        // A canvas name wins over a steel one; a name that matches neither alternates by index, so
        // index 2 gives canvas and index 3 a steel box.
        bool canvas = Named(name, "kanvas", "canvas") || (!Named(name, "besi", "steel") && index % 2 == 0);
        var p = new PartMesh();
        // Slightly wider than the bed, so the cover's walls don't coincide with the outer faces of
        // the sides.
        float hw = s.Hw + 0.02f;
        if (canvas)
        {
            var cloth = new Color(0.62f, 0.56f, 0.4f);
            const int seg = 6;
            for (int i = 0; i < seg; i++)
            {
                // Six steps of 30 degrees run from the right rim (angle 0) over the crown to the
                // left rim (angle pi). P stretches the half circle into an arch hw wide to each
                // side and 0.8 high, which peaks at the end of step 3. The normal is taken at the
                // middle of the step.
                float a0 = MathF.PI * i / seg, a1 = MathF.PI * (i + 1) / seg;
                Vector3 P(float a, float z) => new(MathF.Cos(a) * hw, top + MathF.Sin(a) * 0.8f, z);
                p.Quad(P(a0, z0), P(a1, z0), P(a1, z1), P(a0, z1), cloth, new Vector3(MathF.Cos((a0 + a1) / 2), MathF.Sin((a0 + a1) / 2), 0));
                // A fan of triangles around the rim's centre closes the front end only; the rear
                // at z0 stays open.
                p.Tri(new(0, top, z1), P(a0, z1), P(a1, z1), cloth, Vector3.UnitZ);
            }
            // Four straight bars cross at 1/8, 3/8, 5/8 and 7/8 of the length, their ends reaching
            // 1 cm past the cloth on both sides.
            for (int k = 0; k < 4; k++)
                p.B.AddBeam(new(-hw - 0.01f, top + 0.05f, z0 + (z1 - z0) * (k + 0.5f) / 4), new(hw + 0.01f, top + 0.05f, z0 + (z1 - z0) * (k + 0.5f) / 4), 0.03f, 0.03f, Trim.Dark);
        }
        else
        {
            float h = 0.85f;
            p.Box(new(-hw, top, z0), new(hw, top + h, z1), Trim.Steel, Faces.Bottom | Faces.Back);
            // Ribs stand at the five inner sixths of the length, leaving out both ends, and
            // straddle the wall so that they show inside and out.
            for (int k = 1; k < 6; k++)
            {
                float z = z0 + (z1 - z0) * k / 6;
                foreach (float x in new[] { -1f, 1f })
                    p.Box(new(x * hw - 0.015f, top, z - 0.03f), new(x * hw + 0.015f, top + h, z + 0.03f), Trim.Dark);
            }
            // A lintel along the roof's rear edge, just behind the box.
            p.Box(new(-hw, top + h - 0.05f, z0 - 0.03f), new(hw, top + h, z0), Trim.Dark);
        }
        Draw(v, "cover", p, m.Trim);
    }

    /// <summary>A ridged tarpaulin over the load, or a net for the dump bed, in the colour its name gives.</summary>
    static void Terpal(Transform v, string name, int index, BedShape s, float top, float z0, float z1, TruckMaterials m)
    {
        if (None(name)) return;
        // The first matching name decides. Without one the index cycles through blue, orange and
        // green, so index 4 gives orange; red and yellow are reached by name alone.
        var colour = Named(name, "biru", "blue") ? new Color(0.12f, 0.35f, 0.8f)
            : Named(name, "oranye", "orange") ? new Color(0.95f, 0.45f, 0.1f)
            : Named(name, "hijau", "green") ? new Color(0.15f, 0.55f, 0.2f)
            : Named(name, "merah", "red") ? new Color(0.8f, 0.12f, 0.1f)
            : Named(name, "kuning", "yellow") ? new Color(0.95f, 0.8f, 0.15f)
            : new[] { new Color(0.12f, 0.35f, 0.8f), new Color(0.95f, 0.45f, 0.1f), new Color(0.15f, 0.55f, 0.2f) }[index % 3];
        var p = new PartMesh();
        // One centimetre wider than a cover, so the two don't share a plane when both are shown.
        float hw = s.Hw + 0.03f;
        // The name alone selects the net; the kind of bed is not looked at here.
        if (Named(name, "jaring", "net"))
        {
            // A darker sheet lies under the strands so that the mesh pattern stands out against
            // it.
            p.Quad(new(-hw, top, z0), new(hw, top, z0), new(hw, top, z1), new(-hw, top, z1), colour * 0.7f, Vector3.UnitY);
            for (int k = 0; k <= 6; k++)
            {
                float z = z0 + (z1 - z0) * k / 6;
                p.B.AddBeam(new(-hw, top + 0.01f, z), new(hw, top + 0.01f, z), 0.02f, 0.01f, colour);
            }
            // The lengthwise strands lie 2 mm above the crosswise ones, which keeps their top
            // faces from flickering where they cross.
            foreach (float x in new[] { -0.5f, 0f, 0.5f })
                p.B.AddBeam(new(x * hw, top + 0.012f, z0), new(x * hw, top + 0.012f, z1), 0.02f, 0.01f, colour);
        }
        else
        {
            // The ridge rises 0.28 above the rim and the skirts hang 0.2 below it, outside the
            // bed's sides.
            float ridge = top + 0.28f, drop = top - 0.2f;
            foreach (float x in new[] { -1f, 1f })
            {
                p.Quad(new(x * hw, top, z0), new(0, ridge, z0), new(0, ridge, z1), new(x * hw, top, z1), colour, new Vector3(x, 1, 0));
                // The skirts, and the gables below, use darker shades of the colour so that the
                // folds read even in flat light.
                p.Quad(new(x * hw, drop, z0), new(x * hw, top, z0), new(x * hw, top, z1), new(x * hw, drop, z1), colour * 0.9f, new Vector3(x, 0, 0));
            }
            // Comparing floats exactly works here because z is taken unchanged from the array; the
            // gable at z0 faces the rear and the other the front.
            foreach (float z in new[] { z0, z1 })
                p.Tri(new(-hw, top, z), new(hw, top, z), new(0, ridge, z), colour * 0.85f, new Vector3(0, 0, z == z0 ? -1 : 1));
            for (int k = 0; k < 4; k++)
            {
                float z = z0 + (z1 - z0) * (k + 0.5f) / 4;
                p.B.AddBeam(new(-hw - 0.01f, drop, z), new(0, ridge + 0.01f, z), 0.02f, 0.02f, Trim.Yellow);
                p.B.AddBeam(new(0, ridge + 0.01f, z), new(hw + 0.01f, drop, z), 0.02f, 0.02f, Trim.Yellow);
            }
        }
        Draw(v, "terpal", p, m.Trim);
    }

    /// <summary>The underrun bar below the bed's rear: grey with reflectors, chrome, or black steel with hazard stripes.</summary>
    static void RearBumper(Transform v, string name, int index, BedShape s, TruckMaterials m)
    {
        if (None(name)) return;
        // A style named outright wins over the index. "standar" has its own test so that it gives
        // style 0 at any index, where an unmatched name at index 5 would give style 2.
        int style = Named(name, "krom", "chrome") ? 1 : Named(name, "besi", "steel") ? 2 : Named(name, "standar") ? 0 : index % 3;
        var p = new PartMesh();
        // z is the rear face of the lamp sill that Beds puts across the bed's end. The heights are
        // below the bed's origin, and the steel bar is 0.23 high against 0.17 for the others.
        float hw = s.Hw - 0.1f, z = -s.Len - 0.02f, y0 = -0.45f, y1 = style == 2 ? -0.22f : -0.28f;
        var bar = style switch { 1 => Trim.Chrome, 2 => Trim.Rubber, _ => Trim.Dark };
        // The hangers use the same ±0.45 as the subframe's rails, so the bar appears to hang from
        // them.
        foreach (float x in new[] { -0.45f, 0.45f })
            p.B.AddBeam(new(x, 0, z + 0.1f), new(x, y0 + 0.05f, z + 0.04f), 0.06f, 0.06f, Trim.Dark);
        p.Box(new(-hw, y0, z - 0.1f), new(hw, y1, z + 0.02f), bar);
        // Tapered end caps lengthen the chrome bar by 0.1 on each side, back to the bed's full
        // half width.
        if (style == 1)
            foreach (float x in new[] { -1f, 1f })
                p.B.AddFrustum(new(x * hw, (y0 + y1) / 2, z - 0.04f), new(x * (hw + 0.1f), (y0 + y1) / 2, z - 0.04f), 0.08f, 0.05f, 8, Trim.Chrome, false, true);
        int stripes = style == 2 ? 12 : 2;
        for (int i = 0; i < stripes; i++)
        {
            // Equal shares of the bar's width: with hw 0.9 and 12 stripes each is 0.15 wide and
            // the first runs from -0.9 to -0.75.
            float xa = -hw + i * 2 * hw / stripes, xb = xa + 2 * hw / stripes;
            // The other styles replace that share with two reflectors 0.25 wide, each 0.05 in from
            // its end of the bar.
            if (style != 2) { xa = (i == 0 ? -hw + 0.05f : hw - 0.3f); xb = xa + 0.25f; }
            var c = style == 2 ? (i % 2 == 0 ? Trim.Yellow : Trim.Rubber) : Trim.Red;
            // Placed 4 mm behind the bar's rear face at z - 0.1; on the same plane the two would
            // flicker.
            p.Quad(new(xa, y0 + 0.03f, z - 0.104f), new(xb, y0 + 0.03f, z - 0.104f), new(xb, y1 - 0.03f, z - 0.104f), new(xa, y1 - 0.03f, z - 0.104f), c, -Vector3.UnitZ);
        }
        Draw(v, "bumper", p, m.Trim);
    }
}
