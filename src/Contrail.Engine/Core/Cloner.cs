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
    // read without a lock: looked up for every component of every clone made (again)
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, ClassPlan> Plans = new();
    private static readonly Assembly EngineAssembly = typeof(Cloner).Assembly;

    private readonly record struct FieldPlan(FieldInfo Field, FieldKind Kind);

    /// <summary>
    /// A class's fields the cloner handles, and the remapper of those that hold scene objects, emitted once clones of the
    /// class are kept (made ahead with a scene, or the first kept clone tracked): a class only ever cloned anew (the
    /// aircraft) reads and writes them by reflection, as the emitting would cost more than it saves.
    /// </summary>
    private sealed class ClassPlan
    {
        private readonly Type _type;
        private readonly FieldInfo[] _references;
        private Action<object, CloneMap>? _remap;
        private volatile bool _emitted;

        public ClassPlan(Type type, FieldPlan[] fields, FieldInfo[] references)
        {
            _type = type;
            Fields = fields;
            _references = references;
        }

        public FieldPlan[] Fields { get; }

        /// <summary>
        /// Emits the remapper now (its clones are kept), so no clone made again emits it, and runs it once over
        /// <paramref name="sample"/>, whose references <paramref name="map"/> already leaves as they are (a template with
        /// an empty map, a new clone with its own), so its code is compiled now too and not at the first reuse.
        /// </summary>
        public void MakeRemapper(object sample, CloneMap map)
        {
            if (_emitted) return;
            var remap = ReferenceRemapper.Emit(_type, _references);
            remap?.Invoke(sample, map);
            _remap = remap;
            _emitted = true;
        }

        /// <summary>True with the remapper (null when the class holds no scene object) once it is made.</summary>
        public bool Remapper(out Action<object, CloneMap>? remap)
        {
            var emitted = _emitted;
            remap = _remap;
            return emitted;
        }
    }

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
        copy.CopyAgainFrom(source);
        copy.Attach(owner);
        copy.RenewId();
        copy.IsDestroyed = false;
        copy.PendingDestroy = false;
    }

    /// <summary>
    /// Looks up ahead what making a clone of the template again and putting it in play looks up on first use, per
    /// class of its components: the field copier, the field plan, the lists' copiers and a behaviour's calls.
    /// </summary>
    internal static void Prepare(GameObject template)
    {
        var comps = template.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Transform) continue;
            FieldCopier.Prepare(c.GetType());
            var classPlan = PlanFor(c.GetType());
            classPlan.MakeRemapper(c, NoMap);
            var plan = classPlan.Fields;
            for (var k = 0; k < plan.Length; k++)
            {
                if (plan[k].Kind == FieldKind.List && plan[k].Field.GetValue(c) is { } list) ListCopier.For(list.GetType());
            }
            if (c is Behaviour) MethodCache.FindCalls(c.GetType());
        }
        for (var i = 0; i < template.Transform.ChildCount; i++) Prepare(template.Transform.GetChild(i).GameObject);
    }

    /// <summary>
    /// The arrays and lists the cloner made for a new copy's own fields, by field (null when it has none): a reused
    /// clone's copy gets them back, filled again from the template, instead of new ones.
    /// </summary>
    internal static object?[]? OwnedOf(Component copy)
    {
        var plan = PlanFor(copy.GetType()).Fields;
        object?[]? owned = null;
        for (var i = 0; i < plan.Length; i++)
        {
            if (plan[i].Kind == FieldKind.Reference) continue;
            owned ??= new object?[plan.Length];
            owned[i] = plan[i].Field.GetValue(copy);
        }
        return owned;
    }

    /// <summary>
    /// The engine's own fix-ups and the remapping of references, lists and arrays of a reused clone's copy, as for a
    /// new copy; its arrays and lists are the ones it was first made with (<paramref name="owned"/>), filled again.
    /// </summary>
    internal static void FinishReuse(Component copy, CloneMap map, object?[]? owned)
    {
        copy.OnReused(map);
        RemapFields(copy, map, owned);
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

    /// <summary>
    /// Remaps references into the template and gives the copy arrays and lists of its own. With <paramref name="owned"/>
    /// (a reused clone) those it had are filled again where they still fit, and what had to be made new is kept there.
    /// </summary>
    private static void RemapFields(Component c, CloneMap map, object?[]? owned = null)
    {
        var classPlan = PlanFor(c.GetType());
        // the fields holding scene objects first, all at once: each is remapped on its own, so their order to the rest does not matter
        var emitted = classPlan.Remapper(out var remap);
        remap?.Invoke(c, map);
        var plan = classPlan.Fields;
        for (var i = 0; i < plan.Length; i++)
        {
            var p = plan[i];
            if (emitted && p.Kind == FieldKind.Reference) continue;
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
                    var arr = owned?[i] is Array kept && kept.GetType() == src.GetType() && kept.Length == src.Length && !ReferenceEquals(kept, src) ? kept : null;
                    if (arr is null) arr = (Array)src.Clone();
                    else Array.Copy(src, arr, src.Length);
                    if (arr is object?[] refs && typeof(EngineObject).IsAssignableFrom(arr.GetType().GetElementType()))
                    {
                        for (var k = 0; k < refs.Length; k++) refs[k] = map.RemapObject(refs[k]);
                    }
                    p.Field.SetValue(c, arr);
                    if (owned is not null) owned[i] = arr;
                    break;
                case FieldKind.List:
                    var into = owned?[i];
                    if (ReferenceEquals(into, value) || into?.GetType() != value.GetType()) into = null;
                    var list = ListCopier.For(value.GetType()).Copy(value, into, map);
                    p.Field.SetValue(c, list);
                    if (owned is not null) owned[i] = list;
                    break;
            }
        }
    }

    /// <summary>Copies a list's items into a list of the same type (a new one, or one kept from a reused clone), remapping references.</summary>
    private abstract class ListCopier
    {
        // read without a lock: looked up for every list field of every clone made (again)
        private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, ListCopier> ByType = new();

        public abstract object Copy(object source, object? into, CloneMap map);

        public static ListCopier For(Type listType) =>
            ByType.TryGetValue(listType, out var copier) ? copier : ByType.GetOrAdd(listType, static t => Make(t));

        private static ListCopier Make(Type listType) =>
            listType.IsGenericType && listType.GetGenericTypeDefinition() == typeof(List<>)
                ? (ListCopier)Activator.CreateInstance(typeof(Typed<>).MakeGenericType(listType.GetGenericArguments()[0]))!
                : new Untyped(listType);

        private sealed class Typed<T> : ListCopier
        {
            // value items are copied as they are; anything else may point into the template
            private static readonly bool Remaps = !typeof(T).IsValueType;

            public override object Copy(object source, object? into, CloneMap map)
            {
                var src = (List<T>)source;
                // with the template's room, so a list made ready for what a life holds does not grow in each new clone
                var list = (List<T>?)into ?? new List<T>(Math.Max(src.Count, src.Capacity));
                list.Clear();
                if (!Remaps)
                {
                    list.AddRange(src);
                    return list;
                }
                for (var k = 0; k < src.Count; k++) list.Add((T)map.RemapObject(src[k])!);
                return list;
            }
        }

        /// <summary>A type derived from a list: made new each time through its own constructor.</summary>
        private sealed class Untyped : ListCopier
        {
            private readonly Func<int, IList> _make;

            public Untyped(Type type)
            {
                // a compiled constructor call: no argument array, no boxing
                var n = System.Linq.Expressions.Expression.Parameter(typeof(int), "capacity");
                var ctor = type.GetConstructor(new[] { typeof(int) })!;
                _make = System.Linq.Expressions.Expression.Lambda<Func<int, IList>>(System.Linq.Expressions.Expression.New(ctor, n), n).Compile();
            }

            public override object Copy(object source, object? into, CloneMap map)
            {
                var srcList = (IList)source;
                var newList = _make(srcList.Count);
                for (var k = 0; k < srcList.Count; k++) newList.Add(map.RemapObject(srcList[k]));
                return newList;
            }
        }
    }

    private static ClassPlan PlanFor(Type type) =>
        Plans.TryGetValue(type, out var plan) ? plan : Plans.GetOrAdd(type, static t => MakePlan(t));

    private static ClassPlan MakePlan(Type type)
    {
        var list = new List<FieldPlan>();
        var references = new List<FieldInfo>();
        for (var t = type; t is not null && t.Assembly != EngineAssembly; t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var ft = f.FieldType;
                if (typeof(EngineObject).IsAssignableFrom(ft))
                {
                    list.Add(new FieldPlan(f, FieldKind.Reference));
                    references.Add(f);
                }
                else if (ft.IsArray) list.Add(new FieldPlan(f, FieldKind.Array));
                else if (IsList(ft)) list.Add(new FieldPlan(f, FieldKind.List));
            }
        }
        return new ClassPlan(type, list.ToArray(), references.ToArray());
    }

    /// <summary>Clones of this copy's class are kept and made again: their remapper is made now, with a new clone (its map), not at a reuse.</summary>
    internal static void KeepsClones(Component copy, CloneMap map) => PlanFor(copy.GetType()).MakeRemapper(copy, map);

    // maps nothing: a template's references stay as they are
    private static readonly CloneMap NoMap = new();

    private static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);
}
