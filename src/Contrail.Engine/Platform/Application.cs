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
    private static string? _version;

    /// <summary>Frames per second the host aims for; 0 or less means as fast as possible.</summary>
    public static int TargetFrameRate { get; set; } = 30;

    /// <summary>The running app's version string (the entry assembly's informational version).</summary>
    public static string Version
    {
        get => _version ??= ReadVersion();
        set => _version = value;
    }

    public static bool IsFocused { get; set; } = true;

    /// <summary>Set by the host for Escape/P; the game reads and clears it.</summary>
    public static bool PauseRequested { get; set; }

    public static IUrlOpener? UrlOpener { get; set; }

    public static Func<NetworkReachability> Reachability { get; set; } = static () => NetworkReachability.NotReachable;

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
    public static int VSyncCount { get; set; } = 1;

    public static int AntiAliasing { get; set; }

    public static int ShadowCascades { get; set; } = 1;

    public static float ShadowDistance { get; set; } = 150f;
}

public static class SleepTimeout
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;
}

/// <summary>Window size in pixels (the host keeps it current) and the screen-saver setting.</summary>
public static class Screen
{
    public static int Width { get; set; } = 1280;

    public static int Height { get; set; } = 720;

    public static int SleepTimeout { get; set; } = Engine.SleepTimeout.SystemSetting;
}

/// <summary>Device vibration: the desktop shows it as a short camera shake or gamepad rumble.</summary>
public static class Handheld
{
    public static int VibrateCount { get; private set; }

    public static void Vibrate() => VibrateCount++;
}
