namespace Kalvora.Game.content;

internal static class TrafficChecks
{
    public static void Check(TrafficData t, MapLayout map, Problems p)
    {
        p.Positive("$.checkpoint_spacing_m", t.CheckpointSpacingM);
        p.NotNegative("$.checkpoint_height_m", t.CheckpointHeightM);
        p.Positive("$.speed_limit_kmh", t.SpeedLimitKmh);
        p.Positive("$.avenue_speed_limit_kmh", t.AvenueSpeedLimitKmh);
        p.Positive("$.junction_speed_limit_kmh", t.JunctionSpeedLimitKmh);
        p.Positive("$.stop_zone_length_m", t.StopZoneLengthM);
        p.Positive("$.green_s", t.GreenS);
        p.Positive("$.distance_kept_min_m", t.DistanceKeptMinM);
        p.NotBelow("$.distance_kept_max_m", t.DistanceKeptMaxM, "distance_kept_min_m", t.DistanceKeptMinM);
        p.NotBelow("$.recklessness_max_kmh", t.RecklessnessMaxKmh, "recklessness_min_kmh", t.RecklessnessMinKmh);
        p.NotNegative("$.spawn_interval_s", t.SpawnIntervalS);
        if (t.Cars.Count == 0) p.Add("$.cars", "needs at least one car model");
        var ids = new HashSet<string>();
        for (int i = 0; i < t.Cars.Count; i++)
        {
            var c = t.Cars[i];
            string at = $"$.cars[{i}]";
            p.NotEmpty($"{at}.id", c.Id);
            if (!ids.Add(c.Id)) p.Add($"{at}.id", $"'{c.Id}' is used twice");
            if (c.Colors.Count == 0) p.Add($"{at}.colors", "needs at least one colour");
            for (int k = 0; k < c.Colors.Count; k++) p.Colour($"{at}.colors[{k}]", c.Colors[k]);
            p.Positive($"{at}.mass_kg", c.MassKg);
            p.Positive($"{at}.acceleration_nm", c.AccelerationNm);
            p.Positive($"{at}.breaking_nm", c.BreakingNm);
        }

        var edges = new HashSet<(string, string)>();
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
            if (degree.GetValueOrDefault(s.StandAt) != 1) p.Add($"$.taxis[{i}].stand_at", $"'{s.StandAt}' is not the end of a dead-end road");
            p.Colour($"$.taxis[{i}].color", s.Color);
        }
    }
}
