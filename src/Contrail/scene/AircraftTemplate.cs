/*
 * Assembles the aircraft's object tree in code and hands back its root as a template. Build puts
 * the physics on the root and a second trigger on a child, then fills the Model group with simple
 * shapes, the flame and the trails. Model and Flame later find their parts by the names Build gave
 * them, so the names must change in both places.
 */
using Contrail.Engine;

namespace Contrail.Scene;

/// <summary>
/// The player's aircraft, about 20 long: white with red stripes and a dark canopy. The root carries
/// the kinematic body and the trigger that meets the scenery, helicopters and alert zones; the child
/// "Plane_Body" is the body the missiles test for; "Model" is the visible model that banks, with the
/// booster flame and two wingtip contrails.
/// </summary>
public static class AircraftTemplate
{
    /// <summary>
    /// The width of 17 equals the span of the Wings box; both triggers share this size.
    /// </summary>
    public static readonly Vector3 ColliderSize = new(17f, 4f, 20f);

    public static GameObject Build(Vector3 position, Quaternion rotation)
    {
        var root = GameObject.CreateTemplate("AeroPlane");
        root.Layer = SceneLayers.Aircraft;
        root.Transform.LocalPosition = position;
        root.Transform.LocalRotation = rotation;
        var rb = root.AddComponent<Rigidbody>();
        // Kinematic and without gravity: code moves the aircraft, and physics forces do not.
        rb.IsKinematic = true;
        rb.UseGravity = false;
        var trigger = root.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = ColliderSize;

        // A separate child because an object has one layer, and this box needs a different one
        // from the root's trigger.
        var body = new GameObject("Plane_Body", root.Transform) { Layer = SceneLayers.PlaneBody };
        var bodyBox = body.AddComponent<BoxCollider>();
        bodyBox.IsTrigger = true;
        bodyBox.Size = ColliderSize;

        var model = Models.Group(root.Transform, "Model").Transform;
        var white = Palette.AircraftWhite;
        var red = Palette.AircraftRed;
        // Opposite quarter turns about x, so the nose cone and the tail cone point away from each
        // other.
        var alongZ = new Vector3(90f, 0f, 0f);
        var back = new Vector3(-90f, 0f, 0f);
        Models.Cylinder(model, "Fuselage", Vector3.Zero, 2.8f, 13f, white, alongZ);
        Models.Cone(model, "Nose", new Vector3(0f, 0f, 8.5f), 2.8f, 4f, white, alongZ);
        Models.Cone(model, "TailCone", new Vector3(0f, 0f, -8f), 2.8f, 3f, white, back);
        // The stripes are slightly wider than the 2.8 fuselage, so their surface shows instead of
        // coinciding with it.
        Models.Cylinder(model, "StripeFront", new Vector3(0f, 0f, 5f), 2.95f, 1.1f, red, alongZ);
        Models.Cylinder(model, "StripeBack", new Vector3(0f, 0f, -4.5f), 2.95f, 0.8f, red, alongZ);
        Models.Sphere(model, "Canopy", new Vector3(0f, 1.25f, 3f), new Vector3(1.9f, 1.5f, 4.6f), Palette.Canopy);
        Models.Box(model, "Wings", new Vector3(0f, -0.4f, 0.3f), new Vector3(17f, 0.5f, 4.2f), white);
        Models.Box(model, "WingTipLeft", new Vector3(-7.6f, -0.4f, 0.3f), new Vector3(1.9f, 0.56f, 4.26f), red);
        Models.Box(model, "WingTipRight", new Vector3(7.6f, -0.4f, 0.3f), new Vector3(1.9f, 0.56f, 4.26f), red);
        // The wing's top is at -0.4 + 0.25 = -0.15 and the stripe spans -0.17 to -0.07, so it is
        // sunk a little and stands 0.08 proud.
        Models.Box(model, "WingStripe", new Vector3(0f, -0.12f, -0.9f), new Vector3(12f, 0.1f, 0.7f), red);
        Models.Box(model, "Fin", new Vector3(0f, 2.1f, -7.4f), new Vector3(0.45f, 3.6f, 3.0f), red);
        Models.Box(model, "Stabiliser", new Vector3(0f, 0.3f, -7.6f), new Vector3(7f, 0.4f, 2.2f), white);
        Models.Cylinder(model, "Nozzle", new Vector3(0f, 0f, -9.8f), 1.7f, 1.2f, Palette.Canopy, alongZ);

        var flame = Models.Cone(model, "BoosterFlame", new Vector3(0f, 0f, -13.4f), 1.9f, 6f, Palette.ExhaustOrange, back, unlit: true);
        // Parented to the flame, so it follows when the flame is moved or hidden, and its position
        // is in the flame's own space.
        Models.Cone(flame.Transform, "FlameCore", new Vector3(0f, -0.15f, 0f), 0.55f, 0.7f, Palette.ExplosionCore, default, unlit: true);

        Contrail(model, "ContrailLeft", new Vector3(-8.4f, -0.4f, -1.4f));
        Contrail(model, "ContrailRight", new Vector3(8.4f, -0.4f, -1.4f));
        // what the off-screen arrows measure closeness to
        root.AddComponent<EdgeMarker>().Focus = true;
        root.AddComponent<ShadowCaster>().Radius = 10f;
        return root;
    }

    private static void Contrail(Transform model, string name, Vector3 at)
    {
        var go = new GameObject(name, model);
        go.Transform.LocalPosition = at;
        var trail = go.AddComponent<TrailRenderer>();
        trail.Time = 2f;
        trail.StartWidth = 2.2f;
        trail.EndWidth = 0.4f;
        trail.Color = Palette.Contrail;
    }

    public static GameObject Model(GameObject aircraft) => aircraft.Transform.Find("Model")!.GameObject;

    /// <summary>
    /// The path goes through Model, so moving the flame elsewhere in the tree breaks this lookup.
    /// </summary>
    public static GameObject Flame(GameObject aircraft) => aircraft.Transform.Find("Model/BoosterFlame")!.GameObject;
}
