using Contrail.Engine;

namespace Contrail.Scene;

/// <summary>
/// Vehicles that drive a closed ring of markers for ever: boats circling on the water (a paddle
/// steamer, a ferry, a speedboat) and a taxi on a little ring road round the fountain of a plaza near
/// downtown. Each ring is its own: its markers are triggers that only loop-path vehicles meet.
/// </summary>
public static class LoopPathBuilder
{
    public static readonly Color HullWhite = Color.FromHex("#F4F6F8");
    public static readonly Color HullRed = Color.FromHex("#C8342C");
    public static readonly Color Deck = Color.FromHex("#B9874F");
    public static readonly Color Funnel = Color.FromHex("#1F1F22");

    public static List<Waypoint1> Build(SceneContext ctx)
    {
        var city = ctx.City;
        var loops = new List<Waypoint1>();
        var water = city.Water;
        var x0 = water.MinX + 700f;
        var x1 = MathF.Min(water.MaxX - 500f, x0 + 900f);
        loops.Add(Boat(PaddleSteamer(), "SteamerRing", new Vector3(x0 + 150f, 0f, -2600f), 320f, 10, 14f));
        loops.Add(Boat(Ferry(), "FerryRing", new Vector3(x1, 0f, 600f), 380f, 8, 18f));
        loops.Add(Boat(SpeedBoat(), "SpeedBoatRing", new Vector3(x0 + 300f, 0f, 3300f), 220f, 7, 30f));

        var plaza = NearestPlaza(city, new Vector3(-900f, 0f, 500f));
        if (plaza is not null) loops.Add(RingRoad(plaza));
        return loops;
    }

    private static CityBlock? NearestPlaza(CityLayout city, Vector3 near)
    {
        CityBlock? best = null;
        var bestD = float.MaxValue;
        for (var i = 0; i < city.Blocks.Count; i++)
        {
            var b = city.Blocks[i];
            if (b.Kind != CityBlockKind.Plaza || b.Inner.Width < 260f || b.Inner.Depth < 260f) continue;
            var d = Vector3.Distance(b.Inner.Center, near);
            if (d < bestD)
            {
                bestD = d;
                best = b;
            }
        }
        return best;
    }

    /// <summary>A ring of <paramref name="count"/> trigger markers on a circle, counter-clockwise seen from above.</summary>
    private static Transform[] Ring(string name, Vector3 centre, float radius, int count, float markerSize)
    {
        var group = Models.Group(null, name);
        var ring = new Transform[count];
        for (var i = 0; i < count; i++)
        {
            var a = i * MathF.PI * 2f / count;
            var m = new GameObject("LoopMarker", group.Transform) { Layer = AmbienceLayers.LoopMarker, IsStatic = true };
            m.Transform.Position = centre + new Vector3(MathF.Cos(a) * radius, 0f, MathF.Sin(a) * radius);
            var box = m.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(markerSize, markerSize, markerSize);
            ring[i] = m.Transform;
        }
        return ring;
    }

    private static Waypoint1 Drive(GameObject vehicle, Transform[] ring, float speedLimit, Vector3 colliderSize, float damping)
    {
        vehicle.Layer = AmbienceLayers.LoopVehicle;
        var body = vehicle.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        vehicle.AddComponent<BoxCollider>().Size = colliderSize;
        // it sets off toward the second marker, already heading along the ring, from halfway there: just
        // behind the first marker it would start inside that marker's trigger, take it as passed, and cut
        // straight across the ring to the third
        var start = ring[0].Position;
        var toNext = ring[1 % ring.Length].Position - start;
        vehicle.Transform.SetPositionAndRotation(start + toNext * 0.5f, VectorMath.LookRotation(toNext, Vector3.UnitY));
        var loop = vehicle.AddComponent<Waypoint1>();
        loop.waypoints = ring;
        loop.WPindexPointer = 1 % ring.Length;
        loop.speedLimit = speedLimit;
        loop.rotationDamping = damping;
        return loop;
    }

    private static Waypoint1 Boat(GameObject boat, string ringName, Vector3 centre, float radius, int markers, float speed)
    {
        var ring = Ring(ringName, centre, radius, markers, 40f);
        return Drive(boat, ring, speed, new Vector3(14f, 10f, 40f), 2.5f);
    }

