namespace Contrail.Engine;

/// <summary>How the engine learns a behaviour class when the class's first behaviour enters play.</summary>
public static class BehaviourClasses
{
    /// <summary>
    /// The methods a class may be called by name with are looked up on a worker, not on the thread that met the class
    /// (the window's host sets this: its scene is built on the way to the first frame, and those look-ups are not
    /// needed until play calls them). Which life-cycle calls a class overrides is still found at once. A look-up asked
    /// for before the worker made it is made where it is asked; either way it is the same call, so the game plays the same.
    /// </summary>
    public static bool ResolveByNameAside
    {
        get => MethodCache.ResolveAside;
        set => MethodCache.ResolveAside = value;
    }
}
