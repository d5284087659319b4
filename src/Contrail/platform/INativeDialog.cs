namespace Contrail.Platform;

/// <summary>A modal dialog with a title, a message and one button.</summary>
public interface INativeDialog
{
    void OpenDialog(string title, string message, string button, Action? onPressed);
}
