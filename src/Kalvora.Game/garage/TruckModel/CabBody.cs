/*
 * Builds a cab's fixed geometry from the measurements in CabLayout. Build fills one painted mesh
 * and one trim mesh: CabOverShell or BonnetShell makes the lower body, Greenhouse adds the frame
 * above the belt line, and Details adds seams, handles, dashboard and seats. Glass returns a third
 * mesh, whose panes must line up with the openings Greenhouse leaves. Each mesh is drawn under
 * head with its own material, so the helpers have to fill a mesh before its Draw call.
 */
using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;

namespace Kalvora.Game.garage.TruckModel;

/// <summary>
/// A cab's shell (painted, livery from the skin), its glass, and the trim that never changes:
/// grille, seams, handles, steps, the dashboard and seats that the dash cam sees.
/// </summary>
public static class CabBody
{
    static readonly Color White = Color.White;

    public static void Build(Transform head, CabLayout c, TruckMaterials m)
    {
        float hw = c.W / 2;
        var body = new PartMesh { Uv = SkinAtlas.Body(c.CabBackZ, c.FrontZ, hw, c.H, c.CabBottom) };
        var trim = new PartMesh();
        if (c.CabOver) CabOverShell(c, body, trim);
        else BonnetShell(c, body, trim);
        Greenhouse(c, body);
        Details(c, trim);
        Parts.Draw(head, "body", body, m.Body);
        // The windows on the layer the dash cam leaves out: from the driver's seat one looks through them.
        if (Parts.Draw(head, "glass", Glass(c), m.Glass) is { } glass && LayerMask.NameToLayer("interior") is >= 0 and var layer)
            glass.GameObject.Layer = layer;
        Parts.Draw(head, "trim", trim, m.Trim);
    }

    static void CabOverShell(CabLayout c, PartMesh body, PartMesh trim)
    {
        float hw = c.W / 2, zA = c.FrontAxle;
        float archBack = zA - c.R - 0.08f, archFront = zA + c.R + 0.08f;
        body.Box(new(-hw, c.ArchTop, c.CabBackZ), new(hw, c.Belt, c.CabFrontZ), White, Faces.Top);
        if (c.CabFrontZ - archFront > 0.05f)
            body.Box(new(-hw, c.CabBottom, archFront), new(hw, c.ArchTop, c.CabFrontZ), White, Faces.Top);
        // A short cab ends close to or inside the wheel arch, where this skirt would be a sliver
        // or inside out, so it is dropped. With R 0.4, a cab length of 1.6 leaves 0.04 behind the
        // arch and gets no skirt; a length of 2.0 leaves 0.22 and gets one.
        if (archBack - c.CabBackZ > 0.05f)
            body.Box(new(-hw, c.CabBottom, c.CabBackZ), new(hw, c.ArchTop, archBack), White, Faces.Top);
        // Wheel well between the skirts, inboard of the front tyres.
        float inner = hw - c.TyreFront - 0.1f;
        // The well is cut to the cab's own ends, because the arch of a short cab can reach past
        // the back wall.
        trim.Box(new(-inner, c.CabBottom, MathF.Max(archBack, c.CabBackZ)), new(inner, c.ArchTop, MathF.Min(archFront, c.CabFrontZ)), Trim.Dark, Faces.Top);
        // Grille slats across the front panel.
        float z = c.CabFrontZ + 0.006f, gx = c.W * 0.26f, gy = c.ArchTop - 0.02f;
        // The grille sits 6 mm ahead of the panel, since faces in the same plane would flicker
        // against each other.
        trim.Quad(new(-gx, gy, z), new(gx, gy, z), new(gx, gy + 0.26f, z), new(-gx, gy + 0.26f, z), Trim.Grille, Vector3.UnitZ);
        // Slats are 0.03 high at a pitch of 0.08, so they cover 0.04-0.07, 0.12-0.15 and 0.20-0.23
        // of the 0.26 high grille.
        for (int i = 0; i < 3; i++)
            trim.Box(new(-gx, gy + 0.04f + i * 0.08f, z), new(gx, gy + 0.07f + i * 0.08f, z + 0.02f), Trim.Chrome, Faces.Back);
        trim.Box(new(-0.22f, c.Belt - 0.13f, z), new(0.22f, c.Belt - 0.07f, z + 0.02f), Trim.Chrome, Faces.Back);
        Step(trim, c, archBack - 0.42f, archBack - 0.04f, c.CabBottom - 0.03f);
    }

