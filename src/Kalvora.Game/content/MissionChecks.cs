/*
 * Checks the hauling jobs and their pickers for broken references, bad values and clashing start
 * points, and hands each finding to Problems with its JSON path instead of stopping at the first.
 * Check runs the pickers before the missions, because CheckPicker fills the picked map (mission id
 * to owning picker) that CheckMission and CheckStartPoints read. Bed and Site report a bad id
 * themselves and return whether it is usable, so that a caller looks up only ids that exist.
 */
using Kalvora.Game.garage.TruckModel;

namespace Kalvora.Game.content;

/// <summary>
/// Rules of missions.json against the map and the catalogue. Besides ids that point nowhere and
/// values out of range, no two start points of one bed may share a site (both would start at
/// once), and no job of a bed may end on a start point of the same bed (showing the jobs again at
/// the end would start the next one under the truck).
/// </summary>
internal static class MissionChecks
{
    /// <summary>
    /// Inclusive upper bound; a load of 0 also passes.
    /// </summary>
    public const float MaxMass = 20000f;
    public const int MaxEarning = 10_000_000;

    public static void Check(MissionsData data, MapLayout map, CatalogueData catalogue, Problems p)
    {
        p.Positive("$.route.range_m", data.Route.RangeM);
        p.Positive("$.route.width_m", data.Route.WidthM);
        p.Colour("$.route.color", data.Route.Color);

        // ToDictionary throws on a repeated key, so the map's mission site ids must be unique
        // before this runs.
        var sites = map.MissionSites.ToDictionary(s => s.Id);
        // Built once for all missions, since its constructor walks all the road segments to link
        // the nodes.
        var planner = new RoutePlanner(new MapIndex(map));
        var missions = data.Missions;
        // Missions and pickers are objects of one group: their ids name them there.
        CatalogueChecks.Unique(missions.Select(m => m.Id).Concat(data.Pickers.Select(k => k.Id)), "$", p);

        var picked = new Dictionary<string, (PickerDef Picker, int Index)>();
        for (int k = 0; k < data.Pickers.Count; k++)
            CheckPicker(data.Pickers[k], $"$.pickers[{k}]", k, data, sites, catalogue, picked, p);

        for (int i = 0; i < missions.Count; i++)
            CheckMission(missions[i], $"$.missions[{i}]", sites, catalogue, planner, picked, p);

        CheckStartPoints(data, picked, p);
    }

    static void CheckMission(MissionDef m, string path, Dictionary<string, MissionSiteDef> sites, CatalogueData catalogue,
        RoutePlanner planner, Dictionary<string, (PickerDef Picker, int Index)> picked, Problems p)
    {
        p.NotEmpty($"{path}.id", m.Id);
        p.NotEmpty($"{path}.name", m.Name);
        // Kept in a flag because the cargo range depends on the bed: without a valid bed there is
        // no kind to count cargo for.
        bool bedOk = Bed($"{path}.id_loadbak", m.id_loadbak, catalogue, p);
        if (bedOk)
        {
            // Bed ids start at 1 and the list at 0, so bed 3 reads entry 2. Cargo ids start at 0:
            // with a count of 4, ids 0 to 3 pass and 4 is reported.
            int count = BedCargo.Count(catalogue.loadbak[m.id_loadbak - 1].Kind);
            if (m.id_muatan < 0 || m.id_muatan >= count)
                p.Add($"{path}.id_muatan", $"bed {m.id_loadbak} carries cargo 0 to {count - 1}, is {m.id_muatan}");
        }
        // Written as a negated range so that NaN is reported too; its comparisons are all false,
        // and a test for below 0 or above the maximum would let it through.
        if (!(m.mass_muatan >= 0 && m.mass_muatan <= MaxMass)) p.Add($"{path}.mass_muatan", $"must be 0 to {MaxMass}, is {m.mass_muatan}");
        if (m.earning <= 0 || m.earning > MaxEarning) p.Add($"{path}.earning", $"must be 1 to {MaxEarning}, is {m.earning}");
        bool startOk = Site($"{path}.start_site", m.StartSite, sites, p);
        bool finishOk = Site($"{path}.finish_site", m.FinishSite, sites, p);
        // Both sites must be known, or the lookups below would throw. Equal sites need their own
        // test, because the planner finds a one-node path there and returns waypoints, not null.
        if (startOk && finishOk)
        {
            if (m.StartSite == m.FinishSite) p.Add($"{path}.finish_site", $"is the start site '{m.StartSite}'");
            else if (planner.Waypoints(sites[m.StartSite], sites[m.FinishSite]) == null)
                p.Add($"{path}.finish_site", $"no road leads from '{m.StartSite}' to '{m.FinishSite}'");
        }
        // A picked mission must repeat its picker's bed and site. CheckStartPoints enters only the
        // picker as the start point, so a mission that differed would start somewhere that was
        // never compared with the others.
        if (picked.TryGetValue(m.Id, out var owner))
        {
            if (owner.Picker.id_loadbak != m.id_loadbak)
                p.Add($"{path}.id_loadbak", $"is {m.id_loadbak} but its picker '{owner.Picker.Id}' is for bed {owner.Picker.id_loadbak}");
            if (owner.Picker.Site != m.StartSite)
                p.Add($"{path}.start_site", $"must be its picker's site '{owner.Picker.Site}', is '{m.StartSite}'");
        }
    }

