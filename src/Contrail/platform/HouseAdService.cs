using Contrail.Engine;

namespace Contrail.Platform;

/// <summary>
/// Our own ad service for the desktop: the game's house ads. Loading takes a short unscaled delay, the
/// banner is a strip along the bottom of the window, the interstitial a full-screen card with a close
/// button, and the rewarded video a full-screen card whose progress bar runs for a few seconds of
/// unscaled time before it grants the reward (closing it early grants nothing). Every event is queued and
/// raised at the frame start on the main thread. Settings can make each format unavailable or failing.
/// The app key only decides whether the service starts; it never reaches the log.
/// </summary>
public sealed class HouseAdService : IAdService
{
    private readonly GameSettings _settings;
    private readonly MainThreadQueue _queue;
    private readonly bool _started;
    private IHouseAdView? _view;

    private LoadState _banner;
    private float _bannerTimer;
    private bool _bannerDisplayed;
    private BannerPosition _bannerPosition;

    private LoadState _interstitial;
    private float _interstitialTimer;

    private LoadState _rewardedLoad;
    private float _rewardedTimer;

    private float _progress;
    private bool _rewardGranted;
    private bool _paused;

    // events waiting for the next frame start, each posted as the one kept action that delivers the oldest (the order
    // of the posts), so raising one makes no closure; the availability's two answers boxed once
    private readonly Queue<(AdEvent Event, object? Arg)> _raised = new(16);
    private readonly Action _deliverNext;
    private static readonly object Available = true;
    private static readonly object NotAvailable = false;
    private AdPlacement? _rewardedPlacement;

    public HouseAdService(GameSettings settings, MainThreadQueue queue)
    {
        _settings = settings;
        _queue = queue;
        _deliverNext = DeliverNext;
        _started = !string.IsNullOrWhiteSpace(settings.AdAppKey);
        queue.AddTicker(Tick);
        if (_started)
        {
            Log.Info("House ads started (app key set)");
            // rewarded videos load by themselves from the start, as mediation services do
            StartRewardedLoad();
        }
        else
        {
            Log.Error("House ads: no app key in the settings; every ad load fails");
            _rewardedLoad = LoadState.Failed;
        }
    }

    private enum LoadState
    {
        None,
        Loading,
        Loaded,
        Failed,
    }

    public event Action? BannerAdLoaded;
    public event Action<AdError>? BannerAdLoadFailed;
    public event Action? BannerAdClicked;
    public event Action? BannerAdScreenPresented;
    public event Action? BannerAdScreenDismissed;
    public event Action? BannerAdLeftApplication;
    public event Action? InterstitialAdReady;
    public event Action<AdError>? InterstitialAdLoadFailed;
    public event Action? InterstitialAdShowSucceeded;
    public event Action<AdError>? InterstitialAdShowFailed;
    public event Action? InterstitialAdClicked;
    public event Action? InterstitialAdOpened;
    public event Action? InterstitialAdClosed;
    public event Action? RewardedVideoAdOpened;
    public event Action? RewardedVideoAdClosed;
    public event Action<bool>? RewardedVideoAvailabilityChanged;
    public event Action? RewardedVideoAdStarted;
    public event Action? RewardedVideoAdEnded;
    public event Action<AdPlacement>? RewardedVideoAdRewarded;
    public event Action<AdError>? RewardedVideoAdShowFailed;
    public event Action<AdPlacement>? RewardedVideoAdClicked;

    /// <summary>Which full-screen card is up, if any.</summary>
    public AdCard Showing { get; private set; }

    public bool BannerVisible => _banner == LoadState.Loaded && _bannerDisplayed;

    /// <summary>Rewarded card progress, 0 to 1.</summary>
    public float RewardedProgress => _progress;

    /// <summary>The rewarded placement (one kept while its name stays the settings').</summary>
    public AdPlacement RewardedPlacement
    {
        get
        {
            var p = _rewardedPlacement;
            if (p is null || !string.Equals(p.PlacementName, _settings.AdRewardedPlacement, StringComparison.Ordinal))
                _rewardedPlacement = p = new AdPlacement(_settings.AdRewardedPlacement, "Continue", 1);
            return p;
        }
    }

    /// <summary>The scene's cards and banner; without one the service still runs, with nothing drawn.</summary>
    public void AttachView(IHouseAdView? view)
    {
        _view = view;
        _view?.SetBannerVisible(BannerVisible, _bannerPosition);
    }

