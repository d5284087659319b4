/*
 * Completes each request by posting to the main thread queue, so a caller holds the operation
 * before its result is there. Text and pictures have separate tables; an unknown address gives a
 * 404 for text and a connection error for a picture.
 */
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

    private readonly HashSet<string> _held = new();
    private readonly List<Action> _waiting = new();

    /// <summary>Answers to this address wait until <see cref="Release"/> (to order answers between requests).</summary>
    public void Hold(string url) => _held.Add(url);

    /// <summary>
    /// Waiting answers are posted in the order they were asked for, and later requests for the same
    /// addresses are no longer held.
    /// </summary>
    public void Release()
    {
        _held.Clear();
        foreach (var answer in _waiting) _queue.Post(answer);
        _waiting.Clear();
    }

    /// <summary>
    /// Whether an address is held is decided when the request is made, so Hold does not stop an
    /// answer already posted.
    /// </summary>
    private void Answer(string url, Action answer)
    {
        if (_held.Contains(url)) _waiting.Add(answer);
        else _queue.Post(answer);
    }

    public WebOperation Get(string url)
    {
        Requested.Add(url);
        var op = new WebOperation(url);
        if (Bodies.TryGetValue(url, out var body)) Answer(url, () => op.Complete(WebResult.Success, 200, "", body, null));
        else Answer(url, () => op.Complete(WebResult.ProtocolError, 404, "HTTP/1.1 404 Not Found", "", null));
        return op;
    }

    public WebOperation GetTexture(string url)
    {
        Requested.Add(url);
        var op = new WebOperation(url);
        if (Pictures.TryGetValue(url, out var tex)) Answer(url, () => op.Complete(WebResult.Success, 200, "", "", tex));
        else Answer(url, () => op.Complete(WebResult.ConnectionError, 0, "cannot connect", "", null));
        return op;
    }
}
