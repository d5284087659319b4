using Contrail.Engine;

namespace Contrail.Scene;

/// <summary>
/// The twenty vehicle templates of the road system, built small (the spawner scales every vehicle by
/// ten): a car is about 4 long, so 40 in play, no vehicle is longer than its 6-long trigger, and none is
/// wider than 2 with its wheels, so two pass each other on the narrowest street, 44 wide, with room. Each is a few boxes, bright on top where the player sees it from
/// above, with a front child whose trigger is the bumper.
/// </summary>
public static class VehicleModels
{
    /// <summary>The template names, in the road system's draw order.</summary>
    public static readonly string[] Names =
    {
        "ambo_mesh", "bus_blue", "bus_brown", "bus_grey", "car_blue", "car_green", "car_red", "cop_mesh",
        "fire_truck_mesh", "rubbishTruck_mesh", "taxi_mesh", "ute_empty_blue", "ute_empty_red", "ute_empty_yellow",
        "ute_mesh_blue", "ute_mesh_red", "ute_mesh_yellow", "van_mesh_blue", "van_mesh_green", "van_mesh_red",
    };

    public static readonly Color Blue = Color.FromHex("#2E6FD6");
    public static readonly Color Green = Color.FromHex("#3E9E4A");
    public static readonly Color Red = Color.FromHex("#D23A2E");
    public static readonly Color Yellow = Color.FromHex("#F2C230");
    public static readonly Color Brown = Color.FromHex("#8A5A32");
    public static readonly Color Grey = Color.FromHex("#8E959E");
    public static readonly Color White = Color.FromHex("#F2F4F6");
    public static readonly Color Glass = Color.FromHex("#26303A");
    public static readonly Color Tyre = Color.FromHex("#1E1F22");
    public static readonly Color Cargo = Color.FromHex("#B9874F");
    public static readonly Color LightRed = Color.FromHex("#FF3B30");
    public static readonly Color LightBlue = Color.FromHex("#2F8BFF");

    /// <summary>
    /// How far the bumper zone reaches past the body's front and out to each side (template units): past
    /// the stretch the vehicle checks ahead, and wide enough for a turn's sweep over that stretch.
    /// </summary>
    public const float BumperReach = 1.8f;
    public const float BumperSide = 0.6f;

    public static GameObject Build(string name)
    {
        var root = GameObject.CreateTemplate(name);
        var t = root.Transform;
        Body(t, name);
        var (halfWidth, back, front) = Extent(t);
        var car = root.AddComponent<MyCar>();
        car.bodyWidth = halfWidth * 2f;
        car.bodyLength = front - back;
        car.bodyCentre = (front + back) * 0.5f;
        // the zone covers the whole body as well: a turn swings the back and the sides out, not only the nose
        var bumper = new GameObject("Bumper", t) { Layer = AmbienceLayers.Bumper };
        bumper.Transform.LocalPosition = new Vector3(0f, 0.6f, (back + front + BumperReach) * 0.5f);
        bumper.AddComponent<Bumper>();
        var box = bumper.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(halfWidth * 2f + BumperSide * 2f, 1f, front + BumperReach - back);
        return root;
    }

