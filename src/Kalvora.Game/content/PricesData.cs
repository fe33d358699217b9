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
    };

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
