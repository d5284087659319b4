using Contrail.Engine;

namespace Contrail.Scene;

/// <summary>
/// What the play scene's builders share while they build: the plan of the map, the main canvas, the
/// game manager object, the play camera, the templates and every object the game looks up by name.
/// Builders run in a fixed order (world, templates, run interface, run wiring, then threats, intro,
/// services and ambience), so each can rely on what the ones before it made.
/// </summary>
public sealed class SceneContext
{
    public SceneContext(Runtime runtime, GameOptions options, CityLayout city)
    {
        Runtime = runtime;
        Options = options;
        City = city;
    }

    public Runtime Runtime { get; }

    public GameOptions Options { get; }

    public CityLayout City { get; }

    /// <summary>The main canvas (1280×720 reference, y up).</summary>
    public Transform UiRoot { get; set; } = null!;

    /// <summary>The object carrying the run controller; the camera switcher joins it.</summary>
    public GameObject GameManager { get; set; } = null!;

    /// <summary>The run controller, once the run wiring has added it to the game manager.</summary>
    public GamePlay? GamePlay { get; set; }

    /// <summary>The play camera object, named "Camera".</summary>
    public GameObject PlayCamera { get; set; } = null!;

    /// <summary>The restart points as scene objects, in the order of <see cref="CityLayout.SpawnPoints"/>.</summary>
    public List<Transform> SpawnPoints { get; } = new();

    /// <summary>The joystick's base, ring and knob: hidden until play begins, shown again at every restart.</summary>
    public List<GameObject> StickBase { get; } = new();

    /// <summary>Templates by name ("AeroPlane", "Missile", "Explosion", "HelicopterGreen", …).</summary>
    public Dictionary<string, GameObject> Templates { get; } = new();

    /// <summary>Every object the game or another builder looks up by name ("MenuStateManager", "Camera", "Continue", …).</summary>
    public Dictionary<string, GameObject> Named { get; } = new();

    public GameObject Template(string name) =>
        Templates.TryGetValue(name, out var t) ? t : throw new KeyNotFoundException($"No template named {name}");

    public GameObject Object(string name) =>
        Named.TryGetValue(name, out var o) ? o : throw new KeyNotFoundException($"No scene object named {name}");

    /// <summary>Records an object under its own name and returns it.</summary>
    public GameObject Register(GameObject go)
    {
        Named[go.Name] = go;
        return go;
    }
}