    public void SetClientSideCallbacks(bool enabled) => Log.Info($"House ads: client-side callbacks {(enabled ? "on" : "off")}");

    /// <summary>House ads track nobody: the identifier is the all-zero one a device sends when tracking is limited.</summary>
    public string GetAdvertiserId() => "00000000-0000-0000-0000-000000000000";

    public void ValidateIntegration() =>
        Log.Info($"House ads integration: banner \"{_settings.AdBannerPlacement}\" {SettingsFile.ModeName(_settings.AdBanner)}, " +
                 $"interstitial \"{_settings.AdInterstitialPlacement}\" {SettingsFile.ModeName(_settings.AdInterstitial)}, " +
                 $"rewarded \"{_settings.AdRewardedPlacement}\" {SettingsFile.ModeName(_settings.AdRewarded)}; " +
                 $"{(_started ? "started" : "not started: no app key")}");

    public void SetUserId(string userId) => Log.Info($"House ads: user identifier {userId}");

    // ---- interstitial ---------------------------------------------------------------------------

    public void LoadInterstitial()
    {
        if (!_started)
        {
            Raise(AdEvent.InterstitialAdLoadFailed, new AdError(AdError.InitFailed, "Init failed: no app key"));
            return;
        }
        if (_interstitial is LoadState.Loading or LoadState.Loaded) return;
        _interstitial = LoadState.Loading;
        _interstitialTimer = _settings.AdLoadSeconds;
    }

    public bool IsInterstitialReady() => _interstitial == LoadState.Loaded;

    public void ShowInterstitial()
    {
        if (Showing != AdCard.None)
        {
            Raise(AdEvent.InterstitialAdShowFailed, new AdError(AdError.ShowFailed, "Another ad is showing"));
            return;
        }
        if (_interstitial != LoadState.Loaded)
        {
            Raise(AdEvent.InterstitialAdShowFailed, new AdError(AdError.NotReady, "No interstitial is ready"));
            return;
        }
        _interstitial = LoadState.None; // each interstitial is shown once
        if (_settings.AdInterstitial == AdFormatMode.Failing)
        {
            Raise(AdEvent.InterstitialAdShowFailed, new AdError(AdError.ShowFailed, "The interstitial could not be shown"));
            return;
        }
        Showing = AdCard.Interstitial;
        _view?.ShowInterstitialCard();
        Raise(AdEvent.InterstitialAdShowSucceeded);
        Raise(AdEvent.InterstitialAdOpened);
    }

    // ---- banner ---------------------------------------------------------------------------------

    public void LoadBanner(BannerPosition position)
    {
        _bannerPosition = position;
        if (!_started)
        {
            Raise(AdEvent.BannerAdLoadFailed, new AdError(AdError.InitFailed, "Init failed: no app key"));
            return;
        }
        if (_banner == LoadState.Loading) return;
        _banner = LoadState.Loading;
        _bannerTimer = _settings.AdLoadSeconds;
        _view?.SetBannerVisible(false, position);
    }

    public void DisplayBanner()
    {
        _bannerDisplayed = true;
        _view?.SetBannerVisible(BannerVisible, _bannerPosition);
    }

    public void HideBanner()
    {
        _bannerDisplayed = false;
        _view?.SetBannerVisible(false, _bannerPosition);
    }

    // ---- rewarded video -------------------------------------------------------------------------

    public bool IsRewardedVideoAvailable() => _rewardedLoad == LoadState.Loaded && Showing == AdCard.None;

    public void ShowRewardedVideo()
    {
        if (Showing != AdCard.None)
        {
            Raise(AdEvent.RewardedVideoAdShowFailed, new AdError(AdError.ShowFailed, "Another ad is showing"));
            return;
        }
        if (_rewardedLoad != LoadState.Loaded)
        {
            Raise(AdEvent.RewardedVideoAdShowFailed, new AdError(AdError.NotReady, "No rewarded video is available"));
            return;
        }
        if (_settings.AdRewarded == AdFormatMode.Failing)
        {
            Raise(AdEvent.RewardedVideoAdShowFailed, new AdError(AdError.ShowFailed, "The rewarded video could not be shown"));
            return;
        }
        Showing = AdCard.Rewarded;
        _rewardedLoad = LoadState.None;
        _progress = 0f;
        _rewardGranted = false;
        _view?.ShowRewardedCard();
        _view?.SetRewardedProgress(0f, false);
        Raise(AdEvent.RewardedVideoAdOpened);
        Raise(AdEvent.RewardedVideoAdStarted);
    }

