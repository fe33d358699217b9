/*
 * Checks the cabs, cargo beds, wheels and tyres of the catalogue together with their prices. Each
 * breach is added to the Problems passed in and checking goes on, so one run can report many.
 * Check applies the rules for whole lists, then hands the cabs to CheckCab, which passes drive
 * data on to CheckDrive, and the beds to CheckBed. Paths are built up on the way down, as in
 * $.head[0].drive.mass_kg, so a message points at its entry. Bed ids start at 1 because 0 stands
 * for no bed, which ties together bed order, kinds and prices.
 */
namespace Kalvora.Game.content;

internal static class CatalogueChecks
{
    public const int MinCabs = 3;
    public const int MinBeds = 2;

    public static void Check(CatalogueData c, Problems p)
    {
        // Too few entries is reported, but those present are still checked below.
        if (c.head.Count < MinCabs) p.Add("$.head", $"needs at least {MinCabs} cabs, has {c.head.Count}");
        if (c.loadbak.Count < MinBeds) p.Add("$.loadbak", $"needs at least {MinBeds} cargo beds, has {c.loadbak.Count}");
        // Cabs and beds are checked apart, so a cab and a bed may share an id.
        Unique(c.head.Select(h => h.Id), "$.head", p);
        Unique(c.loadbak.Select(b => b.Id), "$.loadbak", p);

        for (int i = 0; i < c.head.Count; i++) CheckCab(c.head[i], $"$.head[{i}]", p);
        for (int i = 0; i < c.loadbak.Count; i++) CheckBed(c.loadbak[i], i + 1, $"$.loadbak[{i}]", p);

        // Index 0 is the price of having no bed, so two beds need three prices and bed id 2 is
        // priced at index 2.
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
        // Zero passes, so a cab may be free.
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
        // A hood level with the roof passes.
        if (s.HoodHeightM > s.CabHeightM) p.Add($"{sp}.hood_height_m", "is above the cab roof");
        p.NotNegative($"{sp}.roof_slope_m", s.RoofSlopeM);
        p.Positive($"{sp}.wheelbase_m", s.WheelbaseM);
        p.Positive($"{sp}.wheel_radius_m", s.WheelRadiusM);
        // Equal lengths are reported. The negated form also catches NaN, since comparing with it
        // is false; a plain <= would let it through.
        if (!(s.ChassisLengthM > s.WheelbaseM)) p.Add($"{sp}.chassis_length_m", "must be longer than the wheelbase");
        if (s.Axles is < 2 or > 4) p.Add($"{sp}.axles", $"must be 2 to 4, is {s.Axles}");

        CheckDrive(h.Drive, $"{path}.drive", p);

        p.PriceList($"{path}.kit_lampu", h.kit_lampu, $"{path}.harga_kit_lampu", h.harga_kit_lampu, true);
        p.PriceList($"{path}.kit_spion", h.kit_spion, $"{path}.harga_kit_spion", h.harga_kit_spion, true);
        p.PriceList($"{path}.kit_atap", h.kit_atap, $"{path}.harga_kit_atap", h.harga_kit_atap, true);
        p.PriceList($"{path}.kit_hbump", h.kit_hbump, $"{path}.harga_kit_hbump", h.harga_kit_hbump, true);
        p.PriceList($"{path}.kit_strobo", h.kit_strobo, $"{path}.harga_kit_strobo", h.harga_kit_strobo, true);
    }

