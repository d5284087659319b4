namespace Contrail.Engine;

/// <summary>A clickable widget. The host highlights it under the pointer and greys it when not interactable.</summary>
public sealed class Button : Component
{
    public bool Interactable { get; set; } = true;

    public bool Enabled { get; set; } = true;

    public ButtonClickedEvent OnClick { get; private set; } = new();

    public Graphic? TargetGraphic { get; set; }

    /// <summary>Whether a real click would reach it: enabled, interactable and its object active.</summary>
    public bool CanBeClicked => !IsDestroyed && Enabled && Interactable && GameObject.ActiveInHierarchy && CanvasEnabled();

    private bool CanvasEnabled()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<Canvas>();
            if (c is not null && !c.Enabled) return false;
        }
        return true;
    }

    /// <summary>
    /// Acts as a player's click at the button's centre on the current layout, through
    /// <see cref="UiHitTest"/>: refused (and logged) when the button is inactive, greyed, off-screen
    /// or covered.
    /// </summary>
    public bool Click() => UiHitTest.Click(GameObject.Runtime, this);

    internal override void OnCloned(CloneMap map)
    {
        OnClick = OnClick.CloneFor(map);
        TargetGraphic = map.Remap(TargetGraphic);
    }
}
