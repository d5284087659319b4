using Contrail.Engine;
using Contrail.Platform;

namespace Contrail;

/// <summary>A share button that only clicks, and the V key, which saves a large numbered screenshot.</summary>
public class ShareManager : Behaviour
{
    public Texture2D? shareTexture;
    public int screenShotCounter;

    protected override void Update()
    {
        if (!Input.GetKeyUp(KeyCode.V)) return;
        var services = PlatformServices.Current;
        var folder = ScreenshotFiles.Folder(services);
        if (folder is not null)
        {
            // numbers taken by an earlier launch are skipped, not written over
            screenShotCounter = ScreenshotFiles.FreeNumber(folder, "Screenshot", screenShotCounter);
            ScreenshotFiles.Save(services, Path.Combine(folder, "Screenshot" + screenShotCounter + ".png"), 4);
        }
        screenShotCounter++;
    }

    public void ShareImage()
    {
        Log.Info("sharepressed");
        var sound = BGSound.Instance;
        if (sound) sound!.BUTTONCLICK();
    }
}
