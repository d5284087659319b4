using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Contrail.Engine;

/// <summary>
/// The objects in play under each name looked up so far, kept as objects enter and leave play and are renamed, so
/// a look-up by name reads the few objects of that name instead of every object. A name is indexed at its first
/// look-up (one walk over every object), so the thousands of names nobody looks up cost nothing. Of the objects
/// that qualify it answers the one a walk over <see cref="Runtime.Objects"/> would meet first: the lowest place in
/// that list.
/// </summary>
internal sealed class NameIndex
{
    // per name: null (none in play now), the one object of that name, or a list once two have shared it; a name
    // stays indexed when its objects go, since clones come and go under the same few names
    // with room for every name looked up in a game (by the game's look-ups and clicks by name), so a name first looked up
    // mid-run (a button's first click) adds its entry without growing the table
    private readonly Dictionary<string, object?> _byName = new(128, StringComparer.Ordinal);

    public void Add(GameObject go)
    {
        var name = go.Name;
        if (name is null || _byName.Count == 0) return;
        ref var entry = ref CollectionsMarshal.GetValueRefOrNullRef(_byName, name);
        if (Unsafe.IsNullRef(ref entry)) return; // nobody looks for this name
        Put(ref entry, go);
    }

    private static void Put(ref object? entry, GameObject go)
    {
        switch (entry)
        {
            case null:
                entry = go;
                go.NameSlot = 0;
                break;
            case GameObject other:
                entry = new List<GameObject>(4) { other, go }; // other keeps its slot 0
                go.NameSlot = 1;
                break;
            default:
                var list = (List<GameObject>)entry;
                go.NameSlot = list.Count;
                list.Add(go);
                break;
        }
    }

    /// <summary>Takes <paramref name="go"/> out from under <paramref name="name"/> (its name when it was added).</summary>
    public void Remove(GameObject go, string? name)
    {
        var slot = go.NameSlot;
        if (slot < 0 || name is null) return;
        go.NameSlot = -1;
        ref var entry = ref CollectionsMarshal.GetValueRefOrNullRef(_byName, name);
        if (Unsafe.IsNullRef(ref entry)) return;
        if (entry is GameObject one)
        {
            if (ReferenceEquals(one, go)) entry = null;
            return;
        }
        if (entry is not List<GameObject> list || slot >= list.Count || !ReferenceEquals(list[slot], go)) return;
        var last = list[^1];
        list[slot] = last;
        last.NameSlot = slot;
        list.RemoveAt(list.Count - 1);
    }

    /// <summary>The first object in play of that name that is active and not about to be destroyed, or null.</summary>
    public GameObject? Find(string name, List<GameObject> objectsInPlay)
    {
        var entry = Entry(name, objectsInPlay);
        if (entry is null) return null;
        if (entry is GameObject one) return Qualifies(one) ? one : null;
        var list = (List<GameObject>)entry;
        GameObject? best = null;
        for (var i = 0; i < list.Count; i++)
        {
            var go = list[i];
            if (best is not null && go.PlayIndex > best.PlayIndex) continue;
            if (Qualifies(go)) best = go;
        }
        return best;
    }

    /// <summary>
    /// Every object in play of that name (active or not, about to be destroyed or not) into <paramref name="results"/>,
    /// in the order a walk over <see cref="Runtime.Objects"/> would meet them.
    /// </summary>
    public void All(string name, List<GameObject> objectsInPlay, List<GameObject> results)
    {
        var entry = Entry(name, objectsInPlay);
        if (entry is null) return;
        if (entry is GameObject one)
        {
            results.Add(one);
            return;
        }
        var list = (List<GameObject>)entry;
        var first = results.Count;
        for (var i = 0; i < list.Count; i++)
        {
            // by their place in play, put in order by insertion: a name is shared by a few objects at most
            var go = list[i];
            var j = results.Count;
            results.Add(go);
            for (; j > first && results[j - 1].PlayIndex > go.PlayIndex; j--) results[j] = results[j - 1];
            results[j] = go;
        }
    }

    // the name's entry, indexed by one walk over every object at its first look-up
    private object? Entry(string name, List<GameObject> objectsInPlay)
    {
        ref var entry = ref CollectionsMarshal.GetValueRefOrAddDefault(_byName, name, out var known);
        if (!known)
        {
            for (var i = 0; i < objectsInPlay.Count; i++)
            {
                var go = objectsInPlay[i];
                if (string.Equals(go.Name, name, StringComparison.Ordinal)) Put(ref entry, go);
            }
        }
        return entry;
    }

    private static bool Qualifies(GameObject go) => !go.PendingDestroy && go.ActiveInHierarchy;
}
