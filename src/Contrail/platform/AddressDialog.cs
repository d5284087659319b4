using Contrail.Engine;

namespace Contrail.Platform;

/// <summary>
/// An address the desktop could not open (no opener on the machine, or it gave up) is shown to the
/// player in the dialog, so they can type it into a browser themselves instead of getting nothing.
/// </summary>
public static class AddressDialog
{
    public const string Title = "Could not open the page";
    public const string Lead = "Open this address in your browser: ";

    /// <summary>Starts listening for failed opens (once, however often the scene is built).</summary>
    public static void Listen()
    {
        Application.OpenUrlFailed -= Show;
        Application.OpenUrlFailed += Show;
    }

    /// <summary>Shows the dialog for <paramref name="url"/> in the running game; nothing without one.</summary>
    public static void Show(string url)
    {
        if (!Runtime.HasCurrent) return;
        var services = PlatformServices.InstalledFor(Runtime.Current);
        if (services is null) return;
        // cut short and without control characters, as in the log
        var message = Lead + WebAddress.ForLog(url);
        // a second press on the same link while its dialog is up adds nothing
        if (services.Dialog is PanelDialog { IsOpen: true } open && open.Message == message) return;
        services.Dialog.OpenDialog(Title, message, "OK", null);
    }
}
