using System.Collections;
using System.Text.RegularExpressions;
using Kalvora.Engine;

namespace Kalvora.Game.missions;

/// <summary>Overrides the page address of the content for this host (the desktop's --blog-url).</summary>
public sealed class RemoteSwitchPage(string url)
{
    public string Url { get; } = url;

    public static RemoteSwitchPage? Current { get => HostSlot<RemoteSwitchPage>.Value; set => HostSlot<RemoteSwitchPage>.Value = value; }
}

/// <summary>
/// The festive decorations follow the first post of a web page: its text is "free text;name:value",
/// and a value of exactly "0" hides them, anything else shows them. Read once per start; a failed or
/// malformed page leaves them as they are.
/// </summary>
public static class RemoteSwitch
{
    public const string NotFound = "Konten tidak ditemukan.";
    /// <summary>A page of mark-up a pattern could chew on for long is cut off here rather than stall a frame.</summary>
    static readonly TimeSpan MatchTimeout = TimeSpan.FromMilliseconds(250);
    static readonly Regex PostBody = new("<div class=['\"]post-body[^>]*?>(.*?)</div>", RegexOptions.Singleline | RegexOptions.CultureInvariant, MatchTimeout);
    static readonly Regex Tag = new("<.*?>", RegexOptions.CultureInvariant, MatchTimeout);

    /// <summary>The page address: the host's override, else the content's; empty when there is none.</summary>
    public static string PageUrl() =>
        RemoteSwitchPage.Current?.Url ?? scenes.GameBoot.Content?.Rates.RemoteSwitch.PageUrl ?? "";

    /// <summary>The text of the page's first post body, mark-up removed; <see cref="NotFound"/> without one.</summary>
    public static string ExtractPageContent(string html)
    {
        try
        {
            var m = PostBody.Match(html ?? "");
            if (!m.Success) return NotFound;
            return Tag.Replace(m.Groups[1].Value, "").Trim();
        }
        catch (RegexMatchTimeoutException)
        {
            return NotFound;
        }
    }

    /// <summary>
    /// Fetches the page after <paramref name="firstWaitS"/> of game time and shows or hides
    /// <paramref name="decorations"/> by its second entry. Runs as a routine of its owner.
    /// </summary>
    public static IEnumerator GetBlogContent(float firstWaitS, Func<IEnumerable<GameObject>> decorations)
    {
        yield return new WaitForSeconds(firstWaitS);
        string url = PageUrl();
        if (url.Length == 0) yield break;
        WebResult? answer = null;
        Application.Services.Web.Get(url, r => answer = r);
        // Answers are handed over on the main thread, each frame; the web's own timeout ends the wait.
        yield return new WaitUntil(() => answer != null);
        Apply(answer!, decorations());
    }

    /// <summary>What a page's answer does to the decorations.</summary>
    public static void Apply(WebResult answer, IEnumerable<GameObject> decorations)
    {
        if (!answer.Ok)
        {
            Log.Info("Error: " + (answer.Error ?? $"HTTP {answer.Status}"));
            return;
        }
        string content = ExtractPageContent(answer.Body);
        Log.Info(content);
        var entries = content.Split(';');
        if (entries.Length < 2) return;
        Log.Info("DATA BLOG ~~~ : " + entries[1]);
        var parts = entries[1].Split(':');
        if (parts.Length < 2) return;
        bool show = parts[1] != "0";
        foreach (var d in decorations) d?.SetActive(show);
    }
}
