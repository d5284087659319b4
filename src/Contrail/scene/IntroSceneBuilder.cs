using Contrail.Engine;

namespace Contrail.Scene;

/// <summary>
/// The intro's part of the play scene: the sound board, the menus and overlays, the intro stage and its
/// camera rigs; the development scene switcher with --dev; and the straight start with --skip-intro.
/// </summary>
public static class IntroSceneBuilder
{
    public static void Build(SceneContext ctx)
    {
        var board = IntroSoundBuilder.Build(ctx);
        IntroStageBuilder.Build(ctx);
        IntroUiBuilder.Build(ctx, board);
        if (ctx.Options.Dev) LevelSwitcherFor(ctx.Runtime);
        if (ctx.Options.SkipIntro) ctx.Register(new GameObject("IntroSkip")).AddComponent<IntroSkip>().mainMenu = ctx.Object("MainMenu");
    }

    /// <summary>One switcher for the whole process: it survives scene loads, so every scene of the build can be left again.</summary>
    private static void LevelSwitcherFor(Runtime rt)
    {
        if (GameObject.Find("LevelSwitcher")) return;
        var go = new GameObject("LevelSwitcher");
        var switcher = go.AddComponent<LevelSwitcher>();
        var scenes = rt.Scenes;
        switcher.levels = new LevelCombination[scenes.Count];
        for (var i = 0; i < scenes.Count; i++) switcher.levels[i] = new LevelCombination(scenes.NameOf(i), i);
        EngineObject.DontDestroyOnLoad(go);
    }
}
