/*
 * Builds the drawn mesh and the collision boxes of the service buildings together. All runs
 * through the layout's places and mission sites and hands each to At, which gives the builder a
 * fresh SolidList and pairs the result with the place's position and yaw; the driveways come last.
 * Each building method writes its dimensions twice, once for the MeshBuilder and once for the
 * SolidList, so a change to one usually needs the same change to the other. Fence and AddGableRoof
 * only draw into a builder passed to them and record no solids.
 */
using System.Numerics;
using Kalvora.Engine.Rendering;
using Kalvora.Game.content;

namespace Kalvora.Game.world.MapGeometry;

/// <summary>
/// One-off buildings of the service places, each in the place's own axes (front towards +Z, origin
/// on the ground at the place's position).
/// </summary>
public static class Structures
{
    internal static readonly Color Concrete = Color.FromBytes(178, 176, 170);
    internal static readonly Color Cream = Color.FromBytes(240, 230, 205);
    internal static readonly Color Red = Color.FromBytes(204, 44, 40);
    internal static readonly Color Steel = Color.FromBytes(148, 152, 158);
    internal static readonly Color DarkSteel = Color.FromBytes(80, 84, 90);
    internal static readonly Color GlassBlue = Color.FromBytes(88, 130, 160);
    internal static readonly Color Corrugated = Color.FromBytes(150, 60, 44);
    internal static readonly Color Wood = Color.FromBytes(130, 92, 58);
    /// <summary>How far below a roof or awning its underside is drawn; in one plane the two would fight over the pixels.</summary>
    internal const float UndersideM = 0.04f;

    /// <summary>
    /// The four shops share one builder and differ in footprint and sign colour, so the name given
    /// here is what tells them apart in the list.
    /// </summary>
    public static IReadOnlyList<PlacedMesh> All(Terrain terrain)
    {
        var p = terrain.Layout.Places;
        var list = new List<PlacedMesh>
        {
            At(terrain, p.FuelStation, "fuel_station", s => FuelStation(p.FuelStation, s)),
            At(terrain, p.WashBay, "wash_bay", s => WashBay(p.WashBay, s)),
            At(terrain, p.BuySellSpot, "dealer", s => Showroom(p.BuySellSpot, s)),
            At(terrain, p.Workshop, "workshop", s => Workshop(p.Workshop, s)),
            At(terrain, p.ShopBed, "shop_bed", s => Shop(p.ShopBed, Color.FromBytes(230, 126, 34), s)),
            At(terrain, p.ShopBodykit, "shop_bodykit", s => Shop(p.ShopBodykit, Color.FromBytes(41, 128, 185), s)),
            At(terrain, p.ShopPaint, "shop_paint", s => Shop(p.ShopPaint, Color.FromBytes(192, 57, 143), s)),
            At(terrain, p.ShopSkin, "shop_skin", s => Shop(p.ShopSkin, Color.FromBytes(39, 174, 96), s)),
        };
        foreach (var site in terrain.Layout.MissionSites)
            list.Add(At(terrain, site, $"site_{site.Id}", s => MissionYards.Build(site, s)));
        list.Add(Driveways.Build(terrain));
        return list;
    }

    static PlacedMesh At(Terrain terrain, PlaceDef place, string name, Func<SolidList, Mesh> build)
    {
        // One list per structure, filled while build runs. The boxes stay in the structure's own
        // axes, so whoever uses them has to apply the same position and yaw as for the mesh.
        var solids = new SolidList();
        var mesh = build(solids);
        // The height is sampled once, at the place's origin, and the whole structure stands at
        // that level; its slab doesn't follow the ground.
        return new(name, mesh, new Vector3(place.PositionM.X, terrain.HeightAt(place.PositionM.X, place.PositionM.Z), place.PositionM.Z), place.YawDeg, solids.Boxes);
    }

