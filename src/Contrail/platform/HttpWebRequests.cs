using System.Net;
using System.Text;
using Contrail.Engine;

namespace Contrail.Platform;

/// <summary>
/// GET requests over HttpClient. Only http and https addresses are fetched; each request has a timeout
/// covering the whole exchange, the body is read up to a limit and no further, and a picture is decoded
/// with its size checked first. Every outcome, failure or not, is delivered on the main thread at a frame
/// start; headless frames wait for it (bounded by the timeout), so replays see it in the same frame.
/// </summary>
public sealed class HttpWebRequests : IWebRequests
{
    private static readonly Lazy<HttpClient> SharedClient = new(CreateClient);

    private readonly MainThreadQueue _queue;
    private readonly bool _offline;
    private readonly TimeSpan _timeout;

    public HttpWebRequests(MainThreadQueue queue, bool offline, TimeSpan? timeout = null)
    {
        _queue = queue;
        _offline = offline;
        _timeout = timeout ?? WebLimits.Timeout;
    }

    public WebOperation Get(string url) => Start(url, WebLimits.SheetBytes, picture: false);

    public WebOperation GetTexture(string url) => Start(url, WebLimits.PictureBytes, picture: true);

    private WebOperation Start(string url, int limit, bool picture)
    {
        var op = new WebOperation(url ?? "");
        var work = Task.Run(async () =>
        {
            var outcome = await Fetch(op.Url, limit, picture).ConfigureAwait(false);
            _queue.Post(() => op.Complete(outcome.Result, outcome.Code, outcome.Error, outcome.Text, outcome.Texture));
        });
        // decoding a large picture comes on top of the network time
        _queue.Track(work, _timeout + TimeSpan.FromSeconds(5));
        return op;
    }

    private async Task<Outcome> Fetch(string url, int limit, bool picture)
    {
        if (string.IsNullOrWhiteSpace(url)) return Outcome.Fail(WebResult.ConnectionError, "no address is configured");
        if (!WebAddress.IsWebAddress(url)) return Outcome.Fail(WebResult.ConnectionError, "not an http or https address");
        if (_offline) return Outcome.Fail(WebResult.ConnectionError, "offline (--offline)");
        using var cts = new CancellationTokenSource(_timeout);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, url.Trim());
            using var response = await SharedClient.Value.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            var code = (int)response.StatusCode;
            if (!response.IsSuccessStatusCode)
                return Outcome.Fail(WebResult.ProtocolError, $"HTTP/{response.Version} {code} {response.ReasonPhrase}", code);
            if (response.Content.Headers.ContentLength is long declared && declared > limit)
                return Outcome.Fail(WebResult.DataProcessingError, $"the answer is {declared} bytes; at most {limit} are accepted", code);
            var body = await ReadAtMost(response.Content, limit, cts.Token).ConfigureAwait(false);
            if (body is null) return Outcome.Fail(WebResult.DataProcessingError, $"the answer is larger than {limit} bytes", code);
            if (!picture) return new Outcome(WebResult.Success, code, "", DecodeText(body), null);
            return PngDecoder.TryDecode(body, WebLimits.PictureSide, out var texture, out var why)
                ? new Outcome(WebResult.Success, code, "", "", texture)
                : Outcome.Fail(WebResult.DataProcessingError, why, code);
        }
        catch (OperationCanceledException)
        {
            return Outcome.Fail(WebResult.ConnectionError, $"no answer within {_timeout.TotalSeconds:0.#} s");
        }
        catch (HttpRequestException ex)
        {
            return Outcome.Fail(WebResult.ConnectionError, $"cannot connect: {ex.Message}");
        }
        catch (Exception ex) when (ex is IOException or InvalidOperationException)
        {
            return Outcome.Fail(WebResult.ConnectionError, ex.Message);
        }
    }

    private static async Task<byte[]?> ReadAtMost(HttpContent content, int limit, CancellationToken ct)
    {
        await using var stream = await content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            var n = await stream.ReadAsync(chunk, ct).ConfigureAwait(false);
            if (n == 0) return buffer.ToArray();
            if (buffer.Length + n > limit) return null;
            buffer.Write(chunk, 0, n);
        }
    }

    private static string DecodeText(byte[] body)
    {
        var start = body.Length >= 3 && body[0] == 0xEF && body[1] == 0xBB && body[2] == 0xBF ? 3 : 0;
        return Encoding.UTF8.GetString(body, start, body.Length - start);
    }

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 5,
            AutomaticDecompression = DecompressionMethods.All,
            ConnectTimeout = WebLimits.Timeout,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        var client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.ParseAdd($"Contrail/{Application.Version}");
        return client;
    }

    private readonly record struct Outcome(WebResult Result, int Code, string Error, string Text, Texture2D? Texture)
    {
        public static Outcome Fail(WebResult result, string error, int code = 0) => new(result, code, error, "", null);
    }
}
