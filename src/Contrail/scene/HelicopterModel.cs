/*
 * Turns a template it is given into a helicopter: it clears the children, sets up the tag, layer,
 * body and trigger on the root, then builds the visible parts under a child named "Model". Only
 * that child is turned for backward flight, so the root keeps its axes and the trigger has to be
 * shifted to match. The two rotors are groups of their own, turned by an animation on the root
 * that finds them by path. The group and path names must therefore stay in step.
 */
using Contrail.Engine;

namespace Contrail.Scene;

/// <summary>
/// A low-poly helicopter about 25 long: body, glazed cockpit, tail boom and fin, skids, a main rotor
/// and a tail rotor that spin by a looping clip of the engine's animation player.
/// </summary>
public static class HelicopterModel
{
    /// <summary>
    /// The two public colours can be passed in as the hull; the private ones below are the same on
    /// any helicopter built here.
    /// </summary>
    public static readonly Color Green = Color.FromHex("#4E7D3A");
    public static readonly Color Black = Color.FromHex("#2B2D31");
    private static readonly Color Glass = Color.FromHex("#2A3440");
    private static readonly Color Metal = Color.FromHex("#3A3D42");
    private static readonly Color Blur = Color.FromHex("#DDDDDD").WithAlpha(0.5f);
    private static readonly Color Light = Color.FromHex("#FF3B30");

