namespace Contrail;

/// <summary>
/// The traffic's shortcuts (signals that sleep until something they decide on changes, cached footprints and
/// positions, spawn points checked only once the aircraft may have come near enough) must decide exactly as working
/// everything out again every frame did. With <see cref="Off"/> set, a test makes the traffic work everything out
/// every frame, and compares the two runs.
/// </summary>
internal static class TrafficShortcuts
{
    internal static bool Off;
}
