using Contrail.Scene;

namespace Contrail.Tests.Support;

/// <summary>Each test starts from a fresh process as far as the game is concerned.</summary>
internal static class StaticReset
{
    public static void All() => ProcessStatics.Reset();
}
