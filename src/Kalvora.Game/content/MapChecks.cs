/*
 * Checks a map layout for values that are out of range, references to unknown nodes, and things
 * that lie off the ground or on top of each other. Check is the way in: it tests the single values
 * itself, then hands terrain, roads, places, buildings, trees and regions to their own steps.
 * Nothing is returned; each finding goes to the shared Problems as a JSON path and a message. The
 * steps carry on after a finding, so a later one must cope with values an earlier one has already
 * reported. Place and building checks also share one MapIndex, which supplies the road segments
 * and footprints they measure against.
 */
namespace Kalvora.Game.content;

internal static class MapChecks
{
    /// <summary>A place further than this from its access node is not really served by it.</summary>
    public const float MaxAccessDistanceM = 60f;

    /// <summary>
    /// Spots count from 0, so spot 3 exists only when the list holds four; with three entries the
    /// last index is 2.
    /// </summary>
    public const int MinCinematicSpots = 4;

    public static void Check(MapLayout m, Problems p)
    {
        p.NotEmpty("$.name", m.Name);
        p.Colour("$.sun.color", m.Sun.Color);
        p.NotNegative("$.sun.intensity", m.Sun.Intensity);
        if (m.Sun.PitchDeg is < 0 or > 90) p.Add("$.sun.pitch_deg", $"must be 0 to 90 (above the horizon), is {m.Sun.PitchDeg}");
        p.Positive("$.overview.distance_m", m.Overview.DistanceM);
        if (m.Overview.PitchDeg is < 5 or > 85) p.Add("$.overview.pitch_deg", $"must be 5 to 85, is {m.Overview.PitchDeg}");
        if (!m.Ground.Contains(m.Overview.FocusM.X, m.Overview.FocusM.Z)) p.Add("$.overview.focus_m", "lies outside the ground");
        if (m.CinematicSpots.Count < MinCinematicSpots)
            p.Add("$.cinematic_spots", $"needs at least {MinCinematicSpots} spots (the mode jumps between spots 1 to 3), has {m.CinematicSpots.Count}");
        for (int i = 0; i < m.CinematicSpots.Count; i++) p.Positive($"$.cinematic_spots[{i}].eye_height_m", m.CinematicSpots[i].EyeHeightM);
        var g = m.Ground;
        // Spans is strict, so equal min and max are reported as well. When an axis is reversed,
        // Contains is false for every point, and one wrong ground then brings an "outside the
        // ground" message for each thing tested against it.
        if (!g.Spans) p.Add("$.ground", "max must be greater than min on X and Z");
        CheckTerrain(m.Terrain, p);
        CheckRoads(m, p);
        p.Positive("$.street_lamps.spacing_m", m.StreetLamps.SpacingM);
        p.NotNegative("$.street_lamps.offset_from_edge_m", m.StreetLamps.OffsetFromEdgeM);
        // A map without a day and night passes; its keys and hours are tested only when the block
        // is present.
        if (m.DayNight is { } day) CheckDayNight(day, p);

        // Can be built from a layout with road errors: the index keeps the first node of a
        // repeated id and leaves out edges to unknown nodes, which CheckRoads has already
        // reported.
        var index = new MapIndex(m);
        CheckPlaces(m, index, p);
        CheckBuildings(m, index, p);
        CheckTrees(m, p);
        RegionChecks.Check(m, p);
    }

    static void CheckDayNight(DayNightDef d, Problems p)
    {
        p.Positive("$.day_night.cycle_in_minutes", d.CycleInMinutes);
        // Negating the accepted range makes NaN fail too, since every comparison with NaN is
        // false. 0 and 23.5 pass, 24 does not, as it is hour 0 again.
        if (!(d.StartHour >= 0 && d.StartHour < 24)) p.Add("$.day_night.start_hour", "must be an hour from 0 to below 24");
        CheckKeys("$.day_night.fog_color", d.FogColor, p);
        CheckKeys("$.day_night.ambient_color", d.AmbientColor, p);
    }

