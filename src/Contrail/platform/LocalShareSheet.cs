using Contrail.Engine;

namespace Contrail.Platform;

/// <summary>
/// The desktop's share sheet. Which apps count as installed is a setting (none by default, so a share
/// shows the not-installed dialog). A share to an installed app is shown in a dialog with what would be
/// sent; its button reports the share as done, with the target app as the chosen one.
/// </summary>
public sealed class LocalShareSheet : IShareSheet
{
    private readonly GameSettings _settings;
    private readonly INativeDialog _dialog;

    public LocalShareSheet(GameSettings settings, INativeDialog dialog)
    {
        _settings = settings;
        _dialog = dialog;
    }

    public bool IsAppInstalled(string package)
    {
        var apps = _settings.InstalledApps;
        for (var i = 0; i < apps.Count; i++)
        {
            if (string.Equals(apps[i], package, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    public void Launch(ShareRequest request)
    {
        var target = request.Targets.Count > 0 ? request.Targets[0].Package : "";
        var files = request.Files.Count > 0 ? Path.GetFileName(request.Files[0].Path) : "no picture";
        Log.Info($"Share sheet: \"{request.Title}\" to {(target.Length > 0 ? target : "any app")} with {files}");
        _dialog.OpenDialog(request.Title, $"Shared to {(target.Length > 0 ? target : "an app")}:\n{request.Text}\n{files}", "Ok",
            () => request.Callback?.Invoke(ShareResult.Shared, target));
    }
}
