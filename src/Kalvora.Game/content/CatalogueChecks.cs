namespace Kalvora.Game.content;

internal static class CatalogueChecks
{
    public const int MinCabs = 3;
    public const int MinBeds = 2;

    public static void Check(CatalogueData c, Problems p)
    {
        if (c.head.Count < MinCabs) p.Add("$.head", $"needs at least {MinCabs} cabs, has {c.head.Count}");
        if (c.loadbak.Count < MinBeds) p.Add("$.loadbak", $"needs at least {MinBeds} cargo beds, has {c.loadbak.Count}");
        Unique(c.head.Select(h => h.Id), "$.head", p);
        Unique(c.loadbak.Select(b => b.Id), "$.loadbak", p);

        for (int i = 0; i < c.head.Count; i++) CheckCab(c.head[i], $"$.head[{i}]", p);
        for (int i = 0; i < c.loadbak.Count; i++) CheckBed(c.loadbak[i], i + 1, $"$.loadbak[{i}]", p);

        if (c.harga_loadbak.Count != c.loadbak.Count + 1)
            p.Add("$.harga_loadbak", $"has {c.harga_loadbak.Count} prices; needs {c.loadbak.Count + 1} (no bed, then one per bed)");
        p.Prices("$.harga_loadbak", c.harga_loadbak);
        p.PriceList("$.velg", c.velg, "$.harga_wheel", c.harga_wheel, needsStock: true);
        p.PriceList("$.tires", c.tires, "$.harga_tires", c.harga_tires, needsStock: true);
    }

    static void CheckCab(CabDef h, string path, Problems p)
    {
        p.NotEmpty($"{path}.id", h.Id);
        p.NotEmpty($"{path}.name", h.Name);
        p.NotEmpty($"{path}.default_skin", h.default_skin);
        if (h.harga_head < 0) p.Add($"{path}.harga_head", $"negative price {h.harga_head}");
        p.Colour($"{path}.body_color", h.BodyColor);
        p.Colour($"{path}.glass_color", h.GlassColor);

        var s = h.Shape;
        string sp = $"{path}.shape";
        p.Positive($"{sp}.cab_width_m", s.CabWidthM);
        p.Positive($"{sp}.cab_height_m", s.CabHeightM);
        p.Positive($"{sp}.cab_length_m", s.CabLengthM);
        p.NotNegative($"{sp}.hood_length_m", s.HoodLengthM);
        p.NotNegative($"{sp}.hood_height_m", s.HoodHeightM);
        if (s.HoodHeightM > s.CabHeightM) p.Add($"{sp}.hood_height_m", "is above the cab roof");
        p.NotNegative($"{sp}.roof_slope_m", s.RoofSlopeM);
        p.Positive($"{sp}.wheelbase_m", s.WheelbaseM);
        p.Positive($"{sp}.wheel_radius_m", s.WheelRadiusM);
        if (!(s.ChassisLengthM > s.WheelbaseM)) p.Add($"{sp}.chassis_length_m", "must be longer than the wheelbase");
        if (s.Axles is < 2 or > 4) p.Add($"{sp}.axles", $"must be 2 to 4, is {s.Axles}");

        p.PriceList($"{path}.kit_lampu", h.kit_lampu, $"{path}.harga_kit_lampu", h.harga_kit_lampu, true);
        p.PriceList($"{path}.kit_spion", h.kit_spion, $"{path}.harga_kit_spion", h.harga_kit_spion, true);
        p.PriceList($"{path}.kit_atap", h.kit_atap, $"{path}.harga_kit_atap", h.harga_kit_atap, true);
        p.PriceList($"{path}.kit_hbump", h.kit_hbump, $"{path}.harga_kit_hbump", h.harga_kit_hbump, true);
        p.PriceList($"{path}.kit_strobo", h.kit_strobo, $"{path}.harga_kit_strobo", h.harga_kit_strobo, true);
    }

    static void CheckBed(LoadbakDef b, int bedId, string path, Problems p)
    {
        p.NotEmpty($"{path}.id", b.Id);
        p.NotEmpty($"{path}.name", b.Name);
        if (b.Kind is < 1 or > 4) p.Add($"{path}.kind", $"must be 1 to 4, is {b.Kind}");
        else if (b.Kind != bedId) p.Add($"{path}.kind", $"bed id {bedId} must be of kind {bedId} (missions match the owned bed id), is {b.Kind}");
        p.Colour($"{path}.color", b.Color);
        p.Positive($"{path}.length_m", b.LengthM);
        p.Positive($"{path}.width_m", b.WidthM);
        p.Positive($"{path}.side_height_m", b.SideHeightM);
        p.PriceList($"{path}.kit_cover", b.kit_cover, $"{path}.harga_cover", b.harga_cover, false);
        p.PriceList($"{path}.kit_terpal", b.kit_terpal, $"{path}.harga_terpal", b.harga_terpal, false);
        p.PriceList($"{path}.kit_lbbump", b.kit_lbbump, $"{path}.harga_lbbump", b.harga_lbbump, false);
    }

    internal static void Unique(IEnumerable<string> ids, string path, Problems p)
    {
        foreach (var g in ids.GroupBy(x => x).Where(g => g.Count() > 1))
            p.Add(path, $"id '{g.Key}' is used {g.Count()} times");
    }
}
