/*
 * Makes a new helicopter template from nothing and returns its root. The root carries the tag,
 * layer, kinematic body and trigger, while the visible parts hang under "Model", which alone is
 * turned for backward flight. The rotors are groups below the model, each with a spin component of
 * its own, so no animation clip or path is involved.
 */
using Contrail.Engine;

namespace Contrail.Scene;

/// <summary>
/// A helicopter, about 25 long: cabin, glass, tail boom and fin, skids, and spinning main and tail
/// rotors drawn as a half-transparent blur. Tagged "heli", with a trigger and a kinematic body.
/// <paramref name="noseForward"/> false turns the model round for helicopters that fly backwards.
/// </summary>
public static class HelicopterTemplate
{
    public static GameObject Build(string name, Color colour, bool noseForward)
    {
        var root = GameObject.CreateTemplate(name);
        root.Tag = "heli";
        root.Layer = SceneLayers.Helicopters;
        var rb = root.AddComponent<Rigidbody>();
        // Kinematic and without gravity, so forces do not move it and it goes only where code puts
        // it.
        rb.IsKinematic = true;
        rb.UseGravity = false;
        var box = root.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // Centred on the root, the box reaches 12.5 forward and back, so it fits either way round
        // and needs no shift when the model is turned.
        box.Size = new Vector3(9f, 8f, 25f);

        var model = Models.Group(root.Transform, "Model").Transform;
        if (!noseForward) model.LocalRotation = EulerMath.FromEuler(0f, 180f, 0f);
        var alongZ = new Vector3(90f, 0f, 0f);
        Models.Sphere(model, "Cabin", Vector3.Zero, new Vector3(7f, 6.5f, 11f), colour);
        Models.Sphere(model, "Glass", new Vector3(0f, 0.9f, 3.4f), new Vector3(5.2f, 4.2f, 5.6f), Palette.Canopy);
        // The boom is 12 long about z -10, from -16 to -4. The cabin ends at -5.5, so the two
        // overlap and leave no gap.
        Models.Cylinder(model, "TailBoom", new Vector3(0f, 0.9f, -10f), 1.5f, 12f, colour, alongZ);
        Models.Box(model, "TailFin", new Vector3(0f, 2.6f, -15.6f), new Vector3(0.4f, 3.8f, 2.4f), colour);
        Models.Box(model, "SkidLeft", new Vector3(-2.7f, -3.9f, 0f), new Vector3(0.5f, 0.5f, 10f), Palette.HeliBlack);
        Models.Box(model, "SkidRight", new Vector3(2.7f, -3.9f, 0f), new Vector3(0.5f, 0.5f, 10f), Palette.HeliBlack);
        Models.Cylinder(model, "Mast", new Vector3(0f, 3.7f, 0f), 0.8f, 1.8f, Palette.HeliBlack);

        // The mast is 1.8 high about y 3.7, so its top is at 4.6, where the rotor sits.
        var rotor = Models.Group(model, "MainRotor", new Vector3(0f, 4.6f, 0f));
        Models.Box(rotor.Transform, "Blade", Vector3.Zero, new Vector3(26f, 0.2f, 1.3f), Palette.RotorBlur);
        Models.Box(rotor.Transform, "Blade", Vector3.Zero, new Vector3(1.3f, 0.2f, 26f), Palette.RotorBlur);
        Models.Cylinder(rotor.Transform, "Blur", Vector3.Zero, 26f, 0.05f, Palette.RotorBlur.WithAlpha(0.18f));
        // The main rotor keeps the component's own axis and speed; only the tail rotor sets them.
        rotor.AddComponent<RotorSpin>();

        var tail = Models.Group(model, "TailRotor", new Vector3(0.9f, 2.6f, -15.6f));
        Models.Box(tail.Transform, "Blade", Vector3.Zero, new Vector3(0.3f, 4.6f, 0.7f), Palette.RotorBlur);
        var spin = tail.AddComponent<RotorSpin>();
        // The tail rotor stands upright beside the fin, so it turns about x. 1500 degrees a second
        // is a little over four turns.
        spin.Axis = Vector3.UnitX;
        spin.DegreesPerSecond = 1500f;
        root.AddComponent<ShadowCaster>().Radius = 11f;
        return root;
    }
}
