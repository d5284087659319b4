namespace Contrail.Engine;

/// <summary>One game's scene-wide look (see <see cref="RenderSettings"/>): sky, fog, sun and ambient light.</summary>
public sealed class RenderValues
{
    /// <summary>While set, the sky is drawn as a gradient; the game clears it once play begins.</summary>
    public bool SkyEnabled { get; set; } = true;

    public Color SkyTop { get; set; } = Color.FromHex("#4A90D9");

    public Color SkyHorizon { get; set; } = Color.FromHex("#BFE3F7");

    /// <summary>The flat sky after it is cleared, and the fog.</summary>
    public Color FogColor { get; set; } = Color.FromHex("#A9D6F0");

    public float FogStart { get; set; } = 1500f;

    public float FogEnd { get; set; } = 6000f;

    public Color AmbientColor { get; set; } = Color.FromHex("#46506A");

    /// <summary>Direction the sunlight travels (from high, slightly behind the default heading).</summary>
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.3f, -1f, 0.45f));

    public Color SunColor { get; set; } = Color.FromHex("#FFF3DC");

    public void Reset()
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
