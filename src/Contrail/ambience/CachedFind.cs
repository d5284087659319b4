using Contrail.Engine;

namespace Contrail;

/// <summary>
/// A look-up by name that keeps what it found: the search walks every object in play, and the object
/// found last is kept while it is still the live, active object of that name in the asking runtime,
/// which is what the search would find again.
/// </summary>
public sealed class CachedFind
{
    private readonly string _name;
    private GameObject? _found;

    public CachedFind(string name) => _name = name;

    public GameObject? In(Runtime runtime)
    {
        var found = _found;
        if (found is null || found.IsDestroyed || found.PendingDestroy || found.Runtime != runtime || found.Name != _name || !found.ActiveInHierarchy)
        {
            found = GameObject.Find(_name);
            _found = found;
        }
        return found;
    }
}
