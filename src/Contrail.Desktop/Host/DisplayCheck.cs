/*
 * Decides from the platform and two environment variables alone, without connecting to a display,
 * and gives the reason when the answer is no.
 */
namespace Contrail.Desktop.Host;

/// <summary>The native window library crashes without a display, so the host asks first.</summary>
public static class DisplayCheck
{
    public static bool HasDisplay(out string why)
    {
        // These systems don't announce a display through the variables below, so they pass without
        // reading them.
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            why = "";
            return true;
        }
        var x = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        // Either one is enough, and an empty value counts as unset.
        if (!string.IsNullOrEmpty(x) || !string.IsNullOrEmpty(wayland))
        {
            why = "";
            return true;
        }
        why = "no display found (DISPLAY and WAYLAND_DISPLAY are unset); run with --headless, or under a virtual display: xvfb-run contrail";
        return false;
    }
}
