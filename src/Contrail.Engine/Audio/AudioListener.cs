namespace Contrail.Engine;

/// <summary>Global audio switches.</summary>
public static class AudioListener
{
    /// <summary>Pauses every source together (their playing state is kept).</summary>
    public static bool Pause { get; set; }

    public static float Volume { get; set; } = 1f;
}
