using System.IO.Compression;
using System.Net;
using System.Net.Security;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using Contrail.Engine;

namespace Contrail.Platform;

/// <summary>
/// GET requests over HttpClient. Only http and https addresses are fetched, and redirects are followed by
/// hand (at most five, each to http or https, never from https down to http); each request has a timeout
/// covering the whole exchange, the body is read up to a limit and no further, and a picture is decoded
/// with its size checked first. Every outcome, failure or not, whatever went wrong, is delivered on the
/// main thread at a frame start; headless frames wait for it (bounded by the timeout), so replays see it
/// in the same frame.
/// </summary>
public sealed class HttpWebRequests : IWebRequests
{
    private static readonly Lazy<HttpClient> SharedClient = new(() => CreateClient(null));

    private readonly MainThreadQueue _queue;
    private readonly bool _offline;
    private readonly TimeSpan _timeout;
    // made at the first request, on its worker: a client's handler takes a while to set up, and most runs fetch nothing
    private readonly Lazy<HttpClient> _client;

    public HttpWebRequests(MainThreadQueue queue, bool offline, TimeSpan? timeout = null)
    {
        _queue = queue;
        _offline = offline;
        _timeout = timeout ?? WebLimits.Timeout;
        _client = SharedClient;
    }

    /// <summary>Tests: a client that also accepts one certificate of their own (a loopback https server's).</summary>
    internal HttpWebRequests(MainThreadQueue queue, TimeSpan timeout, X509Certificate2 alsoTrusted)
    {
        _queue = queue;
        _timeout = timeout;
        _client = new Lazy<HttpClient>(() => CreateClient(alsoTrusted));
    }

    public WebOperation Get(string url) => Start(url, WebLimits.SheetBytes, picture: false);

    public WebOperation GetTexture(string url) => Start(url, WebLimits.PictureBytes, picture: true);

    private WebOperation Start(string url, int limit, bool picture)
    {
        var op = new WebOperation(url ?? "");
        var work = Task.Run(async () =>
        {
            Outcome outcome;
            try
            {
                outcome = await Fetch(op.Url, limit, picture).ConfigureAwait(false);
            }
            catch (Exception ex)
            {
                // whatever went wrong, the request completes: a routine waiting on it must go on
                outcome = Outcome.Fail(WebResult.ConnectionError, $"the request failed ({ex.GetType().Name}: {ex.Message})");
            }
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
        var address = new Uri(url.Trim(), UriKind.Absolute);
        try
        {
            for (var hop = 0; ; hop++)
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, address);
                using var response = await _client.Value.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
                var code = (int)response.StatusCode;
                if (Redirects.IsRedirect(code))
                {
                    if (!Redirects.TryFollow(address, response, hop, out var next, out var refused))
                        return Outcome.Fail(WebResult.ProtocolError, refused, code);
                    address = next;
                    continue;
                }
                if (!response.IsSuccessStatusCode)
                    return Outcome.Fail(WebResult.ProtocolError, $"HTTP/{response.Version} {code} {response.ReasonPhrase}", code);
                if (response.Content.Headers.ContentLength is long declared && declared > limit)
                    return Outcome.Fail(WebResult.DataProcessingError, $"the answer is {declared} bytes; at most {limit} are accepted", code);
                byte[]? body;
                try
                {
                    body = await ReadAtMost(response.Content, limit, cts.Token).ConfigureAwait(false);
                }
                catch (InvalidDataException)
                {
                    var encoding = string.Join(", ", response.Content.Headers.ContentEncoding);
                    return Outcome.Fail(WebResult.DataProcessingError, $"the answer is labelled {encoding} but does not decompress", code);
                }
                catch (NotSupportedException ex)
                {
                    return Outcome.Fail(WebResult.DataProcessingError, $"the answer is in an encoding this game cannot read ({ex.Message})", code);
                }
                if (body is null) return Outcome.Fail(WebResult.DataProcessingError, $"the answer is larger than {limit} bytes", code);
                if (!picture) return new Outcome(WebResult.Success, code, "", DecodeText(body), null);
                return PictureDecoder.TryDecode(body, WebLimits.PictureSide, out var texture, out var why)
                    ? new Outcome(WebResult.Success, code, "", "", texture)
                    : Outcome.Fail(WebResult.DataProcessingError, why, code);
            }
        }
        catch (OperationCanceledException)
        {
            return Outcome.Fail(WebResult.ConnectionError, $"no answer within {_timeout.TotalSeconds:0.#} s");
        }
        catch (HttpRequestException ex) when (TlsProblem.Describe(ex) is { } tls)
        {
            return Outcome.Fail(WebResult.ConnectionError, $"the secure connection was refused: {tls}");
        }
        catch (HttpRequestException ex)
        {
            return Outcome.Fail(WebResult.ConnectionError, $"cannot connect: {Innermost(ex)}");
        }
        catch (Exception ex) when (ex is IOException or InvalidOperationException)
        {
            return Outcome.Fail(WebResult.ConnectionError, ex.Message);
        }
    }

