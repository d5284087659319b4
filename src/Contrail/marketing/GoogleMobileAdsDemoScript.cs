/*
 * Ties the ad service's events to the game's clock, sound and current run, and applies two
 * remotely published sheets. Start attaches the handlers, requests the first ads and starts
 * getAllData, which fetches the marketing sheet, lets getTexture download the poster alongside,
 * and then fetches the version sheet. Ad results come back later through the event handlers, not
 * as return values of the show calls. Time.TimeScale is shared with MarketingScript and
 * VersionInfo: the ads, the poster and the update prompt each set it to 0, so code that resumes
 * time has to consider the others. isRewardedComplete carries the outcome of a video from its
 * reward event to its close event.
 */
using System.Collections;
using System.Globalization;
using Contrail.Engine;
using Contrail.Platform;

namespace Contrail;

/// <summary>
/// The one ad behaviour: registers for the ad service's events, loads the banner and the first
/// interstitial, offers the show operations, and turns the events into game actions (the game stops
/// around full-screen ads; a rewarded video continues or ends the run). At launch it also reads the two
/// remote sheets: the marketing sheet (the poster) and the version sheet (update prompt, ad cadence).
/// </summary>
public class GoogleMobileAdsDemoScript : Behaviour
{
    /// <summary>
    /// Set in Awake and cleared in OnDestroy by the object that owns it. MarketingScript and
    /// VersionInfo reach the sheet values through it and must cope with null.
    /// </summary>
    private static GoogleMobileAdsDemoScript? instance;

    public static GoogleMobileAdsDemoScript? Instance => instance;

    // ---- ads ---------------------------------------------------------------------------------

    /// <summary>An interstitial is due at every adsCount-th game over; the version sheet may change it.</summary>
    public int adsCount = 2;

    public GameObject? videoNotAvailable;
    public GameObject? updateVersionInfo;

    /// <summary>
    /// True from the reward event until the close event that follows. HouseAdService queues the
    /// reward before the close, so the close handler can tell a watched video from one closed
    /// early.
    /// </summary>
    internal bool isRewardedComplete;

    /// <summary>
    /// Keeps the service that Start subscribed to, so OnDestroy detaches from that same object. It
    /// stays null until Start or the Ads property fills it.
    /// </summary>
    private IAdService? _ads;

    // ---- remote sheets -----------------------------------------------------------------------

    private string base_urlget = "";
    private string versionLink = "";

    internal string MainString = "";
    /// <summary>
    /// The raw fields of the last marketing sheet, untrimmed; they are stored even when the sheet
    /// is then rejected.
    /// </summary>
    internal string[] splitedString = Array.Empty<string>();
    internal string texturelinkURL = "";
    public string applinkURLAndroid = "";
    public string applinkURLIOS = "";
    public string marketingAppName = "";
    public bool marketingFlag;
    public Texture2D? marketingTexture;

    internal string versionString = "";
    internal string[] splitedVersion = Array.Empty<string>();
    public string versionMSG = "";
    public string versionCode = "";
    /// <summary>
    /// VersionInfo reads this in OnEnable to hide its dismiss button, so it must be set before the
    /// prompt is activated.
    /// </summary>
    public bool isForceUpdate;

    protected override void Awake()
    {
        // A second copy removes its whole game object and returns before touching instance, so the
        // first copy stays registered.
        if (instance && instance != this)
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
    }