    /// <summary>The half width and the back and front of the visible parts (boxes, none of them turned).</summary>
    public static (float HalfWidth, float Back, float Front) Extent(Transform t)
    {
        float half = 0f, back = 0f, front = 0f;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var part = t.GetChild(i);
            if (part.GameObject.GetComponent<MeshRenderer>() is null) continue;
            var p = part.LocalPosition;
            var s = part.LocalScale;
            half = MathF.Max(half, MathF.Abs(p.X) + s.X * 0.5f);
            back = MathF.Min(back, p.Z - s.Z * 0.5f);
            front = MathF.Max(front, p.Z + s.Z * 0.5f);
        }
        return (half, back, front);
    }

    /// <summary>Adds the visible parts of the named vehicle under <paramref name="t"/>, in template units.</summary>
    public static void Body(Transform t, string name)
    {
        switch (name)
        {
            case "ambo_mesh": Ambulance(t); break;
            case "bus_blue": Bus(t, Blue); break;
            case "bus_brown": Bus(t, Brown); break;
            case "bus_grey": Bus(t, Grey); break;
            case "car_blue": Car(t, Blue); break;
            case "car_green": Car(t, Green); break;
            case "car_red": Car(t, Red); break;
            case "cop_mesh": Police(t); break;
            case "fire_truck_mesh": FireTruck(t); break;
            case "rubbishTruck_mesh": RubbishTruck(t); break;
            case "taxi_mesh": Taxi(t); break;
            case "ute_empty_blue": Ute(t, Blue, loaded: false); break;
            case "ute_empty_red": Ute(t, Red, loaded: false); break;
            case "ute_empty_yellow": Ute(t, Yellow, loaded: false); break;
            case "ute_mesh_blue": Ute(t, Blue, loaded: true); break;
            case "ute_mesh_red": Ute(t, Red, loaded: true); break;
            case "ute_mesh_yellow": Ute(t, Yellow, loaded: true); break;
            case "van_mesh_blue": Van(t, Blue); break;
            case "van_mesh_green": Van(t, Green); break;
            case "van_mesh_red": Van(t, Red); break;
            default: throw new ArgumentException($"No vehicle named {name}", nameof(name));
        }
    }

    // one dark slab under the body from the front wheels to the back ones: from above it shows as the
    // tyres at the sides, and a vehicle is one object fewer to clone and destroy
    private static void Wheels(Transform t, float width, float front, float back) =>
        Models.Box(t, "Wheels", new Vector3(0f, 0.22f, (front + back) * 0.5f), new Vector3(width + 0.1f, 0.44f, front - back + 0.72f), Tyre);

    private static void Car(Transform t, Color colour)
    {
        Models.Box(t, "Body", new Vector3(0f, 0.5f, 0f), new Vector3(1.7f, 0.56f, 4.1f), colour);
        Models.Box(t, "Cabin", new Vector3(0f, 1.0f, -0.25f), new Vector3(1.46f, 0.5f, 2.0f), Palette.Tint(colour, 1.12f, 0f));
        Models.Box(t, "Windscreen", new Vector3(0f, 0.98f, 0.78f), new Vector3(1.4f, 0.42f, 0.12f), Glass);
        Wheels(t, 1.7f, 1.3f, -1.3f);
    }

    private static void Taxi(Transform t)
    {
        Car(t, Yellow);
        Models.Box(t, "TaxiSign", new Vector3(0f, 1.36f, -0.2f), new Vector3(0.7f, 0.24f, 0.34f), White, unlit: true);
    }

    private static void Police(Transform t)
    {
        Models.Box(t, "Body", new Vector3(0f, 0.5f, 0f), new Vector3(1.7f, 0.56f, 4.1f), White);
        Models.Box(t, "Cabin", new Vector3(0f, 1.0f, -0.25f), new Vector3(1.46f, 0.5f, 2.0f), Color.FromHex("#1D3F8F"));
        Models.Box(t, "LightRed", new Vector3(-0.3f, 1.33f, -0.1f), new Vector3(0.55f, 0.18f, 0.34f), LightRed, unlit: true);
        Models.Box(t, "LightBlue", new Vector3(0.3f, 1.33f, -0.1f), new Vector3(0.55f, 0.18f, 0.34f), LightBlue, unlit: true);
        Wheels(t, 1.7f, 1.3f, -1.3f);
    }

    private static void Ambulance(Transform t)
    {
        Models.Box(t, "Body", new Vector3(0f, 1.05f, -0.2f), new Vector3(1.9f, 1.7f, 4.4f), White);
        Models.Box(t, "Stripe", new Vector3(0f, 1.05f, -0.2f), new Vector3(1.94f, 0.3f, 4.44f), LightRed);
        Models.Box(t, "Windscreen", new Vector3(0f, 1.35f, 2.0f), new Vector3(1.7f, 0.55f, 0.12f), Glass);
        Models.Box(t, "Lights", new Vector3(0f, 1.98f, 1.5f), new Vector3(1.2f, 0.16f, 0.3f), LightRed, unlit: true);
        Wheels(t, 1.9f, 1.4f, -1.5f);
    }

    private static void Bus(Transform t, Color colour)
    {
        Models.Box(t, "Body", new Vector3(0f, 1.25f, 0f), new Vector3(1.9f, 2.1f, 5.9f), colour);
        Models.Box(t, "Windows", new Vector3(0f, 1.7f, 0.05f), new Vector3(1.94f, 0.6f, 5.7f), Glass);
        Models.Box(t, "Roof", new Vector3(0f, 2.34f, 0f), new Vector3(1.8f, 0.1f, 5.6f), Palette.Tint(colour, 1.25f, 0f));
        Wheels(t, 1.9f, 1.9f, -1.9f);
    }

    private static void FireTruck(Transform t)
    {
        Models.Box(t, "Body", new Vector3(0f, 0.95f, 0f), new Vector3(1.9f, 1.5f, 5.8f), Red);
        Models.Box(t, "Ladder", new Vector3(0f, 1.82f, -0.4f), new Vector3(0.8f, 0.24f, 4.6f), Color.FromHex("#C8CCD2"));
        Models.Box(t, "Windscreen", new Vector3(0f, 1.2f, 2.9f), new Vector3(1.8f, 0.6f, 0.1f), Glass);
        Models.Box(t, "Lights", new Vector3(0f, 1.78f, 2.4f), new Vector3(1.3f, 0.16f, 0.3f), LightBlue, unlit: true);
        Wheels(t, 1.9f, 1.9f, -1.8f);
    }

    private static void RubbishTruck(Transform t)
    {
        Models.Box(t, "Cab", new Vector3(0f, 0.95f, 2.15f), new Vector3(1.9f, 1.5f, 1.4f), White);
        Models.Box(t, "Windscreen", new Vector3(0f, 1.2f, 2.86f), new Vector3(1.8f, 0.6f, 0.1f), Glass);
        Models.Box(t, "Container", new Vector3(0f, 1.15f, -0.7f), new Vector3(1.94f, 1.9f, 4.2f), Color.FromHex("#2F8F5B"));
        Wheels(t, 1.9f, 1.9f, -1.8f);
    }

    private static void Ute(Transform t, Color colour, bool loaded)
    {
        Models.Box(t, "Body", new Vector3(0f, 0.5f, 0f), new Vector3(1.75f, 0.56f, 4.3f), colour);
        Models.Box(t, "Cab", new Vector3(0f, 1.05f, 0.85f), new Vector3(1.6f, 0.6f, 1.5f), Palette.Tint(colour, 1.1f, 0f));
        Models.Box(t, "Tray", new Vector3(0f, 0.82f, -1.15f), new Vector3(1.7f, 0.14f, 1.9f), Palette.Tint(colour, 0.6f, 0f));
        if (loaded) Models.Box(t, "Load", new Vector3(0f, 1.2f, -1.15f), new Vector3(1.4f, 0.66f, 1.6f), Cargo);
        Wheels(t, 1.75f, 1.35f, -1.4f);
    }

    private static void Van(Transform t, Color colour)
    {
        Models.Box(t, "Body", new Vector3(0f, 1.0f, -0.1f), new Vector3(1.9f, 1.6f, 4.4f), colour);
        Models.Box(t, "Roof", new Vector3(0f, 1.84f, -0.3f), new Vector3(1.7f, 0.08f, 3.6f), Palette.Tint(colour, 1.2f, 0f));
        Models.Box(t, "Windscreen", new Vector3(0f, 1.3f, 2.1f), new Vector3(1.7f, 0.55f, 0.1f), Glass);
        Wheels(t, 1.9f, 1.4f, -1.5f);
    }
}
