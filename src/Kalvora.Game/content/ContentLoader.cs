using System.Text.Json;
using System.Text.Json.Serialization;
using Kalvora.Engine;

namespace Kalvora.Game.content;

/// <summary>Reads the content folder into read-only records.</summary>
public static class ContentLoader
{
    public const string CatalogueFile = "catalogue.json";
    public const string PricesFile = "prices.json";
    public const string RatesFile = "rates.json";
    public const string Map1Name = "Map1";
    public const string Map1File = "map1.json";
    /// <summary>The maps there are, by name; each is read from <see cref="MapFile"/> of its name.</summary>
    public static readonly IReadOnlyList<string> MapNames = [Map1Name];

    /// <summary>A map's file: its name in lower case, ".json".</summary>
    public static string MapFile(string mapName) => mapName.ToLowerInvariant() + ".json";
    public const string TextsFile = "texts.json";
    public const string MissionsFile = "missions.json";
    public const string BindingsFile = "bindings.json";
    public const string ClassicFile = "classic.json";
    public const string TrafficFile = "traffic.json";
    public const string AdsFile = "ads.json";

    /// <summary>Unknown keys, missing keys and nulls all fail, with the JSON path in the message.</summary>
    public static readonly JsonSerializerOptions Options = new()
    {
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        PropertyNamingPolicy = SnakeCaseNames.Instance,
        RespectNullableAnnotations = true,
        Converters = { new JsonStringEnumConverter(SnakeCaseNames.Instance, allowIntegerValues: false) },
    };

    /// <summary>Loads every content file; a missing or malformed file throws <see cref="ContentException"/>.</summary>
    public static ContentDb Load(string contentDir)
    {
        // The files are independent and the first parse of each kind of record is the slow part, so
        // they are parsed side by side; a bad file is still reported first in this order.
        var catalogue = Task.Run(() => Read<CatalogueData>(contentDir, CatalogueFile));
        var maps = Task.Run(() => ReadMaps(contentDir));
        var bindings = Task.Run(() => Read<BindingsData>(contentDir, BindingsFile));
        var missions = Task.Run(() => Read<MissionsData>(contentDir, MissionsFile));
        var traffic = Task.Run(() => Read<TrafficData>(contentDir, TrafficFile));
        var classic = Task.Run(() => Read<ClassicMapData>(contentDir, ClassicFile));
        var ads = Task.Run(() => Read<AdsData>(contentDir, AdsFile));
        var prices = Task.Run(() => Read<PricesData>(contentDir, PricesFile));
        var rates = Task.Run(() => Read<RatesData>(contentDir, RatesFile));
        var texts = Task.Run(() => Read<Dictionary<string, TextEntry>>(contentDir, TextsFile));
        return new()
        {
            Catalogue = Wait(catalogue),
            Prices = Wait(prices),
            Rates = Wait(rates),
            Maps = Wait(maps),
            Texts = new TextsData { Entries = Wait(texts) },
            Missions = Wait(missions),
            Bindings = Wait(bindings),
            Classic = Wait(classic),
            Traffic = Wait(traffic),
            Ads = Wait(ads),
        };
    }

    static T Wait<T>(Task<T> task) => task.GetAwaiter().GetResult();

    static IReadOnlyDictionary<string, MapLayout> ReadMaps(string contentDir)
    {
        var maps = new Dictionary<string, MapLayout>(StringComparer.Ordinal);
        foreach (var name in MapNames)
        {
            string file = MapFile(name);
            var map = Read<MapLayout>(contentDir, file);
            // The scene is loaded by this name, so the file must say the same.
            if (map.Name != name) throw new ContentException(file, $"$.name: is '{map.Name}', must be '{name}' (the map's scene name)");
            maps[name] = map;
        }
        return maps;
    }

    public static T Read<T>(string contentDir, string fileName) where T : class
    {
        using var phase = StartupTimeline.Phase(fileName);
        string path = Path.Combine(contentDir, fileName);
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(fileName, $"cannot be read from {contentDir}: {e.Message}", e);
        }
        return Parse<T>(json, fileName);
    }

    public static T Parse<T>(string json, string fileName) where T : class
    {
        try
        {
            return JsonSerializer.Deserialize<T>(json, Options)
                ?? throw new ContentException(fileName, "is empty (null)");
        }
        catch (JsonException e)
        {
            // Some of the serializer's messages carry the spot, some do not.
            string where = e.Message.Contains("Path:") || e.Path == null ? "" : $" Path: {e.Path} | LineNumber: {e.LineNumber}";
            throw new ContentException(fileName, e.Message + where, e);
        }
    }

    /// <summary>
    /// The content folder: beside the executable first, then in the current directory or the base
    /// directory or any folder above them. Throws when there is none.
    /// </summary>
    public static string FindContentDir()
    {
        string beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (LooksLikeContent(beside)) return beside;
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                string candidate = Path.Combine(dir.FullName, "content");
                if (LooksLikeContent(candidate)) return candidate;
            }
        }
        throw new ContentException("content", $"no content folder with {Map1File} found beside {AppContext.BaseDirectory} or above {Directory.GetCurrentDirectory()}");
    }

    static bool LooksLikeContent(string dir) => File.Exists(Path.Combine(dir, Map1File));
}