    /// <summary>
    /// Shared by the fog and ambient lists; the path passed in becomes the prefix of each message.
    /// An empty list gives one message on the list itself.
    /// </summary>
    static void CheckKeys(string path, IReadOnlyList<ColorKeyDef> keys, Problems p)
    {
        if (keys.Count == 0) p.Add(path, "needs at least one key");
        for (int i = 0; i < keys.Count; i++)
        {
            if (!(keys[i].At >= 0 && keys[i].At <= 1)) p.Add($"{path}[{i}].at", "must be from 0 to 1");
            if (!Kalvora.Engine.Rendering.Color.TryParseHex(keys[i].Color, out _)) p.Add($"{path}[{i}].color", "must be a colour like #1c2236");
        }
    }

    static void CheckTerrain(TerrainDef t, Problems p)
    {
        p.NotNegative("$.terrain.flat_margin_m", t.FlatMarginM);
        p.Positive("$.terrain.flat_blend_m", t.FlatBlendM);
        p.Positive("$.terrain.town.half_size_m", t.Town.HalfSizeM);
        p.Positive("$.terrain.town.blend_m", t.Town.BlendM);
        p.NotNegative("$.terrain.hills.amplitude_m", t.Hills.AmplitudeM);
        p.Positive("$.terrain.hills.wavelength_m", t.Hills.WavelengthM);
        for (int i = 0; i < t.Mountains.Count; i++)
        {
            p.Positive($"$.terrain.mountains[{i}].radius_m", t.Mountains[i].RadiusM);
            p.NotNegative($"$.terrain.mountains[{i}].height_m", t.Mountains[i].HeightM);
        }
        if (t.Coast is { } c)
        {
            p.Positive("$.terrain.coast.blend_m", c.BlendM);
            // Together with the next test this enforces sea floor < water < plateau, with equal
            // heights refused. A floor of -6, water at -2 and a plateau of 0 pass; water at 0
            // would fail against that plateau.
            if (!(c.SeaFloorYM < c.WaterYM)) p.Add("$.terrain.coast.sea_floor_y_m", "must be below the water");
            if (!(c.WaterYM < t.PlateauYM)) p.Add("$.terrain.coast.water_y_m", "must be below the plateau");
            p.Colour("$.terrain.coast.water_color", c.WaterColor);
        }
        for (int i = 0; i < t.Patches.Count; i++) p.Positive($"$.terrain.patches[{i}].radius_m", t.Patches[i].RadiusM);
        p.Positive("$.terrain.heightmap.height_m", t.Heightmap.HeightM);
        // No layers at all is accepted, which is also what a layout that omits them gets. One to
        // three fail here, five or more fail on the next test, so only none or exactly four pass.
        if (t.Layers.Count is > 0 and < 4) p.Add("$.terrain.layers", "needs the four ground layers: grass, dirt, sand, rock");
        if (t.Layers.Count > 4) p.Add("$.terrain.layers", "at most four ground layers (the shader blends four)");
        for (int i = 0; i < t.Layers.Count; i++) p.Colour($"$.terrain.layers[{i}].color", t.Layers[i].Color);
        // A layout that leaves the editor out keeps the defaults of TerrainEditorDef, so this
        // fires only for a list given as empty.
        if (t.Editor.BrushSizesCells.Count == 0) p.Add("$.terrain.editor.brush_sizes_cells", "needs at least one size");
        for (int i = 0; i < t.Editor.BrushSizesCells.Count; i++)
            if (t.Editor.BrushSizesCells[i] is < 1 or > 512) p.Add($"$.terrain.editor.brush_sizes_cells[{i}]", "must be from 1 to 512");
        if (t.Editor.StrengthsPerS.Count == 0) p.Add("$.terrain.editor.strengths_per_s", "needs at least one strength");
        for (int i = 0; i < t.Editor.StrengthsPerS.Count; i++) p.Positive($"$.terrain.editor.strengths_per_s[{i}]", t.Editor.StrengthsPerS[i]);
        if (t.Editor.MaxTreesPerFrame is < 1 or > 100) p.Add("$.terrain.editor.max_trees_per_frame", "must be from 1 to 100");
    }

