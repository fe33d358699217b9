namespace Kalvora.Game.content;

/// <summary>Shop prices of prices.json, whole rupiah.</summary>
public sealed record PricesData
{
    public required int harga_body_color { get; init; }
    public required int harga_loadbak_color { get; init; }
    public required int harga_glass_color { get; init; }
    public required int harga_velg_color { get; init; }
    public required int harga_body_skin { get; init; }
    public required int harga_loadbak_skin { get; init; }
    public required int harga_glass_skin { get; init; }
    /// <summary>A repair paid for with money instead of a sponsor break.</summary>
    public required int harga_repair { get; init; }
    /// <summary>The home plot's variants, one price per variant in order; variant 0 is what a new player has.</summary>
    public required IReadOnlyList<int> harga_land_custom { get; init; }
    public required IReadOnlyList<int> harga_fence_custom { get; init; }
    public required IReadOnlyList<int> harga_garage_custom { get; init; }
    public required IReadOnlyList<int> harga_home_custom { get; init; }

    /// <summary>The prices of a scene built without content; the same numbers as prices.json.</summary>
    public static readonly PricesData Default = new()
    {
        harga_body_color = 20000,
        harga_loadbak_color = 14000,
        harga_glass_color = 10000,
        harga_velg_color = 12000,
        harga_body_skin = 30000,
        harga_loadbak_skin = 24000,
        harga_glass_skin = 16000,
        harga_repair = 50000,
        harga_land_custom = [0, 260000, 420000],
        harga_fence_custom = [0, 240000, 380000],
        harga_garage_custom = [0, 450000, 300000],
        harga_home_custom = [0, 900000, 600000],
    };

    /// <summary>The home plot's price lists with their keys.</summary>
    public IEnumerable<(string Key, IReadOnlyList<int> Prices)> HomeLists()
    {
        yield return (nameof(harga_land_custom), harga_land_custom);
        yield return (nameof(harga_fence_custom), harga_fence_custom);
        yield return (nameof(harga_garage_custom), harga_garage_custom);
        yield return (nameof(harga_home_custom), harga_home_custom);
    }

    public bool Equals(PricesData? other) =>
        other is not null && All().SequenceEqual(other.All())
        && HomeLists().Zip(other.HomeLists()).All(p => p.First.Key == p.Second.Key && p.First.Prices.SequenceEqual(p.Second.Prices));

    public override int GetHashCode() => HashCode.Combine(harga_body_color, harga_body_skin, harga_land_custom.Count, harga_home_custom.Count);

    /// <summary>Every price with its key, for checks and labels.</summary>
    public IEnumerable<(string Key, int Price)> All()
    {
        yield return (nameof(harga_body_color), harga_body_color);
        yield return (nameof(harga_loadbak_color), harga_loadbak_color);
        yield return (nameof(harga_glass_color), harga_glass_color);
        yield return (nameof(harga_velg_color), harga_velg_color);
        yield return (nameof(harga_body_skin), harga_body_skin);
        yield return (nameof(harga_loadbak_skin), harga_loadbak_skin);
        yield return (nameof(harga_glass_skin), harga_glass_skin);
        yield return (nameof(harga_repair), harga_repair);
    }
}
