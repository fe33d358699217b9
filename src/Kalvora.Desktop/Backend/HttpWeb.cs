/*
 * Fetches web pages on worker threads and returns each result through a queue. Get starts a task
 * that awaits Fetch, which turns a timeout, a network error or an oversized body into a WebResult;
 * the callback then waits in the queue until Pump runs it. Callbacks therefore run on whichever
 * thread calls Pump, and none runs until it is called.
 */
using System.Collections.Concurrent;
using System.Text;
using Kalvora.Engine;

namespace Kalvora.Desktop.Backend;

/// <summary>
/// HTTP GET with HttpClient: a timeout, a cap on the body's size (read no further than the cap),
/// http and https only. Answers arrive on a worker and are handed over on the main thread by <see cref="Pump"/>.
/// </summary>
public sealed class HttpWeb : IWeb, IDisposable
{
    public const int DefaultMaxBytes = 1024 * 1024;
    // Made at the first request: a game that never asks pays nothing for it.
    readonly Lazy<HttpClient> client;
    readonly TimeSpan timeout;
    readonly ConcurrentQueue<Action> answers = new();
    readonly int maxBytes;

    public HttpWeb(TimeSpan? timeout = null, int maxBytes = DefaultMaxBytes, HttpMessageHandler? handler = null)
    {
        this.timeout = timeout ?? TimeSpan.FromSeconds(10);
        client = new Lazy<HttpClient>(() => new HttpClient(handler ?? new HttpClientHandler()) { Timeout = this.timeout });
        this.maxBytes = maxBytes;
    }

    public void Get(string url, Action<WebResult> done)
    {
        if (!DesktopPlatform.IsWebAddress(url, out var uri))
        {
            // Queued rather than called here, so done never runs inside Get, even for a refused
            // address.
            answers.Enqueue(() => done(WebResult.Failed($"'{url}' is not an http or https address")));
            return;
        }
        _ = Task.Run(async () =>
        {
            var r = await Fetch(uri!).ConfigureAwait(false);
            answers.Enqueue(() => done(r));
        });
    }

    async Task<WebResult> Fetch(Uri uri)
    {
        try
        {
            using var response = await client.Value.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            // With no declared length this compares null and is false, so the counted read below
            // has to enforce the cap.
            if (response.Content.Headers.ContentLength > maxBytes)
                return new WebResult((int)response.StatusCode, "", $"the answer is larger than {maxBytes} bytes");
            await using var body = await response.Content.ReadAsStreamAsync().ConfigureAwait(false);
            // The extra byte tells a body of exactly maxBytes, which is accepted, from a longer
            // one, which fills the buffer and is refused.
            var buffer = new byte[maxBytes + 1];
            int read = 0;
            while (read < buffer.Length)
            {
                int n = await body.ReadAsync(buffer.AsMemory(read)).ConfigureAwait(false);
                if (n == 0) break;
                read += n;
            }
            if (read > maxBytes) return new WebResult((int)response.StatusCode, "", $"the answer is larger than {maxBytes} bytes");
            return new WebResult((int)response.StatusCode, Encoding.UTF8.GetString(buffer, 0, read), null);
        }
        catch (TaskCanceledException)
        {
            return WebResult.Failed($"no answer within {timeout.TotalSeconds:0} s");
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or InvalidOperationException)
        {
            return WebResult.Failed(ex.Message);
        }
    }

    public void Pump()
    {
        // The count is taken once, so an answer queued by a callback waits for the next call and
        // cannot keep this loop going.
        int n = answers.Count;
        for (int i = 0; i < n && answers.TryDequeue(out var a); i++) a();
    }

    public void Dispose()
    {
        // Reading Value unchecked would create a client only to dispose it.
        if (client.IsValueCreated) client.Value.Dispose();
    }
}