    static void CheckRoads(MapLayout m, Problems p)
    {
        var nodes = m.Roads.Nodes;
        CatalogueChecks.Unique(nodes.Select(n => n.Id), "$.roads.nodes", p);
        for (int i = 0; i < nodes.Count; i++)
        {
            p.NotEmpty($"$.roads.nodes[{i}].id", nodes[i].Id);
            if (!m.Ground.Contains(nodes[i].XM, nodes[i].ZM)) p.Add($"$.roads.nodes[{i}]", $"node '{nodes[i].Id}' lies outside the ground");
        }
        // A set absorbs repeated ids, which Unique has reported above, and only answers whether an
        // edge's end exists.
        var ids = nodes.Select(n => n.Id).ToHashSet();
        var pairs = new HashSet<(string, string)>();
        for (int i = 0; i < m.Roads.Edges.Count; i++)
        {
            var e = m.Roads.Edges[i];
            string path = $"$.roads.edges[{i}]";
            if (!ids.Contains(e.From)) p.Add($"{path}.from", $"unknown node '{e.From}'");
            if (!ids.Contains(e.To)) p.Add($"{path}.to", $"unknown node '{e.To}'");
            if (e.From == e.To) p.Add(path, $"starts and ends at '{e.From}'");
            if (e.Lanes is < 1 or > 6) p.Add($"{path}.lanes", $"must be 1 to 6, is {e.Lanes}");
            p.Positive($"{path}.width_m", e.WidthM);
            // Puts the two ends in ordinal order so that direction does not matter: an edge a-b
            // and an edge b-a both give (a, b), and the second one is refused by the set.
            var key = string.CompareOrdinal(e.From, e.To) < 0 ? (e.From, e.To) : (e.To, e.From);
            if (!pairs.Add(key)) p.Add(path, $"joins '{e.From}' and '{e.To}' a second time");
        }
        // Reading nodes[0] in the message is fine with no nodes, because Unreachable then yields
        // nothing and the body does not run.
        foreach (var lone in Unreachable(m)) p.Add("$.roads", $"node '{lone}' cannot be reached from '{nodes[0].Id}'");
    }

    /// <summary>Nodes that are not connected to the first node.</summary>
    static IEnumerable<string> Unreachable(MapLayout m)
    {
        if (m.Roads.Nodes.Count == 0) return [];
        // Distinct is needed because ToDictionary throws on a repeated key, and repeated ids can
        // get this far.
        var adj = m.Roads.Nodes.Select(n => n.Id).Distinct().ToDictionary(id => id, _ => new List<string>());
        // Edges with an unknown end are skipped, as indexing adj with them would throw. Each
        // remaining edge is entered both ways, so travel direction plays no part in reachability.
        foreach (var e in m.Roads.Edges)
            if (adj.ContainsKey(e.From) && adj.ContainsKey(e.To)) { adj[e.From].Add(e.To); adj[e.To].Add(e.From); }
        var seen = new HashSet<string> { m.Roads.Nodes[0].Id };
        var todo = new Stack<string>(seen);
        // Walks outward from the first node. An id is pushed only when it is new to seen, so loops
        // in the road network end. With nodes a, b, c, d and edges a-b and c-d, seen ends as a and
        // b, and c and d are returned.
        while (todo.Count > 0)
            foreach (var next in adj[todo.Pop()])
                if (seen.Add(next)) todo.Push(next);
        return adj.Keys.Where(k => !seen.Contains(k));
    }

