namespace Kalvora.Game.content;

/// <summary>UI strings of texts.json by key, in English ("en") and Indonesian ("id").</summary>
public sealed record TextsData
{
    public required IReadOnlyDictionary<string, TextEntry> Entries { get; init; }

    /// <summary>The text in the language "en" or "id"; the key itself when it is missing, so a gap shows.</summary>
    public string Get(string key, string language)
    {
        if (!Entries.TryGetValue(key, out var e)) return key;
        return language == "id" ? e.Id : e.En;
    }
}

public sealed record TextEntry
{
    public required string En { get; init; }
    public required string Id { get; init; }
}
