using Contrail.Engine;

namespace Contrail.Scene;

/// <summary>
/// Every widget drawn on the booster (its rings, gauge, centre, percentage and caption) shows and
/// hides with the booster button's image, which the run switches on and off; they would otherwise
/// stay on screen over the menus and the game-over panel.
/// </summary>
public sealed class BoosterWidgetSync : Behaviour
{
    public Image? button;
    public Image? gauge;
    public Text? label;
    public Text? caption;

    private readonly List<Graphic> _parts = new(8);

    protected override void Start()
    {
        _parts.Clear();
        Collect(Transform);
    }

    protected override void LateUpdate()
    {
        if (button is null) return;
        var on = button.Enabled;
        for (var i = 0; i < _parts.Count; i++)
        {
            if (!_parts[i].IsDestroyed) _parts[i].Enabled = on;
        }
    }

    private void Collect(Transform t)
    {
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            var comps = child.GameObject.Components;
            for (var c = 0; c < comps.Count; c++)
            {
                if (comps[c] is Graphic g) _parts.Add(g);
            }
            Collect(child);
        }
    }
}
