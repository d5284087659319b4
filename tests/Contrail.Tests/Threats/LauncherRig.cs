/*
 * Builds a complete launcher of a chosen class in a ThreatWorld and keeps hold of the parts the
 * tests inspect. Build creates the object tree, adds the launcher component and fills in its
 * references, all inside one build scope. The properties at the end then turn the state of those
 * parts into single answers about mesh visibility and where the missile is.
 */
using Contrail.Engine;

namespace Contrail.Tests.Threats;

/// <summary>A ground launcher as the scene lays one out: figure meshes, rocket, a mount holding the missile and its exhaust.</summary>
internal sealed class LauncherRig
{
    /// <summary>
    /// Build places the missile here and Home compares against it, so both must use this one value.
    /// </summary>
    public static readonly Vector3 MissileLocal = new(0f, 0f, 1.5f);

    public required NinjaLauncher Launcher { get; init; }
    public required GameObject Mount { get; init; }
    public required GameObject Missile { get; init; }
    public required GameObject Exhaust { get; init; }
    public required GameObject Rocket { get; init; }
    public required MeshRenderer[] Meshes { get; init; }
    public required Animation Anim { get; init; }

    /// <summary>
    /// T picks the launcher class, and with it the static fields a test has to read. The rig's root
    /// sits at the given position, which makes that the point to measure aircraft distances from.
    /// </summary>
    public static LauncherRig Build<T>(ThreatWorld w, Vector3 position) where T : NinjaLauncher, new()
    {
        using (w.Runtime.BeginBuild())
        {
            var root = new GameObject(typeof(T).Name);
            root.Transform.Position = position;
            var figure = new GameObject("Figure", root.Transform);
            var figureMesh = figure.AddComponent<MeshRenderer>();
            var arm = new GameObject("Arm", figure.Transform);
            var armMesh = arm.AddComponent<MeshRenderer>();
            var tube = new GameObject("Tube", root.Transform);
            var tubeMesh = tube.AddComponent<MeshRenderer>();
            var rocket = new GameObject("Rocket", root.Transform);
            rocket.AddComponent<MeshRenderer>();
            var mount = new GameObject("Mount", root.Transform);
            mount.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
            var missile = new GameObject("LauncherMissile", mount.Transform) { Tag = "Missle" };
            missile.Transform.LocalPosition = MissileLocal;
            // aimed up and to the north-east by its placement
            missile.Transform.LocalRotation = VectorMath.LookRotation(new Vector3(1f, 1f, 1f));
            missile.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 4f);
            var exhaust = new GameObject("Exhaust", missile.Transform);
            var anim = root.AddComponent<Animation>();
            // The path starts at the root, which holds the Animation, so it has to name both
            // levels: Figure, then Arm.
            anim.AddClip(new AnimationClip("Shoot", WrapMode.Once,
                new AnimationCurve3("Figure/Arm", AnimatedProperty.LocalEulerAngles,
                    new Keyframe(0f, Vector3.Zero), new Keyframe(1f, new Vector3(-90f, 0f, 0f)))));
            var l = root.AddComponent<T>();
            l.mymissile = missile;
            l.particle = exhaust;
            l.ninjaanim = anim;
            l.parentpos = mount;
            l.mymeshcube = figure;
            l.mymeshcube2 = tube;
            l.meshrocket = rocket;
            return new LauncherRig
            {
                Launcher = l, Mount = mount, Missile = missile, Exhaust = exhaust, Rocket = rocket,
                Meshes = new[] { figureMesh, armMesh, tubeMesh }, Anim = anim,
            };
        }
    }

    public bool MeshesShown
    {
        get
        {
            var shown = Rocket.ActiveSelf;
            // The rocket is switched by its active state and the other meshes by their renderers.
            // Asserting that they agree makes a half-shown launcher fail here instead of returning
            // a misleading answer.
            for (var i = 0; i < Meshes.Length; i++) Assert.Equal(shown, Meshes[i].Enabled);
            return shown;
        }
    }

    public bool Attached => Missile.Transform.Parent == Mount.Transform;

    /// <summary>
    /// Needs the right parent as well as the right offset, because a local position alone means
    /// nothing once the missile has left the mount. The small tolerance absorbs float rounding.
    /// </summary>
    public bool Home => Attached && Vector3.Distance(Missile.Transform.LocalPosition, MissileLocal) < 1e-3f;
}
