using System.Reflection;
using System.Runtime.CompilerServices;

namespace Contrail.Engine;

/// <summary>
/// Makes every class's static fields of an assembly ahead of play. The runtime makes a class's statics at its first
/// use, and takes a new 16 KB block for them when the last one is full: a class first used mid-run (a missile's first
/// Start, a spawn point's first vehicle) would allocate it in a frame that makes nothing new.
/// </summary>
public static class StaticsAhead
{
    public static void Make(Assembly assembly)
    {
        Type?[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            types = ex.Types;
        }
        foreach (var type in types)
        {
            if (type is null || type.ContainsGenericParameters) continue;
            try
            {
                RuntimeHelpers.RunClassConstructor(type.TypeHandle);
            }
            catch (TypeInitializationException)
            {
                // the class's first real use meets the same failure, where it always has
            }
        }
    }
}
