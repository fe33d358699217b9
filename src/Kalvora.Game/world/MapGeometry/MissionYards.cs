/*
 * Builds one mission site's yard as a single mesh in the site's own axes, with the origin at the
 * middle of the footprint, y 0 as the ground and the entrance on the +Z side. The fence and sign
 * come first and are the same for each site; a switch on the site's kind then adds its buildings
 * and goods. Drawing and collision run side by side: boxes go to the mesh builder by centre and
 * full size, and matching solids go to the list by the same convention. The two are not linked, so
 * moving or resizing a drawn part means changing its solid as well.
 */
using System.Numerics;
using Kalvora.Engine.Rendering;
using Kalvora.Game.content;
using static Kalvora.Game.world.MapGeometry.Structures;

namespace Kalvora.Game.world.MapGeometry;

/// <summary>The yard of a mission site: a fence round the back and sides, a sign, and what the site deals in.</summary>
public static class MissionYards
{
    static readonly Color Sand = Color.FromBytes(214, 186, 120);
    static readonly Color Brick = Color.FromBytes(170, 74, 50);
    static readonly Color Log = Color.FromBytes(122, 86, 52);
    static readonly Color Yellow = Color.FromBytes(240, 190, 30);
    /// <summary>
    /// Shared by the harbour's containers and the market's canopies; both take the index modulo the
    /// length, so colours can be added or removed freely.
    /// </summary>
    static readonly Color[] ContainerColors =
        [Color.FromBytes(192, 57, 43), Color.FromBytes(41, 128, 185), Color.FromBytes(39, 174, 96), Color.FromBytes(243, 156, 18)];

