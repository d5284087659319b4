using Contrail.Engine;

namespace Contrail.Platform;

/// <summary>
/// The outside services the behaviours reach, in one place. The desktop host builds the local set with
/// <see cref="CreateLocal"/> and installs it as <see cref="Current"/>; tests install doubles. Until one is
/// installed, <see cref="Current"/> is an in-memory set that writes no files and fetches nothing.
/// </summary>
public sealed class PlatformServices
{
    public required Runtime Runtime { get; init; }

    public required GameSettings Settings { get; init; }

    public required IAdService Ads { get; init; }

    public required IGameServicesPlatform GameServices { get; init; }

    public required IWebRequests Web { get; init; }

    public required IAnalyticsService Analytics { get; init; }

    public required IShareSheet ShareSheet { get; init; }

    public required INativeDialog Dialog { get; init; }

    /// <summary>The host's capture; a windowed host sets it once its window draws frames.</summary>
    public required IScreenCapture Capture { get; set; }

    public required IDeviceClock Clock { get; init; }

    /// <summary>Short notices shown over the game (a screenshot saved).</summary>
    public Toasts Toasts { get; init; } = new();

    /// <summary>Data folder; null when nothing may be written.</summary>
    public string? DataDir { get; init; }

    /// <summary>Cache folder; null when nothing may be written.</summary>
    public string? CacheDir { get; init; }

    public string? ScreenshotsDir => DataDir is null ? null : Path.Combine(DataDir, "screenshots");

    /// <summary>The services of the current runtime (each runtime has its own; an in-memory set until one is installed).</summary>
    public static PlatformServices Current
    {
        get
        {
            var rt = Runtime.Current;
            var c = rt.Service<PlatformServices>();
            if (c is not null) return c;
            c = CreateInMemory(rt);
            rt.SetService(c);
            return c;
        }
        set => value.Runtime.SetService(value);
    }

    /// <summary>The services installed for <paramref name="rt"/> (a reloaded scene keeps them), or null.</summary>
    public static PlatformServices? InstalledFor(Runtime rt) => rt.Service<PlatformServices>();

    /// <summary>A copy with the services given by interface type swapped in (tests' doubles).</summary>
    public PlatformServices With(IReadOnlyDictionary<Type, object> replacements)
    {
        T Pick<T>(T current) where T : class => replacements.TryGetValue(typeof(T), out var s) && s is T t ? t : current;
        return new PlatformServices
        {
            Runtime = Runtime,
            Settings = Pick(Settings),
            Ads = Pick(Ads),
            GameServices = Pick(GameServices),
            Web = Pick(Web),
            Analytics = Pick(Analytics),
            ShareSheet = Pick(ShareSheet),
            Dialog = Pick(Dialog),
            Capture = Pick(Capture),
            Clock = Pick(Clock),
            Toasts = Toasts,
            DataDir = DataDir,
            CacheDir = CacheDir,
        };
    }

    /// <summary>Services that work without files or network: house ads, an in-memory profile and analytics.</summary>
    public static PlatformServices CreateInMemory(Runtime rt, GameSettings? settings = null, IDeviceClock? clock = null)
    {
        settings ??= new GameSettings();
        clock ??= SystemClock.Instance;
        var dialog = new PanelDialog();
        return new PlatformServices
        {
            Runtime = rt,
            Settings = settings,
            Ads = new HouseAdService(settings, rt.MainThread),
            GameServices = new LocalGameServices(settings, rt.MainThread, null, clock),
            Web = new HttpWebRequests(rt.MainThread, offline: true),
            Analytics = new JsonLinesAnalytics(null, clock),
            ShareSheet = new LocalShareSheet(settings, dialog),
            Dialog = dialog,
            Capture = NullScreenCapture.Instance,
            Clock = clock,
        };
    }

    /// <summary>The desktop's services: settings.json, the local profile, analytics.jsonl, house ads, HTTP.</summary>
    public static PlatformServices CreateLocal(Runtime rt, LocalServiceOptions o)
    {
        var settingsPath = o.SettingsFile ?? (o.DataDir is null ? null : Path.Combine(o.DataDir, SettingsFile.FileName));
        var settings = settingsPath is null ? new GameSettings() : SettingsFile.Load(settingsPath, createIfMissing: o.SettingsFile is null);
        var clock = o.Clock ?? SystemClock.Instance;
        var dialog = new PanelDialog();
        Application.Reachability = o.Offline ? static () => NetworkReachability.NotReachable : NetworkProbe.LookingAhead();
        return new PlatformServices
        {
            Runtime = rt,
            Settings = settings,
            Ads = new HouseAdService(settings, rt.MainThread),
            GameServices = new LocalGameServices(settings, rt.MainThread, o.DataDir is null ? null : Path.Combine(o.DataDir, LocalGameServices.FileName), clock),
            Web = new HttpWebRequests(rt.MainThread, o.Offline),
            Analytics = new JsonLinesAnalytics(o.DataDir is null ? null : Path.Combine(o.DataDir, JsonLinesAnalytics.FileName), clock),
            ShareSheet = new LocalShareSheet(settings, dialog),
            Dialog = dialog,
            Capture = o.Capture ?? NullScreenCapture.Instance,
            Clock = clock,
            DataDir = o.DataDir,
            CacheDir = o.CacheDir,
        };
    }
}
