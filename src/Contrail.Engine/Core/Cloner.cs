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

    // the map and the list of copies of a clone nobody keeps: used again by the next one on this thread
    [ThreadStatic] private static CloneMap? _scratchMap;
    [ThreadStatic] private static List<Component>? _scratchCopies;

    public static GameObject Clone(GameObject template, Runtime runtime)
    {
        var map = _scratchMap ??= new CloneMap();
        var copies = _scratchCopies ??= new List<Component>(64);
        // taken while in use, so a clone made inside another (from OnCloned) gets its own
        _scratchMap = null;
        _scratchCopies = null;
        try
        {
            return Clone(template, map, copies);
        }
        finally
        {
            map.Clear();
            copies.Clear();
            _scratchMap = map;
            _scratchCopies = copies;
        }
    }

    /// <summary>A clone whose map the caller keeps (the pool remaps a reused clone's references with it).</summary>
    public static GameObject Clone(GameObject template, Runtime runtime, out CloneMap map)
    {
        map = new CloneMap();
        return Clone(template, map, new List<Component>(16));
    }

    private static GameObject Clone(GameObject template, CloneMap map, List<Component> copies)
    {
        var root = CopyHierarchy(template, null, map, copies);
        root.Name = CloneName(template);
        for (var i = 0; i < copies.Count; i++)
        {
            copies[i].OnCloned(map);
            RemapFields(copies[i], map);
        }
        return root;
    }

    /// <summary>The name a clone of <paramref name="template"/> gets, made once per template name.</summary>
    internal static string CloneName(GameObject template)
    {
        var name = template.Name;
        var kept = template.CloneNames;
        if (kept is null || !ReferenceEquals(kept.Of, name)) template.CloneNames = kept = new NameOfClones(name, name + "(Clone)");
        return kept.Name;
    }

    /// <summary>A template's name and the name of its clones made from it.</summary>
    internal sealed record NameOfClones(string Of, string Name);

    /// <summary>A copy of a template component made again in a reused clone: what <see cref="CopyHierarchy"/> does for a new one.</summary>
    internal static void CopyInto(Component source, Component copy, GameObject owner)
    {
        FieldCopier.Copy(source, copy);
        copy.Attach(owner);
        copy.RenewId();
        copy.IsDestroyed = false;
        copy.PendingDestroy = false;
    }

    /// <summary>The engine's own fix-ups and the remapping of references, lists and arrays, as for a new copy.</summary>
    internal static void FinishCopy(Component copy, CloneMap map)
    {
        copy.OnCloned(map);
        RemapFields(copy, map);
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
                    var newList = NewList(value.GetType(), srcList.Count);
                    for (var k = 0; k < srcList.Count; k++) newList.Add(map.RemapObject(srcList[k]));
                    p.Field.SetValue(c, newList);
                    break;
            }
        }
    }

    private static readonly Dictionary<Type, Func<int, IList>> ListMakers = new();

    /// <summary>A new list of the type with room for <paramref name="capacity"/>, made by a compiled constructor call (no argument array, no boxing).</summary>
    private static IList NewList(Type type, int capacity)
    {
        Func<int, IList>? make;
        lock (ListMakers)
        {
            if (!ListMakers.TryGetValue(type, out make))
            {
                var n = System.Linq.Expressions.Expression.Parameter(typeof(int), "capacity");
                var ctor = type.GetConstructor(new[] { typeof(int) })!;
                make = System.Linq.Expressions.Expression.Lambda<Func<int, IList>>(System.Linq.Expressions.Expression.New(ctor, n), n).Compile();
                ListMakers[type] = make;
            }
        }
        return make(capacity);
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