    protected override void Start()
    {
        var services = PlatformServices.Current;
        // Both addresses must be stored before getAllData starts, because the coroutine reads them
        // from these fields.
        base_urlget = services.Settings.MarketingSheetUrl;
        versionLink = services.Settings.VersionSheetUrl;
        var ads = services.Ads;
        _ads = ads;

        ads.SetClientSideCallbacks(true);
        var advertiserId = ads.GetAdvertiserId();
        Log.Info("Advertiser id: " + advertiserId);
        Log.Info("Validating the ad integration");
        ads.ValidateIntegration();
        ads.SetUserId(advertiserId);
        Log.Info("Engine version " + (typeof(Runtime).Assembly.GetName().Version?.ToString() ?? "?"));

        // Handlers go on before the first loads below, so the outcome of those loads finds a
        // listener. Every subscription here needs its matching removal in OnDestroy; a handler
        // added in one place only would keep a destroyed object reachable from the service.
        ads.BannerAdLoaded += BannerAdLoadedEvent;
        ads.BannerAdLoadFailed += BannerAdLoadFailedEvent;
        ads.BannerAdClicked += BannerAdClickedEvent;
        ads.BannerAdScreenPresented += BannerAdScreenPresentedEvent;
        ads.BannerAdScreenDismissed += BannerAdScreenDismissedEvent;
        ads.BannerAdLeftApplication += BannerAdLeftApplicationEvent;
        ads.InterstitialAdReady += InterstitialAdReadyEvent;
        ads.InterstitialAdLoadFailed += InterstitialAdLoadFailedEvent;
        ads.InterstitialAdShowSucceeded += InterstitialAdShowSucceededEvent;
        ads.InterstitialAdShowFailed += InterstitialAdShowFailedEvent;
        ads.InterstitialAdClicked += InterstitialAdClickedEvent;
        ads.InterstitialAdOpened += InterstitialAdOpenedEvent;
        ads.InterstitialAdClosed += InterstitialAdClosedEvent;
        ads.RewardedVideoAdOpened += RewardedVideoAdOpenedEvent;
        ads.RewardedVideoAdClosed += RewardedVideoAdClosedEvent;
        ads.RewardedVideoAvailabilityChanged += RewardedVideoAvailabilityChangedEvent;
        ads.RewardedVideoAdStarted += RewardedVideoAdStartedEvent;
        ads.RewardedVideoAdEnded += RewardedVideoAdEndedEvent;
        ads.RewardedVideoAdRewarded += RewardedVideoAdRewardedEvent;
        ads.RewardedVideoAdShowFailed += RewardedVideoAdShowFailedEvent;
        ads.RewardedVideoAdClicked += RewardedVideoAdClickedEvent;

        ads.LoadInterstitial();
        // This only requests the banner. It becomes visible when BannerAdLoadedEvent calls
        // ShowBanner.
        LoadBannerBottom();
        // Started by name, as getTexture is: the string must follow any rename of the method, and
        // the compiler will not notice a mismatch.
        StartCoroutine("getAllData");
    }

    protected override void OnDestroy()
    {
        // the service outlives the scene: a reloaded scene must not have its events handled twice
        var ads = _ads;
        // Null means that neither Start nor the Ads property ever ran, so there is nothing to
        // detach. Removing a handler that was never added does nothing.
        if (ads is not null)
        {
            ads.BannerAdLoaded -= BannerAdLoadedEvent;
            ads.BannerAdLoadFailed -= BannerAdLoadFailedEvent;
            ads.BannerAdClicked -= BannerAdClickedEvent;
            ads.BannerAdScreenPresented -= BannerAdScreenPresentedEvent;
            ads.BannerAdScreenDismissed -= BannerAdScreenDismissedEvent;
            ads.BannerAdLeftApplication -= BannerAdLeftApplicationEvent;
            ads.InterstitialAdReady -= InterstitialAdReadyEvent;
            ads.InterstitialAdLoadFailed -= InterstitialAdLoadFailedEvent;
            ads.InterstitialAdShowSucceeded -= InterstitialAdShowSucceededEvent;
            ads.InterstitialAdShowFailed -= InterstitialAdShowFailedEvent;
            ads.InterstitialAdClicked -= InterstitialAdClickedEvent;
            ads.InterstitialAdOpened -= InterstitialAdOpenedEvent;
            ads.InterstitialAdClosed -= InterstitialAdClosedEvent;
            ads.RewardedVideoAdOpened -= RewardedVideoAdOpenedEvent;
            ads.RewardedVideoAdClosed -= RewardedVideoAdClosedEvent;
            ads.RewardedVideoAvailabilityChanged -= RewardedVideoAvailabilityChangedEvent;
            ads.RewardedVideoAdStarted -= RewardedVideoAdStartedEvent;
            ads.RewardedVideoAdEnded -= RewardedVideoAdEndedEvent;
            ads.RewardedVideoAdRewarded -= RewardedVideoAdRewardedEvent;
            ads.RewardedVideoAdShowFailed -= RewardedVideoAdShowFailedEvent;
            ads.RewardedVideoAdClicked -= RewardedVideoAdClickedEvent;
        }
        // A duplicate destroyed by Awake also comes through here; the comparison keeps it from
        // clearing the surviving object's reference.
        if (instance == this) instance = null;
    }

