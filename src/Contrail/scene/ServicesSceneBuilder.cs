namespace Contrail.Scene;

// Minimal stand-in; the services builder replaces this file.
public static class ServicesSceneBuilder
{
    public static void Build(SceneContext ctx) { }
}
