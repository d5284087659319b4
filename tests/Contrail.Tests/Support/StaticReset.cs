using Contrail.Engine;
using Contrail.Scene;

namespace Contrail.Tests.Support;

/// <summary>
/// The one start of every game test: the game's process-wide values (its instances and flags) back at
/// their start values, and the test's engine context as a fresh launch finds it — in-memory preferences
/// and save file, default render and application settings (each test runs in its own context, and each
/// runtime has its own input and clock; the log keeps the sinks the test added).
/// </summary>
internal static class StaticReset
{
    public static void All()
    {
        ProcessStatics.Reset();
        EngineContext.Current.Restart();
    }
}