    protected override void OnApplicationPause(bool paused)
    {
        Log.Info("OnApplicationPause: " + (paused ? "paused" : "resumed"));
        // HouseAdService stops its load timers and the video's progress while paused, so both the
        // pause and the resume must be forwarded.
        Ads.OnApplicationPause(paused);
    }

    /// <summary>
    /// Fetches the service on first use, so an operation or a pause notice that arrives before
    /// Start still works.
    /// </summary>
    private IAdService Ads => _ads ??= PlatformServices.Current.Ads;

    // ---- operations --------------------------------------------------------------------------

    public void LoadBannerBottom() => Ads.LoadBanner(BannerPosition.Bottom);

    public void LoadBannerTop() => Ads.LoadBanner(BannerPosition.Top);

    public void ShowBanner() => Ads.DisplayBanner();

    /// <summary>
    /// Same call as ShowBanner: the edge was chosen by the last LoadBanner call, and showing or
    /// hiding takes no position.
    /// </summary>
    public void ShowBanner_Top() => Ads.DisplayBanner();

    public void HideBanner() => Ads.HideBanner();

    public void HideBanner_Top() => Ads.HideBanner();

    public void Show_I()
    {
        // When nothing is ready, no ad appears on this call; the load prepares one for a later
        // call. HouseAdService ignores the request if a load is already running.
        if (Ads.IsInterstitialReady()) Ads.ShowInterstitial();
        else Ads.LoadInterstitial();
    }

    public void Show_R()
    {
        // No load is requested here, because HouseAdService reloads rewarded videos by itself. It
        // also answers false while another card is on screen, and then the notice object is shown
        // instead.
        if (Ads.IsRewardedVideoAvailable()) Ads.ShowRewardedVideo();
        else if (videoNotAvailable) videoNotAvailable!.SetActive(true);
    }

    public void MoreGames() => ExternalLinks.Open(PlatformServices.Current.Settings.DeveloperPageUrl);

    /// <summary>The rate button of the menus opens the game's store page, as the rate-us prompt does.</summary>
    public void RateUs() => ExternalLinks.Open(PlatformServices.Current.Settings.StorePageUrl);

    // ---- banner events -----------------------------------------------------------------------

    private void BannerAdLoadedEvent()
    {
        Log.Info("BannerAdLoadedEvent");
        ShowBanner();
    }

    private void BannerAdLoadFailedEvent(AdError error) => Log.Info($"BannerAdLoadFailedEvent, code: {error.Code}, description : {error.Description}");

    private void BannerAdClickedEvent() => Log.Info("BannerAdClickedEvent");

    private void BannerAdScreenPresentedEvent() => Log.Info("BannerAdScreenPresentedEvent");

    private void BannerAdScreenDismissedEvent() => Log.Info("BannerAdScreenDismissedEvent");

    private void BannerAdLeftApplicationEvent() => Log.Info("BannerAdLeftApplicationEvent");

    // ---- interstitial events -----------------------------------------------------------------

    private void InterstitialAdReadyEvent() => Log.Info("InterstitialAdReadyEvent");

    private void InterstitialAdLoadFailedEvent(AdError error) => Log.Info($"InterstitialAdLoadFailedEvent, code: {error.Code}, description : {error.Description}");

    private void InterstitialAdShowSucceededEvent()
    {
        Log.Info("InterstitialAdShowSucceededEvent");
        // Stops the game on the success event, so a failed show leaves it running. The ad card is
        // not frozen by this, since HouseAdService counts unscaled time. InterstitialAdClosedEvent
        // undoes both settings.
        AudioListener.Pause = true;
        Time.TimeScale = 0f;
    }

    private void InterstitialAdShowFailedEvent(AdError error) => Log.Info($"InterstitialAdShowFailedEvent, code: {error.Code}, description : {error.Description}");

    private void InterstitialAdClickedEvent() => Log.Info("InterstitialAdClickedEvent");

    private void InterstitialAdOpenedEvent() => Log.Info("InterstitialAdOpenedEvent");

    private void InterstitialAdClosedEvent()
    {
        Log.Info("InterstitialAdClosedEvent");
        Time.TimeScale = 1f;
        AudioListener.Pause = false;
        // An interstitial can be shown once, so the next one is requested now to be ready for a
        // later Show_I.
        Ads.LoadInterstitial();
    }

    internal void InterstitialAdRewardedEvent() => Log.Info("InterstitialAdRewardedEvent");

