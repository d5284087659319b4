namespace Contrail.Platform;

/// <summary>Draws the dialog panel; its button calls <see cref="PanelDialog.Press"/>.</summary>
public interface IDialogView
{
    void Show(string title, string message, string button);

    void Hide();
}
