/*
 * Builds the exchangeable mirrors, roof fittings and front bumpers of a truck cab from the
 * measurements in its CabLayout. The three public methods work alike and independently: a style
 * number comes from the variant's name or, if no word matches, from its index, then a switch adds
 * that style's shapes to one PartMesh, which is drawn last with the trim material. Two things need
 * a draw of their own because they use another material: the painted wind deflector and the live
 * picture in each mirror. For that picture Spion calls MirrorView once per side, which adds a
 * textured pane, a camera and the component that drives it. Positions follow the cab: x to the
 * right, y up, z forward.
 */
using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Game.vehicle;
using static Kalvora.Game.garage.TruckModel.Parts;

namespace Kalvora.Game.garage.TruckModel;

/// <summary>Mirror, roof and front-bumper variants of a cab, each picked by its catalogue name.</summary>
public static class CabAccessories
{
    /// <summary>Door mirrors on short arms, bus mirrors hanging from the roof, or big chrome mirrors.</summary>
    public static void Spion(Transform v, string name, int index, CabLayout c, TruckMaterials m)
    {
        // Words are tried in this order, so a name with both "bus" and "chrome" gives the bus
        // style. Style 0 has no case of its own and lands in the default branch.
        int style = Named(name, "bus") ? 1 : Named(name, "krom", "chrome") ? 2 : Named(name, "standar") ? 0 : index % 3;
        var p = new PartMesh();
        float hw = c.W / 2;
        // s is the side, -1 for left and 1 for right; multiplying x offsets by it mirrors the
        // shape.
        foreach (float s in new[] { -1f, 1f })
        {
            // The centre of the glass; each case must set it and half, since the case, pane and
            // picture after the switch are placed from them.
            Vector3 glass;
            // Half sizes in an unusual order: X is half the depth, Y half the height and Z half
            // the width. The box below therefore uses Z along x and X along z, so a bus mirror is
            // 0.26 wide, 0.48 high and 0.06 deep.
            Vector3 half;
            var back = Trim.Rubber;
            switch (style)
            {
                case 1:
                    // The arm starts under the roof's front edge, which lies behind CabFrontZ by
                    // the windscreen's rake, then bends outward and drops to the mirror ahead of
                    // the cab.
                    var root = new Vector3(s * (hw - 0.05f), c.RoofFront - 0.04f, c.CabFrontZ - c.Rake - 0.02f);
                    var bend = new Vector3(s * (hw + 0.1f), c.RoofFront + 0.02f, c.CabFrontZ + 0.28f);
                    glass = new Vector3(s * (hw + 0.12f), c.Belt + 0.38f, c.CabFrontZ + 0.45f);
                    p.B.AddBeam(root, bend, 0.035f, 0.035f, Trim.Dark);
                    // It ends 0.2 above the centre, just inside the top of a case whose half
                    // height is 0.24.
                    p.B.AddBeam(bend, glass + new Vector3(0, 0.2f, 0), 0.035f, 0.035f, Trim.Dark);
                    half = new(0.03f, 0.24f, 0.13f);
                    break;
                case 2:
                    glass = new Vector3(s * (hw + 0.34f), c.Belt + 0.22f, c.CabFrontZ - 0.08f);
                    // Two arms that spread outward: halving dy at the cab puts them 0.2 apart
                    // there and 0.4 apart at the mirror.
                    foreach (float dy in new[] { -0.2f, 0.2f })
                        p.B.AddFrustum(new(s * hw, c.Belt + 0.1f + dy * 0.5f, c.CabFrontZ - 0.12f), glass + new Vector3(-s * 0.03f, dy, 0), 0.018f, 0.018f, 6, Trim.Chrome);
                    half = new(0.03f, 0.23f, 0.12f);
                    back = Trim.Chrome;
                    break;
                default:
                    glass = new Vector3(s * (hw + 0.2f), c.Belt + 0.15f, c.CabFrontZ - 0.1f);
                    p.B.AddBeam(new(s * hw, c.Belt + 0.05f, c.CabFrontZ - 0.14f), glass, 0.03f, 0.03f, Trim.Dark);
                    half = new(0.025f, 0.14f, 0.09f);
                    break;
            }
            // The mirror: a case facing forward, the glass on its back face.
            p.Box(glass - new Vector3(half.Z, half.Y, 0), glass + new Vector3(half.Z, half.Y, half.X * 2), back);
            // The backing pane is inset 15 mm, so the case shows as a frame, and lies 3 mm behind
            // the case so that the two planes don't flicker.
            p.Quad(glass + new Vector3(-half.Z + 0.015f, -half.Y + 0.015f, -0.003f), glass + new Vector3(half.Z - 0.015f, -half.Y + 0.015f, -0.003f),
                glass + new Vector3(half.Z - 0.015f, half.Y - 0.015f, -0.003f), glass + new Vector3(-half.Z + 0.015f, half.Y - 0.015f, -0.003f), Trim.Mirror, -Vector3.UnitZ);
            // The half size repeats the pane's inset, so the picture covers the pane exactly.
            MirrorView(v, s < 0 ? "L" : "R", s, glass, new Vector2(half.Z - 0.015f, half.Y - 0.015f));
        }
        Draw(v, "mirror", p, m.Trim);
    }