    // ---- rewarded video events ---------------------------------------------------------------

    private void RewardedVideoAdOpenedEvent()
    {
        Log.Info("RewardedVideoAdOpenedEvent");
        AudioListener.Pause = true;
        Time.TimeScale = 0f;
    }

    private void RewardedVideoAdClosedEvent()
    {
        Log.Info("RewardedVideoAdClosedEvent");
        // Must run before the flag is reset below. No reward and a plane in the scene means the
        // player gave up the continue, so the run ends; without a plane there is no run to end.
        if (!isRewardedComplete && CurrentAircraft() is { } plane)
        {
            Log.Info("Rewarded video closed before its reward: the run ends");
            plane.SkipClick();
        }
        // Cleared for the next video; left true, it would make an early close of that video look
        // rewarded.
        isRewardedComplete = false;
        AudioListener.Pause = false;
        // Time stays stopped if the update prompt or the poster is open behind the video. For
        // example, with the poster up TimeScale remains 0 here, and MarketingScript.ClosePoster
        // later sets it to 1 if the update prompt is closed.
        var promptOpen = updateVersionInfo && updateVersionInfo!.ActiveInHierarchy;
        var marketing = MarketingScript.Instance;
        var posterOpen = marketing && marketing!.marketingCanvas && marketing.marketingCanvas!.ActiveInHierarchy;
        if (!promptOpen && !posterOpen) Time.TimeScale = 1f;
    }

    private void RewardedVideoAvailabilityChangedEvent(bool available) => Log.Info("RewardedVideoAvailabilityChangedEvent, value = " + (available ? "True" : "False"));

    private void RewardedVideoAdStartedEvent() => Log.Info("RewardedVideoAdStartedEvent");

    private void RewardedVideoAdEndedEvent() => Log.Info("RewardedVideoAdEndedEvent");

    private void RewardedVideoAdRewardedEvent(AdPlacement placement)
    {
        Log.Info($"RewardedVideoAdRewardedEvent, amount = {placement.RewardAmount} name = {placement.RewardName}");
        if (CurrentAircraft() is not { } plane) return;
        // Set so that the close event, delivered after this one, does not call SkipClick on the
        // run just continued.
        isRewardedComplete = true;
        Log.Info("Rewarded video watched: the run continues");
        plane.ContinueClick();
    }

    private void RewardedVideoAdShowFailedEvent(AdError error) => Log.Info($"RewardedVideoAdShowFailedEvent, code :{error.Code}, description : {error.Description}");

    private void RewardedVideoAdClickedEvent(AdPlacement placement) => Log.Info("RewardedVideoAdClickedEvent, name = " + placement.RewardName);

    /// <summary>
    /// Finds the plane of the current game, or null when there is no game, no plane object or no
    /// AeroPlane component on it.
    /// </summary>
    private static AeroPlane? CurrentAircraft()
    {
        var gp = GamePlay.instance;
        if (!gp || !gp!.Plane) return null;
        var plane = gp.Plane!.GetComponent<AeroPlane>();
        // The callers test with a pattern that checks the reference alone, so an engine object
        // that converts to false is turned into a real null here.
        return plane ? plane : null;
    }

    // ---- remote sheets -----------------------------------------------------------------------

