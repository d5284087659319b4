using Contrail.Engine;

namespace Contrail.Scene;

/// <summary>
/// The objects that carry the run: the game manager (run controller and, from the intro, the camera
/// switcher), the score counter and its best-score receiver, the menu switcher, and the play camera.
/// The run's behaviours are attached here with every scene-configured field set.
/// </summary>
public static class RunWiring
{
    public static void Build(SceneContext ctx)
    {
        ctx.GameManager = ctx.Register(new GameObject("GameManager"));
        ctx.Register(new GameObject("ScoreManager"));
        ctx.Register(new GameObject("HighScoreManager"));
        ctx.Register(new GameObject("MenuStateManager"));
        PlayCameraRig.Build(ctx);
    }
}
