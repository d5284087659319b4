namespace Contrail.Engine;

/// <summary>Components that hosts and engine systems walk every frame, kept as they enter and leave play.</summary>
public sealed class ComponentLists
{
    public List<Camera> Cameras { get; } = new(4);
    public List<MeshRenderer> Renderers { get; } = new(1024);
    public List<TrailRenderer> Trails { get; } = new(32);
    public List<AudioSource> AudioSources { get; } = new(32);
    public List<Animation> Animations { get; } = new(16);
    public List<Canvas> Canvases { get; } = new(8);
    public List<Joystick> Joysticks { get; } = new(1);
    public List<EdgeMarker> EdgeMarkers { get; } = new(32);
    public List<ShadowCaster> ShadowCasters { get; } = new(32);

    internal void Compact()
    {
        Cameras.RemoveAll(static c => c.IsDestroyed);
        Renderers.RemoveAll(static c => c.IsDestroyed);
        Trails.RemoveAll(static c => c.IsDestroyed);
        AudioSources.RemoveAll(static c => c.IsDestroyed);
        Animations.RemoveAll(static c => c.IsDestroyed);
        Canvases.RemoveAll(static c => c.IsDestroyed);
        Joysticks.RemoveAll(static c => c.IsDestroyed);
        EdgeMarkers.RemoveAll(static c => c.IsDestroyed);
        ShadowCasters.RemoveAll(static c => c.IsDestroyed);
    }

    internal static void Remove<T>(List<T> list, T item) where T : Component
    {
        // leaving play without being destroyed (moved under a template) is rare: a linear remove is fine
        var i = list.IndexOf(item);
        if (i >= 0) list.RemoveAt(i);
    }
}