    static void CheckPlaces(MapLayout m, MapIndex index, Problems p)
    {
        // Pairs every place with its JSON path, named places first, then mission sites. The cast
        // gives both sequences the same tuple type, which Concat requires. Ids must therefore be
        // unique across both groups.
        var all = m.Places.All().Select(x => ($"$.places.{x.Key}", x.Place))
            .Concat(m.MissionSites.Select((s, i) => ($"$.mission_sites[{i}]", (PlaceDef)s))).ToList();
        CatalogueChecks.Unique(all.Select(x => x.Item2.Id), "$.places", p);
        if (m.MissionSites.Count == 0) p.Add("$.mission_sites", "needs at least one mission site");

        foreach (var (path, place) in all)
        {
            p.NotEmpty($"{path}.id", place.Id);
            var pos = place.PositionM;
            if (!m.Ground.Contains(pos.X, pos.Z)) p.Add($"{path}.position_m", $"({pos.X}, {pos.Z}) lies outside the ground");
            p.Positive($"{path}.trigger_size_m.x", place.TriggerSizeM.X);
            p.Positive($"{path}.trigger_size_m.y", place.TriggerSizeM.Y);
            p.Positive($"{path}.trigger_size_m.z", place.TriggerSizeM.Z);
            p.Positive($"{path}.footprint_m.x", place.FootprintM.X);
            p.Positive($"{path}.footprint_m.z", place.FootprintM.Z);
            // Corners are Vector2, so c.Y holds the map's Z. The ground is an axis-aligned
            // rectangle, so a footprint whose corners are all inside lies wholly inside. The break
            // keeps it to one message per place.
            foreach (var c in MapIndex.Footprint(place))
                if (!m.Ground.Contains(c.X, c.Y)) { p.Add($"{path}.footprint_m", "reaches outside the ground"); break; }

            // Compares the distance from the road's centre line with half its width. On an 8 m
            // road a footprint 3.9 m from the centre line is reported, one at 4 m is not. Only the
            // first road hit is named.
            foreach (var s in index.Segments)
                if (Geometry2D.SegmentToConvex(s.A, s.B, MapIndex.Footprint(place)) < s.HalfWidthM)
                {
                    // EdgeIndex points into the layout's edges. The position within Segments would
                    // not do, because skipped edges shift it.
                    var e = m.Roads.Edges[s.EdgeIndex];
                    p.Add($"{path}.footprint_m", $"reaches onto the road {e.From}-{e.To}");
                    break;
                }

            if (!index.Nodes.TryGetValue(place.AccessNode, out var node))
                p.Add($"{path}.access_node", $"unknown node '{place.AccessNode}'");
            else
            {
                // Measured to the footprint, not to the place's position: a node 75 m straight out
                // from the middle of a 40 m deep footprint is 55 m away and passes.
                float d = Geometry2D.DistanceToConvex(node.Xz, MapIndex.Footprint(place));
                if (d > MaxAccessDistanceM) p.Add($"{path}.access_node", $"node '{node.Id}' is {d:0} m away; at most {MaxAccessDistanceM:0} m");
            }
            if (place is MissionSiteDef site) p.NotEmpty($"{path}.name", site.Name);
        }

        foreach (var (key, fs) in m.Places.FuelStations())
        {
            p.Positive($"$.places.{key}.canopy_size_m.x", fs.CanopySizeM.X);
            p.Positive($"$.places.{key}.canopy_size_m.y", fs.CanopySizeM.Y);
            p.Positive($"$.places.{key}.canopy_size_m.z", fs.CanopySizeM.Z);
            if (fs.PumpsLocalM.Count == 0) p.Add($"$.places.{key}.pumps_local_m", "needs at least one pump");
            // Pump positions are relative to the canopy's middle, hence the halves: under a 12 m
            // wide canopy X may run from -6 to 6, ends included. Height is not compared.
            for (int i = 0; i < fs.PumpsLocalM.Count; i++)
                if (MathF.Abs(fs.PumpsLocalM[i].X) > fs.CanopySizeM.X / 2 || MathF.Abs(fs.PumpsLocalM[i].Z) > fs.CanopySizeM.Z / 2)
                    p.Add($"$.places.{key}.pumps_local_m[{i}]", "stands outside the canopy");
        }

        var wb = m.Places.WashBay;
        p.Positive("$.places.wash_bay.bay_size_m.x", wb.BaySizeM.X);
        p.Positive("$.places.wash_bay.bay_size_m.y", wb.BaySizeM.Y);
        p.Positive("$.places.wash_bay.bay_size_m.z", wb.BaySizeM.Z);
        // Marker ids need to differ only from each other; they are not compared with place ids.
        CatalogueChecks.Unique(wb.Markers.Select(x => x.Id), "$.places.wash_bay.markers", p);
        for (int i = 0; i < wb.Markers.Count; i++)
        {
            p.NotEmpty($"$.places.wash_bay.markers[{i}].id", wb.Markers[i].Id);
            p.Positive($"$.places.wash_bay.markers[{i}].size_m.x", wb.Markers[i].SizeM.X);
            p.Positive($"$.places.wash_bay.markers[{i}].size_m.z", wb.Markers[i].SizeM.Z);
        }
    }

