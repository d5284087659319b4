using Contrail.Engine;
using Contrail.Platform;

namespace Contrail;

/// <summary>
/// The rate-us prompt, offered at every third start until the player rates, and the cross-promotion
/// poster, opened by the marketing sheet. The poster stops the game; closing it resumes time only when
/// the update prompt is closed too.
/// </summary>
public class MarketingScript : Behaviour
{
    private static MarketingScript? instance;

    public static MarketingScript? Instance => instance;

    public RawImage? posterImage;
    public GameObject? marketingCanvas;
    public GameObject? rateUsObject;

    protected override void Awake()
    {
        instance = this;
        if (marketingCanvas) marketingCanvas!.SetActive(false);
    }

    protected override void Start()
    {
        if (PlayerPrefs.GetInt("RateUsCompleteDrevik") != 0) return;
        var count = PlayerPrefs.GetInt("RateUsPopUpCountDrevik") + 1;
        PlayerPrefs.SetInt("RateUsPopUpCountDrevik", count);
        if (count > 2) RateUsOpen();
    }

    public void RateUsOpen()
    {
        PlayerPrefs.SetInt("RateUsPopUpCountDrevik", 0);
        if (rateUsObject) rateUsObject!.SetActive(true);
    }

    public void RateUsClose()
    {
        if (rateUsObject) rateUsObject!.SetActive(false);
    }

    public void RateUsAlert()
    {
        // the flag goes first: the store page may fail to open, the player has still answered
        PlayerPrefs.SetInt("RateUsCompleteDrevik", 123);
        ExternalLinks.Open(PlatformServices.Current.Settings.StorePageUrl);
        RateUsClose();
    }

    public void OnImageClick()
    {
        var ads = GoogleMobileAdsDemoScript.Instance;
        if (ads) ExternalLinks.Open(ads!.applinkURLAndroid);
        ClosePoster();
    }

    public void OnBackClick() => ClosePoster();

    private void ClosePoster()
    {
        if (marketingCanvas) marketingCanvas!.SetActive(false);
        var ads = GoogleMobileAdsDemoScript.Instance;
        if (ads && !(ads!.updateVersionInfo && ads.updateVersionInfo!.ActiveInHierarchy)) Time.TimeScale = 1f;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
