/*
 * Checks the props that the map build puts on the land: buildings, trees, street lamps and one-off
 * structures. The tests read Built, Layout and Land from MapFixture, compare instance counts with
 * the layout, and measure each position against the road, building and place index. Only the
 * repeat test calls TreeScatter itself, so the others judge the finished build.
 */
using System.Numerics;
using Kalvora.Game.world.MapGeometry;
using static Kalvora.Game.Tests.world.MapGeometry.MapFixture;

namespace Kalvora.Game.Tests.world.MapGeometry;

public sealed class PropsTests
{
    [Fact]
    public void Every_prop_and_structure_mesh_is_well_formed()
    {
        foreach (var batch in Built.Batches) Assert.Empty(MeshFaults(batch.Mesh));
        foreach (var u in Built.Unique) Assert.Empty(MeshFaults(u.Mesh));
    }

    [Fact]
    public void Each_building_gets_walls_and_one_roof()
    {
        // Sums instances over all batches with one of these names. A name without a batch adds
        // zero, so a renamed batch shows up as a wrong count and not as an exception.
        int Count(params string[] names) => Built.Batches.Where(b => names.Contains(b.Name)).Sum(b => b.Instances.Count);
        int buildings = Layout.Buildings.Count;
        Assert.Equal(buildings, Count("walls_house", "walls_office", "walls_warehouse"));
        Assert.Equal(buildings, Count("roof_flat", "roof_pitched"));
        Assert.Equal(Count("roof_pitched"), Count("gables"));
    }

    [Fact]
    public void Trees_and_lamps_keep_off_roads_buildings_and_places()
    {
        var trees = Built.Batches.Where(b => b.Name.StartsWith("tree_")).SelectMany(b => b.Instances).ToList();
        // Scattering may drop spots that break a clearance, so the count is a range: at least half
        // the base count, at most the base count plus what every zone asks for.
        Assert.InRange(trees.Count, Layout.Trees.Count / 2, Layout.Trees.Count + Layout.Trees.Zones.Sum(z => z.Count));
        Assert.Contains(Built.Batches, b => b.Name == "tree_palm" && b.Instances.Count > 50);
        foreach (var t in trees)
        {
            // The index works in the ground plane, so world Z becomes the vector's Y.
            var p = new Vector2(t.Position.X, t.Position.Z);
            Assert.True(Land.Index.DistanceToRoadEdge(p) >= Layout.Trees.RoadClearanceM, $"tree at {p} by a road");
            Assert.True(Land.Index.DistanceToBuilding(p) >= Layout.Trees.BuildingClearanceM, $"tree at {p} by a building");
            Assert.True(Land.Index.DistanceToPlace(p) > 0, $"tree at {p} in a place");
        }
        var lamps = Built.Batches.Single(b => b.Name == "street_lamp").Instances;
        Assert.NotEmpty(lamps);
        Assert.All(lamps, l => Assert.True(Land.Index.DistanceToRoadEdge(new(l.Position.X, l.Position.Z)) > 0));
    }

    [Fact]
    public void The_same_layout_grows_the_same_trees()
    {
        // A fresh Terrain from the same layout shows that the result does not depend on state held
        // by the shared Land.
        var again = TreeScatter.Place(new Terrain(Layout));
        var first = TreeScatter.Place(Land);
        Assert.Equal(first.Round, again.Round);
        Assert.Equal(first.Palms, again.Palms);
    }

    [Fact]
    public void Service_places_and_mission_sites_get_their_own_structures()
    {
        // The set drops repeated names, so this test proves presence and not how many there are.
        var names = Built.Unique.Select(u => u.Name).ToHashSet();
        foreach (var n in new[] { "fuel_station", "wash_bay", "dealer", "workshop", "shop_bed", "shop_bodykit", "shop_paint", "shop_skin" })
            Assert.Contains(n, names);
        foreach (var site in Layout.MissionSites) Assert.Contains($"site_{site.Id}", names);
        // The garage and the fence are the home plot's own pieces: they move and change with it.
        Assert.DoesNotContain("garage", names);
        Assert.DoesNotContain("home_fence", names);
    }
}