    /// <summary>The yard's mesh; its fence, buildings, stacks and piles go into <paramref name="solids"/>, the entrance and the loading place (with what lies in it) stay free.</summary>
    public static Mesh Build(MissionSiteDef site, SolidList? solids = null)
    {
        // Without a caller's list the solids go into a throwaway one, so the code below can add to
        // it with no null checks. A list that is passed in is appended to.
        var s = solids ?? new SolidList();
        var b = new MeshBuilder();
        float hx = site.FootprintM.X / 2, hz = site.FootprintM.Z / 2;
        // One open line: it starts on the front edge, runs round the left, back and right, and
        // returns to the front. Each front stub is 7 m long, so a 30 m wide footprint leaves a 16
        // m entrance; at 14 m or less there would be no gap.
        Vector3[] fence = [new(-hx + 7, 0, hz), new(-hx, 0, hz), new(-hx, 0, -hz), new(hx, 0, -hz), new(hx, 0, hz), new(hx - 7, 0, hz)];
        Fence(b, fence, Steel);
        // Uses the same points as the drawn fence, so the entrance is open in both.
        s.AddWall(fence, 1.3f);
        // Sign at the entrance, on the right as one drives in.
        var sign = new Vector3(hx - 4.5f, 0, hz - 0.5f);
        b.AddBox(sign + new Vector3(-1.2f, 1.5f, 0), new(0.15f, 3, 0.15f), DarkSteel);
        b.AddBox(sign + new Vector3(1.2f, 1.5f, 0), new(0.15f, 3, 0.15f), DarkSteel);
        b.AddBox(sign + new Vector3(0, 2.6f, 0), new(3f, 1.1f, 0.12f), Color.FromBytes(30, 90, 160));
        // One box stands for both posts and the board. It spans x from hx - 6 to hx - 3, behind
        // the 7 m fence stub and so clear of the entrance.
        s.Add(sign + new Vector3(0, 1.6f, 0), new(3f, 3.2f, 0.3f));
        // The reference line for what stands at the rear, 5 m in from the back fence. Depths below
        // are offsets from it, so they follow the footprint's size.
        float back = -hz + 5;
        // A kind without a case here gets just the fence and the sign.
        switch (site.Kind)
        {
            case MissionSiteKind.Warehouse:
                b.AddBox(new(0, 3.5f, back + 1), new(14, 7, 9), Color.FromBytes(170, 176, 180), bottom: false);
                AddGableRoof(b, 14.6f, 9.6f, 7, 1.6f, Color.FromBytes(70, 110, 140), alongZ: false, new(0, 0, back + 1));
                // Covers walls and roof in one block: 7 m of wall plus 1.6 m of roof is 8.6 m,
                // centred at 4.3, with the roof's wider outline.
                s.Add(new(0, 4.3f, back + 1), new(14.6f, 8.6f, 9.6f));
                // The crates stand in the loading place and give way.
                for (int i = 0; i < 4; i++) b.AddBox(new(-5 + i * 3.2f, 0.6f, back + 8), new(1.4f, 1.2f, 1.4f), Color.FromBytes(200, 196, 186));
                break;
            case MissionSiteKind.Sawmill:
                b.AddBox(new(0, 0.2f, back + 1), new(12, 0.4f, 7), Concrete, bottom: false);
                // Slab, posts and roof are separate solids, so the space under the roof stays
                // open.
                s.Add(new(0, 0.2f, back + 1), new(12, 0.4f, 7));
                foreach (float x in new[] { -6f, 6f }) foreach (float z in new[] { back - 2.4f, back + 4.4f })
                {
                    b.AddBox(new(x, 2.5f, z), new(0.3f, 5, 0.3f), Wood);
                    s.Add(new(x, 2.5f, z), new(0.3f, 5, 0.3f));
                }
                AddGableRoof(b, 13, 8, 5, 1.2f, Corrugated, alongZ: false, new(0, 0, back + 1));
                // Starts at the post tops: centre 5.6 less half of 1.2 is 5 m.
                s.Add(new(0, 5.6f, back + 1), new(13, 1.2f, 8));
                // Rows of 4, 3 and 2 logs. Each row shifts by 0.35, half the 0.7 spacing, so its
                // logs rest in the hollows of the row below; the rise is 0.6, less than a log's
                // 0.7 diameter, for the same reason.
                for (int row = 0; row < 3; row++) for (int i = 0; i < 4 - row; i++)
                    b.AddFrustum(new(-hx + 3, 0.35f + row * 0.6f, 4 + i * 0.7f + row * 0.35f), new(-hx + 9, 0.35f + row * 0.6f, 4 + i * 0.7f + row * 0.35f), 0.35f, 0.35f, 7, Log);
                // The top row's centre is at 0.35 + 2 * 0.6 = 1.55, and the 0.35 radius brings the
                // pile to 1.9 m. Changing the rows or the radius changes this box too.
                s.AddMinMax(new(-hx + 3, 0, 3.65f), new(-hx + 9, 1.9f, 6.8f));
                break;
            case MissionSiteKind.Harbour:
                for (int i = 0; i < 6; i++)
                {
                    // With four colours over columns of three, the lower row takes 0, 1, 2 and the
                    // upper 3, 0, 1, so no container matches the one under it.
                    var c = ContainerColors[i % ContainerColors.Length];
                    // The first three form the lower row, the next three stand on them: centres at
                    // 1.3 and 3.9 are one 2.6 m height apart. A 6.5 m step leaves 0.5 m between 6
                    // m containers.
                    float x = -hx + 5 + (i % 3) * 6.5f, y = i < 3 ? 1.3f : 3.9f;
                    // An upper container has no floor of its own: it would lie on the lower one's roof.
                    b.AddBox(new(x, y, back), new(6, 2.6f, 2.5f), c, bottom: i < 3);
                    s.Add(new(x, y, back), new(6, 2.6f, 2.5f));
                }
                foreach (float x in new[] { hx - 7, hx - 2 })
                foreach (float z in new[] { back - 2, back + 4 })
                {
                    b.AddBox(new(x, 6, z), new(0.5f, 12, 0.5f), Yellow);
                    s.Add(new(x, 6, z), new(0.5f, 12, 0.5f));
                }
                // Runs midway between the two rows of legs and reaches 6 m beyond the right edge
                // of the footprint.
                b.AddBeam(new(hx - 7, 12, back + 1), new(hx + 6, 12, back + 1), 0.8f, 0.8f, Yellow);
                // The beam's middle and length: from hx - 7 to hx + 6 is 13 m, centred on hx -
                // 0.5.
                s.Add(new(hx - 0.5f, 12, back + 1), new(13, 0.8f, 0.8f));
                break;
            case MissionSiteKind.Quarry:
                b.AddCone(new(-hx + 8, 0, back + 2), 6, 4, 10, Sand);
                b.AddCone(new(hx - 9, 0, back + 4), 5, 3.2f, 10, Sand * 0.92f);
                // The heaps' cores: the slopes' feet can be driven onto, not through.
                s.Add(new(-hx + 8, 1.1f, back + 2), new(7, 2.2f, 7));
                // The box ends 3 m from the heap's axis while the foot reaches 5 m, which leaves 2
                // m of slope outside it.
                s.Add(new(hx - 9, 0.9f, back + 4), new(6, 1.8f, 6));
                b.AddBox(new(0, 4, back - 1), new(4, 1.5f, 4), Steel);
                s.Add(new(0, 4, back - 1), new(4, 1.5f, 4));
                // The legs stand 1.8 m either side of the box's centre at back - 1. They end at
                // 3.4, a little above its underside at 3.25, so no gap shows.
                foreach (float x in new[] { -1.8f, 1.8f }) foreach (float z in new[] { back - 2.8f, back + 0.8f })
                {
                    b.AddBox(new(x, 1.7f, z), new(0.3f, 3.4f, 0.3f), DarkSteel);
                    s.Add(new(x, 1.7f, z), new(0.3f, 3.4f, 0.3f));
                }
                break;
            case MissionSiteKind.Plantation:
                b.AddBox(new(-hx + 6, 2, back), new(8, 4, 6), Cream, bottom: false);
                AddGableRoof(b, 8.6f, 6.6f, 4, 1, Corrugated, alongZ: false, new(-hx + 6, 0, back));
                s.Add(new(-hx + 6, 2.5f, back), new(8.6f, 5, 6.6f));
                // These have no solid, like the crates at the warehouse, and can be driven
                // through.
                for (int i = 0; i < 5; i++) b.AddIcosahedron(new(2 + i * 1.6f, 0.5f, back + 4), new(0.8f, 0.6f, 0.8f), Color.FromBytes(200, 70, 30));
                break;
            case MissionSiteKind.Factory:
                b.AddBox(new(0, 3, back), new(12, 6, 7), Brick * 1.1f, bottom: false);
                b.AddBox(new(0, 6.2f, back), new(12.4f, 0.4f, 7.4f), DarkSteel);
                // Walls and roof slab together: the slab's top is at 6.2 + 0.2 = 6.4 m.
                s.Add(new(0, 3.2f, back), new(12.4f, 6.4f, 7.4f));
                b.AddCylinder(new(4, 6, back - 1), 0.8f, 0.6f, 9, 8, Brick);
                // The chimney stands on the 6 m walls and ends at 15 m, so its box is centred at
                // 10.5. The width of 1.3 lies between the 1.6 m foot and the 1.2 m top.
                s.Add(new(4, 10.5f, back - 1), new(1.3f, 9, 1.3f));
                for (int i = 0; i < 5; i++) b.AddBox(new(-8 + i * 2.6f, 0.6f, back + 7), new(1.8f, 1.2f, 1.2f), Brick);
                break;
            case MissionSiteKind.Construction:
                b.AddBox(new(-4, 4, back), new(3, 8, 3), Concrete);
                b.AddBox(new(4, 4, back), new(3, 8, 3), Concrete);
                b.AddBox(new(0, 8.5f, back), new(14, 1, 3.4f), Concrete * 0.9f);
                s.Add(new(-4, 4, back), new(3, 8, 3));
                s.Add(new(4, 4, back), new(3, 8, 3));
                // Kept apart from the piers' boxes, so the 5 m opening between them stays free up
                // to 8 m.
                s.Add(new(0, 8.5f, back), new(14, 1, 3.4f));
                // Four beams 0.3 high at a 0.3 step lie flush on each other. Neither they nor the
                // cones below get a solid.
                for (int i = 0; i < 4; i++) b.AddBeam(new(-8, 0.2f + i * 0.3f, back + 6), new(2, 0.2f + i * 0.3f, back + 6), 0.3f, 0.3f, Color.FromBytes(180, 70, 40));
                for (int i = 0; i < 5; i++) b.AddCone(new(-hx + 3 + i * 2.5f, 0, hz - 3), 0.25f, 0.75f, 6, Color.FromBytes(240, 110, 30));
                break;
            case MissionSiteKind.Market:
                for (int i = 0; i < 4; i++)
                {
                    // Stalls are 4.5 m apart under 3.6 m canopies, which leaves 0.9 m between
                    // neighbours.
                    float x = -hx + 4 + i * 4.5f;
                    var c = ContainerColors[i % ContainerColors.Length];
                    foreach (float dx in new[] { -1.6f, 1.6f }) foreach (float dz in new[] { -1.4f, 1.4f })
                    {
                        b.AddBox(new(x + dx, 1.2f, back + dz), new(0.1f, 2.4f, 0.1f), Wood);
                        s.Add(new(x + dx, 1.2f, back + dz), new(0.1f, 2.4f, 0.1f));
                    }
                    b.AddBox(new(x, 2.45f, back), new(3.6f, 0.1f, 3.2f), c);
                    // The canopy is a thin solid of its own from 2.4 to 2.5 m, on top of the
                    // posts, so the space between it and the counter is not blocked.
                    s.Add(new(x, 2.45f, back), new(3.6f, 0.1f, 3.2f));
                    b.AddBox(new(x, 0.45f, back), new(3f, 0.9f, 1.2f), Wood);
                    s.Add(new(x, 0.45f, back), new(3f, 0.9f, 1.2f));
                }
                break;
        }
        return b.Build($"site_{site.Id}");
    }
}
