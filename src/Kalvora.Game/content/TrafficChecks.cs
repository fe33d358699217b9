/*
 * Validates the traffic settings, the car models and the places where spawners and taxis are put
 * on the roads, adding findings to Problems. The car checks need only the traffic data; the later
 * ones use an edge set and a node degree table built from the map's roads, so those must be filled
 * before the spawner and taxi loops.
 */
namespace Kalvora.Game.content;

internal static class TrafficChecks
{
    public static void Check(TrafficData t, MapLayout map, Problems p)
    {
        p.Positive(t.CheckpointSpacingM);
        p.NotNegative(t.CheckpointHeightM);
        p.Positive(t.SpeedLimitKmh);
        p.Positive(t.AvenueSpeedLimitKmh);
        p.Positive(t.JunctionSpeedLimitKmh);
        p.Positive(t.StopZoneLengthM);
        p.Positive(t.GreenS);
        p.Positive(t.DistanceKeptMinM);
        p.NotBelow(t.DistanceKeptMaxM, t.DistanceKeptMinM);
        p.NotBelow(t.RecklessnessMaxKmh, t.RecklessnessMinKmh);
        p.NotNegative(t.SpawnIntervalS);
        if (t.Cars.Count == 0) p.Add("$.cars", "needs at least one car model");
        var ids = new HashSet<string>();
        for (int i = 0; i < t.Cars.Count; i++)
        {
            var c = t.Cars[i];
            string at = $"$.cars[{i}]";
            p.NotEmpty($"{at}.id", c.Id);
            // Add returns false for an id already in the set, so the second and later uses are
            // reported, not the first.
            if (!ids.Add(c.Id)) p.Add($"{at}.id", $"'{c.Id}' is used twice");
            if (c.Colors.Count == 0) p.Add($"{at}.colors", "needs at least one colour");
            for (int k = 0; k < c.Colors.Count; k++) p.Colour($"{at}.colors[{k}]", c.Colors[k]);
            p.Positive($"{at}.mass_kg", c.MassKg);
            p.Positive($"{at}.acceleration_nm", c.AccelerationNm);
            p.Positive($"{at}.breaking_nm", c.BreakingNm);
        }

        // Each road is entered in both directions, so a spawner may run from A to B or from B to A
        // on one edge.
        var edges = new HashSet<(string, string)>();
        // Counts the road ends that meet at a node: 1 is a dead end, 2 or more a through road or
        // junction.
        var degree = new Dictionary<string, int>();
        foreach (var e in map.Roads.Edges)
        {
            edges.Add((e.From, e.To));
            edges.Add((e.To, e.From));
            degree[e.From] = degree.GetValueOrDefault(e.From) + 1;
            degree[e.To] = degree.GetValueOrDefault(e.To) + 1;
        }
        void OnRoad(string path, string from, string to)
        {
            if (!edges.Contains((from, to))) p.Add(path, $"there is no road from '{from}' to '{to}'");
        }
        for (int i = 0; i < t.Spawners.Count; i++)
        {
            var s = t.Spawners[i];
            OnRoad($"$.spawners[{i}]", s.From, s.To);
            p.Positive($"$.spawners[{i}].cars", s.Cars);
        }
        for (int i = 0; i < t.Taxis.Count; i++)
        {
            var s = t.Taxis[i];
            OnRoad($"$.taxis[{i}]", s.From, s.To);
            // A node on no road counts as 0, so an unknown name is reported here just like a
            // junction with 3 roads.
            if (degree.GetValueOrDefault(s.StandAt) != 1) p.Add($"$.taxis[{i}].stand_at", $"'{s.StandAt}' is not the end of a dead-end road");
            p.Colour($"$.taxis[{i}].color", s.Color);
        }
    }
}
