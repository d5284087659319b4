namespace Contrail.Scene;

// Minimal stand-in; the ambience builder replaces this file.
public static class AmbienceSceneBuilder
{
    public static void Build(SceneContext ctx) { }
}