    private static GameObject PaddleSteamer()
    {
        var boat = new GameObject("PaddleSteamer");
        var t = boat.Transform;
        Models.Box(t, "Hull", new Vector3(0f, 1.5f, 0f), new Vector3(16f, 5f, 58f), HullWhite);
        Models.Box(t, "Cabin", new Vector3(0f, 6.5f, -4f), new Vector3(12f, 5f, 26f), HullRed);
        Models.Cylinder(t, "Funnel", new Vector3(0f, 13f, 4f), 5f, 10f, Funnel);
        PaddleWheel(t, new Vector3(-10f, 4f, 2f));
        PaddleWheel(t, new Vector3(10f, 4f, 2f));
        return boat;
    }

    /// <summary>A wheel of paddles turning about the boat's cross axis.</summary>
    private static void PaddleWheel(Transform boat, Vector3 at)
    {
        var wheel = Models.Group(boat, "PaddleWheel", at);
        wheel.AddComponent<wingrotateX>().speed = 90f;
        Models.Box(wheel.Transform, "Paddles", Vector3.Zero, new Vector3(3f, 15f, 3.4f), HullRed);
    }

    private static GameObject Ferry()
    {
        var boat = new GameObject("Ferry");
        var t = boat.Transform;
        Models.Box(t, "Hull", new Vector3(0f, 2f, 0f), new Vector3(22f, 6f, 70f), Color.FromHex("#2E6FD6"));
        Models.Box(t, "Deck", new Vector3(0f, 8f, 0f), new Vector3(18f, 6f, 44f), HullWhite);
        Models.Box(t, "Bridge", new Vector3(0f, 13f, 12f), new Vector3(14f, 4f, 10f), HullWhite);
        Models.Box(t, "Windows", new Vector3(0f, 13.2f, 17.1f), new Vector3(12f, 2f, 0.4f), Color.FromHex("#26303A"));
        return boat;
    }

    private static GameObject SpeedBoat()
    {
        var boat = new GameObject("SpeedBoat");
        var t = boat.Transform;
        Models.Box(t, "Hull", new Vector3(0f, 1.2f, 0f), new Vector3(9f, 3f, 26f), Color.FromHex("#FF8A1F"));
        Models.Box(t, "Deck", new Vector3(0f, 3f, -3f), new Vector3(7f, 1f, 14f), HullWhite);
        Models.Box(t, "Windscreen", new Vector3(0f, 4.2f, 3f), new Vector3(7f, 2f, 0.6f), Color.FromHex("#26303A"));
        return boat;
    }

    /// <summary>The ring road's paving: from the grass island's edge out to the road's.</summary>
    public const float RingRoadInner = 75f;
    public const float RingRoadOuter = 115f;

    // The taxi runs its eight markers as an octagon with its corners cut: it takes a marker as passed when
    // it comes near, coasts to a stop short of it, and steers for the next from there, so its path lies
    // well inside the markers. Markers at 102, small, with a gentle turn keep its whole body on the
    // paving, about 80 to 112 from the middle.
    private const float TaxiRingRadius = 102f;
    private const int TaxiRingMarkers = 8;
    private const float TaxiMarkerSize = 8f;
    private const float TaxiSpeed = 24f;
    private const float TaxiDamping = 2f;

    /// <summary>A ring road round the plaza's fountain with a taxi going round it.</summary>
    private static Waypoint1 RingRoad(CityBlock plaza)
    {
        var c = plaza.Inner.Center;
        var top = WalkPathBuilder.SidewalkTop + 0.2f;
        var road = Models.Cylinder(null, "RingRoad", new Vector3(c.X, top + 0.1f, c.Z), RingRoadOuter * 2f, 0.2f, Palette.Street);
        road.IsStatic = true;
        var island = Models.Cylinder(null, "RingIsland", new Vector3(c.X, top + 0.15f, c.Z), RingRoadInner * 2f, 0.3f, Palette.Park);
        island.IsStatic = true;
        var ring = Ring("RingRoadMarkers", new Vector3(c.X, top + 0.2f, c.Z), TaxiRingRadius, TaxiRingMarkers, TaxiMarkerSize);
        var car = new GameObject("RingRoadTaxi");
        car.Transform.LocalScale = new Vector3(CarManager.VehicleScale, CarManager.VehicleScale, CarManager.VehicleScale);
        VehicleModels.Body(car.Transform, "taxi_mesh");
        var loop = Drive(car, ring, TaxiSpeed, new Vector3(1.6f, 1.4f, 4f), TaxiDamping);
        return loop;
    }
}
