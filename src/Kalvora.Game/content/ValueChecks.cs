namespace Kalvora.Game.content;

internal static class ValueChecks
{
    public static void CheckPrices(PricesData prices, Problems p)
    {
        foreach (var (key, price) in prices.All())
            if (price < 0) p.Add($"$.{key}", $"negative price {price}");
        foreach (var (key, list) in prices.HomeLists())
        {
            if (list.Count == 0) p.Add($"$.{key}", "has no price; variant 0 is what a new player has and must be there");
            else if (list[0] != 0) p.Add($"$.{key}[0]", $"is {list[0]}; variant 0 is what a new player already has and costs nothing");
            p.Prices($"$.{key}", list);
        }
    }

    public static void CheckRates(RatesData rates, Problems p)
    {
        var f = rates.Fuel;
        p.Positive("$.fuel.price_rp_per_litre", f.PriceRpPerLitre);
        p.Positive("$.fuel.preset_step_rp", f.PresetStepRp);
        p.Positive("$.fuel.gauge_scale_litres", f.GaugeScaleLitres);
        p.Positive("$.fuel.max_isi_bensin_litres", f.MaxIsiBensinLitres);
        p.Positive("$.fuel.waktu_isi_bensin_litres_per_s", f.WaktuIsiBensinLitresPerS);
        p.NotNegative("$.fuel.rate_bensin_litres_per_s_per_kmh", f.RateBensinLitresPerSPerKmh);
        var d = rates.Dirt;
        p.NotNegative("$.dirt.dirt_multiple_tambah_per_s", d.DirtMultipleTambahPerS);
        p.Positive("$.dirt.dirt_multiple_kurang_per_s", d.DirtMultipleKurangPerS);
        p.NotNegative("$.dirt.delay_soap_s", d.DelaySoapS);
        p.NotNegative("$.dirt.delay_water_s", d.DelayWaterS);
    }

    public static void CheckAds(AdsData ads, Problems p)
    {
        p.NotEmpty("$.unit_interstitial", ads.UnitInterstitial);
        p.NotEmpty("$.unit_rewarded", ads.UnitRewarded);
        p.NotEmpty("$.test_unit_interstitial", ads.TestUnitInterstitial);
        p.NotEmpty("$.test_unit_rewarded", ads.TestUnitRewarded);
        p.NotEmpty("$.keyword", ads.Keyword);
        p.NotNegative("$.load_s", ads.LoadS);
        p.Positive("$.break_s", ads.BreakS);
        for (int i = 0; i < ads.Cards.Count; i++)
        {
            var c = ads.Cards[i];
            p.NotEmpty($"$.cards[{i}].title_en", c.TitleEn);
            p.NotEmpty($"$.cards[{i}].title_id", c.TitleId);
            p.NotEmpty($"$.cards[{i}].text_en", c.TextEn);
            p.NotEmpty($"$.cards[{i}].text_id", c.TextId);
        }
    }

    public static void CheckTexts(TextsData texts, Problems p)
    {
        if (texts.Entries.Count == 0) p.Add("$", "has no texts");
        foreach (var (key, entry) in texts.Entries)
        {
            if (key.Length == 0 || !key.All(c => c is >= 'a' and <= 'z' or >= '0' and <= '9' or '_'))
                p.Add($"$.{key}", "keys are lower-case snake_case");
            p.NotEmpty($"$.{key}.en", entry.En);
            p.NotEmpty($"$.{key}.id", entry.Id);
        }
    }
}
