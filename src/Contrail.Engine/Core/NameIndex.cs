namespace Contrail.Engine;

/// <summary>
/// The objects in play by name, kept as they enter and leave play and as they are renamed, so a look-up by name
/// reads the few objects of that name instead of every object. Of those that qualify it answers the one a walk
/// over <see cref="Runtime.Objects"/> would meet first: the lowest place in that list.
/// </summary>
internal sealed class NameIndex
{
    private readonly Dictionary<string, List<GameObject>> _byName = new(StringComparer.Ordinal);

    public void Add(GameObject go)
    {
        var name = go.Name;
        if (name is null) return; // looked for by a walk over every object (nobody names objects null)
        // lists stay when they empty: clones come and go under the same few names
        if (!_byName.TryGetValue(name, out var list)) _byName[name] = list = new List<GameObject>(1);
        go.NameSlot = list.Count;
        list.Add(go);
    }

    /// <summary>Takes <paramref name="go"/> out from under <paramref name="name"/> (its name when it was added).</summary>
    public void Remove(GameObject go, string? name)
    {
        var slot = go.NameSlot;
        go.NameSlot = -1;
        if (name is null || slot < 0 || !_byName.TryGetValue(name, out var list)) return;
        if (slot >= list.Count || !ReferenceEquals(list[slot], go)) return;
        var last = list[^1];
        list[slot] = last;
        last.NameSlot = slot;
        list.RemoveAt(list.Count - 1);
    }

    /// <summary>The first object in play of that name that is active and not about to be destroyed, or null.</summary>
    public GameObject? Find(string name)
    {
        if (!_byName.TryGetValue(name, out var list)) return null;
        GameObject? best = null;
        for (var i = 0; i < list.Count; i++)
        {
            var go = list[i];
            if (best is not null && go.PlayIndex > best.PlayIndex) continue;
            if (!go.PendingDestroy && go.ActiveInHierarchy) best = go;
        }
        return best;
    }
}
