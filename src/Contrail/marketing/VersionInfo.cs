using Contrail.Engine;
using Contrail.Platform;

namespace Contrail;

/// <summary>
/// The update prompt, opened when the version sheet names another version. A forced update hides the
/// dismiss button and stays on screen for good; closing the prompt resumes time only when the poster is
/// closed too.
/// </summary>
public class VersionInfo : Behaviour
{
    public GameObject? updateButton;
    public GameObject? cancleButton;

    protected override void OnEnable()
    {
        var ads = GoogleMobileAdsDemoScript.Instance;
        if (!ads || !ads!.isForceUpdate) return;
        if (cancleButton) cancleButton!.SetActive(false);
        if (updateButton && updateButton!.RectTransform is { } rect) rect.Pivot = new Vector2(0.5f, 1.1f);
    }

    public void OnUpdateClick()
    {
        ExternalLinks.Open(PlatformServices.Current.Settings.StorePageUrl);
        ClosePrompt();
    }

    public void OnCancleClick() => ClosePrompt();

    private void ClosePrompt()
    {
        var ads = GoogleMobileAdsDemoScript.Instance;
        var forced = ads && ads!.isForceUpdate;
        if (!forced) GameObject.SetActive(false);
        var marketing = MarketingScript.Instance;
        if (marketing && !(marketing!.marketingCanvas && marketing.marketingCanvas!.ActiveInHierarchy)) Time.TimeScale = 1f;
    }
}
