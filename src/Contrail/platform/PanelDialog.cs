using Contrail.Engine;

namespace Contrail.Platform;

/// <summary>
/// The desktop's native dialog: a modal panel over the game with the title, the message and its one
/// button. Dialogs asked for while one is open wait their turn.
/// </summary>
public sealed class PanelDialog : INativeDialog
{
    private readonly Queue<(string Title, string Message, string Button, Action? OnPressed)> _waiting = new();
    private (string Title, string Message, string Button, Action? OnPressed)? _open;
    private IDialogView? _view;

    public bool IsOpen => _open is not null;

    public string Title => _open?.Title ?? "";

    public string Message => _open?.Message ?? "";

    public string Button => _open?.Button ?? "";

    public void AttachView(IDialogView? view)
    {
        _view = view;
        if (_open is { } d) _view?.Show(d.Title, d.Message, d.Button);
    }

    public void OpenDialog(string title, string message, string button, Action? onPressed)
    {
        Log.Info($"Dialog \"{title}\": {message} [{button}]");
        _waiting.Enqueue((title, message, button, onPressed));
        if (_open is null) ShowNext();
    }

    /// <summary>The dialog's button: closes it and runs its action.</summary>
    public void Press()
    {
        if (_open is not { } d) return;
        _open = null;
        _view?.Hide();
        d.OnPressed?.Invoke();
        if (_open is null) ShowNext();
    }

    private void ShowNext()
    {
        if (_waiting.Count == 0) return;
        var d = _waiting.Dequeue();
        _open = d;
        _view?.Show(d.Title, d.Message, d.Button);
    }
}
