using System.Reflection;
using System.Runtime.CompilerServices;

namespace Contrail.Desktop.Host;

/// <summary>
/// Compiles the game's own methods on a background thread once the game runs, so a path first taken in
/// play (the first game start, the first salvo, the launch report, the first game over) finds its code
/// ready instead of stopping its step to compile it: those first calls were the longest steps of a run.
/// Only the executable's own run warms (<see cref="Enabled"/>); tests leave their processes alone. It only
/// compiles, it never calls game code, so the game plays exactly the same either way.
/// </summary>
public static class CodeWarmup
{
    private static int _started;

    /// <summary>Set by the executable (and the benchmarks that stand for it); off in tests.</summary>
    public static bool Enabled { get; set; }

    /// <summary>The warm-up's thread, once started (benchmarks wait for it).</summary>
    public static Thread? Worker { get; private set; }

    /// <summary>Methods compiled by the warm-up so far.</summary>
    public static int Prepared => _prepared;

    private static int _prepared;

    /// <summary>Starts the warm-up once per process, when enabled; later calls do nothing.</summary>
    public static void Begin()
    {
        if (!Enabled || Interlocked.Exchange(ref _started, 1) == 1) return;
        var assemblies = new[] { typeof(Engine.Runtime).Assembly, typeof(Contrail.GamePlay).Assembly, typeof(CodeWarmup).Assembly };
        Worker = new Thread(() => Prepare(assemblies)) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "code warm-up" };
        Worker.Start();
    }

    private static void Prepare(Assembly[] assemblies)
    {
        const BindingFlags all = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;
        for (var a = 0; a < assemblies.Length; a++)
        {
            Type?[] types;
            try
            {
                types = assemblies[a].GetTypes();
            }
            catch (ReflectionTypeLoadException ex)
            {
                types = ex.Types;
            }
            foreach (var type in types)
            {
                // an open generic has no code until it is given its arguments
                if (type is null || type.ContainsGenericParameters || type.IsInterface) continue;
                foreach (var m in type.GetMethods(all)) Prepare(m);
                foreach (var c in type.GetConstructors(BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance)) Prepare(c);
            }
        }
    }

    private static void Prepare(MethodBase m)
    {
        if (m.IsAbstract || m.ContainsGenericParameters || (m.Attributes & MethodAttributes.PinvokeImpl) != 0) return;
        if ((m.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return;
        try
        {
            RuntimeHelpers.PrepareMethod(m.MethodHandle);
            Interlocked.Increment(ref _prepared);
        }
        catch (Exception)
        {
            // a method that cannot be compiled ahead is compiled at its first call, as it always was
        }
    }
}
