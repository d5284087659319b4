using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Contrail.Tests.Services;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 with a random port, for the web requests' tests. Each path answers
/// with a fixed status, body and delay; every connection is closed after its answer. It stops itself
/// when disposed, and at the latest after a minute.
/// </summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new(TimeSpan.FromMinutes(1));
    private readonly Dictionary<string, Route> _routes = new();
    private readonly Task _loop;

    public LoopbackServer()
    {
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _loop = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    public int Requests;

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>Answers <paramref name="path"/>; without a declared length the body is streamed and the connection closed.</summary>
    public void Answer(string path, int status, byte[] body, TimeSpan delay = default, bool declareLength = true)
    {
        lock (_routes) _routes[path] = new Route(status, body, delay, declareLength);
    }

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
                var stream = client.GetStream();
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
                route ??= new Route(404, Encoding.UTF8.GetBytes("missing"), TimeSpan.Zero, true);
                if (route.Delay > TimeSpan.Zero) await Task.Delay(route.Delay, _stop.Token);
                var reason = route.Status == 200 ? "OK" : route.Status == 404 ? "Not Found" : "Error";
                var header = $"HTTP/1.1 {route.Status} {reason}\r\n" + (route.DeclareLength ? $"Content-Length: {route.Body.Length}\r\n" : "") + "Connection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(header), _stop.Token);
                await stream.WriteAsync(route.Body, _stop.Token);
            }
            catch (Exception ex) when (ex is IOException or OperationCanceledException or SocketException)
            {
                // the client went away or the server is stopping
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

    private sealed record Route(int Status, byte[] Body, TimeSpan Delay, bool DeclareLength);
}
