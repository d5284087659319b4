using System.Runtime;

namespace Contrail.Desktop.Host;

/// <summary>
/// No garbage collection on the way to the first frame of the executable's own window: the scene, the merged
/// scenery and the first frame allocate some 40 MB, and the collection that came once the first 17 MB or so were
/// made copied the whole scene being built, on the building thread. The region is opened while the heap is still
/// small (its opening collection has almost nothing to look at) and closed once the first picture is shown; past
/// its size the runtime collects as usual and closes it itself.
/// </summary>
internal static class StartupGc
{
    private const long Room = 64L << 20;

    public static void Begin()
    {
        if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion) return;
        try
        {
            GC.TryStartNoGCRegion(Room);
        }
        catch (ArgumentOutOfRangeException)
        {
            // more than this runtime's region may hold: start-up collects as it always did
        }
    }

    /// <summary>Closes the region if it is still open (nothing when it was never opened or the runtime closed it).</summary>
    public static void End()
    {
        if (GCSettings.LatencyMode != GCLatencyMode.NoGCRegion) return;
        try
        {
            GC.EndNoGCRegion();
        }
        catch (InvalidOperationException)
        {
            // closed by the runtime meanwhile
        }
    }
}
