namespace Contrail.Desktop.Host;

/// <summary>Everything the command line decided, in one place.</summary>
public sealed record HostOptions
{
    public string? DataDir { get; init; }
    public string? SettingsFile { get; init; }
    public bool Headless { get; init; }
    public float? Seconds { get; init; }
    public int? Frames { get; init; }
    public int? Seed { get; init; }
    public string? InputFile { get; init; }
    public string? RecordFile { get; init; }
    public string? TraceFile { get; init; }
    public string? ScreenshotFile { get; init; }
    public string? DumpSceneFile { get; init; }

    /// <summary>Unscaled seconds since start at which the scene dump is written; none: at exit.</summary>
    public float? DumpSceneAt { get; init; }
    public float ScreenshotAt { get; init; } = 2f;
    /// <summary>The window's drawing rate cap (0: uncapped); none: vsync, capped at the display's rate where vsync does not hold.</summary>
    public int? Fps { get; init; }

    public bool Uncapped => Fps == 0;
    public bool Bench { get; init; }
    public bool Fullscreen { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool SkipIntro { get; init; }
    public bool Autoplay { get; init; }

    /// <summary>How the autopilot flies; the benchmark compares it with a stick that only goes straight.</summary>
    public Contrail.Pilot.PilotStyle AutoplayStyle { get; init; } = Contrail.Pilot.PilotStyle.Evasive;

    /// <summary>Seconds each aircraft flies before the autopilot lets go of the stick (soak tests: runs must end); never by default.</summary>
    public float AutoplayTiresAfter { get; init; } = float.PositiveInfinity;
    public bool Dev { get; init; }
    public bool Offline { get; init; }
    public bool HiddenWindow { get; init; }
    public int? Msaa { get; init; }
    public bool TestScene { get; init; }
}
