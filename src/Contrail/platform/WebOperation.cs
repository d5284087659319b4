using Contrail.Engine;

namespace Contrail.Platform;

/// <summary>
/// One GET request in flight. It completes on the main thread, at a frame start; a routine waits for
/// <see cref="IsDone"/> and then reads the outcome.
/// </summary>
public sealed class WebOperation : IDisposable
{
    public WebOperation(string url) => Url = url;

    public string Url { get; }

    public bool IsDone { get; private set; }

    public WebResult Result { get; private set; } = WebResult.InProgress;

    /// <summary>The server's status code, 0 when none arrived.</summary>
    public int ResponseCode { get; private set; }

    /// <summary>Why it failed; empty on success.</summary>
    public string Error { get; private set; } = "";

    public bool IsNetworkError => Result == WebResult.ConnectionError;

    public bool IsHttpError => Result is WebResult.ProtocolError or WebResult.DataProcessingError;

    /// <summary>The body as text (sheets).</summary>
    public string Text { get; private set; } = "";

    /// <summary>The decoded picture (picture downloads).</summary>
    public Texture2D? Texture { get; private set; }

    public bool IsDisposed { get; private set; }

    public void Complete(WebResult result, int code, string error, string text, Texture2D? texture)
    {
        if (IsDone) return;
        Result = result;
        ResponseCode = code;
        Error = error;
        Text = text;
        Texture = texture;
        IsDone = true;
    }

    /// <summary>Releases the body; the outcome stays readable.</summary>
    public void Dispose()
    {
        IsDisposed = true;
        Text = "";
    }
}
