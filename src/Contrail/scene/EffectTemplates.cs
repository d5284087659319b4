using Contrail.Engine;

namespace Contrail.Scene;

/// <summary>The explosion burst and the pilot's parachute.</summary>
public static class EffectTemplates
{
    /// <summary>
    /// A bright flash, three fireballs, a handful of tumbling debris and smoke puffs; <see cref="ExplosionBurst"/>
    /// moves them. Flash, fire and debris are solid (they hide what is behind them, whatever the drawing
    /// order); only the smoke is see-through.
    /// </summary>
    public static GameObject Explosion()
    {
        var root = GameObject.CreateTemplate("Explosion");
        var t = root.Transform;
        Models.Sphere(t, ExplosionBurst.FlashName, Vector3.Zero, Vector3.One, Palette.ExplosionFlash, unlit: true);
        for (var i = 0; i < ExplosionBurst.FireCount; i++) Models.Sphere(t, ExplosionBurst.FireName, Vector3.Zero, Vector3.One, Palette.ExplosionCore, unlit: true);
        for (var i = 0; i < ExplosionBurst.DebrisCount; i++)
            Models.Box(t, ExplosionBurst.DebrisName, Vector3.Zero, Vector3.One, i % 3 == 0 ? Palette.DebrisHot : Palette.Debris);
        for (var i = 0; i < ExplosionBurst.SmokeCount; i++) Models.Sphere(t, ExplosionBurst.SmokeName, Vector3.Zero, Vector3.One, Palette.Smoke.WithAlpha(0f));
        root.AddComponent<ExplosionBurst>();
        return root;
    }

    /// <summary>
    /// A red and white canopy on four lines over the pilot, about 17 tall. The body falls under gravity
    /// with enough drag to drift down slowly; the parachute's own behaviour holds it at its hanging height.
    /// </summary>
    public static GameObject Parachute()
    {
        var root = GameObject.CreateTemplate("Parachute");
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = 4f;
        rb.Drag = 0.45f;
        rb.UseGravity = true;

        var t = root.Transform;
        Models.Sphere(t, "Canopy", new Vector3(0f, 15f, 0f), new Vector3(16f, 6f, 16f), Palette.AircraftRed);
        Models.Sphere(t, "CanopyBand", new Vector3(0f, 14.6f, 0f), new Vector3(16.3f, 3f, 5f), Palette.AircraftWhite);
        Models.Cylinder(t, "CanopyUnder", new Vector3(0f, 13.2f, 0f), 15.4f, 0.4f, Palette.AircraftWhite);
        var pilot = new Vector3(0f, 3.6f, 0f);
        Line(t, pilot, new Vector3(-6.5f, 13f, -6.5f));
        Line(t, pilot, new Vector3(6.5f, 13f, -6.5f));
        Line(t, pilot, new Vector3(-6.5f, 13f, 6.5f));
        Line(t, pilot, new Vector3(6.5f, 13f, 6.5f));
        Models.Cylinder(t, "Pilot", new Vector3(0f, 1.8f, 0f), 1.7f, 3.4f, Palette.Canopy);
        Models.Sphere(t, "Head", new Vector3(0f, 4.3f, 0f), new Vector3(1.5f, 1.5f, 1.5f), Palette.Buildings[2]);
        Models.Box(t, "Pack", new Vector3(0f, 2.4f, -1f), new Vector3(1.5f, 1.8f, 0.8f), Palette.AircraftRed);
        return root;
    }

    private static void Line(Transform parent, Vector3 from, Vector3 to)
    {
        var d = to - from;
        var len = d.Length();
        var line = Models.Cylinder(parent, "Line", (from + to) * 0.5f, 0.12f, len, Palette.Canopy);
        var dir = d / len;
        var axis = Vector3.Cross(Vector3.UnitY, dir);
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.UnitY, dir), -1f, 1f));
        if (axis.LengthSquared() > 1e-8f) line.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle);
    }
}
