namespace Contrail.Engine;

/// <summary>Scene-wide look of the current game (<see cref="EngineContext.Render"/>): sky, fog, sun and ambient light. Headless runs keep these values too.</summary>
public static class RenderSettings
{
    private static RenderValues V => EngineContext.Current.Render;

    /// <summary>While set, the sky is drawn as a gradient; the game clears it once play begins.</summary>
    public static bool SkyEnabled
    {
        get => V.SkyEnabled;
        set => V.SkyEnabled = value;
    }

    public static Color SkyTop
    {
        get => V.SkyTop;
        set => V.SkyTop = value;
    }

    public static Color SkyHorizon
    {
        get => V.SkyHorizon;
        set => V.SkyHorizon = value;
    }

    /// <summary>The flat sky after it is cleared, and the fog.</summary>
    public static Color FogColor
    {
        get => V.FogColor;
        set => V.FogColor = value;
    }

    public static float FogStart
    {
        get => V.FogStart;
        set => V.FogStart = value;
    }

    public static float FogEnd
    {
        get => V.FogEnd;
        set => V.FogEnd = value;
    }

    public static Color AmbientColor
    {
        get => V.AmbientColor;
        set => V.AmbientColor = value;
    }

    /// <summary>Direction the sunlight travels (from high, slightly behind the default heading).</summary>
    public static Vector3 SunDirection
    {
        get => V.SunDirection;
        set => V.SunDirection = value;
    }

    public static Color SunColor
    {
        get => V.SunColor;
        set => V.SunColor = value;
    }

    public static void Reset() => V.Reset();
}
