using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Contrail.Scene;

/// <summary>
/// Puts every static of the game back to its value at process start, so a test or a benchmark run starts from a
/// fresh process as far as the game is concerned: every static field of every type in the game
/// assembly that is not readonly is zeroed, then the type's initializer runs again to restore the
/// fields that have initial values. Readonly statics (tables, caches), the compiler's lambda caches
/// and the engine's own statics are left alone.
/// </summary>
public static class ProcessStatics
{
    private const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly Assembly GameAssembly = typeof(ProcessStatics).Assembly;

    public static void Reset()
    {
        foreach (var type in GameAssembly.GetTypes())
        {
            if (type.ContainsGenericParameters || IsCompilerGenerated(type)) continue;
            var touched = false;
            foreach (var field in type.GetFields(Statics))
            {
                if (field.IsLiteral || field.IsInitOnly) continue;
                field.SetValue(null, field.FieldType.IsValueType ? Activator.CreateInstance(field.FieldType) : null);
                touched = true;
            }
            if (touched && type.TypeInitializer is { } init) RunInitializer(init);
        }
    }

    // ConstructorInfo.Invoke does not run a type initializer that has already run (it returns at once and the
    // zeroed fields stay zero), so the initializer is called from a small dynamic method instead.
    private static void RunInitializer(ConstructorInfo init)
    {
        var method = new DynamicMethod("RerunTypeInitializer", null, Type.EmptyTypes, typeof(ProcessStatics).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        il.Emit(OpCodes.Call, init);
        il.Emit(OpCodes.Ret);
        ((Action)method.CreateDelegate(typeof(Action)))();
    }

    private static bool IsCompilerGenerated(Type type)
    {
        for (var t = type; t is not null; t = t.DeclaringType)
        {
            if (t.IsDefined(typeof(CompilerGeneratedAttribute), inherit: false)) return true;
        }
        return false;
    }
}
