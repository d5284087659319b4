namespace Contrail.Platform;

/// <summary>
/// A share-sheet request, built step by step (title, files, text, target apps, result callback) and then
/// handed to the share sheet with <see cref="Share"/>.
/// </summary>
public sealed class ShareRequest
{
    private readonly IShareSheet _sheet;
    private readonly List<(string Path, string? MimeType)> _files = new();
    private readonly List<(string Package, string? ClassName)> _targets = new();

    public ShareRequest(IShareSheet sheet) => _sheet = sheet;

    public string Title { get; private set; } = "";

    public string Text { get; private set; } = "";

    public IReadOnlyList<(string Path, string? MimeType)> Files => _files;

    public IReadOnlyList<(string Package, string? ClassName)> Targets => _targets;

    /// <summary>Receives the result and the identifier of the app the user chose.</summary>
    public Action<ShareResult, string>? Callback { get; private set; }

    public ShareRequest SetTitle(string title)
    {
        Title = title;
        return this;
    }

    public ShareRequest AddFile(string path, string? mimeType = null)
    {
        _files.Add((path, mimeType));
        return this;
    }

    public ShareRequest SetText(string text)
    {
        Text = text;
        return this;
    }

    public ShareRequest AddTarget(string package, string? className = null)
    {
        _targets.Add((package, className));
        return this;
    }

    public ShareRequest SetCallback(Action<ShareResult, string> callback)
    {
        Callback = callback;
        return this;
    }

    public void Share() => _sheet.Launch(this);
}
