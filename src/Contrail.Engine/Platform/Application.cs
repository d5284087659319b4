using System.Reflection;

namespace Contrail.Engine;

public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}

/// <summary>Opens an address outside the game (the host's browser hand-off).</summary>
public interface IUrlOpener
{
    /// <summary>
    /// True when the opener was started; false, after a log line saying why, when the address was refused
    /// or nothing could be started. A failure found later (the opener gives up) goes to
    /// <see cref="Application.ReportOpenUrlFailed"/> on the main thread.
    /// </summary>
    bool Open(string url);
}

/// <summary>The application as game code sees it. Hosts fill in what only they know.</summary>
public static class Application
{
    private static ApplicationState State => EngineContext.Current.App;

    /// <summary>Frames per second the host aims for; 0 or less means as fast as possible.</summary>
    public static int TargetFrameRate
    {
        get => State.TargetFrameRate;
        set => State.TargetFrameRate = value;
    }

    /// <summary>The running app's version string (the entry assembly's informational version).</summary>
    public static string Version
    {
        get => State.Version ??= ReadVersion();
        set => State.Version = value;
    }

    public static bool IsFocused
    {
        get => State.IsFocused;
        set => State.IsFocused = value;
    }

    /// <summary>Set by the host for Escape/P; the game reads and clears it.</summary>
    public static bool PauseRequested
    {
        get => State.PauseRequested;
        set => State.PauseRequested = value;
    }

    public static IUrlOpener? UrlOpener
    {
        get => State.UrlOpener;
        set => State.UrlOpener = value;
    }

    public static Func<NetworkReachability> Reachability
    {
        get => State.Reachability;
        set => State.Reachability = value;
    }

    public static NetworkReachability InternetReachability => Reachability();

    public static string PersistentDataPath => DataPaths.DataDir;

    public static string TemporaryCachePath => DataPaths.CacheDir;

    public static void Quit()
    {
        Log.Info("Application quit");
        Runtime.Current.QuitRequested = true;
    }

    /// <summary>Raised on the main thread, with the address, when an address could not be opened: the player is told.</summary>
    public static event Action<string>? OpenUrlFailed;

    /// <summary>Hands an address to the host's opener; false (and <see cref="OpenUrlFailed"/>) when it could not.</summary>
    public static bool OpenUrl(string url)
    {
        if (UrlOpener is null)
        {
            Log.Info($"No way to open addresses here; not opened: {WebAddress.ForLog(url)}");
            ReportOpenUrlFailed(url);
            return false;
        }
        if (UrlOpener.Open(url)) return true;
        ReportOpenUrlFailed(url);
        return false;
    }

    /// <summary>An opener's failure, on the main thread (an opener that started but then gave up reports here too).</summary>
    public static void ReportOpenUrlFailed(string url) => OpenUrlFailed?.Invoke(url);

    private static string ReadVersion()
    {
        var asm = Assembly.GetEntryAssembly() ?? typeof(Application).Assembly;
        var info = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(info)) return asm.GetName().Version?.ToString(3) ?? "0.0.0";
        var plus = info.IndexOf('+');
        return plus >= 0 ? info[..plus] : info;
    }
}

/// <summary>Quality settings the game applies; the desktop host honours them.</summary>
public static class QualitySettings
{
    private static ApplicationState State => EngineContext.Current.App;

    public static int VSyncCount
    {
        get => State.VSyncCount;
        set => State.VSyncCount = value;
    }

    public static int AntiAliasing
    {
        get => State.AntiAliasing;
        set => State.AntiAliasing = value;
    }

    public static int ShadowCascades
    {
        get => State.ShadowCascades;
        set => State.ShadowCascades = value;
    }

    public static float ShadowDistance
    {
        get => State.ShadowDistance;
        set => State.ShadowDistance = value;
    }
}

public static class SleepTimeout
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;
}

/// <summary>Window size in pixels (the host keeps it current) and the screen-saver setting.</summary>
public static class Screen
{
    private static ApplicationState State => EngineContext.Current.App;

    public static int Width
    {
        get => State.ScreenWidth;
        set => State.ScreenWidth = value;
    }

    public static int Height
    {
        get => State.ScreenHeight;
        set => State.ScreenHeight = value;
    }

    public static int SleepTimeout
    {
        get => State.SleepTimeout;
        set => State.SleepTimeout = value;
    }
}

/// <summary>Device vibration: the desktop shows it as a short camera shake or gamepad rumble.</summary>
public static class Handheld
{
    public static int VibrateCount => EngineContext.Current.App.VibrateCount;

    public static void Vibrate() => EngineContext.Current.App.VibrateCount++;
}
