using System.Globalization;
using Contrail.Engine;
using Contrail.Platform;

namespace Contrail;

/// <summary>Saves a screenshot named by the local time when its key (F12) is pressed.</summary>
public class Screenshotter : Behaviour
{
    public KeyCode screenshotKey = KeyCode.F12;

    protected override void Update()
    {
        if (!Input.GetKeyDown(screenshotKey)) return;
        var services = PlatformServices.Current;
        var name = services.Clock.Now.ToString("yyyy-MM-dd hh-mm-ss", CultureInfo.InvariantCulture);
        var folder = ScreenshotFiles.Folder(services);
        // a second press in the same second, or twelve hours on, gets "-2" rather than replacing the first
        var path = folder is null ? name + ".png" : ScreenshotFiles.FreeName(folder, name);
        Log.Info("Created Screenshot: " + Path.GetFileName(path));
        if (folder is not null) ScreenshotFiles.Save(services, path, 1);
    }
}
