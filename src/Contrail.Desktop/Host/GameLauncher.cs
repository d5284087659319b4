using Contrail.Engine;
using Contrail.Scene;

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
        ContrailGame.Create(rt, new GameOptions
        {
            SkipIntro = o.SkipIntro,
            Dev = o.Dev,
            DataDir = o.DataDir,
            SettingsFile = o.SettingsFile,
            Offline = o.Offline,
        });
    }
}
