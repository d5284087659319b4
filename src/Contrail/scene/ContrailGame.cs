using Contrail.Engine;

namespace Contrail.Scene;

/// <summary>
/// The game's entry point for the desktop host and for tests: sets the look of the world, registers
/// the scenes in build order (0 "Play", 1 "Gallery") and opens the play scene.
/// </summary>
public static class ContrailGame
{
    public const int PlaySceneIndex = 0;
    public const int GallerySceneIndex = 1;

    public static void Create(Runtime rt, GameOptions options)
    {
        ApplyLook();
        var casts = CastCacheAhead.Begin(typeof(Runtime).Assembly, typeof(ContrailGame).Assembly);
        StaticsAhead.Make(typeof(Runtime).Assembly);
        StaticsAhead.Make(typeof(ContrailGame).Assembly);
        rt.Scenes.Add("Play", r => PlayScene.Build(r, options));
        rt.Scenes.Add("Gallery", r => GalleryScene.Build(r, options));
        rt.Scenes.LoadNow(PlaySceneIndex);
        casts.Wait();
    }

    /// <summary>Sky, fog and sun of the game's look; the fog lets the city fade out before the far clip.</summary>
    public static void ApplyLook()
    {
        RenderSettings.SkyEnabled = true;
        RenderSettings.SkyTop = Palette.SkyTop;
        RenderSettings.SkyHorizon = Palette.SkyHorizon;
        RenderSettings.FogColor = Palette.Fog;
        RenderSettings.FogStart = 1500f;
        RenderSettings.FogEnd = PlayCameraRig.FarClip;
        RenderSettings.AmbientColor = Palette.Ambient;
        RenderSettings.SunColor = Palette.Sun;
        // from high up and a little behind the aircraft's start heading (+z), from the west
        RenderSettings.SunDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.45f));
    }
}