    static void CheckDrive(CabDriveDef d, string path, Problems p)
    {
        p.Positive($"{path}.mass_kg", d.MassKg);
        p.Positive($"{path}.suspension_m", d.SuspensionM);
        p.Positive($"{path}.spring_n_per_m", d.SpringNPerM);
        p.NotNegative($"{path}.damper_ns_per_m", d.DamperNsPerM);
        p.Positive($"{path}.idle_rpm", d.IdleRpm);
        if (!(d.MaxRpm > d.IdleRpm)) p.Add($"{path}.max_rpm", $"must be above the idle speed {d.IdleRpm}, is {d.MaxRpm}");
        // The bounds are strict: idle 600, down 1100, up 2200, max 2600 passes, but up 2600 does
        // not. A bad down point is also reported under shift_up_rpm.
        if (!(d.ShiftDownRpm > d.IdleRpm && d.ShiftUpRpm > d.ShiftDownRpm && d.ShiftUpRpm < d.MaxRpm))
            p.Add($"{path}.shift_up_rpm", $"the shift points must lie idle < down < up < max, are {d.ShiftDownRpm} and {d.ShiftUpRpm}");
        if (d.TorqueCurve.Count < 2) p.Add($"{path}.torque_curve", $"needs at least 2 points, has {d.TorqueCurve.Count}");
        for (int i = 0; i < d.TorqueCurve.Count; i++)
        {
            p.NotNegative($"{path}.torque_curve[{i}].torque_nm", d.TorqueCurve[i].TorqueNm);
            // Compares with the point just before, not the highest so far: speeds 1000, 2000,
            // 1500, 1800 report only index 2. Equal speeds are reported too.
            if (i > 0 && !(d.TorqueCurve[i].Rpm > d.TorqueCurve[i - 1].Rpm)) p.Add($"{path}.torque_curve[{i}].rpm", "must rise from point to point");
        }
        if (d.GearRatios.Count == 0) p.Add($"{path}.gear_ratios", "needs at least one forward gear");
        for (int i = 0; i < d.GearRatios.Count; i++)
        {
            p.Positive($"{path}.gear_ratios[{i}]", d.GearRatios[i]);
            // Ratios must fall strictly from first gear up, so 6, 3.5, 3.5 reports index 2.
            if (i > 0 && !(d.GearRatios[i] < d.GearRatios[i - 1])) p.Add($"{path}.gear_ratios[{i}]", "must be below the gear before it");
        }
        // Reverse is given as a positive ratio like the forward gears, without a minus sign.
        p.Positive($"{path}.reverse_ratio", d.ReverseRatio);
        p.Positive($"{path}.final_drive_ratio", d.FinalDriveRatio);
        p.Positive($"{path}.top_speed_kmh", d.TopSpeedKmh);
        p.Positive($"{path}.brake_torque_nm", d.BrakeTorqueNm);
    }

    /// <summary>
    /// bedId is the bed's place in the list plus one, not its text id.
    /// </summary>
    static void CheckBed(LoadbakDef b, int bedId, string path, Problems p)
    {
        p.NotEmpty($"{path}.id", b.Id);
        p.NotEmpty($"{path}.name", b.Name);
        // An undefined kind gets this message alone; the else keeps it from being reported again
        // as a mismatch. Otherwise the kind's number must equal bedId, so swapping the first two
        // beds without changing their kinds reports both.
        if (!Enum.IsDefined(b.Kind)) p.Add($"{path}.kind", $"is not a bed kind: {(int)b.Kind}");
        else if ((int)b.Kind != bedId) p.Add($"{path}.kind", $"bed id {bedId} must be of kind {(BedKind)bedId} (missions match the owned bed id), is {b.Kind}");
        p.NotNegative($"{path}.mass_kg", b.MassKg);
        p.Colour($"{path}.color", b.Color);
        p.Positive($"{path}.length_m", b.LengthM);
        p.Positive($"{path}.width_m", b.WidthM);
        p.Positive($"{path}.side_height_m", b.SideHeightM);
        p.PriceList($"{path}.kit_cover", b.kit_cover, $"{path}.harga_cover", b.harga_cover, false);
        p.PriceList($"{path}.kit_terpal", b.kit_terpal, $"{path}.harga_terpal", b.harga_terpal, false);
        p.PriceList($"{path}.kit_lbbump", b.kit_lbbump, $"{path}.harga_lbbump", b.harga_lbbump, false);
    }

    /// <summary>
    /// Gives one message per repeated id, placed on the list and not on an entry: a, b, a, a
    /// reports 'a' once, as used 3 times.
    /// </summary>
    internal static void Unique(IEnumerable<string> ids, string path, Problems p)
    {
        foreach (var g in ids.GroupBy(x => x).Where(g => g.Count() > 1))
            p.Add(path, $"id '{g.Key}' is used {g.Count()} times");
    }
}
