using Contrail.Engine;

namespace Contrail.Scene;

/// <summary>
/// A missile, about 8 long: a grey body with fins, a glowing exhaust in the colour of its kind and a
/// short contrail. Tagged "Missle", with a trigger and a kinematic body.
/// </summary>
public static class MissileTemplate
{
    public static GameObject Build(string name, Color exhaust, Color nose)
    {
        var root = GameObject.CreateTemplate(name);
        root.Tag = "Missle";
        root.Layer = SceneLayers.Missiles;
        var rb = root.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        var box = root.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(1.6f, 1.6f, 8f);

        var t = root.Transform;
        var alongZ = new Vector3(90f, 0f, 0f);
        var back = new Vector3(-90f, 0f, 0f);
        Models.Cylinder(t, "Body", Vector3.Zero, 0.9f, 5.6f, Palette.MissileGrey, alongZ);
        Models.Cone(t, "Nose", new Vector3(0f, 0f, 3.6f), 0.9f, 1.6f, nose, alongZ);
        Models.Cylinder(t, "Band", new Vector3(0f, 0f, 1.9f), 0.95f, 0.4f, nose, alongZ);
        Models.Box(t, "FinsFlat", new Vector3(0f, 0f, -2.3f), new Vector3(2.6f, 0.12f, 1.1f), Palette.MissileDark);
        Models.Box(t, "FinsUp", new Vector3(0f, 0f, -2.3f), new Vector3(0.12f, 2.6f, 1.1f), Palette.MissileDark);
        Models.Sphere(t, "Glow", new Vector3(0f, 0f, -3f), new Vector3(1.3f, 1.3f, 1.3f), exhaust.WithAlpha(0.85f), unlit: true);
        Models.Cone(t, "Exhaust", new Vector3(0f, 0f, -4.1f), 0.9f, 2.4f, exhaust, back, unlit: true);

        var trail = root.AddComponent<TrailRenderer>();
        trail.LocalOffset = new Vector3(0f, 0f, -3.4f);
        trail.Time = 1.4f;
        trail.StartWidth = 1.5f;
        trail.EndWidth = 0.2f;
        trail.Color = new Color(0.95f, 0.95f, 0.95f, 0.6f);
        // chased from off-screen, a missile is shown by an arrow at the edge in its exhaust colour
        root.AddComponent<EdgeMarker>().Color = exhaust;
        root.AddComponent<ShadowCaster>().Radius = 3.5f;
        return root;
    }
}
