namespace Contrail.Engine;

/// <summary>
/// One game's application values (see <see cref="Application"/>, <see cref="QualitySettings"/>,
/// <see cref="Screen"/>, <see cref="Handheld"/>, <see cref="AudioListener"/>): what the host fills in and the game sets.
/// </summary>
public sealed class ApplicationState
{
    public int TargetFrameRate { get; set; } = 30;

    public string? Version { get; set; }

    public bool IsFocused { get; set; } = true;

    public bool PauseRequested { get; set; }

    public IUrlOpener? UrlOpener { get; set; }

    public Func<NetworkReachability> Reachability { get; set; } = static () => NetworkReachability.NotReachable;

    public int VSyncCount { get; set; } = 1;

    public int AntiAliasing { get; set; }

    public int ShadowCascades { get; set; } = 1;

    public float ShadowDistance { get; set; } = 150f;

    public int ScreenWidth { get; set; } = 1280;

    public int ScreenHeight { get; set; } = 720;

    public int SleepTimeout { get; set; } = Engine.SleepTimeout.SystemSetting;

    public int VibrateCount { get; set; }

    public bool AudioPaused { get; set; }

    public float AudioVolume { get; set; } = 1f;
}
