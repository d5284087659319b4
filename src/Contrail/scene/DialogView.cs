/*
 * Shows a dialog by filling three text fields and activating their root object; if the root
 * doesn't exist, showing and hiding do nothing.
 */
using Contrail.Engine;
using Contrail.Platform;

namespace Contrail.Scene;

/// <summary>The dialog panel: title, message and its one button, over everything else.</summary>
public sealed class DialogView : IDialogView
{
    private readonly GameObject _root;
    private readonly Text _title;
    private readonly Text _message;
    private readonly Text _button;

    public DialogView(GameObject root, Text title, Text message, Text button)
    {
        _root = root;
        _title = title;
        _message = message;
        _button = button;
    }

    public void Show(string title, string message, string button)
    {
        if (!_root.Exists()) return;
        _title.Value = title;
        _message.Value = message;
        // Invariant casing gives "ok" as "OK" under every system language; a null label throws
        // here.
        _button.Value = button.ToUpperInvariant();
        // Comes last so a hidden panel opens with its new texts.
        _root.SetActive(true);
    }

    public void Hide()
    {
        if (_root.Exists()) _root.SetActive(false);
    }
}