    /// <summary>Solid: the canopy's roof and posts, the pump islands with their pumps, the kiosk and the price board; the lanes stay free.</summary>
    public static Mesh FuelStation(FuelStationDef f, SolidList? solids = null)
    {
        // A caller that only wants the mesh may pass null; the boxes then go into a list that is
        // dropped.
        var s = solids ?? new SolidList();
        var b = new MeshBuilder();
        var c = f.CanopySizeM.ToVector3();
        b.AddBox(new(0, 0.03f, 0), new(c.X + 2, 0.06f, c.Z + 2), Concrete, bottom: false);
        // c.Y is the headroom under the canopy: the roof spans c.Y to c.Y + 0.9, and the red band
        // stands 0.06 m proud of it on each side. The solid takes the band's wider footprint.
        b.AddBox(new(0, c.Y + 0.45f, 0), new(c.X, 0.9f, c.Z), Color.White);
        b.AddBox(new(0, c.Y + 0.62f, 0), new(c.X + 0.12f, 0.36f, c.Z + 0.12f), Red, Color.White);
        s.Add(new(0, c.Y + 0.45f, 0), new(c.X + 0.12f, 0.9f, c.Z + 0.12f));
        foreach (float x in IslandXs(f))
        {
            // Only 0.3 m of island is drawn, but its solid reaches 2.2 m, the top of a pump
            // standing at local height 0 (1.25 + 1.9 / 2). The pumps therefore need no boxes of
            // their own, as long as they stand within the island's outline.
            b.AddBox(new(x, 0.15f, 0), new(1.3f, 0.3f, c.Z * 0.7f), Concrete * 1.1f);
            b.AddBox(new(x, c.Y * 0.5f, 0), new(0.45f, c.Y, 0.45f), Color.White);
            // The island up to the pumps' tops, and the post up to the roof.
            s.Add(new(x, 1.1f, 0), new(1.3f, 2.2f, c.Z * 0.7f));
            s.Add(new(x, c.Y * 0.5f, 0), new(0.45f, c.Y, 0.45f));
            // Three pale panels at -0.3, 0 and 0.3 of the canopy depth. They hang 5 cm below the
            // roof and reach 1 cm into it, so no faces share a plane.
            for (int i = 0; i < 3; i++)
                b.AddBox(new(x, c.Y - 0.02f, -c.Z * 0.3f + i * c.Z * 0.3f), new(1.2f, 0.06f, 0.6f), Color.FromBytes(255, 250, 225));
        }
        foreach (var pump in f.PumpsLocalM)
        {
            var p = pump.ToVector3();
            b.AddBox(p + new Vector3(0, 1.25f, 0), new(0.8f, 1.9f, 0.55f), Red, Color.White);
            // The pump's face is at 0.275 and this panel reaches 0.29, so it shows 1.5 cm in
            // front; the next box does the same at the back.
            b.AddBox(p + new Vector3(0, 1.75f, 0.28f), new(0.5f, 0.35f, 0.02f), Color.FromBytes(30, 40, 50));
            b.AddBox(p + new Vector3(0, 1.75f, -0.28f), new(0.5f, 0.35f, 0.02f), Color.FromBytes(30, 40, 50));
        }
        // Kiosk behind the canopy and a price board by the road.
        float kz = -c.Z / 2 - 5.5f;
        // The kiosk is 6 m deep, so its front wall stands 2.5 m behind the canopy's rear edge. For
        // a canopy 10 m deep, kz is -10.5 and the wall is at -7.5.
        b.AddBox(new(0, 1.9f, kz), new(10, 3.8f, 6), Cream, bottom: false);
        b.AddBox(new(0, 3.95f, kz), new(10.4f, 0.3f, 6.4f), Red);
        b.AddBox(new(0, 1.6f, kz + 3.01f), new(7, 1.8f, 0.02f), GlassBlue);
        // One box for walls and roof: the roof's overhang gives the footprint and its top, 3.95 +
        // 0.15 = 4.1, the height.
        s.Add(new(0, 2.05f, kz), new(10.4f, 4.1f, 6.4f));
        float px = c.X / 2 + 3.5f, pz = c.Z / 2 + 2.5f;
        b.AddBox(new(px, 3, pz), new(0.3f, 6, 0.3f), Steel);
        b.AddBox(new(px, 5.4f, pz), new(2.2f, 2.6f, 0.3f), Color.White);
        s.Add(new(px, 3, pz), new(0.3f, 6, 0.3f));
        // The board's solid starts at 4.1 m, so below that only the pole blocks. The extra 2 cm
        // matches the coloured bands, which are made larger than the board to keep their faces out
        // of its plane.
        s.Add(new(px, 5.4f, pz), new(2.22f, 2.6f, 0.32f));
        b.AddBox(new(px, 6.3f, pz), new(2.22f, 0.6f, 0.32f), Red);
        b.AddBox(new(px, 4.5f, pz), new(2.22f, 0.5f, 0.32f), Color.FromBytes(40, 150, 70));
        return b.Build("fuel_station");
    }

    /// <summary>Pump islands stand at the pumps' X positions.</summary>
    static IEnumerable<float> IslandXs(FuelStationDef f) => f.PumpsLocalM.Select(p => MathF.Round(p.X, 1)).Distinct();

