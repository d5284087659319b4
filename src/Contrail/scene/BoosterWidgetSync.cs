using Contrail.Engine;

namespace Contrail.Scene;

/// <summary>
/// The booster's gauge ring, percentage and caption show and hide with the booster button's image,
/// which the run switches on and off; the gauge and text would otherwise show over the menus.
/// </summary>
public sealed class BoosterWidgetSync : Behaviour
{
    public Image? button;
    public Image? gauge;
    public Text? label;
    public Text? caption;

    protected override void LateUpdate()
    {
        if (button is null) return;
        var on = button.Enabled;
        if (gauge is not null) gauge.Enabled = on;
        if (label is not null) label.Enabled = on;
        if (caption is not null) caption.Enabled = on;
    }
}