    static void BonnetShell(CabLayout c, PartMesh body, PartMesh trim)
    {
        float hw = c.W / 2, zA = c.FrontAxle, hx = c.HoodX, hb = c.HoodBottom;
        float tyreTop = 2 * c.R;
        body.Box(new(-hw, c.CabBottom, c.CabBackZ), new(hw, c.Belt, c.CabFrontZ), White, Faces.Top);
        // The outline is given as (z, y) points and stretched across the hood's width; the third
        // and fourth points bevel the front edge, 0.12 down and 0.25 back.
        body.Profile([new(c.CabFrontZ, hb), new(c.FrontZ, hb), new(c.FrontZ, c.HoodH - 0.12f), new(c.FrontZ - 0.25f, c.HoodH), new(c.CabFrontZ, c.HoodH)], -hx, hx, White);
        float fz0 = zA - c.R - 0.12f, fz1 = zA + c.R + 0.12f;
        foreach (float s in new[] { -1f, 1f })
        {
            // Each fender runs from the cab's side to 2 cm inside the hood, an overlap that leaves
            // no slit along the joint.
            float xa = s < 0 ? -hw : hx - 0.02f, xb = s < 0 ? -hx + 0.02f : hw;
            body.Box(new(xa, tyreTop + 0.02f, fz0), new(xb, tyreTop + 0.14f, fz1), White);
            if (c.FrontZ - fz1 > 0.05f) body.Box(new(xa, hb, fz1), new(xb, tyreTop + 0.14f, c.FrontZ), White, Faces.Top);
            // The piece between cab and wheel needs a long enough hood: with R 0.5, a hood of 1.5
            // leaves 0.03 and is skipped, while 1.8 leaves 0.19 and is filled.
            if (fz0 - c.CabFrontZ > 0.05f) body.Box(new(xa, c.CabBottom, c.CabFrontZ), new(xb, tyreTop + 0.14f, fz0), White, Faces.Top);
        }
        trim.Box(new(-hx + 0.02f, hb, fz0), new(hx - 0.02f, tyreTop, fz1), Trim.Dark, Faces.Top);
        // A tall grille with a chrome surround and upright bars.
        float z = c.FrontZ + 0.006f, gx = hx - 0.1f, y0 = hb + 0.1f, y1 = c.HoodH - 0.2f;
        // CabLayout keeps HoodH at 2R + 0.25 or more and R at 0.25 or more, so y1 - y0 is at least
        // R - 0.25 and the grille can't turn upside down.
        trim.Quad(new(-gx, y0, z), new(gx, y0, z), new(gx, y1, z), new(-gx, y1, z), Trim.Grille, Vector3.UnitZ);
        trim.Box(new(-gx - 0.04f, y1, z), new(gx + 0.04f, y1 + 0.05f, z + 0.03f), Trim.Chrome, Faces.Back);
        trim.Box(new(-gx - 0.04f, y0 - 0.05f, z), new(gx + 0.04f, y0, z + 0.03f), Trim.Chrome, Faces.Back);
        for (int i = 0; i <= 6; i++)
        {
            // Seven bars split the width into six equal steps, with the first and last centred on
            // the grille's edges.
            float x = -gx + 2 * gx * i / 6f;
            trim.Box(new(x - 0.02f, y0, z), new(x + 0.02f, y1, z + 0.025f), Trim.Chrome, Faces.Back | Faces.Top | Faces.Bottom);
        }
        Step(trim, c, c.DoorBackZ, c.DoorBackZ + 0.45f, c.CabBottom - 0.2f);
        // Exhaust stack behind the cab on the driver's side.
        trim.B.AddCylinder(new(hw - 0.14f, c.FrameTop, c.CabBackZ - 0.12f), 0.07f, 0.07f, c.H + 0.35f - c.FrameTop, 8, Trim.Chrome, false, true);
    }

