namespace Contrail.Desktop.Host;

/// <summary>The windowed loop. Drawing arrives with the renderer; until then the window host runs headless.</summary>
public static class WindowHost
{
    public static int Run(GameSession session) => HeadlessRunner.Run(session);
}
