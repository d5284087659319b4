namespace Contrail.Scene;

// Minimal stand-in; the intro builder replaces this file.
public static class IntroSceneBuilder
{
    public static void Build(SceneContext ctx) { }
}
