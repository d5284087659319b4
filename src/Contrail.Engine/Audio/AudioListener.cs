namespace Contrail.Engine;

/// <summary>The current game's audio switches.</summary>
public static class AudioListener
{
    /// <summary>Pauses every source together (their playing state is kept).</summary>
    public static bool Pause
    {
        get => EngineContext.Current.App.AudioPaused;
        set => EngineContext.Current.App.AudioPaused = value;
    }

    public static float Volume
    {
        get => EngineContext.Current.App.AudioVolume;
        set => EngineContext.Current.App.AudioVolume = value;
    }
}
