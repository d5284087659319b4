using System.Reflection;
using System.Reflection.Emit;

namespace Contrail.Engine;

/// <summary>
/// Copies every instance field of an object, private ones of its base classes included, onto another object of
/// the same type: what a memberwise clone does, into an object that already exists, and without boxing a value.
/// One small method is emitted per type, on first use.
/// </summary>
internal static class FieldCopier
{
    // read without a lock: a copy is made for every component of every clone made again
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Action<object, object>> Copiers = new();

    public static void Copy(object from, object to)
    {
        var type = from.GetType();
        if (to.GetType() != type) throw new ArgumentException("Fields are copied between objects of one type only.", nameof(to));
        For(type)(from, to);
    }

    /// <summary>Makes the type's copier now rather than at its first copy.</summary>
    public static void Prepare(Type type) => For(type);

    private static Action<object, object> For(Type type) =>
        Copiers.TryGetValue(type, out var copy) ? copy : Copiers.GetOrAdd(type, static t => Emit(t));

    private static Action<object, object> Emit(Type type)
    {
        var method = new DynamicMethod("CopyFields_" + type.Name, null, new[] { typeof(object), typeof(object) }, typeof(FieldCopier).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        // both cast once to the type itself (the caller checked it): every field, a base class's too, is reached from it
        var from = il.DeclareLocal(type);
        var to = il.DeclareLocal(type);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, from);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, to);
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                il.Emit(OpCodes.Ldloc, to);
                il.Emit(OpCodes.Ldloc, from);
                il.Emit(OpCodes.Ldfld, f);
                il.Emit(OpCodes.Stfld, f);
            }
        }
        il.Emit(OpCodes.Ret);
        return (Action<object, object>)method.CreateDelegate(typeof(Action<object, object>));
    }
}
