namespace Contrail.Engine;

/// <summary>
/// Components that hosts and engine systems walk every frame, kept as they enter and leave play, in the order
/// they entered. A destroyed member stays until the end of the frame (readers skip destroyed ones).
/// </summary>
public sealed class ComponentLists
{
    private readonly PlayList<Camera> _cameras = new(4);
    private readonly PlayList<MeshRenderer> _renderers = new(1024);
    private readonly PlayList<TrailRenderer> _trails = new(32);
    private readonly PlayList<AudioSource> _audioSources = new(32);
    private readonly PlayList<Animation> _animations = new(16);
    private readonly PlayList<Canvas> _canvases = new(8);
    private readonly PlayList<Joystick> _joysticks = new(1);
    private readonly PlayList<EdgeMarker> _edgeMarkers = new(32);
    private readonly PlayList<ShadowCaster> _shadowCasters = new(32);

    public List<Camera> Cameras => _cameras;
    public List<MeshRenderer> Renderers => _renderers;
    public List<TrailRenderer> Trails => _trails;
    public List<AudioSource> AudioSources => _audioSources;
    public List<Animation> Animations => _animations;
    public List<Canvas> Canvases => _canvases;
    public List<Joystick> Joysticks => _joysticks;
    public List<EdgeMarker> EdgeMarkers => _edgeMarkers;
    public List<ShadowCaster> ShadowCasters => _shadowCasters;

    /// <summary>Moves whenever a renderer enters or leaves play: the window keeps its own lists of them against it.</summary>
    public int RendererVersion { get; internal set; }

    /// <summary>Drops destroyed members from the lists that lost some since the last time.</summary>
    internal void Compact()
    {
        _cameras.Compact();
        _renderers.Compact();
        _trails.Compact();
        _audioSources.Compact();
        _animations.Compact();
        _canvases.Compact();
        _joysticks.Compact();
        _edgeMarkers.Compact();
        _shadowCasters.Compact();
    }

    /// <summary>A member enters play: it joins the end of its list.</summary>
    internal static void Enter<T>(List<T> list, T item) where T : Component => ((PlayList<T>)list).Enter(item);

    /// <summary>A member leaves play: destroyed, it is dropped at the next compaction; otherwise at once.</summary>
    internal static void Leave<T>(List<T> list, T item) where T : Component
    {
        var kept = (PlayList<T>)list;
        if (item.IsDestroyed) kept.Gone(item);
        else kept.Leave(item);
    }
}
