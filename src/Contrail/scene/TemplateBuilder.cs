using Contrail.Engine;

namespace Contrail.Scene;

/// <summary>
/// Makes every template the run clones: the aircraft (placed where the first aircraft starts), the
/// homing missiles, the fast and water missiles, the four helicopters, the explosion and the
/// parachute. Only looks and physics are made here; the run wiring and the threats add behaviours.
/// </summary>
public static class TemplateBuilder
{
    public static readonly string[] MissileNames = { "Missile", "Missile1", "Missilefast", "Missilefast11", "Missilefast22", "Missilefast33", "Missilewater" };
    public static readonly string[] HelicopterNames = { "HelicopterGreen", "Helicopterblack1", "HelicopterGreenfollow", "Helicopterblackfollow" };

    public static void Build(SceneContext ctx)
    {
        var start = ctx.City.SpawnPoints.Count > 0 ? ctx.City.SpawnPoints[0] : new CitySpawn(0, new Vector3(0f, CityLayout.SpawnHeight, 0f), 0f);
        Add(ctx, AircraftTemplate.Build(start.Position, start.Rotation));

        Add(ctx, MissileTemplate.Build("Missile", Palette.ExhaustOrange, Palette.MissileDark));
        // the slower homing missile wears a red nose so players learn to tell it apart
        Add(ctx, MissileTemplate.Build("Missile1", Palette.ExhaustOrange, Palette.AircraftRed));
        Add(ctx, MissileTemplate.Build("Missilefast", Palette.ExhaustYellow, Palette.ExhaustYellow));
        Add(ctx, MissileTemplate.Build("Missilefast11", Palette.ExhaustYellow, Palette.MissileDark));
        Add(ctx, MissileTemplate.Build("Missilefast22", Palette.ExhaustYellow, Palette.MissileDark));
        Add(ctx, MissileTemplate.Build("Missilefast33", Palette.ExhaustYellow, Palette.MissileDark));
        Add(ctx, MissileTemplate.Build("Missilewater", Palette.ExhaustTeal, Palette.ExhaustTeal));

        // the straight-course pair flies along its own backward axis, so its models face backwards
        Add(ctx, HelicopterTemplate.Build("HelicopterGreen", Palette.HeliGreen, noseForward: false));
        Add(ctx, HelicopterTemplate.Build("Helicopterblack1", Palette.HeliBlack, noseForward: false));
        Add(ctx, Chaser(HelicopterTemplate.Build("HelicopterGreenfollow", Palette.HeliGreen, noseForward: true)));
        Add(ctx, Chaser(HelicopterTemplate.Build("Helicopterblackfollow", Palette.HeliBlack, noseForward: true)));

        Add(ctx, EffectTemplates.Explosion());
        Add(ctx, EffectTemplates.Parachute());
    }

    /// <summary>A helicopter that chases: shown by an arrow at the screen's edge while out of view.</summary>
    private static GameObject Chaser(GameObject helicopter)
    {
        var marker = helicopter.AddComponent<EdgeMarker>();
        marker.Color = Palette.HeliMarker;
        return helicopter;
    }

    private static void Add(SceneContext ctx, GameObject template) => ctx.Templates[template.Name] = template;
}
