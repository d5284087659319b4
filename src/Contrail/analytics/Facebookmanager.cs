using System.Collections;
using Contrail.Engine;
using Contrail.Platform;

namespace Contrail;

/// <summary>
/// Shares a picture of the game to the social app through the share sheet. The screen is captured at
/// the first share only; later shares send the same picture. Without the app, a dialog says so.
/// </summary>
public class Facebookmanager : Behaviour
{
    public const string TargetApp = "com.facebook.katana";
    public const string ShareTitle = "Awesome Game! Vorlund!";
    public const string FileName = "shared img.png";

    public static Facebookmanager? FBInstance;

    public Texture2D? ss;

    public void Share() => StartCoroutine(ShareRoutine());

    private IEnumerator ShareRoutine()
    {
        yield return WaitForEndOfFrame.Instance;
        var services = PlatformServices.Current;
        if (ss is null)
        {
            // a frame the host could not read stays a dark picture of the screen's size
            var shot = new Texture2D(Math.Max(1, Screen.Width), Math.Max(1, Screen.Height));
            var frame = services.Capture.CaptureToTexture();
            if (frame is not null && frame.Width == shot.Width && frame.Height == shot.Height) frame.Pixels.CopyTo(shot.Pixels, 0);
            else Array.Fill(shot.Pixels, new Color32(0, 0, 0));
            shot.Apply();
            ss = shot;
        }

        var path = services.CacheDir is null ? null : Path.Combine(services.CacheDir, FileName);
        if (path is null) Log.Info($"No cache folder here; {FileName} not written");
        else AtomicFile.Write(path, PictureEncoder.EncodePng(ss));

        if (services.ShareSheet.IsAppInstalled(TargetApp))
        {
            new ShareRequest(services.ShareSheet)
                .SetTitle(ShareTitle)
                .AddFile(path ?? FileName)
                .SetText(services.Settings.StorePageUrl)
                .AddTarget(TargetApp)
                .SetCallback(static (result, app) => Log.Info("Share result: " + result + ", selected app: " + app))
                .Share();
        }
        else
        {
            services.Dialog.OpenDialog("Facebook", "You don't have installed facebook,Install facebook and share!", "Ok",
                static () => Log.Info("OK Button pressed"));
        }
    }
}
