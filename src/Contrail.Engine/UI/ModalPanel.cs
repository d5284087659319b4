namespace Contrail.Engine;

/// <summary>
/// Marks the root of a modal panel (a dim backdrop and a card): while it is active, nothing drawn
/// below it takes a click, wherever the click lands. Refused clicks name it by <see cref="Label"/>.
/// </summary>
public sealed class ModalPanel : Component
{
    private string? _label;

    /// <summary>The panel's name in log lines; the object's name unless set.</summary>
    public string Label
    {
        get => _label ?? GameObject.Name;
        set => _label = value;
    }
}