    static void CheckPicker(PickerDef k, string path, int index, MissionsData data, Dictionary<string, MissionSiteDef> sites,
        CatalogueData catalogue, Dictionary<string, (PickerDef, int)> picked, Problems p)
    {
        p.NotEmpty($"{path}.id", k.Id);
        Bed($"{path}.id_loadbak", k.id_loadbak, catalogue, p);
        Site($"{path}.site", k.Site, sites, p);
        if (k.Missions.Count == 0) p.Add($"{path}.missions", "needs at least one mission");
        var ids = data.Missions.Select(m => m.Id).ToHashSet();
        for (int j = 0; j < k.Missions.Count; j++)
        {
            string id = k.Missions[j];
            if (!ids.Contains(id)) p.Add($"{path}.missions[{j}]", $"unknown mission '{id}'");
            else if (picked.TryGetValue(id, out var other)) p.Add($"{path}.missions[{j}]", $"mission '{id}' already belongs to picker '{other.Item1.Id}'");
            else picked[id] = (k, index);
        }
    }

    /// <summary>
    /// Collects the start points of pickers and free missions first, then tests the finish sites
    /// against the full table; testing while collecting would miss start points entered later.
    /// </summary>
    static void CheckStartPoints(MissionsData data, Dictionary<string, (PickerDef Picker, int Index)> picked, Problems p)
    {
        // (bed, site) -> what starts there.
        var starts = new Dictionary<(int, string), string>();
        // The first to claim a bed and site pair stays in the table, and later ones are reported
        // against it. Bed 1 and bed 2 may both start at one site, as their keys differ.
        void Start(int bed, string site, string what, string path)
        {
            if (starts.TryGetValue((bed, site), out var first)) p.Add(path, $"starts at '{site}' like {first}; one start point per site and bed");
            else starts[(bed, site)] = what;
        }
        for (int k = 0; k < data.Pickers.Count; k++)
            Start(data.Pickers[k].id_loadbak, data.Pickers[k].Site, $"picker '{data.Pickers[k].Id}'", $"$.pickers[{k}].site");
        for (int i = 0; i < data.Missions.Count; i++)
        {
            var m = data.Missions[i];
            // Missions of a picker are left out, since they share its site and bed and would each
            // clash with it.
            if (!picked.ContainsKey(m.Id)) Start(m.id_loadbak, m.StartSite, $"mission '{m.Id}'", $"$.missions[{i}].start_site");
        }
        for (int i = 0; i < data.Missions.Count; i++)
        {
            var m = data.Missions[i];
            // A finish equal to the mission's own start is skipped because CheckMission already
            // reports it. The key holds the bed, so ending on another bed's start point is
            // allowed.
            if (starts.TryGetValue((m.id_loadbak, m.FinishSite), out var there) && m.FinishSite != m.StartSite)
                p.Add($"$.missions[{i}].finish_site", $"ends on the start point of {there}; the next job would start under the truck");
        }
    }

    static bool Bed(string path, int bed, CatalogueData catalogue, Problems p)
    {
        if (bed >= 1 && bed <= catalogue.loadbak.Count) return true;
        p.Add(path, $"must be a bed id 1 to {catalogue.loadbak.Count}, is {bed}");
        return false;
    }

    static bool Site(string path, string id, Dictionary<string, MissionSiteDef> sites, Problems p)
    {
        if (sites.ContainsKey(id)) return true;
        p.Add(path, $"unknown mission site '{id}'");
        return false;
    }
}
