using System.Collections;
using System.Reflection;

namespace Contrail.Engine;

/// <summary>
/// Deep-copies a template hierarchy. Every component is copied field by field; references that point
/// inside the template's own hierarchy are remapped to the clone's objects, references outside stay.
/// Arrays and lists held by game behaviours are copied too, so clones never share them; other
/// reference-typed fields are shared, so per-clone state belongs in Awake or Start.
/// </summary>
internal static class Cloner
{
    private static readonly Dictionary<Type, FieldPlan[]> Plans = new();
    private static readonly Assembly EngineAssembly = typeof(Cloner).Assembly;

    private readonly record struct FieldPlan(FieldInfo Field, FieldKind Kind);

    private enum FieldKind
    {
        Reference,
        Array,
        List,
    }

    public static GameObject Clone(GameObject template, Runtime runtime)
    {
        var map = new CloneMap();
        var copies = new List<Component>(16);
        var root = CopyHierarchy(template, null, map, copies);
        root.Name = template.Name + "(Clone)";
        for (var i = 0; i < copies.Count; i++)
        {
            copies[i].OnCloned(map);
            RemapFields(copies[i], map);
        }
        return root;
    }

    private static GameObject CopyHierarchy(GameObject source, GameObject? parent, CloneMap map, List<Component> copies)
    {
        var copy = GameObject.CreateRaw(source.Name, source.Transform is RectTransform, inPlay: false);
        map.Add(source, copy);
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        copy.IsStatic = source.IsStatic;
        if (!source.ActiveSelf) copy.SetActive(false);

        // the transform is made with the object; copy its values in place
        source.Transform.CopyLocalTo(copy.Transform);
        map.Add(source.Transform, copy.Transform);
        if (parent is not null) copy.Transform.SetParentRaw(parent.Transform);

        var list = source.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is Transform || c.IsDestroyed) continue;
            var cc = c.CloneRaw();
            cc.RenewId();
            cc.IsDestroyed = false;
            cc.PendingDestroy = false;
            copy.AddClonedComponent(cc);
            map.Add(c, cc);
            copies.Add(cc);
        }
        for (var i = 0; i < source.Transform.ChildCount; i++)
            CopyHierarchy(source.Transform.GetChild(i).GameObject, copy, map, copies);
        return copy;
    }

    private static void RemapFields(Component c, CloneMap map)
    {
        var plan = PlanFor(c.GetType());
        for (var i = 0; i < plan.Length; i++)
        {
            var p = plan[i];
            var value = p.Field.GetValue(c);
            if (value is null) continue;
            switch (p.Kind)
            {
                case FieldKind.Reference:
                    var remapped = map.RemapObject(value);
                    if (!ReferenceEquals(remapped, value)) p.Field.SetValue(c, remapped);
                    break;
                case FieldKind.Array:
                    var src = (Array)value;
                    var arr = (Array)src.Clone();
                    if (typeof(EngineObject).IsAssignableFrom(arr.GetType().GetElementType()))
                    {
                        for (var k = 0; k < arr.Length; k++) arr.SetValue(map.RemapObject(arr.GetValue(k)), k);
                    }
                    p.Field.SetValue(c, arr);
                    break;
                case FieldKind.List:
                    var srcList = (IList)value;
                    var newList = (IList)Activator.CreateInstance(value.GetType(), srcList.Count)!;
                    for (var k = 0; k < srcList.Count; k++) newList.Add(map.RemapObject(srcList[k]));
                    p.Field.SetValue(c, newList);
                    break;
            }
        }
    }

    private static FieldPlan[] PlanFor(Type type)
    {
        lock (Plans)
        {
            if (Plans.TryGetValue(type, out var plan)) return plan;
            var list = new List<FieldPlan>();
            for (var t = type; t is not null && t.Assembly != EngineAssembly; t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var ft = f.FieldType;
                    if (typeof(EngineObject).IsAssignableFrom(ft)) list.Add(new FieldPlan(f, FieldKind.Reference));
                    else if (ft.IsArray) list.Add(new FieldPlan(f, FieldKind.Array));
                    else if (IsList(ft)) list.Add(new FieldPlan(f, FieldKind.List));
                }
            }
            plan = list.ToArray();
            Plans[type] = plan;
            return plan;
        }
    }

    private static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);
}
