namespace Contrail.Scene;

// Minimal stand-in; the threats builder replaces this file.
public static class ThreatsSceneBuilder
{
    public static void Build(SceneContext ctx) { }
}