    /// <summary>Solid: the posts, the side panes and the roof; the bay is driven through along Z and the brushes give way.</summary>
    public static Mesh WashBay(WashBayDef w, SolidList? solids = null)
    {
        // Named differently here because s holds the bay's size in this method; in the other
        // builders s is the solid list.
        var solid = solids ?? new SolidList();
        var b = new MeshBuilder();
        var s = w.BaySizeM.ToVector3();
        b.AddBox(new(0, 0.03f, 0), new(s.X + 1, 0.06f, s.Z + 4), Concrete, bottom: false);
        foreach (float x in new[] { -s.X / 2, s.X / 2 })
        foreach (float z in new[] { -s.Z / 2, 0, s.Z / 2 })
        {
            b.AddBox(new(x, s.Y / 2, z), new(0.3f, s.Y, 0.3f), Color.FromBytes(30, 110, 190));
            solid.Add(new(x, s.Y / 2, z), new(0.3f, s.Y, 0.3f));
        }
        b.AddBox(new(0, s.Y + 0.2f, 0), new(s.X + 0.8f, 0.4f, s.Z + 0.8f), Color.White);
        // Thicker than the 0.4 m slab drawn, but with the same underside at s.Y, so the headroom
        // matches what is seen.
        solid.Add(new(0, s.Y + 0.45f, 0), new(s.X + 0.8f, 0.9f, s.Z + 0.8f));
        b.AddBox(new(0, s.Y + 0.7f, s.Z / 2 + 0.25f), new(s.X * 0.8f, 0.9f, 0.15f), Color.FromBytes(30, 110, 190));
        foreach (float x in new[] { -s.X / 2, s.X / 2 })
        {
            // The pane runs from 0.4 m up to s.Y - 0.8, and from -0.4 to 0.2 of the bay's length.
            // With s.Y = 5 that is 0.4 to 4.2 m high.
            b.AddBox(new(x, 0.4f + (s.Y - 1.2f) / 2, -s.Z * 0.1f), new(0.08f, s.Y - 1.2f, s.Z * 0.6f), GlassBlue);
            // The glass is drawn 0.08 m thick; the solid already has the 0.3 m minimum that
            // SolidList would enforce.
            solid.Add(new(x, 0.4f + (s.Y - 1.2f) / 2, -s.Z * 0.1f), new(0.3f, s.Y - 1.2f, s.Z * 0.6f));
        }
        // The soap arch, the brushes and the spray bar move; the bay's machinery builds them.
        return b.Build("wash_bay");
    }

    public static Mesh Showroom(PlaceDef p, SolidList? solids = null)
    {
        var s = solids ?? new SolidList();
        var b = new MeshBuilder();
        // Puts the back wall half a metre inside the plot's rear edge and leaves the rest in front
        // open. A plot 24 m deep gives z = -6.5, with walls from -11.5 to -1.5.
        float w = p.FootprintM.X - 4, d = 10, z = -p.FootprintM.Z / 2 + d / 2 + 0.5f;
        b.AddBox(new(0, 0.03f, 0), new(p.FootprintM.X, 0.06f, p.FootprintM.Z), Concrete, bottom: false);
        b.AddBox(new(0, 2.5f, z), new(w, 5, d), Color.FromBytes(236, 238, 240), bottom: false);
        // Walls and roof slab in one box, 5.5 m high and as wide as the roof. The sign on top gets
        // its own box because it is much narrower.
        s.Add(new(0, 2.75f, z), new(w + 0.6f, 5.5f, d + 0.6f));
        s.Add(new(0, 6.0f, z + d / 2 - 0.3f), new(w * 0.6f, 1.0f, 0.3f));
        b.AddBox(new(0, 2.2f, z + d / 2 + 0.01f), new(w - 1.5f, 3.8f, 0.02f), GlassBlue);
        b.AddBox(new(0, 5.25f, z), new(w + 0.6f, 0.5f, d + 0.6f), Color.FromBytes(30, 60, 140));
        b.AddBox(new(0, 6.0f, z + d / 2 - 0.3f), new(w * 0.6f, 1.0f, 0.3f), Color.FromBytes(245, 196, 40));
        return b.Build("dealer");
    }

