/*
 * Builds the whole service layer for one test and publishes it through process-wide statics such
 * as PlatformServices.Current, Application and PlayerPrefs. The constructor resets those statics,
 * installs the doubles, creates the runtime and its host, and wires the services last. A test then
 * adds behaviours, advances frames through Host and reads the recording doubles. Because the
 * statics are shared, two worlds alive at once would overwrite each other's setup.
 */
using Contrail.Engine;
using Contrail.Platform;
using Contrail.Tests.Support;

namespace Contrail.Tests.Services;

/// <summary>
/// A fresh process as far as the services are concerned: statics reset, preferences in memory, a
/// headless runtime, and the platform services with test doubles (the house ads and the local game
/// services are the real ones: they run on the frame clock and need no doubles).
/// </summary>
internal sealed class ServicesWorld : IDisposable
{
    public const string AppVersion = "1.4.0";

    public ServicesWorld(GameSettings? settings = null, Func<MainThreadQueue, IWebRequests>? web = null, PreferenceStore? prefs = null, string? dataDir = null)
    {
        // Must come first, since a later reset could undo the preferences, version, reachability
        // and opener set below.
        StaticReset.All();
        if (prefs is not null) PlayerPrefs.Use(prefs);
        Application.Version = AppVersion;
        Application.Reachability = static () => NetworkReachability.ReachableViaLocalAreaNetwork;
        Application.UrlOpener = Opener;
        // Capturing starts before the runtime and services are built, so lines they write while
        // starting are seen too.
        Log = new LogCapture();
        Runtime = new Runtime(seed: 7);
        Host = new HeadlessHost(Runtime);
        Settings = settings ?? new GameSettings { MarketingSheetUrl = "https://sheets.example/marketing", VersionSheetUrl = "https://sheets.example/version" };
        // Built even when a web factory is given; in that case the services use the factory's
        // client and this one records nothing.
        Web = new FakeWeb(Runtime.MainThread);
        Ads = new HouseAdService(Settings, Runtime.MainThread);
        // Without a data folder the path is null; with one, the profile file is placed directly
        // inside it.
        GameServices = new LocalGameServices(Settings, Runtime.MainThread, dataDir is null ? null : Path.Combine(dataDir, LocalGameServices.FileName), Clock);
        Services = new PlatformServices
        {
            Runtime = Runtime,
            Settings = Settings,
            Ads = Ads,
            GameServices = GameServices,
            Web = web?.Invoke(Runtime.MainThread) ?? Web,
            Analytics = Analytics,
            ShareSheet = Share,
            Dialog = Dialog,
            Capture = Capture,
            Clock = Clock,
            DataDir = dataDir,
            CacheDir = dataDir is null ? null : Path.Combine(dataDir, "cache"),
        };
        PlatformServices.Current = Services;
    }

    public Runtime Runtime { get; }

    public HeadlessHost Host { get; }

    public GameSettings Settings { get; }

    public PlatformServices Services { get; }

    public FakeWeb Web { get; }

    public HouseAdService Ads { get; }

    public LocalGameServices GameServices { get; }

    public RecordingAnalytics Analytics { get; } = new();

    public RecordingShareSheet Share { get; } = new();

    public PanelDialog Dialog { get; } = new();

    public RecordingCapture Capture { get; } = new();

    public FixedClock Clock { get; } = new(new DateTime(2026, 3, 14, 15, 0, 0));

    public RecordingOpener Opener { get; } = new();

    public LogCapture Log { get; }

    public bool Logged(string part) => Log.Sink.Lines.Any(l => l.Contains(part, StringComparison.Ordinal));

    public T Add<T>(string name) where T : Behaviour, new() => new GameObject(name).AddComponent<T>();

    /// <summary>
    /// Puts back the opener, reachability, audio and screen size. Preferences are not touched, so a
    /// test may still read PlayerPrefs after its world is gone.
    /// </summary>
    public void Dispose()
    {
        Log.Dispose();
        Application.UrlOpener = null;
        Application.Reachability = static () => NetworkReachability.NotReachable;
        AudioListener.Pause = false;
        Screen.Width = 1280;
        Screen.Height = 720;
    }
}
