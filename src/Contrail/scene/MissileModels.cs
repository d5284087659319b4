using Contrail.Engine;

namespace Contrail.Scene;

/// <summary>
/// Models of the fast and water missiles. A fast missile is longer and slimmer than the standard one,
/// with a yellow nose, yellow fins and a big bright exhaust; the water missile is teal-trimmed and
/// climbs out of the water to its course as it appears.
/// </summary>
public static class MissileModels
{
    private static readonly Color Hull = Color.FromHex("#C9CDD2");
    private static readonly Color FastTrim = Color.FromHex("#F2C230");
    private static readonly Color FastFlame = Color.FromHex("#FFE36A");
    private static readonly Color FastCore = Color.FromHex("#FFFBE0");
    private static readonly Color WaterTrim = Color.FromHex("#2BB3B1");
    private static readonly Color WaterFlame = Color.FromHex("#6FF0E6");
    private static readonly Color Foam = Color.FromHex("#E6F3FA");

    /// <summary>Puts the missile parts (tag, body, trigger, model) on a template that carries a missile behaviour.</summary>
    public static void DressMissile(GameObject template, float length)
    {
        template.Tag = "Missle";
        ThreatParts.Body(template);
        var col = ThreatParts.Ensure<BoxCollider>(template);
        col.IsTrigger = true;
        col.Size = new Vector3(1.6f, 1.6f, length);
    }

    /// <summary>The fast missile: 10 long, yellow-trimmed, with a long bright flame and a short smoke trail.</summary>
    public static GameObject BuildFast(GameObject template)
    {
        ThreatParts.ClearChildren(template);
        DressMissile(template, 10f);
        var model = ThreatParts.Group(template.Transform, "Model", Vector3.Zero);
        Rocket(model.Transform, 10f, 0.9f, FastTrim);
        var flame = ThreatParts.Part(model.Transform, "Exhaust", Mesh.Cone, new Vector3(0f, 0f, -6.6f), new Vector3(1.5f, 3.6f, 1.5f), FastFlame,
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f), unlit: true);
        ThreatParts.Part(model.Transform, "ExhaustCore", Mesh.Sphere, new Vector3(0f, 0f, -5.2f), new Vector3(1.4f), FastCore, unlit: true);
        var trail = flame.AddComponent<TrailRenderer>();
        trail.Time = 0.6f;
        trail.StartWidth = 1.6f;
        trail.EndWidth = 0.2f;
        trail.Color = new Color(1f, 0.95f, 0.75f, 0.75f);
        return model;
    }

    /// <summary>
    /// The water missile: teal trim and flame. Its model starts 260 below and nose-up and climbs to the
    /// missile in 1.4 s, leaving a foam trail, so it seems to rise out of the water behind the aircraft.
    /// </summary>
    public static GameObject BuildWater(GameObject template)
    {
        ThreatParts.ClearChildren(template);
        DressMissile(template, 9f);
        var model = ThreatParts.Group(template.Transform, "Model", Vector3.Zero);
        Rocket(model.Transform, 9f, 0.85f, WaterTrim);
        var flame = ThreatParts.Part(model.Transform, "Exhaust", Mesh.Cone, new Vector3(0f, 0f, -5.8f), new Vector3(1.3f, 2.8f, 1.3f), WaterFlame,
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f), unlit: true);
        var trail = flame.AddComponent<TrailRenderer>();
        trail.Time = 1.6f;
        trail.StartWidth = 2.2f;
        trail.EndWidth = 0.4f;
        trail.Color = Foam.WithAlpha(0.7f);
        var anim = template.AddComponent<Animation>();
        anim.AddClip(new AnimationClip("Rise", WrapMode.Once,
            new AnimationCurve3("Model", AnimatedProperty.LocalPosition,
                new Keyframe(0f, new Vector3(0f, -260f, 60f)), new Keyframe(0.9f, new Vector3(0f, -40f, 10f)), new Keyframe(1.4f, Vector3.Zero)),
            new AnimationCurve3("Model", AnimatedProperty.LocalEulerAngles,
                new Keyframe(0f, new Vector3(-75f, 0f, 0f)), new Keyframe(0.9f, new Vector3(-35f, 0f, 0f)), new Keyframe(1.4f, Vector3.Zero))));
        anim.PlayAutomatically = true;
        return model;
    }

    /// <summary>Body, nose, trim band and four fins of a rocket lying along +z.</summary>
    private static void Rocket(Transform parent, float length, float diameter, Color trim)
    {
        var body = length * 0.72f;
        ThreatParts.Part(parent, "Body", Mesh.Cylinder, new Vector3(0f, 0f, -length * 0.08f), new Vector3(diameter, body, diameter), Hull, ThreatParts.AlongZ);
        ThreatParts.Part(parent, "Nose", Mesh.Cone, new Vector3(0f, 0f, body * 0.5f + length * 0.05f), new Vector3(diameter, length * 0.26f, diameter), trim, ThreatParts.AlongZ);
        ThreatParts.Part(parent, "Band", Mesh.Cylinder, new Vector3(0f, 0f, body * 0.2f), new Vector3(diameter * 1.06f, length * 0.06f, diameter * 1.06f), trim, ThreatParts.AlongZ);
        var finZ = -length * 0.08f - body * 0.42f;
        ThreatParts.Part(parent, "FinH", Mesh.Cube, new Vector3(0f, 0f, finZ), new Vector3(diameter * 3.2f, 0.12f, length * 0.16f), trim);
        ThreatParts.Part(parent, "FinV", Mesh.Cube, new Vector3(0f, 0f, finZ), new Vector3(0.12f, diameter * 3.2f, length * 0.16f), trim);
    }
}