    /// <summary>
    /// Belt line to roof as a frame around the window openings, so the dash cam looks out through
    /// the glass: roof slab, back wall, pillars, sills and headers.
    /// </summary>
    static void Greenhouse(CabLayout c, PartMesh body)
    {
        float hw = c.W / 2, zb = c.CabBackZ, zf = c.CabFrontZ, zt = zf - c.Rake;
        // yLow, yTop and zWin repeat the pane edges y0, y1 and zb in Glass; change them together,
        // or gaps open around the side windows.
        float yTop = c.RoofFront - 0.09f, yLow = c.Belt + 0.07f, zWin = c.DoorBackZ + 0.08f;
        // Roof height falls in a straight line from H at the back wall to H - Slope at the top of
        // the screen, and stays level outside that range. With H 2.5 and Slope 0.2 the midpoint is
        // at 2.4.
        float RoofY(float z) => c.H - c.Slope * Math.Clamp((z - zb) / (zt - zb), 0f, 1f);
        body.Profile([new(zb, c.H - 0.08f), new(zt, c.RoofFront - 0.08f), new(zt, c.RoofFront), new(zb, c.H)], -hw, hw, White);
        body.Box(new(-hw, c.Belt, zb), new(hw, c.H - 0.04f, zb + 0.05f), White);
        body.Box(new(-hw, c.Belt, zf - 0.06f), new(hw, yLow, zf), White, Faces.Bottom);
        foreach (float s in new[] { -1f, 1f })
        {
            float x0 = s < 0 ? -hw : hw - 0.05f, x1 = s < 0 ? -hw + 0.05f : hw;
            // The screen pillars are 0.1 wide to meet the windscreen, which Glass insets by the
            // same 0.1 on both sides.
            float p0 = s < 0 ? -hw : hw - 0.1f, p1 = s < 0 ? -hw + 0.1f : hw;
            // A pillar along the leaning screen edge.
            body.Profile([new(zf, c.Belt), new(zt, c.RoofFront), new(zt - 0.1f, c.RoofFront), new(zf - 0.1f, c.Belt)], p0, p1, White);
            body.Box(new(x0, c.Belt, zb), new(x1, RoofY(zWin), zWin), White);
            body.Box(new(x0, c.Belt, zWin), new(x1, yLow, c.ScreenZ(yLow) - 0.05f), White, Faces.Bottom);
            // The header follows the roof slope and ends 0.07 below it, 1 cm inside the 0.08 thick
            // roof slab, so no light shows between them.
            body.Profile([new(zWin, yTop), new(zt - 0.05f, yTop), new(zt - 0.05f, RoofY(zt) - 0.07f), new(zWin, RoofY(zWin) - 0.07f)], x0, x1, White);
        }
    }

    static void Step(PartMesh trim, CabLayout c, float z0, float z1, float y)
    {
        float hw = c.W / 2;
        foreach (float s in new[] { -1f, 1f })
        {
            // Multiplying by s mirrors the step but also swaps which edge is smaller, so the box
            // corners are sorted below: with hw 1.2 the left step runs from -1.16 to -0.86.
            float xa = s * (hw - 0.04f), xb = s * (hw - 0.34f);
            trim.Box(new(MathF.Min(xa, xb), y, z0), new(MathF.Max(xa, xb), y + 0.06f, z1), Trim.Dark);
        }
    }

