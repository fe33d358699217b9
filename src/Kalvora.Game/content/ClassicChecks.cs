/*
 * Collects what is wrong with the values of an already parsed classic map, adding a message to the
 * given Problems for each fault instead of throwing, so one run can report several.
 * ContentDb.Validate calls it with a Problems that puts the file name before each message. The
 * JSON paths are written by hand and must follow the file's keys, or a report points to the wrong
 * place.
 */
namespace Kalvora.Game.content;

/// <summary>The classic map's values: spots on the map, prices, pay and the loading points' destinations.</summary>
internal static class ClassicChecks
{
    public static void Check(ClassicMapData c, Problems p)
    {
        p.NotEmpty("$.name", c.Name);
        p.Positive("$.half_size_m", c.HalfSizeM);
        void Spot(string path, SpotDef s)
        {
            // Written as a negated "within" test so that NaN is reported too. The edge itself
            // counts as on the map: with a half size of 200, x = -200 passes and x = 200.5 does
            // not.
            if (!(Math.Abs(s.XM) <= c.HalfSizeM && Math.Abs(s.ZM) <= c.HalfSizeM))
                p.Add(path, $"({s.XM}, {s.ZM}) is off the map (±{c.HalfSizeM} m)");
        }
        Spot("$.spawn", c.Spawn);
        Spot("$.karoseri", c.Karoseri);
        Spot("$.bengkel_cat", c.BengkelCat);
        Spot("$.repair", c.Repair);
        Spot("$.cctv", c.Cctv);
        if (c.Truck.Id < 0) p.Add("$.truck.id", $"must not be negative, is {c.Truck.Id}");
        p.Positive("$.truck.empty_mass", c.Truck.EmptyMass);
        p.Positive("$.truck.unload_seconds", c.Truck.UnloadSeconds);
        if (c.Prices.Beds.Count != 3) p.Add("$.prices.beds", $"needs 3 prices (no bed, fixed bed, dump bed), has {c.Prices.Beds.Count}");
        p.Prices("$.prices.beds", c.Prices.Beds);
        if (c.Prices.Repair < 0) p.Add("$.prices.repair", $"negative price {c.Prices.Repair}");
        if (c.Prices.Paint < 0) p.Add("$.prices.paint", $"negative price {c.Prices.Paint}");
        for (int i = 0; i < c.Roads.Count; i++)
        {
            Spot($"$.roads[{i}].from", c.Roads[i].From);
            Spot($"$.roads[{i}].to", c.Roads[i].To);
            p.Positive($"$.roads[{i}].width_m", c.Roads[i].WidthM);
        }
        p.Positive("$.river.width_m", c.River.WidthM);
        p.NotNegative("$.river.bank_m", c.River.BankM);
        // The names go straight into the reported paths, so each must stay the key of the point
        // beside it.
        foreach (var (name, point) in new[] { ("pasir_sungai", c.PasirSungai), ("timber_yard", c.TimberYard), ("log_landing", c.LogLanding) })
        {
            Spot($"$.{name}.at", point.At);
            if (point.Destinations.Count == 0) p.Add($"$.{name}.destinations", "needs at least one destination");
            for (int i = 0; i < point.Destinations.Count; i++)
            {
                Spot($"$.{name}.destinations[{i}].at", point.Destinations[i].At);
                if (point.Destinations[i].Pay <= 0) p.Add($"$.{name}.destinations[{i}].pay", $"must be more than 0, is {point.Destinations[i].Pay}");
            }
        }
    }
}
