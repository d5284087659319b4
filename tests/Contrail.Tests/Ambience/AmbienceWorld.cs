using System.Reflection;
using Contrail.Engine;
using Contrail.Tests.Support;

namespace Contrail.Tests.Ambience;

/// <summary>
/// A fresh runtime with the traffic's layer matrix, the shared values that traffic and pedestrians
/// read at their start values, and builders for the few objects each rule needs.
/// </summary>
internal sealed class AmbienceWorld
{
    public static readonly string[] CarNames =
    {
        "ambo_mesh", "bus_blue", "bus_brown", "bus_grey", "car_blue", "car_green", "car_red", "cop_mesh",
        "fire_truck_mesh", "rubbishTruck_mesh", "taxi_mesh", "ute_empty_blue", "ute_empty_red", "ute_empty_yellow",
        "ute_mesh_blue", "ute_mesh_red", "ute_mesh_yellow", "van_mesh_blue", "van_mesh_green", "van_mesh_red",
    };

    public AmbienceWorld(int seed = 1)
    {
        StaticReset.All();
        Runtime = new Runtime(seed);
        Host = new HeadlessHost(Runtime);
        AmbienceLayers.Apply();
    }

    public Runtime Runtime { get; }

    public HeadlessHost Host { get; }

    public float Now => Time.TimeSinceStart;

    /// <summary>The current aircraft, as the run controller publishes it.</summary>
    public GameObject Plane(Vector3 position)
    {
        var plane = new GameObject("AeroPlane");
        plane.Transform.Position = position;
        GamePlay.GlobalAeroPlane = plane;
        return plane;
    }

    /// <summary>A vehicle template: a body and a bumper child whose trigger reaches just past the front of the vehicle's own trigger.</summary>
    public static GameObject CarTemplate(string name, Vector3? scale = null)
    {
        var car = GameObject.CreateTemplate(name);
        car.Transform.LocalScale = scale ?? Vector3.One;
        car.AddComponent<MyCar>();
        var bumper = new GameObject("Bumper", car.Transform) { Layer = AmbienceLayers.Bumper };
        bumper.Transform.LocalPosition = new Vector3(0f, 0f, 3.5f);
        bumper.AddComponent<Bumper>();
        var box = bumper.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2f, 2f, 1f);
        return car;
    }

    /// <summary>The road system with twenty templates, each named after its field.</summary>
    public CarManager RoadSystem(Vector3? templateScale = null)
    {
        var go = new GameObject("RoadSystem");
        var manager = go.AddComponent<CarManager>();
        foreach (var name in CarNames)
            typeof(CarManager).GetField(name)!.SetValue(manager, CarTemplate(name, templateScale));
        return manager;
    }

    public Waypoint SpawnPoint(Vector3 position, float yaw = 0f, bool reverse = false)
    {
        var go = new GameObject("SpawnPoint");
        go.Transform.Position = position;
        go.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        go.AddComponent<MeshRenderer>();
        var w = go.AddComponent<Waypoint>();
        w.reverse = reverse;
        return w;
    }

    /// <summary>A vehicle made the way a spawn point makes one.</summary>
    public MyCar Car(CarManager road, Vector3 position, float yaw = 0f)
    {
        var at = new GameObject("at");
        at.Transform.Position = position;
        at.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        var before = Cars().Count;
        road.SpawnRandomCar(at.Transform);
        EngineObject.Destroy(at);
        var cars = Cars();
        Assert.Equal(before + 1, cars.Count);
        return cars[^1];
    }

    /// <summary>A junction trigger: a box across the approach, with the route lists.</summary>
    public (Junction Junction, Waypoint Routes) JunctionTrigger(Vector3 position, Vector3 size)
    {
        var go = new GameObject("Junction") { Tag = "Junction", Layer = AmbienceLayers.Junction };
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        var j = go.AddComponent<Junction>();
        var w = go.AddComponent<Waypoint>();
        return (j, w);
    }

    public static GameObject Marker(Vector3 position)
    {
        var go = new GameObject("Marker") { Tag = "Waypoint" };
        go.Transform.Position = position;
        go.AddComponent<MeshRenderer>();
        return go;
    }

    /// <summary>Every live vehicle, in creation order.</summary>
    public List<MyCar> Cars()
    {
        var list = new List<MyCar>();
        foreach (var go in Runtime.Objects)
        {
            if (!go.PendingDestroy && go.GetComponent<MyCar>() is { } car) list.Add(car);
        }
        list.Sort((a, b) => a.InstanceId.CompareTo(b.InstanceId));
        return list;
    }

    public List<Person> People()
    {
        var list = new List<Person>();
        foreach (var go in Runtime.Objects)
        {
            if (!go.PendingDestroy && go.GetComponent<Person>() is { } p) list.Add(p);
        }
        list.Sort((a, b) => a.InstanceId.CompareTo(b.InstanceId));
        return list;
    }

    /// <summary>The walk system with forty-six templates, each named after its field.</summary>
    public WalkSystem WalkSystem()
    {
        var go = new GameObject("WalkSystem");
        var system = go.AddComponent<WalkSystem>();
        foreach (var f in typeof(WalkSystem).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (f.FieldType != typeof(GameObject)) continue;
            var template = GameObject.CreateTemplate(f.Name);
            template.AddComponent<Person>();
            f.SetValue(system, template);
        }
        return system;
    }

    /// <summary>
    /// A walk path: a square of corners "0" to "3" (side <paramref name="side"/>, corner 0 at the origin
    /// of the path, going +z, +x, −z) held under a "Corners" child, and spawn points as direct children.
    /// </summary>
    public GameObject WalkPathObject(Vector3 origin, float side = 40f, float[]? heights = null)
    {
        var path = new GameObject("WalkPath");
        path.Transform.Position = origin;
        var corners = new GameObject("Corners", path.Transform);
        var offsets = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, side), new Vector3(side, 0, side), new Vector3(side, 0, 0) };
        for (var i = 0; i < 4; i++)
        {
            var c = new GameObject(i.ToString(), corners.Transform);
            c.Transform.LocalPosition = offsets[i] + new Vector3(0f, heights?[i] ?? 0f, 0f);
        }
        return path;
    }

    public static Transform CornerOf(GameObject path, int index) => path.Transform.Find("Corners/" + index)!;

    public WalkPath WalkSpawn(GameObject path, Vector3 localPosition)
    {
        var go = new GameObject("Spawn", path.Transform);
        go.Transform.LocalPosition = localPosition;
        go.AddComponent<MeshRenderer>();
        return go.AddComponent<WalkPath>();
    }

    /// <summary>A pedestrian made the way a spawn point makes one, at the spawn point's placement.</summary>
    public Person PersonAt(WalkSystem system, WalkPath spawn)
    {
        var before = People().Count;
        system.SpawnRandomPerson(spawn.Transform);
        var people = People();
        Assert.Equal(before + 1, people.Count);
        return people[^1];
    }
}