    /// <summary>
    /// What a mirror shows: a camera behind the glass looking back along the truck, drawn into the
    /// glass's own picture now and then by <see cref="part_mirror"/>. The picture is flipped left to
    /// right, as a mirror shows it, and upright (a drawn picture is stored bottom-up).
    /// </summary>
    static void MirrorView(Transform v, string side, float s, Vector3 glass, Vector2 half)
    {
        // Every mirror gets its own target, as the two sides look in different directions.
        var picture = Texture.RenderTarget("mirror_" + side, 128, 160);
        // Unlit, because the picture already holds a lit scene and would otherwise be shaded
        // twice.
        var material = new Material("mirror_" + side, Material.Unlit) { MainTexture = picture };
        // Another 2 mm behind the backing pane, which would otherwise hide the picture or flicker
        // with it.
        var z = glass.Z - 0.005f;
        // The flip is in the UVs: u is 1 at the left edge and 0 at the right. The corners, UVs and
        // indices belong together; seen from behind the truck both triangles run clockwise, so a
        // change to the corner order must be carried through all of them.
        var mesh = new Mesh
        {
            Name = "mirror_glass_" + side,
            Vertices = [new(glass.X - half.X, glass.Y - half.Y, z), new(glass.X + half.X, glass.Y - half.Y, z), new(glass.X + half.X, glass.Y + half.Y, z), new(glass.X - half.X, glass.Y + half.Y, z)],
            UV = [new(1, 0), new(0, 0), new(0, 1), new(1, 1)],
            Colors = [Color.White, Color.White, Color.White, Color.White],
            Normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
            Indices = [0, 2, 1, 0, 3, 2],
        };
        Draw(v, "mirror_glass_" + side, mesh, material);
        // Looking back and a little out, past the cab's side, as a driver sees in it.
        var eye = Child(v, "mirror_cam_" + side, glass + new Vector3(s * 0.05f, 0, -0.05f), MathUtil.FromEuler(new Vector3(4, 180 - s * 8, 0)));
        var cam = eye.AddComponent<Camera>();
        cam.FieldOfView = 32;
        cam.NearClip = 0.2f;
        cam.FarClip = 150;
        cam.TargetTexture = picture;
        // Left disabled so that it doesn't draw with the ordinary cameras; the component added
        // next decides when the picture is renewed.
        cam.Enabled = false;
        eye.AddComponent<part_mirror>();
    }

