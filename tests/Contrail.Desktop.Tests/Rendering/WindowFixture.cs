using System.Runtime.InteropServices;
using Contrail.Desktop.Rendering;
using Contrail.Desktop.Tests.Smoke;

namespace Contrail.Desktop.Tests.Rendering;

/// <summary>
/// One hidden window and renderer for the drawing tests (raylib has one window per
/// process), on a private Xvfb when the process has no display of its own. A class that uses it
/// belongs to the <see cref="InProcessGame"/> collection, so no two windows are open at once.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    public const int Width = 640;
    public const int Height = 360;

    // a second window in the process corrupts raylib's state: a fixture waits for the one before it to close
    private static readonly SemaphoreSlim OneWindow = new(1, 1);

    private readonly VirtualDisplay? _xvfb;

    public RaylibWindow? Window { get; }
    public SceneRenderer? Renderer { get; }

    public WindowFixture()
    {
        OneWindow.Wait();
        try
        {
            if (!Contrail.Desktop.Host.DisplayCheck.HasDisplay(out _))
            {
                if (!VirtualDisplay.Available) return;
                _xvfb = VirtualDisplay.Start();
                // GLFW reads the C environment, which Environment.SetEnvironmentVariable
                // does not reach on Unix.
                SetDisplay(_xvfb.Display);
            }
            Window = RaylibWindow.Open(new WindowOptions { Width = Width, Height = Height, Hidden = true, TargetFps = 0, Resizable = false }, out _);
            if (Window != null) Renderer = SceneRenderer.Create();
        }
        catch
        {
            // a fixture that fails to start is never disposed: hand the window on now
            if (_xvfb is not null)
            {
                SetDisplay(null);
                _xvfb.Dispose();
            }
            OneWindow.Release();
            throw;
        }
    }

    private static void SetDisplay(string? display)
    {
        Environment.SetEnvironmentVariable("DISPLAY", display);
        if (display is null) unsetenv("DISPLAY");
        else setenv("DISPLAY", display, 1);
    }

    public void Dispose()
    {
        try
        {
            Renderer?.Dispose();
            Window?.Dispose();
            if (_xvfb is null) return;
            SetDisplay(null);
            _xvfb.Dispose();
        }
        finally
        {
            OneWindow.Release();
        }
    }

    [DllImport("libc", CharSet = CharSet.Ansi)] private static extern int setenv(string name, string value, int overwrite);
    [DllImport("libc", CharSet = CharSet.Ansi)] private static extern int unsetenv(string name);
}