    static void CheckBuildings(MapLayout m, MapIndex index, Problems p)
    {
        for (int i = 0; i < m.Buildings.Count; i++)
        {
            var b = m.Buildings[i];
            string path = $"$.buildings[{i}]";
            p.Positive($"{path}.width_m", b.WidthM);
            p.Positive($"{path}.depth_m", b.DepthM);
            p.Positive($"{path}.height_m", b.HeightM);
            p.Colour($"{path}.wall_color", b.WallColor);
            p.Colour($"{path}.roof_color", b.RoofColor);
            // Without a positive width and depth there is no real rectangle to measure, so the
            // position tests are left out for this building. Height has no part in the footprint
            // and does not stop them.
            if (!(b.WidthM > 0 && b.DepthM > 0)) continue;
            // BuildingFootprints holds one entry per building in layout order, so i fits both
            // lists.
            var fp = index.BuildingFootprints[i];
            if (fp.Any(c => !m.Ground.Contains(c.X, c.Y))) p.Add(path, "reaches outside the ground");
            foreach (var s in index.Segments)
                if (Geometry2D.SegmentToConvex(s.A, s.B, fp) < s.HalfWidthM)
                {
                    var e = m.Roads.Edges[s.EdgeIndex];
                    p.Add(path, $"stands on the road {e.From}-{e.To}");
                    break;
                }
            // There is no break here, so a building lying across two places gets a message for
            // each.
            foreach (var (place, pfp) in index.PlaceFootprints)
                if (Geometry2D.ConvexOverlap(fp, pfp)) p.Add(path, $"stands on the place '{place.Id}'");
            // Looking only at earlier buildings compares each pair once and never a building with
            // itself. For three buildings the pairs are 1-0, 2-0 and 2-1, with the message on the
            // later one.
            for (int j = 0; j < i; j++)
                if (Geometry2D.ConvexOverlap(fp, index.BuildingFootprints[j])) p.Add(path, $"overlaps buildings[{j}]");
        }
    }

    static void CheckTrees(MapLayout m, Problems p)
    {
        var t = m.Trees;
        p.NotNegative("$.trees.count", t.Count);
        // Both ends are allowed: 0 and 1 pass.
        if (t.PalmShare is < 0 or > 1) p.Add("$.trees.palm_share", $"must be 0 to 1, is {t.PalmShare}");
        p.NotNegative("$.trees.road_clearance_m", t.RoadClearanceM);
        p.NotNegative("$.trees.building_clearance_m", t.BuildingClearanceM);
        for (int i = 0; i < t.Zones.Count; i++)
        {
            var z = t.Zones[i];
            string path = $"$.trees.zones[{i}]";
            p.Positive($"{path}.radius_m", z.RadiusM);
            p.NotNegative($"{path}.count", z.Count);
            if (z.PalmShare is < 0 or > 1) p.Add($"{path}.palm_share", $"must be 0 to 1, is {z.PalmShare}");
            // Only the centre has to be on the ground; a zone's circle may reach past the edge.
            if (!m.Ground.Contains(z.XM, z.ZM)) p.Add(path, "centre lies outside the ground");
        }
    }
}
