namespace Kalvora.Engine;

/// <summary>The answer to a web request: the status and the body, or why there is none.</summary>
public sealed record WebResult(int Status, string Body, string? Error)
{
    public bool Ok => Error == null && Status is >= 200 and < 300;
    public static WebResult Failed(string error) => new(0, "", error);
}

/// <summary>HTTP GET; answers are handed over on the main thread by <see cref="Pump"/>. Whether a network is up is the platform's to say (<see cref="IPlatform.IsNetworkReachable"/>).</summary>
public interface IWeb
{
    void Get(string url, Action<WebResult> done);
    void Pump();
}

/// <summary>The headless web: answers from a table of addresses, anything else fails, and everything fails while the platform reports no network; nothing leaves the process.</summary>
public sealed class ScriptedWeb : IWeb
{
    readonly Queue<Action> answers = new();
    public Dictionary<string, WebResult> Responses { get; } = new();
    public List<string> Requested { get; } = new();
    public void Get(string url, Action<WebResult> done)
    {
        Requested.Add(url);
        var r = !Application.Platform.IsNetworkReachable ? WebResult.Failed("no network")
            : Responses.TryGetValue(url, out var known) ? known : WebResult.Failed($"no answer scripted for {url}");
        answers.Enqueue(() => done(r));
    }

    public void Pump()
    {
        int n = answers.Count; // answers queued by a handler wait for the next frame
        for (int i = 0; i < n; i++) answers.Dequeue()();
    }
}
