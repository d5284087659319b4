using Contrail.Engine;

namespace Contrail.Scene;

/// <summary>
/// A ground launcher's figure: a crouching ninja with a launcher tube on its shoulder, a crate with a
/// spare rocket, and the missile in the tube's mouth. Its "Shoot" clip is keyframed poses of the
/// figure's parts: it shoulders the tube by 0.5 s, kicks back as the missile leaves at 0.6 s and is
/// aiming again at 0.7 s, the pose the launcher freezes it in while it waits.
/// </summary>
public sealed class LauncherFigure
{
    public const string ShootClip = "Shoot";
    public const float Scale = 2.2f;

    private static readonly Color Cloth = Color.FromHex("#2B2D31");
    private static readonly Color Band = Color.FromHex("#D8342C");
    private static readonly Color Skin = Color.FromHex("#E0B48C");
    private static readonly Color Tube = Color.FromHex("#5E6B4F");
    private static readonly Color Crate = Color.FromHex("#8A6A44");
    private static readonly Color Hull = Color.FromHex("#C9CDD2");
    private static readonly Color Warhead = Color.FromHex("#D8342C");
    private static readonly Color Flame = Color.FromHex("#FF8A1F");

    public required GameObject Root { get; init; }
    public required GameObject Figure { get; init; }
    public required GameObject Launcher { get; init; }
    public required GameObject Rocket { get; init; }
    public required GameObject Mount { get; init; }
    public required GameObject Missile { get; init; }
    public required GameObject Exhaust { get; init; }
    public required Animation Animation { get; init; }

    /// <summary>
    /// Builds a launcher at <paramref name="position"/> facing <paramref name="yawDegrees"/>, its tube and
    /// missile pitched up by <paramref name="pitchDegrees"/>. When <paramref name="missileInTube"/> is false
    /// the missile is left out (the intro launcher's missile is an object of its own).
    /// </summary>
    public static LauncherFigure Build(string name, Vector3 position, float yawDegrees, float pitchDegrees, bool missileInTube = true)
    {
        var root = new GameObject(name);
        root.Transform.Position = position;
        root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * Mathf.Deg2Rad);
        root.Transform.LocalScale = new Vector3(Scale);
        var r = root.Transform;

        var figure = Models.Group(r, "Figure", Vector3.Zero);
        var f = figure.Transform;
        Leg(f, "LegL", -1.2f);
        Leg(f, "LegR", 1.2f);
        var torso = Models.Group(f, "Torso", new Vector3(0f, 6.4f, 0f));
        Models.Part(torso.Transform, "Chest", Mesh.Cube, new Vector3(0f, 3f, 0f), new Vector3(4.2f, 6f, 2.4f), Cloth);
        Models.Part(torso.Transform, "Belt", Mesh.Cube, new Vector3(0f, 0.4f, 0f), new Vector3(4.4f, 0.6f, 2.6f), Band);
        var head = Models.Group(torso.Transform, "Head", new Vector3(0f, 6.2f, 0f));
        Models.Part(head.Transform, "Hood", Mesh.Sphere, new Vector3(0f, 1.4f, 0f), new Vector3(2.8f), Cloth);
        Models.Part(head.Transform, "Eyes", Mesh.Cube, new Vector3(0f, 1.6f, 1.15f), new Vector3(1.9f, 0.5f, 0.6f), Skin);
        Models.Part(head.Transform, "Headband", Mesh.Cylinder, new Vector3(0f, 2.1f, 0f), new Vector3(2.95f, 0.45f, 2.95f), Band);
        Models.Part(head.Transform, "Tail", Mesh.Cube, new Vector3(0.3f, 2.0f, -1.7f), new Vector3(0.3f, 0.3f, 1.4f), Band);
        ArmPart(torso.Transform, "ArmR", 2.6f);
        ArmPart(torso.Transform, "ArmL", -2.6f);