    // ---- what the player does on the cards ------------------------------------------------------

    /// <summary>The card's close button: an interstitial closes; a video closes, with its reward only if granted.</summary>
    public void CloseCard()
    {
        var card = Showing;
        if (card == AdCard.None) return;
        Showing = AdCard.None;
        _view?.HideCard();
        if (card == AdCard.Interstitial)
        {
            Raise(AdEvent.InterstitialAdClosed);
            return;
        }
        if (!_rewardGranted) Log.Info("House ads: rewarded video closed before its end; no reward");
        Raise(AdEvent.RewardedVideoAdClosed);
        Raise(AdEvent.RewardedVideoAvailabilityChanged, NotAvailable);
        StartRewardedLoad();
    }

    /// <summary>A click on the card itself (not its close button).</summary>
    public void ClickCard()
    {
        if (Showing == AdCard.Interstitial) Raise(AdEvent.InterstitialAdClicked);
        else if (Showing == AdCard.Rewarded) Raise(AdEvent.RewardedVideoAdClicked, RewardedPlacement);
    }

    /// <summary>A click on the banner: it advertises the developer's other games.</summary>
    public void ClickBanner()
    {
        if (!BannerVisible) return;
        Raise(AdEvent.BannerAdClicked);
        Raise(AdEvent.BannerAdScreenPresented);
        if (ExternalLinks.Open(_settings.DeveloperPageUrl)) Raise(AdEvent.BannerAdLeftApplication);
        Raise(AdEvent.BannerAdScreenDismissed);
    }

    public void OnApplicationPause(bool paused)
    {
        _paused = paused;
        Log.Info($"House ads: application {(paused ? "paused" : "resumed")}");
    }

    // ---- the service's clock (unscaled time, main thread) ---------------------------------------

    private void Tick(float dt)
    {
        if (_paused) return;
        if (_banner == LoadState.Loading && (_bannerTimer -= dt) <= 0f) FinishBannerLoad();
        if (_interstitial == LoadState.Loading && (_interstitialTimer -= dt) <= 0f) FinishInterstitialLoad();
        if (_rewardedLoad == LoadState.Loading && (_rewardedTimer -= dt) <= 0f) FinishRewardedLoad();
        if (Showing != AdCard.Rewarded || _rewardGranted) return;
        _progress = MathF.Min(1f, _progress + dt / MathF.Max(0.01f, _settings.RewardedVideoSeconds));
        if (_progress < 1f)
        {
            _view?.SetRewardedProgress(_progress, false);
            return;
        }
        // the video has played: its end and reward come before its close, as a real service sends them
        _rewardGranted = true;
        _view?.SetRewardedProgress(1f, true);
        Raise(AdEvent.RewardedVideoAdEnded);
        Raise(AdEvent.RewardedVideoAdRewarded, RewardedPlacement);
        CloseCard();
    }

    private void FinishBannerLoad()
    {
        switch (_settings.AdBanner)
        {
            case AdFormatMode.Available:
                _banner = LoadState.Loaded;
                _view?.SetBannerVisible(BannerVisible, _bannerPosition);
                Raise(AdEvent.BannerAdLoaded);
                break;
            case AdFormatMode.Unavailable:
                _banner = LoadState.Failed;
                Raise(AdEvent.BannerAdLoadFailed, new AdError(AdError.NoFill, "No ads to show"));
                break;
            default:
                _banner = LoadState.Failed;
                Raise(AdEvent.BannerAdLoadFailed, new AdError(AdError.ServerError, "Server response failed"));
                break;
        }
    }

    private void FinishInterstitialLoad()
    {
        if (_settings.AdInterstitial == AdFormatMode.Unavailable)
        {
            _interstitial = LoadState.Failed;
            Raise(AdEvent.InterstitialAdLoadFailed, new AdError(AdError.NoFill, "No ads to show"));
            return;
        }
        _interstitial = LoadState.Loaded;
        Raise(AdEvent.InterstitialAdReady);
    }

    private void StartRewardedLoad()
    {
        _rewardedLoad = LoadState.Loading;
        _rewardedTimer = _settings.AdLoadSeconds;
    }

