using Contrail.Desktop.Tests.Smoke;

namespace Contrail.Desktop.Tests.Rendering;

/// <summary>
/// A test that draws into a real (hidden) window: on the display there is, or on a
/// private Xvfb; skipped, with the reason, where neither exists.
/// </summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!Contrail.Desktop.Host.DisplayCheck.HasDisplay(out _) && !VirtualDisplay.Available)
            Skip = "needs a display or Xvfb (apt-get install xvfb)";
    }
}
