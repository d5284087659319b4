namespace Contrail.Engine;

/// <summary>Root of a UI tree. The host draws enabled canvases by sorting order, children after parents.</summary>
public sealed class Canvas : Component
{
    public bool Enabled { get; set; } = true;

    public int SortingOrder { get; set; }

    internal override void OnEnterPlay(Runtime runtime) => ComponentLists.Enter(runtime.Lists.Canvases, this);

    internal override void OnLeavePlay(Runtime runtime)
    {
        ComponentLists.Leave(runtime.Lists.Canvases, this);
    }
}
