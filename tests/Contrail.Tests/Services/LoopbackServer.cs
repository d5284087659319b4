using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Contrail.Tests.Services;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 with a random port, for the web requests' tests. Each path answers
/// with a fixed status, body, delay and extra header lines; every connection is closed after its answer.
/// Given a certificate it speaks https. It stops itself when disposed, and at the latest after a minute.
/// </summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new(TimeSpan.FromMinutes(1));
    private readonly Dictionary<string, Route> _routes = new();
    private readonly Task _loop;
    private readonly X509Certificate2? _certificate;

    public LoopbackServer(X509Certificate2? certificate = null)
    {
        _certificate = certificate;
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _loop = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    public X509Certificate2? Certificate => _certificate;

    public int Requests;

    public string Url(string path) => $"{(_certificate is null ? "http" : "https")}://127.0.0.1:{Port}{path}";

    /// <summary>Answers <paramref name="path"/>; without a declared length the body is streamed and the connection closed.</summary>
    public void Answer(string path, int status, byte[] body, TimeSpan delay = default, bool declareLength = true, string headers = "", string? reason = null)
    {
        lock (_routes) _routes[path] = new Route(status, body, delay, declareLength, headers, reason);
    }

    /// <summary>Answers <paramref name="path"/> with a redirect to <paramref name="location"/>, taken as it stands.</summary>
    public void Redirect(string path, string location, int status = 302) => Answer(path, status, [], headers: $"Location: {location}\r\n");

    public void Answer(string path, string body, TimeSpan delay = default) => Answer(path, 200, Encoding.UTF8.GetBytes(body), delay);

    /// <summary>An address on which nothing listens: its connection is refused.</summary>
    public static string RefusedUrl(string path)
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return $"http://127.0.0.1:{port}{path}";
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception ex) when (ex is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                Stream stream = client.GetStream();
                if (_certificate is not null)
                {
                    var ssl = new SslStream(stream);
                    stream = ssl;
                    await ssl.AuthenticateAsServerAsync(_certificate);
                }
                var head = new StringBuilder();
                var buf = new byte[1];
                while (head.Length < 8192 && !head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
                {
                    if (await stream.ReadAsync(buf, _stop.Token) == 0) return;
                    head.Append((char)buf[0]);
                }
                Interlocked.Increment(ref Requests);
                var path = head.ToString().Split(' ')[1];
                Route? route;
                lock (_routes) _routes.TryGetValue(path, out route);
                route ??= new Route(404, Encoding.UTF8.GetBytes("missing"), TimeSpan.Zero, true, "", null);
                if (route.Delay > TimeSpan.Zero) await Task.Delay(route.Delay, _stop.Token);
                var reason = route.Reason ?? (route.Status == 200 ? "OK" : route.Status == 404 ? "Not Found" : "Error");
                var header = $"HTTP/1.1 {route.Status} {reason}\r\n" + route.Headers + (route.DeclareLength ? $"Content-Length: {route.Body.Length}\r\n" : "") + "Connection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.Latin1.GetBytes(header), _stop.Token);
                await stream.WriteAsync(route.Body, _stop.Token);
            }
            catch (Exception ex) when (ex is IOException or OperationCanceledException or SocketException or System.Security.Authentication.AuthenticationException)
            {
                // the client went away (or refused the certificate) or the server is stopping
            }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        try
        {
            _loop.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
            // stopping
        }
        _stop.Dispose();
    }

    private sealed record Route(int Status, byte[] Body, TimeSpan Delay, bool DeclareLength, string Headers, string? Reason);
}
