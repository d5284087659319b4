using Contrail.Desktop.Tests.Smoke;

namespace Contrail.Desktop.Tests.Rendering;

/// <summary>A table of cases drawn into a real (hidden) window; skipped like <see cref="DisplayFactAttribute"/>.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!Contrail.Desktop.Host.DisplayCheck.HasDisplay(out _) && !VirtualDisplay.Available)
            Skip = "needs a display or Xvfb (apt-get install xvfb)";
    }
}
