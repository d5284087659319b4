namespace Contrail.Engine;

/// <summary>Scene-wide look: sky, fog, sun and ambient light. Headless runs keep these values too.</summary>
public static class RenderSettings
{
    /// <summary>While set, the sky is drawn as a gradient; the game clears it once play begins.</summary>
    public static bool SkyEnabled { get; set; } = true;

    public static Color SkyTop { get; set; } = Color.FromHex("#4A90D9");

    public static Color SkyHorizon { get; set; } = Color.FromHex("#BFE3F7");

    /// <summary>The flat sky after it is cleared, and the fog.</summary>
    public static Color FogColor { get; set; } = Color.FromHex("#A9D6F0");

    public static float FogStart { get; set; } = 1500f;

    public static float FogEnd { get; set; } = 6000f;

    public static Color AmbientColor { get; set; } = Color.FromHex("#46506A");

    /// <summary>Direction the sunlight travels (from high, slightly behind the default heading).</summary>
    public static Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.3f, -1f, 0.45f));

    public static Color SunColor { get; set; } = Color.FromHex("#FFF3DC");

    public static void Reset()
    {
        SkyEnabled = true;
        SkyTop = Color.FromHex("#4A90D9");
        SkyHorizon = Color.FromHex("#BFE3F7");
        FogColor = Color.FromHex("#A9D6F0");
        FogStart = 1500f;
        FogEnd = 6000f;
        AmbientColor = Color.FromHex("#46506A");
        SunDirection = Vector3.Normalize(new Vector3(-0.3f, -1f, 0.45f));
        SunColor = Color.FromHex("#FFF3DC");
    }
}