    /// <summary>Marker lamps; a painted wind deflector; a roof rack with cans; air horns; a sun visor.</summary>
    public static void Atap(Transform v, string name, int index, CabLayout c, TruckMaterials m)
    {
        // The sun visor, style 4, has no word of its own: it appears only for an unmatched name at
        // an index such as 4 or 9.
        int style = Named(name, "spoiler") ? 1 : Named(name, "rak", "rack") ? 2 : Named(name, "telolet", "klakson", "horn") ? 3
            : Named(name, "standar") ? 0 : index % 5;
        // zTop is the front edge of the roof, set back from the cab's front by the rake.
        float hw = c.W / 2, zTop = c.CabFrontZ - c.Rake;
        // Roof height at a given z: H at the back, falling evenly to H - Slope at zTop, and held
        // at those values beyond. With H 2.4 and Slope 0.1, halfway along gives 2.35. It needs
        // zTop to lie ahead of CabBackZ, or the division breaks down.
        float RoofY(float z) => c.H - c.Slope * Math.Clamp((z - c.CabBackZ) / (zTop - c.CabBackZ), 0f, 1f);
        var p = new PartMesh();
        // The marker lamps go with each style except the rack, which takes up that place.
        if (style != 2)
            foreach (float x in new[] { -0.3f, 0f, 0.3f })
                p.Box(new(x - 0.07f, RoofY(zTop - 0.1f), zTop - 0.14f), new(x + 0.07f, RoofY(zTop - 0.1f) + 0.05f, zTop - 0.06f), Trim.Amber);
        switch (style)
        {
            case 1:
                float zb = c.CabBackZ + 0.12f, zf = zTop - 0.3f;
                // Mapped with the body's region of the skin, so the deflector continues the cab's
                // paint; that is why it is a separate mesh with its own material.
                var wedge = new PartMesh { Uv = SkinAtlas.Body(c.CabBackZ, c.FrontZ, hw, c.H, c.CabBottom) };
                // The profile is a triangle of (z, y) points pulled across the width: its base
                // follows the sloping roof and its peak is at the rear, 0.5 above H.
                wedge.Profile([new(zb, RoofY(zb)), new(zf, RoofY(zf)), new(zb, c.H + 0.5f)], -hw + 0.12f, hw - 0.12f, Kalvora.Engine.Rendering.Color.White);
                Draw(v, "deflector", wedge, m.Body);
                break;
            case 2:
                // The rack's height is measured from the roof's highest point, so it stays level;
                // the legs start at RoofY and the front pair comes out longer on a sloping roof.
                float y = c.H + 0.18f, z0 = c.CabBackZ + 0.1f, z1 = zTop - 0.1f, x = hw - 0.1f;
                foreach (var (px, pz) in new[] { (-x, z0), (x, z0), (-x, z1), (x, z1) })
                    p.B.AddBeam(new(px, RoofY(pz), pz), new(px, y, pz), 0.04f, 0.04f, Trim.Dark);
                p.B.AddBeam(new(-x, y, z0), new(-x, y, z1), 0.05f, 0.05f, Trim.Steel);
                p.B.AddBeam(new(x, y, z0), new(x, y, z1), 0.05f, 0.05f, Trim.Steel);
                // Dividing by 3 puts the first and last of the four bars exactly on the rack's
                // ends.
                for (int i = 0; i < 4; i++)
                {
                    float z = z0 + (z1 - z0) * i / 3f;
                    p.B.AddBeam(new(-x, y, z), new(x, y, z), 0.04f, 0.04f, Trim.Steel);
                }
                // Two cans stand side by side at the rear left, 4 cm apart.
                p.Box(new(-x + 0.1f, y + 0.02f, z0 + 0.1f), new(-x + 0.38f, y + 0.38f, z0 + 0.26f), Trim.Red);
                p.Box(new(-x + 0.42f, y + 0.02f, z0 + 0.1f), new(-x + 0.7f, y + 0.38f, z0 + 0.26f), new(0.2f, 0.5f, 0.25f));
                break;
            case 3:
                // Horns of differing length share the same mouth position and grow backward from
                // it; the longest ends at zTop - 0.8, still over the base board that reaches to
                // zTop - 0.85.
                float[] lengths = [0.6f, 0.45f, 0.5f, 0.38f];
                for (int i = 0; i < lengths.Length; i++)
                {
                    float hx = -0.36f + i * 0.24f, hz = zTop - 0.2f, hy = RoofY(hz) + 0.1f;
                    p.B.AddFrustum(new(hx, hy, hz - lengths[i]), new(hx, hy, hz), 0.03f, 0.085f, 8, Trim.Chrome, true, false);
                }
                p.Box(new(-0.5f, RoofY(zTop - 0.5f), zTop - 0.85f), new(0.5f, RoofY(zTop - 0.5f) + 0.05f, zTop - 0.15f), Trim.Dark);
                break;
            case 4:
                p.Box(new(-hw + 0.04f, c.RoofFront - 0.05f, zTop), new(hw - 0.04f, c.RoofFront - 0.02f, zTop + 0.25f), Trim.Rubber);
                break;
        }
        Draw(v, "roof", p, m.Trim);
    }