        // the tube lies on the right shoulder along the aim
        var aim = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -pitchDegrees * Mathf.Deg2Rad);
        var shoulder = new Vector3(2.2f, 12.4f, 0.4f);
        var launcher = ThreatParts.Pivot(r, "Launcher", shoulder, aim);
        Models.Part(launcher.Transform, "Tube", Mesh.Cylinder, new Vector3(0f, 0f, 0.8f), new Vector3(1.7f, 8f, 1.7f), Tube, ThreatParts.AlongZ);
        Models.Part(launcher.Transform, "Muzzle", Mesh.Cylinder, new Vector3(0f, 0f, 4.7f), new Vector3(2f, 0.5f, 2f), Cloth, ThreatParts.AlongZ);
        Models.Part(launcher.Transform, "Sight", Mesh.Cube, new Vector3(-1.1f, 0.6f, 1.6f), new Vector3(0.5f, 0.8f, 1.2f), Cloth);
        Models.Part(launcher.Transform, "Grip", Mesh.Cube, new Vector3(0f, -1.2f, 0.6f), new Vector3(0.5f, 1.6f, 0.5f), Cloth);

        var rocket = Models.Group(r, "SpareRocket", new Vector3(-4.5f, 0f, -1.5f));
        Models.Part(rocket.Transform, "Crate", Mesh.Cube, new Vector3(0f, 1.1f, 0f), new Vector3(3.4f, 2.2f, 6.4f), Crate);
        Models.Part(rocket.Transform, "Body", Mesh.Cylinder, new Vector3(0f, 2.9f, -0.4f), new Vector3(1.1f, 4.6f, 1.1f), Hull, ThreatParts.AlongZ);
        Models.Part(rocket.Transform, "Tip", Mesh.Cone, new Vector3(0f, 2.9f, 2.6f), new Vector3(1.1f, 1.4f, 1.1f), Warhead, ThreatParts.AlongZ);

        // the mount is not part of the figure's meshes, so hiding the figure never hides a missile in flight
        var mount = ThreatParts.Pivot(r, "MissileMount", shoulder, aim);
        var missile = MissileInTube(mount.Transform, missileInTube);
        var exhaust = missile.Transform.Find("Exhaust")!.GameObject;

        var anim = root.AddComponent<Animation>();
        anim.AddClip(ShootPoses());
        return new LauncherFigure
        {
            Root = root, Figure = figure, Launcher = launcher, Rocket = rocket, Mount = mount,
            Missile = missile, Exhaust = exhaust, Animation = anim,
        };
    }

    /// <summary>The missile, 7 long, in the tube's mouth; with a solid collider so the aircraft feels it.</summary>
    private static GameObject MissileInTube(Transform mount, bool inTube)
    {
        var missile = new GameObject("LauncherMissile", mount);
        missile.Transform.LocalPosition = new Vector3(0f, 0f, 4.2f);
        missile.Transform.LocalRotation = Quaternion.Identity;
        var m = missile.Transform;
        Models.Part(m, "Body", Mesh.Cylinder, Vector3.Zero, new Vector3(1.2f, 5f, 1.2f), Hull, ThreatParts.AlongZ);
        Models.Part(m, "Warhead", Mesh.Cone, new Vector3(0f, 0f, 3.2f), new Vector3(1.2f, 1.6f, 1.2f), Warhead, ThreatParts.AlongZ);
        Models.Part(m, "Fins", Mesh.Cube, new Vector3(0f, 0f, -2.2f), new Vector3(3f, 0.15f, 1f), Hull);
        Models.Part(m, "FinsV", Mesh.Cube, new Vector3(0f, 0f, -2.2f), new Vector3(0.15f, 3f, 1f), Hull);
        var box = missile.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.6f, 1.6f, 7.6f);
        var exhaust = Models.Group(m, "Exhaust", new Vector3(0f, 0f, -2.6f));
        Models.Part(exhaust.Transform, "Flame", Mesh.Cone, new Vector3(0f, 0f, -1.2f), new Vector3(1.3f, 2.6f, 1.3f), Flame,
            ThreatParts.Backward, unlit: true);
        var smoke = exhaust.AddComponent<TrailRenderer>();
        smoke.Time = 1.2f;
        smoke.StartWidth = 2f;
        smoke.EndWidth = 5f;
        smoke.Color = new Color(0.85f, 0.85f, 0.85f, 0.6f);
        exhaust.SetActive(false);
        // an intro missile stands on its own beside the figure, where the tube would hold it
        if (!inTube) missile.Transform.SetParent(null, true);
        return missile;
    }

    private static void Leg(Transform figure, string name, float x)
    {
        var hip = Models.Group(figure, name, new Vector3(x, 6.6f, 0f));
        Models.Part(hip.Transform, "Thigh", Mesh.Cube, new Vector3(0f, -3.3f, 0f), new Vector3(1.5f, 6.6f, 1.6f), Cloth);
        Models.Part(hip.Transform, "Foot", Mesh.Cube, new Vector3(0f, -6.4f, 0.5f), new Vector3(1.6f, 0.5f, 2.6f), Cloth);
    }

    private static void ArmPart(Transform torso, string name, float x)
    {
        var shoulder = Models.Group(torso, name, new Vector3(x, 5.6f, 0f));
        Models.Part(shoulder.Transform, "Sleeve", Mesh.Cube, new Vector3(0f, -2.4f, 0f), new Vector3(1.3f, 4.8f, 1.3f), Cloth);
        Models.Part(shoulder.Transform, "Hand", Mesh.Sphere, new Vector3(0f, -5.1f, 0f), new Vector3(1.1f), Skin);
    }

    /// <summary>Rest, shoulder the tube, the kick of the launch, then aim and settle.</summary>
    public static AnimationClip ShootPoses()
    {
        var rest = Vector3.Zero;
        return new AnimationClip(ShootClip, WrapMode.Once,
            new AnimationCurve3("Figure", AnimatedProperty.LocalPosition,
                new Keyframe(0f, rest), new Keyframe(0.45f, new Vector3(0f, -0.9f, 0f)), new Keyframe(1.6f, new Vector3(0f, -0.9f, 0f))),
            new AnimationCurve3("Figure/Torso", AnimatedProperty.LocalEulerAngles,
                new Keyframe(0f, rest), new Keyframe(0.45f, new Vector3(10f, 0f, 0f)), new Keyframe(0.6f, new Vector3(10f, 0f, 0f)),
                new Keyframe(0.63f, new Vector3(-12f, 0f, 0f)), new Keyframe(0.7f, new Vector3(8f, 0f, 0f)), new Keyframe(1.6f, new Vector3(6f, 0f, 0f))),
            new AnimationCurve3("Figure/Torso/Head", AnimatedProperty.LocalEulerAngles,
                new Keyframe(0f, rest), new Keyframe(0.45f, new Vector3(-8f, 12f, 0f)), new Keyframe(0.63f, new Vector3(-18f, 12f, 0f)),
                new Keyframe(0.7f, new Vector3(-8f, 12f, 0f)), new Keyframe(1.6f, new Vector3(-6f, 8f, 0f))),
            new AnimationCurve3("Figure/Torso/ArmR", AnimatedProperty.LocalEulerAngles,
                new Keyframe(0f, rest), new Keyframe(0.45f, new Vector3(-150f, 0f, 10f)), new Keyframe(0.6f, new Vector3(-150f, 0f, 10f)),
                new Keyframe(0.63f, new Vector3(-170f, 0f, 18f)), new Keyframe(0.7f, new Vector3(-150f, 0f, 10f)), new Keyframe(1.6f, new Vector3(-145f, 0f, 8f))),
            new AnimationCurve3("Figure/Torso/ArmL", AnimatedProperty.LocalEulerAngles,
                new Keyframe(0f, rest), new Keyframe(0.45f, new Vector3(-80f, -35f, 0f)), new Keyframe(0.6f, new Vector3(-80f, -35f, 0f)),
                new Keyframe(0.63f, new Vector3(-95f, -35f, 0f)), new Keyframe(0.7f, new Vector3(-80f, -35f, 0f)), new Keyframe(1.6f, new Vector3(-78f, -32f, 0f))),
            new AnimationCurve3("Figure/LegL", AnimatedProperty.LocalEulerAngles,
                new Keyframe(0f, rest), new Keyframe(0.45f, new Vector3(-25f, 0f, 0f)), new Keyframe(1.6f, new Vector3(-25f, 0f, 0f))),
            new AnimationCurve3("Figure/LegR", AnimatedProperty.LocalEulerAngles,
                new Keyframe(0f, rest), new Keyframe(0.45f, new Vector3(20f, 0f, 0f)), new Keyframe(1.6f, new Vector3(20f, 0f, 0f))));
    }

    /// <summary>Puts a launcher behaviour on the figure and points its fields at the figure's parts.</summary>
    public T Arm<T>() where T : NinjaLauncher, new()
    {
        var l = Root.AddComponent<T>();
        l.mymissile = Missile;
        l.particle = Exhaust;
        l.ninjaanim = Animation;
        l.parentpos = Mount;
        l.mymeshcube = Figure;
        l.mymeshcube2 = Launcher;
        l.meshrocket = Rocket;
        return l;
    }
}
