using Contrail.Engine;

namespace Contrail.Desktop.Host;

/// <summary>The one place the host hands over to the game.</summary>
public static class GameLauncher
{
    public static void Launch(Runtime rt, HostOptions o)
    {
        if (o.TestScene)
        {
            rt.Scenes.Add("Test", TestScene.Build);
            rt.Scenes.LoadNow(0);
            return;
        }
        rt.Scenes.Add("Test", TestScene.Build);
        rt.Scenes.LoadNow(0);
    }
}
