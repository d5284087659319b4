namespace Contrail.Engine;

/// <summary>
/// Clones of templates marked <see cref="GameObject.ReuseClones"/>, kept when they are destroyed whole and made again
/// as the next clone of their template. A kept clone is taken again only after a physics step has run since its
/// destruction, so the contacts it had have ended (their exits went out while it was still destroyed), and only
/// while both it and its template have the shape they had when it was first made: the same objects under the same
/// parents with the same components. Anything else is left to the garbage collector and a new clone is made.
/// </summary>
internal sealed class ClonePool
{
    /// <summary>Kept clones per template at most; beyond it the destroyed ones are let go.</summary>
    public const int MaxPerTemplate = 128;

    private readonly Runtime _runtime;
    private readonly Dictionary<GameObject, Queue<Entry>> _kept = new(ReferenceEqualityComparer.Instance);

    public ClonePool(Runtime runtime) => _runtime = runtime;

    /// <summary>A clone's parts in the order the cloner makes them (each object, then what is below it), beside the template's.</summary>
    internal sealed class Entry
    {
        public GameObject Template = null!;
        public GameObject[] Parts = null!;
        public GameObject[] TemplateParts = null!;
        public int[] ParentOf = null!;
        public Component[][] Components = null!;
        public Component[][] TemplateComponents = null!;
        public CloneMap Map = null!;
        public List<Component>?[] Spares = null!;
        /// <summary>Per part and component, the arrays and lists the cloner made for its fields, filled again on each reuse.</summary>
        public object?[]?[][] Owned = null!;
        public int DestroyedAtStep;
        /// <summary>The template root's <see cref="GameObject.ShapeVersion"/> when its shape was last found the clone's.</summary>
        public int ShapeSeen;
    }

    public int KeptCount
    {
        get
        {
            var n = 0;
            foreach (var stack in _kept.Values) n += stack.Count;
            return n;
        }
    }

    /// <summary>Records a new clone of a reusable template, so it can be kept when it is destroyed.</summary>
    public void Track(GameObject template, GameObject clone, CloneMap map)
    {
        var parts = new List<GameObject>();
        var templateParts = new List<GameObject>();
        var parents = new List<int>();
        if (!Walk(template, clone, -1, parts, templateParts, parents)) return;
        var e = new Entry
        {
            Template = template,
            Parts = parts.ToArray(),
            TemplateParts = templateParts.ToArray(),
            ParentOf = parents.ToArray(),
            Components = new Component[parts.Count][],
            Spares = new List<Component>?[parts.Count],
            TemplateComponents = new Component[parts.Count][],
            Owned = new object?[]?[parts.Count][],
            Map = map,
            ShapeSeen = template.ShapeVersion,
        };
        // room on the root for what spawners add to it in play (a body and its collider), made with the entry rather
        // than at its first destruction
        e.Spares[0] = new List<Component>(2);
        for (var i = 0; i < parts.Count; i++)
        {
            e.TemplateComponents[i] = LiveComponents(templateParts[i]);
            var own = parts[i].ComponentList;
            e.Components[i] = own.GetRange(1, own.Count - 1).ToArray();
            if (e.Components[i].Length != e.TemplateComponents[i].Length) return;
            e.Owned[i] = new object?[]?[e.Components[i].Length];
            for (var k = 0; k < e.Components[i].Length; k++)
            {
                e.Owned[i][k] = Cloner.OwnedOf(e.Components[i][k]);
                Cloner.KeepsClones(e.Components[i][k], map);
            }
        }
        clone.PoolEntry = e;
        // the template's queue of kept clones made now at its largest: grown as more of them went at once than ever
        // before, it would take a new array in a frame that makes nothing new
        if (!_kept.ContainsKey(template)) _kept[template] = new Queue<Entry>(MaxPerTemplate);
    }

    private static bool Walk(GameObject template, GameObject clone, int parent, List<GameObject> parts, List<GameObject> templateParts, List<int> parents)
    {
        if (template.Transform is RectTransform) return false; // interface objects keep layout state of their own
        var index = parts.Count;
        parts.Add(clone);
        templateParts.Add(template);
        parents.Add(parent);
        var tt = template.Transform;
        var ct = clone.Transform;
        if (tt.ChildCount != ct.ChildCount) return false;
        for (var i = 0; i < tt.ChildCount; i++)
        {
            if (!Walk(tt.GetChild(i).GameObject, ct.GetChild(i).GameObject, index, parts, templateParts, parents)) return false;
        }
        return true;
    }