    /// <summary>The message that says what happened, not "see the inner exception".</summary>
    private static string Innermost(Exception ex)
    {
        var e = ex;
        while (e.InnerException is not null) e = e.InnerException;
        if (ReferenceEquals(e, ex) || ex.Message.Contains(e.Message, StringComparison.Ordinal)) return ex.Message;
        return $"{ex.Message.Replace(" See the inner exception for details.", "", StringComparison.Ordinal)} ({e.Message})";
    }

    private static async Task<byte[]?> ReadAtMost(HttpContent content, int limit, CancellationToken ct)
    {
        await using var raw = await content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        await using var stream = Decoded(raw, content.Headers.ContentEncoding);
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            // the limit counts the decompressed bytes, so a small compressed bomb stops at it too
            var n = await stream.ReadAsync(chunk, ct).ConfigureAwait(false);
            if (n == 0) return buffer.ToArray();
            if (buffer.Length + n > limit) return null;
            buffer.Write(chunk, 0, n);
        }
    }

    /// <summary>
    /// The body with its content encodings undone, the last applied first. Decompression is done here
    /// rather than by the handler so that the encoding a damaged body claimed can still be named.
    /// </summary>
    private static Stream Decoded(Stream raw, ICollection<string> encodings)
    {
        var stream = raw;
        foreach (var encoding in encodings.Reverse())
        {
            stream = encoding.ToLowerInvariant() switch
            {
                "gzip" or "x-gzip" => new GZipStream(stream, CompressionMode.Decompress),
                "deflate" => new ZLibStream(stream, CompressionMode.Decompress),
                "br" => new BrotliStream(stream, CompressionMode.Decompress),
                "identity" => stream,
                _ => throw new NotSupportedException(encoding),
            };
        }
        return stream;
    }

    private static string DecodeText(byte[] body)
    {
        var start = body.Length >= 3 && body[0] == 0xEF && body[1] == 0xBB && body[2] == 0xBF ? 3 : 0;
        return Encoding.UTF8.GetString(body, start, body.Length - start);
    }

    private static HttpClient CreateClient(X509Certificate2? alsoTrusted)
    {
        var handler = new SocketsHttpHandler
        {
            // redirects are followed by hand, so each hop's address is checked (see Redirects)
            AllowAutoRedirect = false,
            AutomaticDecompression = DecompressionMethods.None,
            ConnectTimeout = WebLimits.Timeout,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        if (alsoTrusted is not null)
        {
            var hash = alsoTrusted.GetCertHashString();
            handler.SslOptions.RemoteCertificateValidationCallback = (_, cert, _, errors) =>
                errors == SslPolicyErrors.None || (cert is not null && cert.GetCertHashString() == hash);
        }
        var client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.ParseAdd($"Contrail/{Application.Version}");
        client.DefaultRequestHeaders.AcceptEncoding.ParseAdd("gzip, deflate, br");
        return client;
    }

    private readonly record struct Outcome(WebResult Result, int Code, string Error, string Text, Texture2D? Texture)
    {
        public static Outcome Fail(WebResult result, string error, int code = 0) => new(result, code, error, "", null);
    }
}
