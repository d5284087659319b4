using Contrail.Engine;
using Contrail.Platform;

namespace Contrail.Scene;

/// <summary>
/// Chooses the outside services for the play scene: those the host or a test handed over, else the
/// ones already running in this runtime (a reloaded scene keeps its ad service and profile), else the
/// in-memory set, which writes no files and fetches nothing. Single services given by interface type
/// replace their counterparts.
/// </summary>
public static class ServicesInstaller
{
    public static PlatformServices Install(Runtime rt, GameOptions options)
    {
        var services = options.Service<PlatformServices>() ?? PlatformServices.InstalledFor(rt) ?? PlatformServices.CreateInMemory(rt);
        if (options.Services.Count > 0) services = services.With(options.Services);
        PlatformServices.Current = services;
        AddressDialog.Listen();
        return services;
    }
}
