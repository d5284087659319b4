using System.Runtime.InteropServices;

namespace Contrail.Desktop.Rendering;

/// <summary>
/// Keeps the X screen saver from blanking a game that is only steered by mouse drags
/// now and then. GLFW holds it off only for full-screen windows, so a windowed game
/// nudges the server's idle timer itself. Does nothing without X11.
/// </summary>
internal sealed class ScreenSaverGuard : IDisposable
{
    private const double IntervalSeconds = 30.0;
    private IntPtr _display;
    private double _next;

    public static ScreenSaverGuard Start()
    {
        var guard = new ScreenSaverGuard();
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            try { guard._display = XOpenDisplay(IntPtr.Zero); }
            catch (DllNotFoundException) { }
            catch (EntryPointNotFoundException) { }
        }
        return guard;
    }

    public void Tick(double now)
    {
        if (_display == IntPtr.Zero || now < _next) return;
        _next = now + IntervalSeconds;
        XResetScreenSaver(_display);
        XFlush(_display);
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XResetScreenSaver(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
}
