using Contrail.Engine;
using Contrail.Platform;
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
        // a headless run and its replay must see every outside answer in the same frame
        rt.MainThread.WaitsForOutstandingWork = o.Headless;
        var services = PlatformServices.CreateLocal(rt, new LocalServiceOptions
        {
            DataDir = DataPaths.EnsureDataDir(),
            CacheDir = DataPaths.CacheDir,
            SettingsFile = o.SettingsFile,
            Offline = o.Offline,
        });
        ContrailGame.Create(rt, new GameOptions
        {
            SkipIntro = o.SkipIntro,
            Dev = o.Dev,
            Services = new Dictionary<Type, object> { [typeof(PlatformServices)] = services },
        });
    }
}
