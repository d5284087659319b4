using Contrail.Engine;

namespace Contrail.Scene;

/// <summary>Closes the overlay it sits on when Escape is pressed (it only runs while the overlay shows).</summary>
public sealed class EscapeCloses : Behaviour
{
    public Action? close;

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) close?.Invoke();
    }
}
