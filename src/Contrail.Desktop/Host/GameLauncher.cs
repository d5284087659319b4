using Contrail.Engine;
using Contrail.Platform;
using Contrail.Scene;

namespace Contrail.Desktop.Host;

/// <summary>The one place the host hands over to the game.</summary>
public static class GameLauncher
{
    /// <param name="dataDir">The data folder, or null when it can't exist (nothing is then written).</param>
    /// <param name="mapBuilt">Called on the building thread once the play scene's map stands (see <see cref="GameOptions.MapBuilt"/>).</param>
    public static void Launch(Runtime rt, HostOptions o, string? dataDir, Action<Runtime>? mapBuilt = null)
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
            DataDir = dataDir,
            CacheDir = dataDir is null ? null : DataPaths.CacheDir,
            SettingsFile = o.SettingsFile,
            Offline = o.Offline,
        });
        ContrailGame.Create(rt, new GameOptions
        {
            SkipIntro = o.SkipIntro,
            Dev = o.Dev,
            Services = new Dictionary<Type, object> { [typeof(PlatformServices)] = services },
            MapBuilt = mapBuilt,
        });
    }
}
