/*
 * Checks content values that their types alone cannot rule out: prices, rates, ad settings and
 * texts. Each method takes one data object and reports into the Problems it is given, returning
 * nothing, so the caller finds the outcome there. No method returns early, so one run can report
 * several faults. The methods share no state and need no order among themselves.
 */
namespace Kalvora.Game.content;

internal static class ValueChecks
{
    public static void CheckPrices(PricesData prices, Problems p)
    {
        foreach (var (key, price) in prices.All())
            if (price < 0) p.Add($"$.{key}", $"negative price {price}");
        foreach (var (key, list) in prices.HomeLists())
        {
            // The empty case comes first because list[0] would throw on an empty list; a list
            // starting 500, 900 is reported at index 0.
            if (list.Count == 0) p.Add($"$.{key}", "has no price; variant 0 is what a new player has and must be there");
            else if (list[0] != 0) p.Add($"$.{key}[0]", $"is {list[0]}; variant 0 is what a new player already has and costs nothing");
            p.Prices($"$.{key}", list);
        }
    }

    public static void CheckRates(RatesData rates, Problems p)
    {
        p.Positive(rates.Fuel.PriceRpPerLitre);
        p.Positive(rates.Fuel.PresetStepRp);
        p.Positive(rates.Fuel.GaugeScaleLitres);
        p.Positive(rates.Fuel.MaxIsiBensinLitres);
        p.Positive(rates.Fuel.WaktuIsiBensinLitresPerS);
        p.NotNegative(rates.Fuel.RateBensinLitresPerSPerKmh);
        p.NotNegative(rates.Dirt.DirtMultipleTambahPerS);
        p.Positive(rates.Dirt.DirtMultipleKurangPerS);
        p.NotNegative(rates.Dirt.DelaySoapS);
        p.NotNegative(rates.Dirt.DelayWaterS);
    }

    public static void CheckAds(AdsData ads, Problems p)
    {
        p.NotEmpty("$.unit_interstitial", ads.UnitInterstitial);
        p.NotEmpty("$.unit_rewarded", ads.UnitRewarded);
        p.NotEmpty("$.test_unit_interstitial", ads.TestUnitInterstitial);
        p.NotEmpty("$.test_unit_rewarded", ads.TestUnitRewarded);
        p.NotEmpty("$.keyword", ads.Keyword);
        p.NotNegative(ads.LoadS);
        p.Positive(ads.BreakS);
        // An empty card list passes; the index in each path tells which card is at fault.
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
            // All is true for an empty key, hence the separate length test. "wash_2" passes, as
            // does a leading digit; "Wash" and "wash-2" are reported.
            if (key.Length == 0 || !key.All(c => c is >= 'a' and <= 'z' or >= '0' and <= '9' or '_'))
                p.Add($"$.{key}", "keys are lower-case snake_case");
            p.NotEmpty($"$.{key}.en", entry.En);
            p.NotEmpty($"$.{key}.id", entry.Id);
        }
    }
}
