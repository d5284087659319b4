using Contrail.Desktop.Rendering;

namespace Contrail.Desktop.Tests.Rendering;

/// <summary>One hidden window and renderer for the drawing tests (raylib has one window per process).</summary>
public sealed class WindowFixture : IDisposable
{
    public const int Width = 640;
    public const int Height = 360;

    public RaylibWindow? Window { get; }
    public SceneRenderer? Renderer { get; }

    public WindowFixture()
    {
        if (!Contrail.Desktop.Host.DisplayCheck.HasDisplay(out _)) return;
        Window = RaylibWindow.Open(new WindowOptions { Width = Width, Height = Height, Hidden = true, TargetFps = 0, Resizable = false }, out _);
        if (Window != null) Renderer = SceneRenderer.Create();
    }

    public void Dispose()
    {
        Renderer?.Dispose();
        Window?.Dispose();
    }
}