    /// <summary>
    /// Dresses a helicopter template: tag "heli", a kinematic body, a trigger box and the model.
    /// <paramref name="noseForward"/> false turns the model round, for helicopters that fly backwards.
    /// </summary>
    public static GameObject Build(GameObject template, Color hull, bool noseForward)
    {
        // Clearing comes before any part is added, as it would otherwise take the new model away
        // too.
        ThreatParts.ClearChildren(template);
        template.Tag = "heli";
        // on their own layer, the only one a blast meets
        template.Layer = MissileBlast.HelicopterLayer;
        ThreatParts.Body(template);
        var col = ThreatParts.Ensure<BoxCollider>(template);
        // A trigger reports overlaps without pushing other bodies away.
        col.IsTrigger = true;
        col.Size = new Vector3(7f, 7f, 24f);
        // The long tail puts the middle of the model behind the root. The box belongs to the root
        // and does not turn with the model, so the shift changes sign: it spans z -14 to 10 nose
        // forward, and -10 to 14 when turned round.
        col.Center = new Vector3(0f, 0.5f, noseForward ? -2f : 2f);

        // Half a turn about the vertical axis swaps nose and tail, and left and right, while
        // keeping the model upright.
        var model = ThreatParts.Group(template.Transform, "Model", Vector3.Zero,
            noseForward ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        var m = model.Transform;
        ThreatParts.Part(m, "Cabin", Mesh.Sphere, new Vector3(0f, 0f, 1f), new Vector3(6f, 5.6f, 10f), hull);
        ThreatParts.Part(m, "Cockpit", Mesh.Sphere, new Vector3(0f, 0.6f, 3.8f), new Vector3(4.6f, 3.6f, 4.6f), Glass);
        ThreatParts.Part(m, "Engine", Mesh.Cube, new Vector3(0f, 3f, -0.5f), new Vector3(3f, 1.4f, 5f), hull);
        // The 11 is the boom's length, given on the cylinder's own y axis and laid along z by the
        // rotation.
        ThreatParts.Part(m, "TailBoom", Mesh.Cylinder, new Vector3(0f, 1f, -8.5f), new Vector3(1.3f, 11f, 1.3f), hull, ThreatParts.AlongZ);
        ThreatParts.Part(m, "TailFin", Mesh.Cube, new Vector3(0f, 2.6f, -13.6f), new Vector3(0.3f, 3.6f, 2f), hull);
        ThreatParts.Part(m, "Stabiliser", Mesh.Cube, new Vector3(0f, 1f, -12.4f), new Vector3(4f, 0.2f, 1.2f), hull);
        ThreatParts.Part(m, "SkidLeft", Mesh.Cube, new Vector3(-2.4f, -3.4f, 1f), new Vector3(0.35f, 0.35f, 9f), Metal);
        ThreatParts.Part(m, "SkidRight", Mesh.Cube, new Vector3(2.4f, -3.4f, 1f), new Vector3(0.35f, 0.35f, 9f), Metal);
        ThreatParts.Part(m, "StrutFront", Mesh.Cube, new Vector3(0f, -2.6f, 3f), new Vector3(5f, 0.3f, 0.3f), Metal);
        ThreatParts.Part(m, "StrutBack", Mesh.Cube, new Vector3(0f, -2.6f, -1f), new Vector3(5f, 0.3f, 0.3f), Metal);
        // Unlit, so the beacon keeps its red whatever the light in the scene.
        ThreatParts.Part(m, "Beacon", Mesh.Sphere, new Vector3(0f, 4.1f, -1.5f), new Vector3(0.6f), Light, unlit: true);

        // The group's origin is the point the rotor turns about, so the hub, blades and disc are
        // centred on it. The half-transparent disc is as wide as the blades are long, 24, and
        // covers the area they sweep.
        var rotor = ThreatParts.Group(m, "MainRotor", new Vector3(0f, 4.3f, 0f));
        ThreatParts.Part(rotor.Transform, "Hub", Mesh.Cylinder, Vector3.Zero, new Vector3(1f, 0.6f, 1f), Metal);
        ThreatParts.Part(rotor.Transform, "BladeA", Mesh.Cube, Vector3.Zero, new Vector3(24f, 0.15f, 1f), Metal);
        ThreatParts.Part(rotor.Transform, "BladeB", Mesh.Cube, Vector3.Zero, new Vector3(1f, 0.15f, 24f), Metal);
        ThreatParts.Part(rotor.Transform, "Disc", Mesh.Cylinder, Vector3.Zero, new Vector3(24f, 0.05f, 24f), Blur);

        // Set 0.5 to the side, clear of the fin, which is only 0.15 thick on either side of its
        // middle. This rotor turns about x, so its blades are thin in x and long in y and z.
        var tail = ThreatParts.Group(m, "TailRotor", new Vector3(0.5f, 2.6f, -13.8f));
        ThreatParts.Part(tail.Transform, "BladeA", Mesh.Cube, Vector3.Zero, new Vector3(0.12f, 5f, 0.5f), Metal);
        ThreatParts.Part(tail.Transform, "BladeB", Mesh.Cube, Vector3.Zero, new Vector3(0.12f, 0.5f, 5f), Metal);
        ThreatParts.Part(tail.Transform, "Disc", Mesh.Cylinder, Vector3.Zero, new Vector3(5f, 0.04f, 5f), Blur, ThreatParts.AlongX);

        var anim = ThreatParts.Ensure<Animation>(template);
        // The paths start at the template, which holds the animation, and must match the group
        // names above. The main rotor goes through 360 degrees in 0.6 seconds, 600 a second, and
        // its last key is the same pose as its first, so the loop shows no jump.
        anim.AddClip(new AnimationClip("Rotors", WrapMode.Loop,
            new AnimationCurve3("Model/MainRotor", AnimatedProperty.LocalEulerAngles,
                new Keyframe(0f, Vector3.Zero), new Keyframe(0.2f, new Vector3(0f, 120f, 0f)), new Keyframe(0.4f, new Vector3(0f, 240f, 0f)), new Keyframe(0.6f, new Vector3(0f, 360f, 0f))),
            new AnimationCurve3("Model/TailRotor", AnimatedProperty.LocalEulerAngles,
                new Keyframe(0f, Vector3.Zero), new Keyframe(0.1f, new Vector3(120f, 0f, 0f)), new Keyframe(0.2f, new Vector3(240f, 0f, 0f)), new Keyframe(0.3f, new Vector3(360f, 0f, 0f)))));
        anim.PlayAutomatically = true;
        // The caller gets the model group, not the template it passed in, so parts added to it
        // turn with the model.
        return model;
    }
}