    /// <summary>Grey steel bumper, chrome bumper, bull bar with horns, or a heavy black bumper with tow hooks.</summary>
    public static void Bumper(Transform v, string name, int index, CabLayout c, TruckMaterials m)
    {
        // Same rule as for the mirrors: a word first, then the index, so an unmatched name at
        // index 6 gives the bull bar.
        int style = Named(name, "krom", "chrome") ? 1 : Named(name, "tanduk", "banteng", "bull") ? 2 : Named(name, "besi", "steel") ? 3
            : Named(name, "standar") ? 0 : index % 4;
        float hw = c.W / 2, z0 = c.FrontZ, y0 = c.BumperY0, y1 = c.BumperY1;
        var p = new PartMesh();
        var grey = new Kalvora.Engine.Rendering.Color(0.42f, 0.43f, 0.45f);
        // The bumper's front face, which lies further out for the heavy steel one. Stripes, hooks,
        // bull bar and number plate are placed from it, so a new depth moves them along.
        float zf = z0 + (style == 3 ? 0.22f : 0.16f);
        switch (style)
        {
            case 1:
                p.Box(new(-hw - 0.03f, y0, z0), new(hw + 0.03f, y1, zf), Trim.Chrome);
                foreach (float s in new[] { -1f, 1f })
                {
                    // The chrome wraps 0.3 back around each corner. Both sides are written out
                    // because multiplying by s would swap the box's minimum and maximum x on the
                    // left.
                    p.Box(new(s > 0 ? hw - 0.02f : -hw - 0.03f, y0, z0 - 0.3f), new(s > 0 ? hw + 0.03f : -hw + 0.02f, y1, z0), Trim.Chrome);
                    p.Box(new(s * 0.55f - 0.05f, y0 - 0.04f, zf), new(s * 0.55f + 0.05f, y1 + 0.06f, zf + 0.06f), Trim.Chrome);
                }
                break;
            case 2:
                p.Box(new(-hw, y0, z0), new(hw, y1, zf), Trim.Dark);
                // The bar's top clears the headlamp height by 0.24, and the uprights stand at 40%
                // of the half width.
                float top = c.HeadY + 0.24f, zb = zf + 0.1f, ux = c.W * 0.2f, r = 0.035f;
                foreach (float s in new[] { -1f, 1f })
                {
                    // The uprights lean forward, from just inside the bumper's face to 0.1 ahead
                    // of it.
                    p.B.AddFrustum(new(s * ux, y1, zf - 0.04f), new(s * ux, top, zb), r, r, 6, Trim.Chrome);
                    // The horns: sweeping out and back past the cab corners.
                    p.B.AddFrustum(new(s * ux, top - 0.05f, zb), new(s * (hw + 0.12f), top + 0.12f, z0 + 0.02f), r, r * 0.5f, 6, Trim.Chrome);
                    p.B.AddFrustum(new(s * ux, (y1 + top) / 2, zb - 0.04f), new(s * (hw - 0.05f), (y1 + top) / 2, zf + 0.02f), r, r, 6, Trim.Chrome);
                }
                p.B.AddFrustum(new(-ux, top, zb), new(ux, top, zb), r, r, 6, Trim.Chrome);
                p.B.AddFrustum(new(-ux, (y1 + top) / 2, zb - 0.03f), new(ux, (y1 + top) / 2, zb - 0.03f), r, r, 6, Trim.Chrome);
                break;
            case 3:
                p.Box(new(-hw - 0.05f, y0 - 0.05f, z0), new(hw + 0.05f, y1 + 0.04f, zf), Trim.Rubber);
                for (int i = 0; i < 10; i++)
                {
                    // Ten equal stripes between margins of 0.05; with hw 1 each is 0.19 wide.
                    float xa = -hw + 0.05f + i * (2 * hw - 0.1f) / 10, xb = xa + (2 * hw - 0.1f) / 10;
                    // The sum is twice the stripe's centre, so stripes centred within 0.3 of the
                    // middle are dropped. With hw 1 these are numbers 3 to 6, leaving -0.38 to
                    // 0.38 free for a plate that reaches ±0.24.
                    if (Math.Abs(xa + xb) < 0.6f) continue; // the plate sits in the middle
                    p.Quad(new(xa, y0 + 0.02f, zf + 0.004f), new(xb, y0 + 0.02f, zf + 0.004f), new(xb, y0 + 0.08f, zf + 0.004f), new(xa, y0 + 0.08f, zf + 0.004f), i % 2 == 0 ? Trim.Yellow : Trim.Rubber, Vector3.UnitZ);
                }
                foreach (float s in new[] { -1f, 1f })
                    p.Box(new(s * 0.55f - 0.05f, y0 - 0.02f, zf), new(s * 0.55f + 0.05f, y0 + 0.08f, zf + 0.1f), Trim.Red);
                break;
            default:
                p.Box(new(-hw + 0.02f, y0, z0), new(hw - 0.02f, y1, zf), grey);
                break;
        }
        // Number plate: black with a white rim, as plates are here.
        float pz = zf + (style == 1 ? 0.004f : 0.003f), py = (y0 + y1) / 2;
        p.Quad(new(-0.24f, py - 0.075f, pz), new(0.24f, py - 0.075f, pz), new(0.24f, py + 0.075f, pz), new(-0.24f, py + 0.075f, pz), Trim.White, Vector3.UnitZ);
        // The black field is 15 mm smaller on every edge, which leaves the white rim, and 2 mm
        // further forward so that it covers the white.
        p.Quad(new(-0.225f, py - 0.06f, pz + 0.002f), new(0.225f, py - 0.06f, pz + 0.002f), new(0.225f, py + 0.06f, pz + 0.002f), new(-0.225f, py + 0.06f, pz + 0.002f), Trim.Plate, Vector3.UnitZ);
        Draw(v, "bumper", p, m.Trim);
    }
}
