using System.Net;
using Kalvora.Desktop.Backend;
using Kalvora.Engine;

namespace Kalvora.Desktop.Tests;

/// <summary>The desktop's HTTP: a timeout, a size cap and answers handed over only when pumped.</summary>
public sealed class HttpWebTests
{
    /// <summary>
    /// Passes the cancellation token on to the answer, which is how HttpWeb's timeout can end a
    /// slow one.
    /// </summary>
    sealed class Canned(Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>> answer) : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct) => answer(request, ct);
    }

    /// <summary>A body with no length given, so only reading it shows its size.</summary>
    sealed class EndlessContent(int bytes) : HttpContent
    {
        /// <summary>
        /// Writes in chunks of 1024 bytes, so the first chunk alone is already past the 64-byte cap
        /// used below.
        /// </summary>
        protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context)
        {
            var chunk = new byte[1024];
            for (int sent = 0; sent < bytes; sent += chunk.Length) await stream.WriteAsync(chunk);
        }
        /// <summary>
        /// Returning false leaves the response without a Content-Length, so a check of the header
        /// alone cannot catch this body.
        /// </summary>
        protected override bool TryComputeLength(out long length) { length = 0; return false; }
    }

    /// <summary>
    /// Pumps up to 500 times with 10 ms between, about 5 seconds, well beyond the 300 ms timeout
    /// that the slow case has to run into.
    /// </summary>
    static WebResult Fetch(HttpWeb web, string url)
    {
        WebResult? got = null;
        web.Get(url, r => got = r);
        for (int i = 0; i < 500 && got == null; i++)
        {
            Thread.Sleep(10);
            web.Pump();
        }
        return got ?? throw new Xunit.Sdk.XunitException("no answer");
    }

    /// <summary>
    /// Status 0 means no answer came at all; a body over the cap keeps its 200 but comes back empty
    /// with an error. A 404 is an answer, so it has a body and no error, yet is not Ok.
    /// </summary>
    [Theory]
    [InlineData("small", 200, "hello", null)]
    [InlineData("told_too_big", 200, "", "larger than 64 bytes")]
    [InlineData("streams_too_big", 200, "", "larger than 64 bytes")]
    [InlineData("slow", 0, "", "no answer within")]
    [InlineData("not_found", 404, "gone", null)]
    public void A_get_answers_with_the_body_or_says_why_not(string server, int status, string body, string? error)
    {
        // The declared body of 65 bytes is one over the cap. The slow case falls to the last arm,
        // whose 5-second delay is cut short through ct.
        using var web = new HttpWeb(TimeSpan.FromMilliseconds(300), maxBytes: 64, new Canned(async (req, ct) => server switch
        {
            "small" => new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent("hello") },
            "told_too_big" => new HttpResponseMessage(HttpStatusCode.OK) { Content = new ByteArrayContent(new byte[65]) },
            "streams_too_big" => new HttpResponseMessage(HttpStatusCode.OK) { Content = new EndlessContent(1 << 20) },
            "not_found" => new HttpResponseMessage(HttpStatusCode.NotFound) { Content = new StringContent("gone") },
            _ => await Task.Delay(5000, ct).ContinueWith(_ => new HttpResponseMessage(HttpStatusCode.OK), ct),
        }));

        var r = Fetch(web, "https://blog.example/feed");

        Assert.Equal((status, body), (r.Status, r.Body));
        if (error == null) Assert.Null(r.Error); else Assert.Contains(error, r.Error);
        Assert.Equal(status == 200 && error == null, r.Ok);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("")]
    public void Only_web_addresses_are_fetched(string url)
    {
        // Shows whether the handler was reached: a refused address must fail before any request is
        // sent, and the failure still comes through the callback.
        bool asked = false;
        using var web = new HttpWeb(handler: new Canned((_, _) => { asked = true; return Task.FromResult(new HttpResponseMessage()); }));
        WebResult? got = null;
        web.Get(url, r => got = r);
        Assert.Null(got); // only on the main thread's pump
        web.Pump();
        Assert.False(got!.Ok);
        Assert.False(asked);
    }
}
