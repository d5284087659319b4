namespace Contrail.Engine;

/// <summary>
/// Asks the host to point at this object from the edge of the screen while it is out of view: an arrow
/// that brightens as the object nears the focus (the one marker with <see cref="Focus"/> set, the
/// player's aircraft). It changes nothing in the game; the host only reads it.
/// </summary>
public sealed class EdgeMarker : Component
{
    public bool Enabled { get; set; } = true;

    /// <summary>The object the others close in on; it gets no arrow of its own.</summary>
    public bool Focus { get; set; }

    public Color Color { get; set; } = new(1f, 0.54f, 0.12f);

    /// <summary>At this distance from the focus or nearer the arrow is at its brightest.</summary>
    public float Near { get; set; } = 120f;

    /// <summary>Beyond this distance from the focus no arrow is shown.</summary>
    public float Far { get; set; } = 900f;

    internal override void OnEnterPlay(Runtime runtime) => ComponentLists.Enter(runtime.Lists.EdgeMarkers, this);

    internal override void OnLeavePlay(Runtime runtime)
    {
        ComponentLists.Leave(runtime.Lists.EdgeMarkers, this);
    }
}
