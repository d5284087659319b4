using Contrail.Engine;

namespace Contrail.Scene;

/// <summary>How the game is started: by the desktop host from its command line, or by tests.</summary>
public sealed record GameOptions
{
    /// <summary>Start play at once, without the main menu and the intro run.</summary>
    public bool SkipIntro { get; init; }

    /// <summary>Development aids (scene switcher, diagnostics) are shown.</summary>
    public bool Dev { get; init; }

    /// <summary>The seed the map is planned from; one seed always gives the same city.</summary>
    public int CitySeed { get; init; } = 1907;

    /// <summary>
    /// The platform services (ads, game services, analytics, HTTP, sharing) by interface type, so tests
    /// can swap doubles in; a service not given here falls back to its local implementation.
    /// </summary>
    public IReadOnlyDictionary<Type, object> Services { get; init; } = new Dictionary<Type, object>();

    /// <summary>
    /// Called on the building thread as soon as the map (the ground, the city's buildings, the cliffs) stands, before
    /// the rest of the scene is made: a window's host starts merging the static scenery for drawing there while the
    /// build goes on. It may only read the scene. Later builders add a few static pieces; the host merges those again.
    /// </summary>
    public Action<Runtime>? MapBuilt { get; init; }

    public T? Service<T>() where T : class => Services.TryGetValue(typeof(T), out var s) ? s as T : null;
}
