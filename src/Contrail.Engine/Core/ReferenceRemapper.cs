using System.Reflection;
using System.Reflection.Emit;

namespace Contrail.Engine;

/// <summary>
/// Points a copy's fields that hold scene objects at the clone's own objects where they point into the template (through
/// the clone's map), leaving the others: one small method emitted per class, as <see cref="FieldCopier"/> does for the
/// copy itself, instead of a reflection read and write per field of every component of every clone.
/// </summary>
internal static class ReferenceRemapper
{
    private static readonly MethodInfo RemapObject = typeof(CloneMap).GetMethod(nameof(CloneMap.RemapObject))!;

    /// <summary>The remapper of <paramref name="fields"/> (each of a type derived from <see cref="EngineObject"/>), or null when there are none.</summary>
    public static Action<object, CloneMap>? Emit(Type type, IReadOnlyList<FieldInfo> fields)
    {
        if (fields.Count == 0) return null;
        var method = new DynamicMethod("RemapFields_" + type.Name, null, new[] { typeof(object), typeof(CloneMap) }, typeof(ReferenceRemapper).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        var copy = il.DeclareLocal(type);
        var value = il.DeclareLocal(typeof(object));
        var remapped = il.DeclareLocal(typeof(object));
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, copy);
        foreach (var f in fields)
        {
            var next = il.DefineLabel();
            // value = copy.f; if null, next
            il.Emit(OpCodes.Ldloc, copy);
            il.Emit(OpCodes.Ldfld, f);
            il.Emit(OpCodes.Stloc, value);
            il.Emit(OpCodes.Ldloc, value);
            il.Emit(OpCodes.Brfalse, next);
            // remapped = map.RemapObject(value); written back only when it is another object
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Ldloc, value);
            il.Emit(OpCodes.Callvirt, RemapObject);
            il.Emit(OpCodes.Stloc, remapped);
            il.Emit(OpCodes.Ldloc, remapped);
            il.Emit(OpCodes.Ldloc, value);
            il.Emit(OpCodes.Beq, next);
            il.Emit(OpCodes.Ldloc, copy);
            il.Emit(OpCodes.Ldloc, remapped);
            il.Emit(OpCodes.Castclass, f.FieldType);
            il.Emit(OpCodes.Stfld, f);
            il.MarkLabel(next);
        }
        il.Emit(OpCodes.Ret);
        return (Action<object, CloneMap>)method.CreateDelegate(typeof(Action<object, CloneMap>));
    }
}
