using System.Reflection;

namespace Contrail.Engine;

/// <summary>
/// Grows the runtime's cache of type checks to its full size ahead of play. The runtime remembers each answer of a
/// cast or type test (is this object a T?) in one table shared by every thread, and replaces the table with one
/// twice as large (up to 4,096 answers, 96 KB) when it fills: a first-time test in play (a component looked up on a
/// kind of object for the first time) could find it full and allocate the new table in a frame that makes nothing
/// new, or not, as the other threads' tests had filled it. Asking it a few thousand distinct questions about the
/// game's own classes at load leaves it at its largest, where new answers take the place of old ones instead. The
/// table is the process's, so the questions are asked on a worker while the scene is built.
/// </summary>
public static class CastCacheAhead
{
    private static Task? _grown;

    /// <summary>
    /// Starts <see cref="Make"/> on the thread pool, once a process: the table is the process's, so a second game
    /// made in it (the tests make hundreds) finds it grown already. Wait for the task before play.
    /// </summary>
    public static Task Begin(params Assembly[] assemblies)
    {
        var grown = Volatile.Read(ref _grown);
        if (grown is not null) return grown;
        var started = new Task(() => Make(assemblies));
        grown = Interlocked.CompareExchange(ref _grown, started, null) ?? started;
        if (grown == started) started.Start(TaskScheduler.Default);
        return grown;
    }

    /// <summary>Distinct questions asked: the table reaches its largest well before (at about 2,300 from empty).</summary>
    public const int Questions = 6000;

    public static void Make(params Assembly[] assemblies)
    {
        var types = new List<Type>();
        for (var a = 0; a < assemblies.Length; a++)
        {
            Type?[] found;
            try
            {
                found = assemblies[a].GetTypes();
            }
            catch (ReflectionTypeLoadException ex)
            {
                found = ex.Types;
            }
            foreach (var t in found)
            {
                if (t is not null && !t.ContainsGenericParameters) types.Add(t);
            }
        }
        if (types.Count == 0) return;
        var asked = 0;
        for (var target = 0; target < types.Count && asked < Questions; target++)
        {
            for (var source = 0; source < types.Count && asked < Questions; source++, asked++)
                _ = types[target].IsAssignableFrom(types[source]);
        }
    }
}