    private void FinishRewardedLoad()
    {
        if (_settings.AdRewarded == AdFormatMode.Unavailable)
        {
            _rewardedLoad = LoadState.Failed;
            Raise(AdEvent.RewardedVideoAvailabilityChanged, NotAvailable);
            return;
        }
        _rewardedLoad = LoadState.Loaded;
        Raise(AdEvent.RewardedVideoAvailabilityChanged, Available);
    }

    // ---- delivery: queued now, raised at the next frame start ----------------------------------

    private void Raise(AdEvent e, object? arg = null)
    {
        lock (_raised) _raised.Enqueue((e, arg));
        _queue.Post(_deliverNext);
    }

    private void DeliverNext()
    {
        (AdEvent Event, object? Arg) next;
        lock (_raised) next = _raised.Dequeue();
        Deliver(next.Event, next.Arg);
    }

    // Handlers are read when the event is delivered, so one registered in between still hears it.
    private void Deliver(AdEvent e, object? arg)
    {
        switch (e)
        {
            case AdEvent.BannerAdLoaded: BannerAdLoaded?.Invoke(); break;
            case AdEvent.BannerAdLoadFailed: BannerAdLoadFailed?.Invoke((AdError)arg!); break;
            case AdEvent.BannerAdClicked: BannerAdClicked?.Invoke(); break;
            case AdEvent.BannerAdScreenPresented: BannerAdScreenPresented?.Invoke(); break;
            case AdEvent.BannerAdScreenDismissed: BannerAdScreenDismissed?.Invoke(); break;
            case AdEvent.BannerAdLeftApplication: BannerAdLeftApplication?.Invoke(); break;
            case AdEvent.InterstitialAdReady: InterstitialAdReady?.Invoke(); break;
            case AdEvent.InterstitialAdLoadFailed: InterstitialAdLoadFailed?.Invoke((AdError)arg!); break;
            case AdEvent.InterstitialAdShowSucceeded: InterstitialAdShowSucceeded?.Invoke(); break;
            case AdEvent.InterstitialAdShowFailed: InterstitialAdShowFailed?.Invoke((AdError)arg!); break;
            case AdEvent.InterstitialAdClicked: InterstitialAdClicked?.Invoke(); break;
            case AdEvent.InterstitialAdOpened: InterstitialAdOpened?.Invoke(); break;
            case AdEvent.InterstitialAdClosed: InterstitialAdClosed?.Invoke(); break;
            case AdEvent.RewardedVideoAdOpened: RewardedVideoAdOpened?.Invoke(); break;
            case AdEvent.RewardedVideoAdClosed: RewardedVideoAdClosed?.Invoke(); break;
            case AdEvent.RewardedVideoAvailabilityChanged: RewardedVideoAvailabilityChanged?.Invoke((bool)arg!); break;
            case AdEvent.RewardedVideoAdStarted: RewardedVideoAdStarted?.Invoke(); break;
            case AdEvent.RewardedVideoAdEnded: RewardedVideoAdEnded?.Invoke(); break;
            case AdEvent.RewardedVideoAdRewarded: RewardedVideoAdRewarded?.Invoke((AdPlacement)arg!); break;
            case AdEvent.RewardedVideoAdShowFailed: RewardedVideoAdShowFailed?.Invoke((AdError)arg!); break;
            case AdEvent.RewardedVideoAdClicked: RewardedVideoAdClicked?.Invoke((AdPlacement)arg!); break;
        }
    }

    private enum AdEvent
    {
        BannerAdLoaded,
        BannerAdLoadFailed,
        BannerAdClicked,
        BannerAdScreenPresented,
        BannerAdScreenDismissed,
        BannerAdLeftApplication,
        InterstitialAdReady,
        InterstitialAdLoadFailed,
        InterstitialAdShowSucceeded,
        InterstitialAdShowFailed,
        InterstitialAdClicked,
        InterstitialAdOpened,
        InterstitialAdClosed,
        RewardedVideoAdOpened,
        RewardedVideoAdClosed,
        RewardedVideoAvailabilityChanged,
        RewardedVideoAdStarted,
        RewardedVideoAdEnded,
        RewardedVideoAdRewarded,
        RewardedVideoAdShowFailed,
        RewardedVideoAdClicked,
    }
}