    private IEnumerator getAllData()
    {
        // The fetches run one after the other, checking for completion once per frame. A failed or
        // empty marketing sheet still lets the version check go ahead, while one that does not
        // parse ends the coroutine.
        var web = PlatformServices.Current.Web;
        var marketing = web.Get(base_urlget);
        while (!marketing.IsDone) yield return null;
        if (marketing.IsNetworkError || marketing.IsHttpError)
        {
            Log.Error("Marketing sheet: " + LogText.Safe(marketing.Error));
            Log.Info("Not Connected");
        }
        else
        {
            MainString = marketing.Text;
            Log.Info("Marketing sheet: " + LogText.Safe(MainString));
            if (MainString.Length > 0)
            {
                if (!ReadMarketingSheet(MainString))
                {
                    Log.Error("Marketing sheet: a field is missing or does not parse; the rest of the sheets is skipped");
                    // The early exit skips the Dispose after this block, so the request is
                    // released here.
                    marketing.Dispose();
                    yield break;
                }
                // Runs as its own coroutine, so a slow image does not delay the version check. It
                // relies on the link and flag that ReadMarketingSheet has just stored.
                StartCoroutine("getTexture");
            }
        }
        marketing.Dispose();

        var version = web.Get(versionLink);
        while (!version.IsDone) yield return null;
        if (version.IsNetworkError || version.IsHttpError)
        {
            Log.Error("Version sheet: " + LogText.Safe(version.Error));
            Log.Info("Not Connected");
            version.Dispose();
            yield break;
        }
        // The text is taken before the request is disposed, and the later steps work from this
        // field.
        versionString = version.Text;
        version.Dispose();
        Log.Info("Version sheet: " + LogText.Safe(versionString));
        if (versionString.Length == 0) yield break;
        if (!ReadVersionSheet(versionString))
        {
            Log.Error("Version sheet: a field is missing or does not parse; no version check");
            yield break;
        }
        // An exact text comparison, not an ordering: any difference opens the prompt. With "1.2.0"
        // installed, a sheet naming "1.2" or the older "1.1.9" opens it too.
        if (!string.Equals(Application.Version, versionCode, StringComparison.Ordinal))
        {
            Log.Info($"This is version {Application.Version}; the sheet names {LogText.Safe(versionCode, 40)}");
            // Comes after ReadVersionSheet because activating the prompt makes VersionInfo read
            // isForceUpdate. VersionInfo.ClosePrompt is what resumes time.
            if (updateVersionInfo) updateVersionInfo!.SetActive(true);
            Time.TimeScale = 0f;
        }
    }

    private IEnumerator getTexture()
    {
        var download = PlatformServices.Current.Web.GetTexture(texturelinkURL);
        // The finally block releases the download whether it succeeds, fails or throws.
        try
        {
            while (!download.IsDone) yield return null;
            if (download.Result == WebResult.Success)
            {
                marketingTexture = download.Texture;
                var marketing = MarketingScript.Instance;
                // The texture is kept either way; the sheet's flag decides only whether the poster
                // opens. The image is assigned before the canvas is activated, so the poster
                // appears with its picture.
                if (marketing && marketingFlag)
                {
                    if (marketing!.posterImage) marketing.posterImage!.Texture = marketingTexture;
                    if (marketing.marketingCanvas) marketing.marketingCanvas!.SetActive(true);
                    Time.TimeScale = 0f;
                }
            }
            else
            {
                Log.Warning("error:" + LogText.Safe(download.Error));
            }
        }
        finally
        {
            download.Dispose();
        }
    }

    /// <summary>Reads fields 0 to 4 in order; false at the first field that is missing or does not parse.</summary>
    internal bool ReadMarketingSheet(string body)
    {
        // Commas separate the fields, so one inside a name shifts the rest: "pic,android,ios,Salt,
        // Pepper,true" puts " Pepper" in field 4, which is no boolean, and the result is false.
        // Fields stored before the failure keep their new values. "TRUE" and "true" both parse.
        splitedString = body.Split(',');
        var f = splitedString;
        if (f.Length < 1) return false;
        texturelinkURL = f[0].Trim();
        if (f.Length < 2) return false;
        applinkURLAndroid = f[1].Trim();
        if (f.Length < 3) return false;
        applinkURLIOS = f[2].Trim();
        if (f.Length < 4) return false;
        marketingAppName = f[3].Trim();
        if (f.Length < 5 || !bool.TryParse(f[4].Trim(), out var flag)) return false;
        marketingFlag = flag;
        return true;
    }

    /// <summary>Reads fields 0, 1, 3 and 4 in order; false at the first field that is missing or does not parse.</summary>
    internal bool ReadVersionSheet(string body)
    {
        // Field 2 is not read but must hold its place. "Please update,1.3,x,false,3" gives the
        // message, version code "1.3", no forced update and adsCount 3.
        splitedVersion = body.Split(',');
        var f = splitedVersion;
        if (f.Length < 1) return false;
        versionMSG = f[0].Trim();
        if (f.Length < 2) return false;
        versionCode = f[1].Trim();
        if (f.Length < 4 || !bool.TryParse(f[3].Trim(), out var force)) return false;
        isForceUpdate = force;
        // The invariant culture makes the result independent of the device's language. A leading
        // sign is accepted; decimals, thousands separators and values beyond the int range are
        // not, and then adsCount keeps its old value although isForceUpdate has already changed.
        if (f.Length < 5 || !int.TryParse(f[4].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var cadence)) return false;
        adsCount = cadence;
        return true;
    }
}