    private static Component[] LiveComponents(GameObject go)
    {
        var list = go.ComponentList;
        var n = 0;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is not Transform && !list[i].IsDestroyed) n++;
        }
        var result = new Component[n];
        n = 0;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is not Transform && !list[i].IsDestroyed) result[n++] = list[i];
        }
        return result;
    }

    /// <summary>Called once a tracked clone's root has been destroyed: keeps it if it went whole.</summary>
    public void Keep(GameObject root, List<(EngineObject Target, double Due)> delayedDestroys)
    {
        var e = root.PoolEntry;
        root.PoolEntry = null;
        if (e is null || e.Parts[0] != root) return;
        for (var i = 0; i < e.Parts.Length; i++)
        {
            var part = e.Parts[i];
            if (!part.IsDestroyed) return; // a part was moved out and lives on
            if (i > 0 && part.Transform.Parent != e.Parts[e.ParentOf[i]].Transform) return;
            var own = part.ComponentList;
            var comps = e.Components[i];
            for (var k = 0; k < comps.Length; k++)
            {
                // the copies are still the first components after the transform (one destroyed on its own is gone from the list)
                if (k + 1 >= own.Count || own[k + 1] != comps[k]) return;
            }
        }
        if (!_kept.TryGetValue(e.Template, out var stack)) _kept[e.Template] = stack = new Queue<Entry>(MaxPerTemplate);
        if (stack.Count >= MaxPerTemplate) return;
        for (var i = 0; i < e.Parts.Length; i++)
        {
            // what was added to a part during its life comes back as spares for the same additions next time
            var own = e.Parts[i].ComponentList;
            var first = e.Components[i].Length + 1;
            var spares = e.Spares[i];
            spares?.Clear();
            for (var k = first; k < own.Count; k++)
            {
                if (SpareComponents.PrototypeOf(own[k].GetType()) is null) continue;
                (e.Spares[i] = spares ??= new List<Component>(own.Count - first)).Add(own[k]);
            }
        }
        // a destruction still waiting for a kept part would fire on its next life
        for (var i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (Belongs(e, delayedDestroys[i].Target)) delayedDestroys.RemoveAt(i);
        }
        e.DestroyedAtStep = _runtime.Physics.StepCount;
        stack.Enqueue(e);
    }

    /// <summary>Keeps a clone just made and never in play, ready to be taken.</summary>
    public void KeepNew(GameObject template, GameObject clone)
    {
        var e = clone.PoolEntry;
        clone.PoolEntry = null;
        if (e is null) return;
        if (!_kept.TryGetValue(template, out var stack)) _kept[template] = stack = new Queue<Entry>(MaxPerTemplate);
        if (stack.Count >= MaxPerTemplate) return;
        e.DestroyedAtStep = -1;
        stack.Enqueue(e);
    }

    private static bool Belongs(Entry e, EngineObject o)
    {
        var go = o as GameObject ?? (o as Component)?.GameObjectOrNull;
        if (go is null) return false;
        for (var i = 0; i < e.Parts.Length; i++)
        {
            if (e.Parts[i] == go) return true;
        }
        return false;
    }

    /// <summary>A kept clone of <paramref name="template"/> made new again, out of play like a new copy, or null.</summary>
    public GameObject? Take(GameObject template)
    {
        if (!_kept.TryGetValue(template, out var stack) || stack.Count == 0) return null;
        // the longest kept first: when it is not ready yet, none of the others is
        var e = stack.Peek();
        if (e.DestroyedAtStep >= _runtime.Physics.StepCount) return null; // its contacts have not ended yet
        stack.Dequeue();
        // the whole shape looked at again only once something in the template changed since it last matched
        if (e.ShapeSeen != e.Template.ShapeVersion)
        {
            if (!SameShape(e))
            {
                stack.Clear(); // the template changed: every kept clone of it is out of date
                return null;
            }
            e.ShapeSeen = e.Template.ShapeVersion;
        }
        var map = e.Map;
        for (var i = 0; i < e.Parts.Length; i++)
        {
            var part = e.Parts[i];
            part.ResetAsCopyOf(e.TemplateParts[i]);
            part.Spares = e.Spares[i];
            if (i > 0) part.Transform.SetParentRaw(e.Parts[e.ParentOf[i]].Transform);
            var comps = e.Components[i];
            var sources = e.TemplateComponents[i];
            for (var k = 0; k < comps.Length; k++)
            {
                Cloner.CopyInto(sources[k], comps[k], part);
                part.AddPooledComponent(comps[k]);
            }
        }
        var root = e.Parts[0];
        root.Name = Cloner.CloneName(template);
        for (var i = 0; i < e.Parts.Length; i++)
        {
            var comps = e.Components[i];
            var owned = e.Owned[i];
            for (var k = 0; k < comps.Length; k++) Cloner.FinishReuse(comps[k], map, owned[k]);
        }
        root.PoolEntry = e;
        return root;
    }

    private static bool SameShape(Entry e)
    {
        // each part's children among the parts, counted in one pass (not over every pair of parts)
        var n = e.TemplateParts.Length;
        Span<int> childCounts = n <= 256 ? stackalloc int[n] : new int[n];
        childCounts.Clear();
        for (var i = 1; i < n; i++) childCounts[e.ParentOf[i]]++;
        for (var i = 0; i < n; i++)
        {
            var t = e.TemplateParts[i];
            if (t.IsDestroyed) return false;
            if (i > 0 && t.Transform.Parent != e.TemplateParts[e.ParentOf[i]].Transform) return false;
            if (t.Transform.ChildCount != childCounts[i]) return false;
            var list = t.ComponentList;
            var sources = e.TemplateComponents[i];
            var live = 0;
            for (var k = 0; k < list.Count; k++)
            {
                var c = list[k];
                if (c is Transform || c.IsDestroyed) continue;
                if (live >= sources.Length || sources[live] != c) return false;
                live++;
            }
            if (live != sources.Length) return false;
        }
        return true;
    }
}
