using Contrail.Engine;

namespace Contrail;

/// <summary>The road system's vehicle templates and the one way traffic is made: a random template at a spawn point.</summary>
public class CarManager : Behaviour
{
    public const int TemplateCount = 20;
    public const float VehicleScale = 10f;

    public GameObject? ambo_mesh;
    public GameObject? bus_blue;
    public GameObject? bus_brown;
    public GameObject? bus_grey;
    public GameObject? car_blue;
    public GameObject? car_green;
    public GameObject? car_red;
    public GameObject? cop_mesh;
    public GameObject? fire_truck_mesh;
    public GameObject? rubbishTruck_mesh;
    public GameObject? taxi_mesh;
    public GameObject? ute_empty_blue;
    public GameObject? ute_empty_red;
    public GameObject? ute_empty_yellow;
    public GameObject? ute_mesh_blue;
    public GameObject? ute_mesh_red;
    public GameObject? ute_mesh_yellow;
    public GameObject? van_mesh_blue;
    public GameObject? van_mesh_green;
    public GameObject? van_mesh_red;

    /// <summary>The template for a draw index, 0 to 19 in the order above.</summary>
    public GameObject? TemplateAt(int index) => index switch
    {
        0 => ambo_mesh,
        1 => bus_blue,
        2 => bus_brown,
        3 => bus_grey,
        4 => car_blue,
        5 => car_green,
        6 => car_red,
        7 => cop_mesh,
        8 => fire_truck_mesh,
        9 => rubbishTruck_mesh,
        10 => taxi_mesh,
        11 => ute_empty_blue,
        12 => ute_empty_red,
        13 => ute_empty_yellow,
        14 => ute_mesh_blue,
        15 => ute_mesh_red,
        16 => ute_mesh_yellow,
        17 => van_mesh_blue,
        18 => van_mesh_green,
        19 => van_mesh_red,
        _ => null,
    };

    // the vehicles made here, so a spawn point can tell whether its place is free; the removed ones are
    // dropped as the list is walked
    private readonly List<MyCar> _live = new(1024); // room for far more vehicles than the city holds at once: no growth in play
    private float _widest;
    private float _longest;

    /// <summary>
    /// Whether a vehicle already covers any of the ground the largest of the templates would cover at
    /// <paramref name="spawnPoint"/>, with the gap a car keeps ahead: a vehicle made there would stand in it.
    /// </summary>
    public bool PlaceTaken(Transform spawnPoint)
    {
        if (_longest == 0f) MeasureTemplates();
        var f = spawnPoint.Forward;
        var place = Footprint.At(spawnPoint.Position, MathF.Atan2(f.X, f.Z), _widest, _longest, 0f)
            .Grown(MyCar.SideRoom, MyCar.Gap * 2f);
        // the gap behind it too: the grown rectangle reaches ahead only
        place = new Footprint(place.Centre - place.Forward * MyCar.Gap, place.Forward, place.HalfWidth, place.HalfLength);
        var centre = place.Centre;
        var placeReach = place.HalfLength + place.HalfWidth;
        for (var i = _live.Count - 1; i >= 0; i--)
        {
            var car = _live[i];
            if (!car || car.GameObject.PendingDestroy)
            {
                _live[i] = _live[^1];
                _live.RemoveAt(_live.Count - 1);
                continue;
            }
            // A body lies within its half length and half width of its middle, and its middle within the centre offset of
            // the vehicle's origin: one whose origin is farther than that (and a unit besides, far more than any
            // rounding) from the place cannot touch it, and its body need not be worked out.
            var t = car.Transform;
            var p = t.Position;
            var s = MathF.Abs(t.LocalScale.X);
            var reach = placeReach + (car.bodyWidth + car.bodyLength) * 0.5f * s + MathF.Abs(car.bodyCentre) * s + 1f;
            var dx = p.X - centre.X;
            var dz = p.Z - centre.Y;
            if (dx * dx + dz * dz > reach * reach && !TrafficShortcuts.Off) continue;
            if (place.Overlaps(car.Body())) return true;
        }
        return false;
    }

    private void MeasureTemplates()
    {
        for (var i = 0; i < TemplateCount; i++)
        {
            var car = TemplateAt(i) is { } t ? t.GetComponent<MyCar>() : null;
            if (car is null) continue;
            _widest = MathF.Max(_widest, car.bodyWidth * VehicleScale);
            _longest = MathF.Max(_longest, (car.bodyLength + 2f * MathF.Abs(car.bodyCentre)) * VehicleScale);
        }
        if (_longest == 0f) _longest = 1f;
    }

    public void SpawnRandomCar(Transform spawnPoint)
    {
        // a slow device gets no new traffic; its spawn points still count as spent
        if (FPSDisplay.lowfps) return;
        var template = TemplateAt(GameRandom.Range(0, TemplateCount));
        if (!template) return;
        var car = Instantiate(template!, spawnPoint.Position, spawnPoint.Rotation);
        car.Transform.LocalScale = new Vector3(VehicleScale, VehicleScale, VehicleScale);
        AddBody(car);
        car.Layer = AmbienceLayers.Vehicle;
        var driver = car.GetComponent<MyCar>();
        if (driver is not null) _live.Add(driver);
    }

    /// <summary>A spawned vehicle's kinematic body and its trigger box (the benchmarks make their vehicles the same way).</summary>
    internal static void AddBody(GameObject car)
    {
        var body = car.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.IsKinematic = true;
        var box = car.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(3f, 3f, 6f);
    }
}
