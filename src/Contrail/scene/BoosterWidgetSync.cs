using Contrail.Engine;

namespace Contrail.Scene;

/// <summary>
/// The booster's gauge ring, percentage and caption show and hide with the booster button's image,
/// which the run switches on and off; so does the button itself, so a hidden booster takes no clicks
/// and a shown one always does (the first spawn shows the image without touching the button).
/// </summary>
public sealed class BoosterWidgetSync : Behaviour
{
    public Image? button;
    public Button? clicks;
    public Image? gauge;
    public Text? label;
    public Text? caption;

    protected override void LateUpdate()
    {
        if (button is null) return;
        var on = button.Enabled;
        if (clicks is not null) clicks.Enabled = on;
        if (gauge is not null) gauge.Enabled = on;
        if (label is not null) label.Enabled = on;
        if (caption is not null) caption.Enabled = on;
    }
}
