using Kalvora.Engine;

namespace Kalvora.Game.content;

/// <summary>The sponsor breaks of ads.json: the ad units, the request keyword, the test mode, the local provider's fill and timing, and its cards.</summary>
public sealed record AdsData
{
    /// <summary>Test mode: the test units are loaded and nothing is ever shown.</summary>
    public required bool Istesting { get; init; }
    public required string UnitInterstitial { get; init; }
    public required string UnitRewarded { get; init; }
    public required string TestUnitInterstitial { get; init; }
    public required string TestUnitRewarded { get; init; }
    /// <summary>The one targeting keyword of every request.</summary>
    public required string Keyword { get; init; }
    /// <summary>What the game's own provider answers: breaks, no fill, or breaks that fail to open.</summary>
    public required AdFill Fill { get; init; }
    public required float LoadS { get; init; }
    public required float BreakS { get; init; }
    public required IReadOnlyList<AdCardDef> Cards { get; init; }

    /// <summary>The card for the <paramref name="n"/>-th break, in English or (<paramref name="indonesian"/>) Indonesian.</summary>
    public AdCard? Card(int n, bool indonesian)
    {
        if (Cards.Count == 0) return null;
        var c = Cards[(int)((uint)n % (uint)Cards.Count)];
        return indonesian ? new AdCard(c.TitleId, c.TextId) : new AdCard(c.TitleEn, c.TextEn);
    }
}

/// <summary>One of the game's own cards a sponsor break shows: a tip or a feature.</summary>
public sealed record AdCardDef
{
    public required string TitleEn { get; init; }
    public required string TitleId { get; init; }
    public required string TextEn { get; init; }
    public required string TextId { get; init; }
}
