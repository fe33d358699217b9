namespace Kalvora.Game.content;

/// <summary>
/// The regions and their borders. A border switch waits with the game frozen until the region it
/// shows is on, so a border whose region can never be shown would freeze the game for good: such a
/// border is refused here, before it reaches a player.
/// </summary>
internal static class RegionChecks
{
    public static void Check(MapLayout m, Problems p)
    {
        if (m.Regions.Count == 0)
        {
            if (m.Borders.Count > 0) p.Add("$.borders", "there are borders but no regions");
            return;
        }
        CatalogueChecks.Unique(m.Regions.Select(r => r.Id), "$.regions", p);
        var places = m.Places.All().Select(x => x.Key).ToHashSet();
        var ids = m.Regions.Select(r => r.Id).ToHashSet();
        for (int i = 0; i < m.Regions.Count; i++)
        {
            var r = m.Regions[i];
            string path = $"$.regions[{i}]";
            p.NotEmpty($"{path}.id", r.Id);
            p.NotEmpty($"{path}.name_key", r.NameKey);
            if (!places.Contains(r.Workshop)) p.Add($"{path}.workshop", $"'{r.Workshop}' is no place of the map");
            if (!m.Ground.Contains(r.MapViewM.X, r.MapViewM.Z)) p.Add($"{path}.map_view_m", "lies outside the ground");
            if (i == 0 && r.Area != null) p.Add($"{path}.area", "the first region takes what the others leave and has no area of its own");
            if (i > 0 && r.Area is not { } a) p.Add($"{path}.area", "every region but the first needs an area");
            else if (i > 0 && !r.Area!.Spans) p.Add($"{path}.area", "max must be greater than min on X and Z");
        }

        // What can ever be shown: the first region, then whatever a border of a shown region switches on.
        var shown = new HashSet<string> { m.Regions[0].Id };
        for (bool grew = true; grew;)
        {
            grew = false;
            foreach (var b in m.Borders)
                if (shown.Contains(b.Hide) && ids.Contains(b.Unhide) && shown.Add(b.Unhide)) grew = true;
        }

        CatalogueChecks.Unique(m.Borders.Select(b => b.Id), "$.borders", p);
        for (int i = 0; i < m.Borders.Count; i++)
        {
            var b = m.Borders[i];
            string path = $"$.borders[{i}]";
            p.NotEmpty($"{path}.id", b.Id);
            if (!ids.Contains(b.Unhide))
                p.Add($"{path}.unhide", $"'{b.Unhide}' is no region: crossing here would wait for it with the game frozen for good");
            if (!ids.Contains(b.Hide)) p.Add($"{path}.hide", $"'{b.Hide}' is no region");
            else if (!shown.Contains(b.Hide))
                p.Add($"{path}.hide", $"'{b.Hide}' can never be shown, so this border never switches");
            if (b.Hide == b.Unhide) p.Add($"{path}.unhide", "switches off the region it switches on");
            p.Positive($"{path}.size_m.x", b.SizeM.X);
            p.Positive($"{path}.size_m.y", b.SizeM.Y);
            p.Positive($"{path}.size_m.z", b.SizeM.Z);
            if (!m.Ground.Contains(b.PositionM.X, b.PositionM.Z)) p.Add($"{path}.position_m", "lies outside the ground");
            // Past the line, in the region it shows; otherwise the border leading back stands under the truck.
            else if (ids.Contains(b.Unhide) && m.RegionAt(b.PositionM.X, b.PositionM.Z)!.Id != b.Unhide)
                p.Add($"{path}.position_m", $"stands in '{m.RegionAt(b.PositionM.X, b.PositionM.Z)!.Id}', not past the line in '{b.Unhide}'");
        }
        foreach (var r in m.Regions.Skip(1))
            if (!shown.Contains(r.Id)) p.Add("$.regions", $"no border leads into '{r.Id}'");
    }
}
