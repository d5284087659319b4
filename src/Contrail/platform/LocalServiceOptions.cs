namespace Contrail.Platform;

/// <summary>What the host tells the local services: folders, the settings file, --offline, its screen capture.</summary>
public sealed record LocalServiceOptions
{
    /// <summary>The data folder (settings, profile, analytics, screenshots); null when none can exist, so nothing is written.</summary>
    public required string? DataDir { get; init; }

    /// <summary>The cache folder (the shared picture); null when nothing may be written.</summary>
    public required string? CacheDir { get; init; }

    /// <summary>--settings FILE; null means settings.json in the data folder, created on first launch.</summary>
    public string? SettingsFile { get; init; }

    public bool Offline { get; init; }

    public IScreenCapture? Capture { get; init; }

    public IDeviceClock? Clock { get; init; }
}
