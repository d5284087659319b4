/*
 * Picks the first free number at or after a static counter, saves the capture under it in the
 * screenshot folder, then moves the counter on.
 */
using Contrail.Engine;
using Contrail.Platform;

namespace Contrail;

/// <summary>The capture button: a large screenshot, numbered from 1 across every capture of the process.</summary>
#pragma warning disable CS8981 // the scene looks the class up by this name
public class imagecapture : Behaviour
#pragma warning restore CS8981
{
    public static int numScreenshot = 1;

    public void TakeScreenshot()
    {
        var services = PlatformServices.Current;
        var folder = ScreenshotFiles.Folder(services);
        if (folder is not null)
        {
            numScreenshot = ScreenshotFiles.FreeNumber(folder, "screenshot", numScreenshot);
            ScreenshotFiles.Save(services, Path.Combine(folder, "screenshot" + numScreenshot + ".png"), 4);
        }
        // Also runs when there is no folder, so a press that saves nothing still uses a number.
        numScreenshot++;
    }
}