    /// <summary>Solid: the building with its roof and sign; the awning is cloth.</summary>
    public static Mesh Shop(PlaceDef p, Color sign, SolidList? solids = null)
    {
        var s = solids ?? new SolidList();
        var b = new MeshBuilder();
        // Same placement as the showroom, with a building 8 m deep and 1 m of plot free on each
        // side.
        float w = p.FootprintM.X - 2, d = 8, z = -p.FootprintM.Z / 2 + d / 2 + 0.5f;
        b.AddBox(new(0, 0.03f, 0), new(p.FootprintM.X, 0.06f, p.FootprintM.Z), Concrete, bottom: false);
        b.AddBox(new(0, 2.1f, z), new(w, 4.2f, d), Cream, bottom: false);
        s.Add(new(0, 2.35f, z), new(w + 0.4f, 4.7f, d + 0.4f));
        b.AddBox(new(0, 4.45f, z), new(w + 0.4f, 0.5f, d + 0.4f), Color.FromBytes(150, 146, 140));
        // The sign stands 1 to 15 cm in front of the wall, within the roof's 20 cm overhang, so
        // the building's solid already covers it.
        b.AddBox(new(0, 3.7f, z + d / 2 + 0.08f), new(w, 0.8f, 0.14f), sign);
        b.AddBox(new(0, 1.5f, z + d / 2 + 0.01f), new(w * 0.7f, 2.4f, 0.02f), GlassBlue);
        // Awning over the door.
        b.AddQuad(new(-w / 2, 3.2f, z + d / 2), new(w / 2, 3.2f, z + d / 2), new(w / 2, 2.7f, z + d / 2 + 1.6f),
            new(-w / 2, 2.7f, z + d / 2 + 1.6f), sign * 0.85f, new Vector3(0, 1, 0.3f));
        // The underside a little below the top: faces are drawn from both sides, and two in one plane flicker.
        b.AddQuad(new(-w / 2, 3.2f - UndersideM, z + d / 2), new(w / 2, 3.2f - UndersideM, z + d / 2), new(w / 2, 2.7f - UndersideM, z + d / 2 + 1.6f),
            new(-w / 2, 2.7f - UndersideM, z + d / 2 + 1.6f), sign * 0.6f, new Vector3(0, -1, -0.3f));
        return b.Build("shop");
    }

    /// <summary>Solid: walls, roof, the lift's posts and the bench; the front is open and the truck drives in between the posts.</summary>
    public static Mesh Workshop(PlaceDef p, SolidList? solids = null)
    {
        var s = solids ?? new SolidList();
        var b = new MeshBuilder();
        // The hall reaches from the plot's rear edge to 3 m short of its front edge, hence the
        // -1.5 centre used below. A plot 15 m deep gives d = 12, from -7.5 to 4.5.
        float w = p.FootprintM.X - 2, d = p.FootprintM.Z - 3, h = 5f;
        // The solid is 0.35 m thick against 0.25 m drawn. The 0.05 shift puts the extra on the
        // outside, so the inner face stays at w / 2 - 0.125 and the room inside isn't narrowed;
        // the back wall does the same.
        s.Add(new(-w / 2 - 0.05f, h / 2, -1.5f), new(0.35f, h, d));
        s.Add(new(w / 2 + 0.05f, h / 2, -1.5f), new(0.35f, h, d));
        s.Add(new(0, h / 2, -1.5f - d / 2 - 0.05f), new(w, h, 0.35f));
        s.Add(new(0, h + 0.2f, -1.5f), new(w + 0.6f, 0.4f, d + 0.6f));
        // The beam over the entrance leaves 4.2 m of height below it. SolidList widens its 0.15 m
        // depth to the minimum thickness.
        s.Add(new(0, h - 0.4f, -1.5f + d / 2 + 0.2f), new(w, 0.8f, 0.15f));
        // Post centres 3.6 m apart leave 3.25 m between their faces for the truck.
        foreach (float x in new[] { -1.8f, 1.8f }) s.Add(new(x, 1.4f, -2f), new(0.35f, 2.8f, 0.35f));
        s.Add(new(-w / 2 + 0.6f, 0.5f, -3f), new(0.8f, 1f, 3f));
        b.AddBox(new(0, 0.04f, 0), new(p.FootprintM.X, 0.08f, p.FootprintM.Z), Concrete * 0.9f, bottom: false);
        b.AddBox(new(-w / 2, h / 2, -1.5f), new(0.25f, h, d), Cream, bottom: false);
        b.AddBox(new(w / 2, h / 2, -1.5f), new(0.25f, h, d), Cream, bottom: false);
        b.AddBox(new(0, h / 2, -1.5f - d / 2), new(w, h, 0.25f), Cream, bottom: false);
        b.AddBox(new(0, h + 0.2f, -1.5f), new(w + 0.6f, 0.4f, d + 0.6f), Steel);
        b.AddBox(new(0, h - 0.4f, -1.5f + d / 2 + 0.2f), new(w, 0.8f, 0.15f), Color.FromBytes(230, 180, 30));
        foreach (float x in new[] { -1.8f, 1.8f })
            b.AddBox(new(x, 1.4f, -2f), new(0.35f, 2.8f, 0.35f), Color.FromBytes(235, 190, 30));
        b.AddBox(new(-w / 2 + 0.6f, 0.5f, -3f), new(0.8f, 1f, 3f), DarkSteel);
        return b.Build("workshop");
    }