    static void Details(CabLayout c, PartMesh trim)
    {
        // A cab-over's door ends above the wheel arch, so its seams start there and don't run
        // across the opening.
        float hw = c.W / 2, seamBottom = c.CabOver ? c.ArchTop : c.CabBottom;
        foreach (float s in new[] { -1f, 1f })
        {
            float x = s * (hw + 0.004f);
            var n = new Vector3(s, 0, 0);
            foreach (float z in new[] { c.DoorBackZ, c.DoorFrontZ })
                trim.Quad(new(x, seamBottom + 0.04f, z - 0.012f), new(x, seamBottom + 0.04f, z + 0.012f), new(x, c.Belt, z + 0.012f), new(x, c.Belt, z - 0.012f), Trim.Dark, n);
            float xh = s * (hw + 0.02f);
            trim.Box(new(MathF.Min(x, xh), c.Belt - 0.15f, c.DoorBackZ + 0.1f), new(MathF.Max(x, xh), c.Belt - 0.11f, c.DoorBackZ + 0.28f), Trim.Chrome);
            trim.Quad(new(x, c.Belt - 0.035f, c.CabBackZ + 0.02f), new(x, c.Belt - 0.035f, c.CabFrontZ - 0.02f), new(x, c.Belt - 0.01f, c.CabFrontZ - 0.02f), new(x, c.Belt - 0.01f, c.CabBackZ + 0.02f), Trim.Chrome, n);
        }
        // Inside: the dashboard under the screen and two seats, the driver's on the right.
        float dz = c.ScreenZ(c.Belt);
        // The top stays 2 cm below the lower edge of the window opening, so the dashboard doesn't
        // rise into the view.
        trim.Box(new(-hw + 0.06f, c.Belt - 0.32f, dz - 0.42f), new(hw - 0.06f, c.Belt + 0.05f, dz - 0.02f), Trim.Interior);
        foreach (float s in new[] { -1f, 1f })
        {
            float x = s * c.DriverX;
            trim.Box(new(x - 0.24f, c.Belt - 0.62f, c.EyeZ - 0.3f), new(x + 0.24f, c.Belt - 0.48f, c.EyeZ + 0.18f), Trim.Seat);
            // The backrest ends 0.28 behind the eye point and 2 cm below its height, which keeps
            // the driver's seat out of the forward view.
            trim.Box(new(x - 0.24f, c.Belt - 0.48f, c.EyeZ - 0.4f), new(x + 0.24f, c.Belt + 0.3f, c.EyeZ - 0.28f), Trim.Seat);
        }
    }

    static PartMesh Glass(CabLayout c)
    {
        float hw = c.W / 2, y0 = c.Belt + 0.07f, y1 = c.RoofFront - 0.09f, e = 0.012f, yScreen = c.RoofFront - 0.065f;
        var g = new PartMesh { Uv = SkinAtlas.Glass(c.CabBackZ, c.CabFrontZ, hw, c.Belt, c.H) };
        // The screen rises by RoofFront - Belt while moving back by Rake; swapping the two gives
        // the vector at right angles to it, pointing forward and up.
        var n = Vector3.Normalize(new Vector3(0, c.Rake, c.RoofFront - c.Belt));
        // Gives a point on the leaning screen at height y, lifted by e along the normal so the
        // pane lies just outside the frame.
        Vector3 S(float x, float y) => new Vector3(x, y, c.ScreenZ(y)) + n * e;
        g.Quad(S(-hw + 0.1f, y0), S(hw - 0.1f, y0), S(hw - 0.1f, yScreen), S(-hw + 0.1f, yScreen), White, n);
        foreach (float s in new[] { -1f, 1f })
        {
            float x = s * (hw + e), zb = c.DoorBackZ + 0.08f;
            // The front edge takes ScreenZ at the bottom and the top separately, so it leans with
            // the screen pillar.
            g.Quad(new(x, y0, zb), new(x, y0, c.ScreenZ(y0) - 0.1f), new(x, y1, c.ScreenZ(y1) - 0.1f), new(x, y1, zb), White, new Vector3(s, 0, 0));
        }
        float zr = c.CabBackZ - e, xr = c.W * 0.28f;
        // Greenhouse makes the back wall solid, so this pane is laid over its outer side and
        // doesn't fill an opening.
        g.Quad(new(-xr, c.Belt + 0.12f, zr), new(xr, c.Belt + 0.12f, zr), new(xr, c.H - 0.16f, zr), new(-xr, c.H - 0.16f, zr), White, -Vector3.UnitZ);
        return g;
    }
}
