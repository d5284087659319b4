using Contrail.Engine;

namespace Contrail.Scene;

/// <summary>The intro's own models and camera moves.</summary>
public static class IntroModels
{
    /// <summary>A small aircraft whose nose points along its parent's +x (the intro planes fly along their right axis).</summary>
    public static GameObject Aircraft(Transform parent, Color body, Color stripe)
    {
        var model = Models.Group(parent, "Model");
        model.Transform.LocalRotation = EulerMath.FromEuler(0f, 90f, 0f);
        var m = model.Transform;
        Models.Box(m, "Fuselage", Vector3.Zero, new Vector3(3.2f, 3.2f, 20f), body);
        Models.Cone(m, "Nose", new Vector3(0f, 0f, 11.5f), 3.2f, 3f, body, new Vector3(90f, 0f, 0f));
        Models.Box(m, "Canopy", new Vector3(0f, 1.9f, 4.5f), new Vector3(2.2f, 1.3f, 4.5f), Palette.Canopy);
        Models.Box(m, "Wings", new Vector3(0f, -0.2f, 1f), new Vector3(22f, 0.7f, 5f), body);
        Models.Box(m, "WingStripe", new Vector3(0f, 0.2f, 1f), new Vector3(22.2f, 0.2f, 1.2f), stripe);
        Models.Box(m, "Tailplane", new Vector3(0f, 0.4f, -8.5f), new Vector3(8f, 0.5f, 2.6f), body);
        Models.Box(m, "Fin", new Vector3(0f, 2.6f, -8.6f), new Vector3(0.6f, 4f, 2.8f), stripe);
        Models.Cylinder(m, "Exhaust", new Vector3(0f, 0f, -10.4f), 2f, 1.2f, Palette.ExhaustOrange, new Vector3(90f, 0f, 0f), unlit: true);
        return model;
    }

    /// <summary>
    /// A camera move for a rig's child "AnimCamera": at each time the camera stands at a world point and
    /// looks at another. The rig stays at the world origin, so world points are its local points.
    /// </summary>
    public static AnimationClip Shot(string name, params (float Time, Vector3 Eye, Vector3 LookAt)[] keys)
    {
        var positions = new Keyframe[keys.Length];
        var angles = new Keyframe[keys.Length];
        var lastYaw = 0f;
        for (var i = 0; i < keys.Length; i++)
        {
            var (time, eye, at) = keys[i];
            positions[i] = new Keyframe(time, eye);
            var e = EulerMath.ToEuler(VectorMath.LookRotation(at - eye));
            var pitch = e.X > 180f ? e.X - 360f : e.X;
            // keep the yaw continuous so the move turns the short way between keys
            var yaw = i == 0 ? e.Y : lastYaw + Mathf.DeltaAngle(lastYaw, e.Y);
            lastYaw = yaw;
            angles[i] = new Keyframe(time, new Vector3(pitch, yaw, 0f));
        }
        return new AnimationClip(name, WrapMode.ClampForever,
            new AnimationCurve3("AnimCamera", AnimatedProperty.LocalPosition, positions),
            new AnimationCurve3("AnimCamera", AnimatedProperty.LocalEulerAngles, angles));
    }
}
