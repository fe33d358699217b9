/*
 * Builds a cab's wheels as a tree of objects under "wheels": tyre and rim meshes are generated
 * from the layout's radius and widths, then placed per axle, left before right. Meshes are made
 * once per tyre width within a call and shared by the wheels of that width. Object names matter
 * outside: TruckPhysics steers wheels whose name starts with "wheel_F" and leaves whatever is
 * under "wheels" out of its collider boxes.
 */
using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;

namespace Kalvora.Game.garage.TruckModel;

/// <summary>
/// A cab's wheels: one object per wheel at the hub ("wheel_FL", ...) so physics can spin and
/// steer it, holding the tyre and one child per rim variant (only rim 0 switched on).
/// Rims are built facing +X and turned round on the left side.
/// </summary>
public static class Wheels
{
    const int Segments = 16;

    /// <summary>
    /// Appends to both lists without clearing them, so one grup can gather the wheels of several
    /// cabs.
    /// </summary>
    public static void Build(Transform head, CabLayout c, TruckMaterials m, IReadOnlyList<string> velg, wheel_grup grup, CabRig cab)
    {
        var holder = Parts.Child(head, "wheels").Transform;
        // AxleZ may hold no more entries than the names picked here, or the lookup below overruns.
        // "F2" keeps the "wheel_F" prefix, so a second front axle steers too.
        string[] axleNames = c.Axles switch { 2 => ["F", "R"], 3 => ["F", "M", "R"], _ => ["F", "F2", "M", "R"] };
        // Width alone is enough as the key because the radius is the same for the whole call.
        var tyres = new Dictionary<float, Mesh>();
        var rims = new Dictionary<float, List<(Mesh paint, Mesh trim)>>();
        for (int a = 0; a < c.AxleZ.Length; a++)
        {
            bool steer = c.Steers(a);
            float w = steer ? c.TyreFront : c.TyreRear, x = steer ? c.TrackFront : c.TrackRear;
            if (!tyres.TryGetValue(w, out var tyre))
            {
                tyres[w] = tyre = Tyre(c.R, w);
                // Kept in velg order, so entry i here, child i of a wheel and wheel_custom[i] are
                // the same rim.
                rims[w] = velg.Select((name, i) => Rim(c.R, w, i, name)).ToList();
            }
            foreach (var (side, s) in new[] { ("L", -1f), ("R", 1f) })
            {
                // The hub sits one radius up, which puts the tyre's lowest point at height 0 of
                // the holder.
                var wheel = Parts.Child(holder, $"wheel_{axleNames[a]}{side}", new(s * x, c.R, c.AxleZ[a]));
                Parts.Draw(wheel.Transform, "tyre", tyre, m.Tires);
                var choice = wheel.AddComponent<wheel_pilihan>();
                // Only the rim turns, so the wheel object keeps the same axes on both sides for
                // spin and steering.
                var turn = s < 0 ? Parts.Yaw(180) : Quaternion.Identity;
                for (int i = 0; i < velg.Count; i++)
                {
                    var rim = Parts.Child(wheel.Transform, "velg_" + velg[i], default, turn);
                    Parts.Draw(rim.Transform, "paint", rims[w][i].paint, m.Velg);
                    Parts.Draw(rim.Transform, "trim", rims[w][i].trim, m.Trim);
                    rim.SetActive(i == 0);
                    choice.wheel_custom.Add(rim);
                }
                grup.all_wheel.Add(choice);
                cab.wheels.Add(wheel.Transform);
            }
        }
    }

