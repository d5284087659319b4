namespace Contrail.Desktop.Rendering;

/// <summary>
/// Decides whether a window can be opened at all. GLFW without a display makes
/// raylib's InitWindow crash the process instead of failing, so the host asks first.
/// </summary>
public static class DisplayCheck
{
    /// <summary>Null when a display is available, otherwise a message for the user.</summary>
    public static string? Problem() => Problem(Environment.GetEnvironmentVariable);

    internal static string? Problem(Func<string, string?> environment)
    {
        if (!string.IsNullOrWhiteSpace(environment("DISPLAY"))) return null;
        if (!string.IsNullOrWhiteSpace(environment("WAYLAND_DISPLAY"))) return null;
        return "No display found (neither DISPLAY nor WAYLAND_DISPLAY is set), so no window can be opened. "
            + "Run with --headless to play without a window, or start under a virtual display, "
            + "e.g. xvfb-run -s \"-screen 0 1280x720x24\" contrail";
    }
}
