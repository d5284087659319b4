using Contrail.Engine;
using Contrail.Platform;

namespace Contrail.Tests.Services;

/// <summary>Answers GET requests from a table, on the next frame start, and records what was asked.</summary>
internal sealed class FakeWeb : IWebRequests
{
    private readonly MainThreadQueue _queue;

    public FakeWeb(MainThreadQueue queue) => _queue = queue;

    public Dictionary<string, string> Bodies { get; } = new();

    public Dictionary<string, Texture2D> Pictures { get; } = new();

    public List<string> Requested { get; } = new();

    public WebOperation Get(string url)
    {
        Requested.Add(url);
        var op = new WebOperation(url);
        if (Bodies.TryGetValue(url, out var body)) _queue.Post(() => op.Complete(WebResult.Success, 200, "", body, null));
        else _queue.Post(() => op.Complete(WebResult.ProtocolError, 404, "HTTP/1.1 404 Not Found", "", null));
        return op;
    }

    public WebOperation GetTexture(string url)
    {
        Requested.Add(url);
        var op = new WebOperation(url);
        if (Pictures.TryGetValue(url, out var tex)) _queue.Post(() => op.Complete(WebResult.Success, 200, "", "", tex));
        else _queue.Post(() => op.Complete(WebResult.ConnectionError, 0, "cannot connect", "", null));
        return op;
    }
}
