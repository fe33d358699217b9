namespace Kalvora.Game.content;

/// <summary>Fuel-station and wash rates of rates.json.</summary>
public sealed record RatesData
{
    public required FuelRates Fuel { get; init; }
    public required DirtRates Dirt { get; init; }
    public RemoteSwitchDef RemoteSwitch { get; init; } = new();
}

/// <summary>The page whose first post carries the switch for the festive decorations; empty turns the fetch off.</summary>
public sealed record RemoteSwitchDef
{
    public string PageUrl { get; init; } = "";
}

public sealed record FuelRates
{
    public required int PriceRpPerLitre { get; init; }
    /// <summary>One preset key buys this many rupiah times its number.</summary>
    public required int PresetStepRp { get; init; }
    /// <summary>The gauge is full at this many litres.</summary>
    public required float GaugeScaleLitres { get; init; }
    public required float MaxIsiBensinLitres { get; init; }
    public required float WaktuIsiBensinLitresPerS { get; init; }
    /// <summary>The truck's burn: litres per second for each km/h of speed (the truck's <c>rate_bensin</c>); 0 burns nothing.</summary>
    public float RateBensinLitresPerSPerKmh { get; init; }

    /// <summary>The pump of a station built without content (a bare component in a test); the same numbers as rates.json.</summary>
    public static readonly FuelRates Default = new()
    {
        PriceRpPerLitre = 800,
        PresetStepRp = 10000,
        GaugeScaleLitres = 100,
        MaxIsiBensinLitres = 100,
        WaktuIsiBensinLitresPerS = 2.5f,
        RateBensinLitresPerSPerKmh = 0.0005f,
    };
}

public sealed record DirtRates
{
    /// <summary>Dirt gained per second on rough ground.</summary>
    public required float DirtMultipleTambahPerS { get; init; }
    /// <summary>Rate of every cleaning progress (dirt drained, soap in, soap out, wash).</summary>
    public required float DirtMultipleKurangPerS { get; init; }
    public required float DelaySoapS { get; init; }
    public required float DelayWaterS { get; init; }

    /// <summary>The wash of a scene built without content; the same numbers as rates.json.</summary>
    public static readonly DirtRates Default = new()
    {
        DirtMultipleTambahPerS = 0.01f,
        DirtMultipleKurangPerS = 0.25f,
        DelaySoapS = 2.0f,
        DelayWaterS = 1.5f,
    };
}
