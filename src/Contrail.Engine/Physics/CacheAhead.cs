using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Contrail.Engine;

/// <summary>
/// Asks the processor to bring an object's first cache lines in ahead of its use (a hint: it reads nothing and cannot
/// fault; the collector moving the object meanwhile only wastes it). The physics step walks the colliders that changed,
/// whose objects the frame's updates have pushed out of the caches by then: asked for a few colliders ahead, their loads
/// overlap instead of each waiting in turn.
/// </summary>
internal static unsafe class CacheAhead
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Lines(object? o, int lines)
    {
        if (o is null || !Sse.IsSupported) return;
        var at = (byte*)Unsafe.As<object, nint>(ref o);
        for (var k = 0; k < lines; k++) Sse.Prefetch0(at + k * 64);
    }
}
