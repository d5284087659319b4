namespace Contrail.Desktop.Tests.Rendering;

/// <summary>A test that opens a real (hidden) window; skipped, with the reason, without a display.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!Contrail.Desktop.Host.DisplayCheck.HasDisplay(out _))
            Skip = "needs a display: run the tests under xvfb-run -s \"-screen 0 1280x720x24\"";
    }
}
