using System.Runtime.CompilerServices;

namespace Kalvora.Game.content;

/// <summary>Every content file, loaded. <see cref="Validate"/> lists what is out of range or points nowhere.</summary>
public sealed record ContentDb
{
    public required CatalogueData Catalogue { get; init; }
    public required PricesData Prices { get; init; }
    public required RatesData Rates { get; init; }
    /// <summary>Every map, by its name (the name of the scene that shows it).</summary>
    public required IReadOnlyDictionary<string, MapLayout> Maps { get; init; }
    /// <summary>The map the driving scene loads and its jobs are placed on.</summary>
    public MapLayout Map1 => Map(ContentLoader.Map1Name);
    public required TextsData Texts { get; init; }
    public required MissionsData Missions { get; init; }
    public required BindingsData Bindings { get; init; }
    /// <summary>The classic map and its jobs.</summary>
    public required ClassicMapData Classic { get; init; }
    public required TrafficData Traffic { get; init; }
    public required AdsData Ads { get; init; }

    /// <summary>Problems found, each starting with the file name and the JSON path; empty when all is well.</summary>
    public IReadOnlyList<string> Validate()
    {
        var problems = new List<string>();
        CatalogueChecks.Check(Catalogue, new Problems(ContentLoader.CatalogueFile, problems));
        ValueChecks.CheckPrices(Prices, new Problems(ContentLoader.PricesFile, problems));
        ValueChecks.CheckRates(Rates, new Problems(ContentLoader.RatesFile, problems));
        ValueChecks.CheckTexts(Texts, new Problems(ContentLoader.TextsFile, problems));
        foreach (var (name, map) in Maps) MapChecks.Check(map, new Problems(ContentLoader.MapFile(name), problems));
        if (Maps.ContainsKey(ContentLoader.Map1Name))
            MissionChecks.Check(Missions, Map1, Catalogue, new Problems(ContentLoader.MissionsFile, problems));
        else
            problems.Add($"{ContentLoader.MapFile(ContentLoader.Map1Name)}: $: the driving scene's map {ContentLoader.Map1Name} is missing");
        ClassicChecks.Check(Classic, new Problems(ContentLoader.ClassicFile, problems));
        if (Maps.TryGetValue(Traffic.Map, out var trafficMap)) TrafficChecks.Check(Traffic, trafficMap, new Problems(ContentLoader.TrafficFile, problems));
        else problems.Add($"{ContentLoader.TrafficFile}: $.map: there is no map '{Traffic.Map}'");
        BindingChecks.Check(Bindings, new Problems(ContentLoader.BindingsFile, problems));
        BindingChecks.CheckTexts(Texts, Bindings, new Problems(ContentLoader.TextsFile, problems));
        ValueChecks.CheckAds(Ads, new Problems(ContentLoader.AdsFile, problems));
        BindingChecks.CheckRemapTexts(Texts, Bindings, new Problems(ContentLoader.TextsFile, problems));
        return problems;
    }

    /// <summary>The map of that name; a name with no map throws <see cref="ContentException"/> naming the maps there are.</summary>
    public MapLayout Map(string name) =>
        Maps.TryGetValue(name, out var map) ? map
        : throw new ContentException(ContentLoader.MapFile(name), $"there is no map '{name}'; the maps are {string.Join(", ", Maps.Keys)}");
}

/// <summary>Collects problems of one file as "file: path: message".</summary>
internal readonly struct Problems(string file, List<string> sink)
{
    public void Add(string path, string message) => sink.Add($"{file}: {path}: {message}");

    public void Positive(string path, float value)
    {
        if (!(value > 0)) Add(path, $"must be greater than 0, is {value}");
    }

    /// <summary>
    /// A field read straight off the file's record must be greater than 0, reported at its own key:
    /// <c>p.Positive(rates.Fuel.PriceRpPerLitre)</c> is checked at <c>$.fuel.price_rp_per_litre</c>.
    /// </summary>
    public void Positive(float value, [CallerArgumentExpression(nameof(value))] string field = "") => Positive(KeyOf(field), value);

    public void NotNegative(string path, float value)
    {
        if (!(value >= 0)) Add(path, $"must not be negative, is {value}");
    }

    /// <summary>A field of the file's record must not be negative, reported at its own key (see <see cref="Positive(float, string)"/>).</summary>
    public void NotNegative(float value, [CallerArgumentExpression(nameof(value))] string field = "") => NotNegative(KeyOf(field), value);

    /// <summary>The top of a range is not below its bottom, <paramref name="lowName"/>.</summary>
    public void NotBelow(string path, float value, string lowName, float low)
    {
        if (value < low) Add(path, $"is below {lowName} ({value} < {low})");
    }

    /// <summary>The top of a range is not below its bottom, both fields of the file's record named by their keys.</summary>
    public void NotBelow(float value, float low, [CallerArgumentExpression(nameof(value))] string field = "", [CallerArgumentExpression(nameof(low))] string lowField = "") =>
        NotBelow(KeyOf(field), value, KeyOf(lowField)[2..], low);

    /// <summary>
    /// The file's key of a field read as <c>record.Member.Member</c>: the record itself is the file's
    /// top (<c>$</c>), and each member is named as the loader names it.
    /// </summary>
    static string KeyOf(string read)
    {
        var parts = read.Split('.');
        if (parts.Length < 2 || parts.Any(n => n.Length == 0 || !n.All(char.IsLetterOrDigit)))
            throw new ArgumentException($"'{read}' does not read a field of the file's record", nameof(read));
        return "$." + string.Join(".", parts.Skip(1).Select(SnakeCaseNames.Instance.ConvertName));
    }

    public void NotEmpty(string path, string value)
    {
        if (string.IsNullOrWhiteSpace(value)) Add(path, "must not be empty");
    }

    public void Colour(string path, string value)
    {
        if (!Kalvora.Engine.Rendering.Color.TryParseHex(value, out _) || value.Length != 7)
            Add(path, $"'{value}' is not a colour of the form #RRGGBB");
    }

    public void Prices(string path, IReadOnlyList<int> prices)
    {
        for (int i = 0; i < prices.Count; i++)
            if (prices[i] < 0) Add($"{path}[{i}]", $"negative price {prices[i]}");
    }

    /// <summary>Options and their prices go together: one price per option.</summary>
    public void PriceList(string path, IReadOnlyList<string> options, string pricePath, IReadOnlyList<int> prices, bool needsStock)
    {
        if (needsStock && options.Count == 0) Add(path, "needs at least the stock option (entry 0)");
        for (int i = 0; i < options.Count; i++) NotEmpty($"{path}[{i}]", options[i]);
        if (prices.Count != options.Count)
            Add(pricePath, $"has {prices.Count} prices for {options.Count} options of {path}");
        Prices(pricePath, prices);
    }
}