    /// <summary>Tread band and both sidewalls; the tread reads the middle rows of the tyre texture, the walls its edge rows.</summary>
    static Mesh Tyre(float r, float w)
    {
        var b = new world.MapGeometry.MeshBuilder();
        float h = w / 2, rr = r * 0.62f;
        const float repeats = 6;
        var white = Color.White;
        for (int i = 0; i < Segments; i++)
        {
            var p = PartMesh.Ring(i, Segments, 1);
            var q = PartMesh.Ring(i + 1, Segments, 1);
            // Six repeats over 16 segments give 0.375 per segment; the last ends on exactly 6, a
            // whole number, so the pattern meets its start without a seam.
            float u0 = repeats * i / Segments, u1 = repeats * (i + 1) / Segments;
            var n = Vector3.Normalize(p + q);
            int k = b.AddVertex(new Vector3(-h, 0, 0) + p * r, n, white, new(u0, 0.15f));
            b.AddVertex(new Vector3(h, 0, 0) + p * r, n, white, new(u0, 0.85f));
            b.AddVertex(new Vector3(h, 0, 0) + q * r, n, white, new(u1, 0.85f));
            b.AddVertex(new Vector3(-h, 0, 0) + q * r, n, white, new(u1, 0.15f));
            b.AddTriangle(k, k + 1, k + 2);
            b.AddTriangle(k, k + 2, k + 3);
            foreach (float s in new[] { -1f, 1f })
            {
                var nx = new Vector3(s, 0, 0);
                // The inner edge is drawn in by 4% of the half width: for a 0.30 wide tyre, from
                // 0.150 to 0.144.
                var c0 = new Vector3(s * h * 0.96f, 0, 0);
                int j = b.AddVertex(c0 + p * rr, nx, white, new(u0, 0.06f));
                b.AddVertex(new Vector3(s * h, 0, 0) + p * r, nx, white, new(u0, 0.06f));
                b.AddVertex(new Vector3(s * h, 0, 0) + q * r, nx, white, new(u1, 0.06f));
                b.AddVertex(c0 + q * rr, nx, white, new(u1, 0.06f));
                b.AddTriangle(j, j + 1, j + 2);
                b.AddTriangle(j, j + 2, j + 3);
            }
        }
        return b.Build($"tyre_{r:0.00}_{w:0.00}");
    }

    /// <summary>Rim <paramref name="index"/>: steel disc, chrome dish, or black spokes, chosen by its name.</summary>
    static (Mesh paint, Mesh trim) Rim(float r, float w, int index, string name)
    {
        var paint = new PartMesh();
        var trim = new PartMesh();
        // The 0.62 must match the one in Tyre, or a gap or overlap appears between rim and
        // sidewall.
        float rr = r * 0.62f, x = w / 2 - 0.03f;
        var centre = new Vector3(x, 0, 0);
        // The name wins over the index, chrome words first; an unmatched name cycles, so index 4
        // gets style 1.
        int style = Parts.Named(name, "krom", "chrome") ? 1 : Parts.Named(name, "hitam", "palang", "jari") ? 2 : Parts.Named(name, "standar") ? 0 : index % 3;
        switch (style)
        {
            case 1:
                paint.RingX(centre, rr, rr * 0.86f, Segments, Color.White, 1);
                trim.RingX(centre + new Vector3(0.004f, 0, 0), rr * 0.86f, r * 0.3f, Segments, Trim.Chrome, 1);
                trim.B.AddFrustum(centre, centre + new Vector3(0.09f, 0, 0), r * 0.3f, r * 0.1f, 10, Trim.Chrome, false, true);
                break;
            case 2:
                // Integer division steps the count every three indices: 2 gives 6 spokes, 5 gives
                // 7, 8 gives 8, and 11 gives 6 again.
                int spokes = 6 + (index / 3) % 3;
                paint.RingX(centre, rr, rr * 0.86f, Segments, Color.White, 1);
                // An inner radius of 0 closes the disc, so the gaps between spokes show a dark
                // back.
                trim.RingX(centre - new Vector3(0.03f, 0, 0), rr * 0.86f, 0, Segments, Trim.Rubber, 1);
                for (int i = 0; i < spokes; i++)
                {
                    var dir = PartMesh.Ring(i, spokes, 1);
                    // Spokes start inside the hub (0.2 against 0.22 of r) and end past the ring's
                    // inner edge (0.88 against 0.86 of rr), leaving no gaps.
                    trim.B.AddBeam(centre + dir * r * 0.2f, centre + dir * rr * 0.88f, 0.05f, 0.04f, Trim.Dark);
                }
                trim.CylinderX(centre, r * 0.22f, 0.07f, 8, Trim.Dark);
                break;
            default:
                paint.RingX(centre, rr, r * 0.3f, Segments, Color.White, 1);
                for (int i = 0; i < 8; i++)
                {
                    // Holes are dark squares laid 3 mm in front of the disc, which keeps the two
                    // surfaces from flickering.
                    var d = PartMesh.Ring(i, 8, r * 0.46f) + centre + new Vector3(0.003f, 0, 0);
                    trim.Quad(d + new Vector3(0, -0.03f, -0.03f), d + new Vector3(0, 0.03f, -0.03f), d + new Vector3(0, 0.03f, 0.03f), d + new Vector3(0, -0.03f, 0.03f), Trim.Rubber, Vector3.UnitX);
                }
                trim.CylinderX(centre, r * 0.3f, 0.08f, 10, Trim.Steel);
                break;
        }
        return (paint.Build($"velg_{index}_paint"), trim.Build($"velg_{index}_trim"));
    }
}
