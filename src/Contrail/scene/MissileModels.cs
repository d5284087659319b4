using Contrail.Engine;

namespace Contrail.Scene;

/// <summary>
/// Models of the fast and water missiles. A fast missile is longer and slimmer than the standard one,
/// with a yellow nose, yellow fins and a big, bright flame; the water missile is teal-trimmed and
/// climbs out of the water to its course as it appears.
/// </summary>
public static class MissileModels
{
    public const float FastLength = 10f;
    public const float WaterLength = 9f;

    private static readonly Color FastFlame = Color.FromHex("#FFE36A");
    private static readonly Color FlameCore = Color.FromHex("#FFFBE0");
    private static readonly Color WaterFlame = Color.FromHex("#6FF0E6");

    /// <summary>Tag, layer, body and trigger of a missile template.</summary>
    public static void DressMissile(GameObject template, float length)
    {
        template.Tag = "Missle";
        template.Layer = SceneLayers.Missiles;
        ThreatParts.Body(template);
        var col = ThreatParts.Ensure<BoxCollider>(template);
        col.IsTrigger = true;
        col.Size = new Vector3(1.6f, 1.6f, length);
    }

    /// <summary>The fast missile: 10 long, yellow-trimmed, with a long bright flame and a warm contrail.</summary>
    public static GameObject BuildFast(GameObject template)
    {
        ThreatParts.ClearChildren(template);
        DressMissile(template, FastLength);
        var model = Models.Group(template.Transform, "Model");
        var m = model.Transform;
        Rocket(m, FastLength, 0.9f, Palette.ExhaustYellow);
        Models.Sphere(m, "Glow", new Vector3(0f, 0f, -4.9f), new Vector3(1.7f), FlameCore, unlit: true);
        var flame = Models.Cone(m, "Exhaust", new Vector3(0f, 0f, -7.2f), 1.6f, 4.4f, FastFlame, ThreatParts.Backward, unlit: true);
        Models.Cone(flame.Transform, "ExhaustCore", new Vector3(0f, -0.2f, 0f), 0.5f, 0.6f, FlameCore, default, unlit: true);
        var trail = ThreatParts.Ensure<TrailRenderer>(template);
        trail.LocalOffset = new Vector3(0f, 0f, -5.4f);
        trail.Time = 1.1f;
        trail.StartWidth = 1.9f;
        trail.EndWidth = 0.3f;
        trail.Color = new Color(1f, 0.93f, 0.7f, 0.75f);
        return model;
    }

    /// <summary>
    /// The water missile: teal trim and flame. Its model starts 260 below and nose-up and climbs to the
    /// missile in 1.4 s, trailing foam, so it seems to rise out of the water behind the aircraft; the
    /// trigger stays with the missile itself, which is what the aircraft can touch.
    /// </summary>
    public static GameObject BuildWater(GameObject template)
    {
        ThreatParts.ClearChildren(template);
        DressMissile(template, WaterLength);
        // the contrail must come up with the model, not start in mid-air
        var rootTrail = template.GetComponent<TrailRenderer>();
        if (rootTrail is not null) rootTrail.Enabled = false;
        var model = Models.Group(template.Transform, "Model");
        var m = model.Transform;
        Rocket(m, WaterLength, 0.85f, Palette.ExhaustTeal);
        var flame = Models.Cone(m, "Exhaust", new Vector3(0f, 0f, -6.2f), 1.4f, 3.2f, WaterFlame, ThreatParts.Backward, unlit: true);
        var trail = flame.AddComponent<TrailRenderer>();
        trail.Time = 1.6f;
        trail.StartWidth = 2.4f;
        trail.EndWidth = 0.5f;
        trail.Color = Palette.Foam.WithAlpha(0.7f);
        var anim = ThreatParts.Ensure<Animation>(template);
        anim.AddClip(new AnimationClip("Rise", WrapMode.Once,
            new AnimationCurve3("Model", AnimatedProperty.LocalPosition,
                new Keyframe(0f, new Vector3(0f, -260f, 60f)), new Keyframe(0.9f, new Vector3(0f, -40f, 10f)), new Keyframe(1.4f, Vector3.Zero)),
            new AnimationCurve3("Model", AnimatedProperty.LocalEulerAngles,
                new Keyframe(0f, new Vector3(-75f, 0f, 0f)), new Keyframe(0.9f, new Vector3(-35f, 0f, 0f)), new Keyframe(1.4f, Vector3.Zero))));
        anim.PlayAutomatically = true;
        return model;
    }

    /// <summary>Body, nose, trim band and fins of a rocket lying along +z.</summary>
    private static void Rocket(Transform m, float length, float diameter, Color trim)
    {
        var body = length * 0.72f;
        Models.Cylinder(m, "Body", new Vector3(0f, 0f, -length * 0.08f), diameter, body, Palette.MissileGrey, ThreatParts.AlongZ);
        Models.Cone(m, "Nose", new Vector3(0f, 0f, body * 0.5f + length * 0.05f), diameter, length * 0.26f, trim, ThreatParts.AlongZ);
        Models.Cylinder(m, "Band", new Vector3(0f, 0f, body * 0.2f), diameter * 1.06f, length * 0.06f, trim, ThreatParts.AlongZ);
        var finZ = -length * 0.08f - body * 0.42f;
        Models.Box(m, "FinsFlat", new Vector3(0f, 0f, finZ), new Vector3(diameter * 3.2f, 0.12f, length * 0.16f), trim);
        Models.Box(m, "FinsUp", new Vector3(0f, 0f, finZ), new Vector3(0.12f, diameter * 3.2f, length * 0.16f), trim);
    }
}