    /// <summary>Posts and two rails along a polyline.</summary>
    internal static void Fence(MeshBuilder b, IReadOnlyList<Vector3> line, Color color, float height = 1.3f)
    {
        for (int i = 0; i + 1 < line.Count; i++)
        {
            var a = line[i]; var c = line[i + 1];
            float len = Vector3.Distance(a, c);
            // Posts stand at most 2.5 m apart: a 6 m segment gets 3 gaps of 2 m. The minimum of 1
            // keeps the division below valid when both points coincide.
            int posts = Math.Max(1, (int)MathF.Ceiling(len / 2.5f));
            for (int k = 0; k <= posts; k++)
            {
                // The previous segment's last post already stands on this shared point.
                if (k == 0 && i > 0) continue;
                var p = Vector3.Lerp(a, c, k / (float)posts);
                b.AddBox(p + new Vector3(0, height / 2, 0), new(0.14f, height, 0.14f), color * 0.9f);
            }
            foreach (float y in new[] { height * 0.45f, height * 0.9f })
                b.AddBeam(a + new Vector3(0, y, 0), c + new Vector3(0, y, 0), 0.06f, 0.12f, color);
        }
    }

    /// <summary>A gable roof on walls of height <paramref name="eaves"/>; ridge along Z or X; centred over <paramref name="at"/>.</summary>
    internal static void AddGableRoof(MeshBuilder b, float w, float d, float eaves, float rise, Color color, bool alongZ, Vector3 at = default)
    {
        var before = b.Transform;
        // The offset comes first in the product, so it is applied in the caller's current axes,
        // before any placement already set. The old transform is put back afterwards so later
        // parts aren't shifted too.
        b.Transform = Matrix4x4.CreateTranslation(at) * before;
        AddGableRoofHere(b, w, d, eaves, rise, color, alongZ);
        b.Transform = before;
    }

    static void AddGableRoofHere(MeshBuilder b, float w, float d, float eaves, float rise, Color color, bool alongZ)
    {
        float hw = w / 2, hd = d / 2;
        // Each pass draws one slope with its underside and one gable end; s selects the side for
        // both.
        foreach (float s in new[] { -1f, 1f })
        {
            Vector3 e0, e1, r0, r1;
            if (alongZ) { e0 = new(s * hw, eaves, -hd); e1 = new(s * hw, eaves, hd); r0 = new(0, eaves + rise, -hd); r1 = new(0, eaves + rise, hd); }
            else { e0 = new(-hw, eaves, s * hd); e1 = new(hw, eaves, s * hd); r0 = new(-hw, eaves + rise, 0); r1 = new(hw, eaves + rise, 0); }
            // An approximate outward direction, perpendicular to the slope only when the rise
            // equals half the span. The underside is shifted against it by UndersideM.
            var up = alongZ ? new Vector3(s, 1, 0) : new Vector3(0, 1, s);
            b.AddQuad(e0, e1, r1, r0, color, up);
            var under = -Vector3.Normalize(up) * UndersideM;
            b.AddQuad(e0 + under, e1 + under, r1 + under, r0 + under, color * 0.7f, -up);
            // Gable walls stand 0.3 m inside the roof's edges, which leaves an overhang, and their
            // tips stop 0.1 m below the ridge. With w = 8, d = 12, eaves = 3, rise = 2 and the
            // ridge along Z, they stand at z = ±5.7, span x = ±3.7 and peak at 4.9.
            var gableEnd = alongZ ? new Vector3(0, 0, s * (hd - 0.3f)) : new Vector3(s * (hw - 0.3f), 0, 0);
            var g0 = alongZ ? new Vector3(-hw + 0.3f, eaves, gableEnd.Z) : new Vector3(gableEnd.X, eaves, -hd + 0.3f);
            var g1 = alongZ ? new Vector3(hw - 0.3f, eaves, gableEnd.Z) : new Vector3(gableEnd.X, eaves, hd - 0.3f);
            var apex = alongZ ? new Vector3(0, eaves + rise - 0.1f, gableEnd.Z) : new Vector3(gableEnd.X, eaves + rise - 0.1f, 0);
            b.AddTriangle(g0, g1, apex, Cream, alongZ ? new Vector3(0, 0, s) : new Vector3(s, 0, 0));
        }
    }
}
