using Contrail.Engine;

namespace Contrail.Scene;

/// <summary>
/// What the threats add to the play scene: the fast and water missiles' looks and behaviours, the
/// helicopters' behaviours, the blast that downs follower helicopters, eleven ground launchers along
/// the routes the player flies (rooftops beside the main avenues ahead of the restart points, and the
/// shore), and the intro launcher with its missile.
/// </summary>
public static class ThreatsSceneBuilder
{
    /// <summary>How a launcher stands: where, which way it faces and how steeply its tube points up.</summary>
    public readonly record struct LauncherSite(Vector3 Position, float Yaw, float Pitch, bool OnShore);

    public const int LauncherCount = 11;
    private const int ShoreLaunchers = 3;
    private const float BunkerHeight = 14f;
    private static readonly float[] RouteDistances = { 700f, 1500f, 2400f };

    public static void Build(SceneContext ctx)
    {
        DressTemplates(ctx);
        var sites = LauncherSites(ctx.City);
        for (var i = 0; i < sites.Count; i++) PlaceLauncher(ctx, i, sites[i]);
        PlaceIntroLauncher(ctx);
    }

    /// <summary>Puts the threat behaviours and looks on the templates (the gallery can call this too).</summary>
    public static void DressTemplates(SceneContext ctx)
    {
        MissileBlast.ConfigureLayers(ctx.Runtime.Physics);
        ctx.Templates.TryGetValue("Explosion", out var explosion);
        if (explosion is not null) MissileBlast.AddTo(explosion);

        Fast<Missilefast>(ctx, "Missilefast", explosion);
        Fast<Missilefast11>(ctx, "Missilefast11", explosion);
        Fast<Missilefast22>(ctx, "Missilefast22", explosion);
        Fast<Missilefast33>(ctx, "Missilefast33", explosion);

        if (ctx.Templates.TryGetValue("Missilewater", out var water))
        {
            MissileModels.BuildWater(water);
            ThreatParts.Ensure<Missilewater>(water).explosion = explosion;
            // the aircraft launches this one when it lingers in an alert zone
            if (ctx.Templates.TryGetValue("AeroPlane", out var plane))
            {
                var aero = plane.GetComponent<AeroPlane>();
                if (aero is not null && !aero.misslewater.Exists()) aero.misslewater = water;
            }
        }

        var green = Heli<HelicopterRun>(ctx, "HelicopterGreen");
        if (green is not null) green.explosion = explosion;
        var black = Heli<HelicopterRun>(ctx, "Helicopterblack1");
        if (black is not null) black.explosion = explosion;
        var follower = Heli<Helicopterfollow>(ctx, "HelicopterGreenfollow");
        if (follower is not null) follower.explosion = explosion;
        var wary = Heli<H_follow_22>(ctx, "Helicopterblackfollow");
        if (wary is not null)
        {
            wary.explosion = explosion;
            // it never speeds up, so it starts a little quicker than the other follower
            wary.speed = WaryFollowerSpeed;
        }
    }

    public const float WaryFollowerSpeed = 60f;

    /// <summary>Kept clones made ahead per threat template: about as many of each as fly at once, so play seldom makes a new one.</summary>
    public const int KeptThreatsPerTemplate = 4;

    /// <summary>The templates whose clones come and go all through a run: every missile, every helicopter and the explosion.</summary>
    public static IEnumerable<string> ReusedTemplateNames()
    {
        foreach (var name in TemplateBuilder.MissileNames) yield return name;
        foreach (var name in TemplateBuilder.HelicopterNames) yield return name;
        yield return "Explosion";
    }

    /// <summary>
    /// Marks the threats' templates for reuse and makes a few clones of each ahead: missiles, helicopters and
    /// explosions are kept when they are gone and made again as new ones. Nothing holds on to one after it is gone:
    /// the run, the pilot and the contacts find them afresh (by tag, by touch), and each publishes itself again
    /// in its Start. Run once every builder has dressed the templates, so the kept clones have their final shape.
    /// </summary>
    public static void KeepClones(SceneContext ctx)
    {
        foreach (var name in ReusedTemplateNames())
        {
            if (!ctx.Templates.TryGetValue(name, out var template)) continue;
            template.ReuseClones = true;
            ctx.Runtime.KeepClones(template, KeptThreatsPerTemplate);
        }
    }

    private static void Fast<T>(SceneContext ctx, string name, GameObject? explosion) where T : FastHomingMissile, new()
    {
        if (!ctx.Templates.TryGetValue(name, out var t)) return;
        MissileModels.BuildFast(t);
        ThreatParts.Ensure<T>(t).explosion = explosion;
    }

    private static T? Heli<T>(SceneContext ctx, string name) where T : Behaviour, new()
    {
        if (!ctx.Templates.TryGetValue(name, out var t)) return null;
        t.Tag = "heli";
        t.Layer = SceneLayers.Helicopters;
        ThreatParts.Body(t);
        return ThreatParts.Ensure<T>(t);
    }

    // ---- where the launchers stand ----------------------------------------------------------

    /// <summary>
    /// Eight rooftops beside the avenues that the restart points fly along, a few hundred to a couple of
    /// thousand units ahead of them, and three bunkers on the beach; each aims its tube up into the
    /// flight band a little ahead along the route, where the aircraft will be.
    /// </summary>
    public static List<LauncherSite> LauncherSites(CityLayout city)
    {
        var sites = new List<LauncherSite>(LauncherCount);
        var used = new HashSet<int>();
        var routes = city.SpawnPoints;
        for (var pass = 0; pass < RouteDistances.Length && sites.Count < LauncherCount - ShoreLaunchers; pass++)
        {
            for (var i = 0; i < routes.Count && sites.Count < LauncherCount - ShoreLaunchers; i++)
            {
                var spawn = routes[i];
                var ahead = spawn.Forward;
                var along = new Vector3(spawn.Position.X, 0f, spawn.Position.Z) + ahead * RouteDistances[pass];
                var roof = Rooftop(city, along, ahead, used);
                if (roof is null) continue;
                used.Add(roof.Index);
                var top = roof.Top;
                var target = along + ahead * 250f + new Vector3(0f, CityLayout.SpawnHeight, 0f);
                sites.Add(Aim(top, target, onShore: false));
            }
        }
        var shoreCount = LauncherCount - sites.Count;
        for (var i = 0; i < shoreCount; i++)
        {
            var t = (i + 1f) / (shoreCount + 1f);
            var shore = Vector3.Lerp(city.ShoreStart, city.ShoreEnd, 0.3f + 0.4f * t);
            var at = new Vector3(shore.X - 25f, BunkerHeight, shore.Z);
            var target = new Vector3(shore.X + 160f, CityLayout.SpawnHeight, shore.Z + 120f);
            sites.Add(Aim(at, target, onShore: true));
        }
        return sites;
    }

    /// <summary>
    /// A roof next to a route: not a tower, and close enough to the route at the spawn height that an
    /// aircraft flying it passes well within launch range; the closest such roof wins.
    /// </summary>
    private static CityBuilding? Rooftop(CityLayout city, Vector3 along, Vector3 ahead, HashSet<int> used)
    {
        CityBuilding? best = null;
        var bestScore = float.MaxValue;
        var side = new Vector3(ahead.Z, 0f, -ahead.X);
        var buildings = city.Buildings;
        for (var i = 0; i < buildings.Count; i++)
        {
            var b = buildings[i];
            if (b.IsTower || used.Contains(b.Index) || b.Height < 30f || b.Height > CityLayout.FlightFloor - 45f) continue;
            var d = new Vector3(b.Base.X, 0f, b.Base.Z) - along;
            var lateral = MathF.Abs(Vector3.Dot(d, side));
            var forward = Vector3.Dot(d, ahead);
            var below = CityLayout.SpawnHeight - b.Height;
            var pass = MathF.Sqrt(lateral * lateral + below * below);
            if (pass > RoutePass || MathF.Abs(forward) > 300f) continue;
            var score = pass + 0.5f * MathF.Abs(forward);
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        return best;
    }

    /// <summary>How far from the route (at the spawn height) a roof launcher may stand: well inside the launch radius of 250.</summary>
    private const float RoutePass = 210f;

    private static LauncherSite Aim(Vector3 from, Vector3 target, bool onShore)
    {
        var d = Vector3.Normalize(target - from);
        var yaw = MathF.Atan2(d.X, d.Z) * Mathf.Rad2Deg;
        var pitch = MathF.Asin(Math.Clamp(d.Y, -1f, 1f)) * Mathf.Rad2Deg;
        return new LauncherSite(from, yaw, pitch, onShore);
    }

    private static void PlaceLauncher(SceneContext ctx, int index, LauncherSite site)
    {
        var name = index == 0 ? "ninjamissile" : "ninjamissile" + index;
        var figure = LauncherFigure.Build(name, site.Position, site.Yaw, site.Pitch);
        if (site.OnShore) Bunker(site.Position);
        switch (index)
        {
            case 0: figure.Arm<ninjamissile>(); break;
            case 1: figure.Arm<ninjamissile1>(); break;
            case 2: figure.Arm<ninjamissile2>(); break;
            case 3: figure.Arm<ninjamissile3>(); break;
            case 4: figure.Arm<ninjamissile4>(); break;
            case 5: figure.Arm<ninjamissile5>(); break;
            case 6: figure.Arm<ninjamissile6>(); break;
            case 7: figure.Arm<ninjamissile7>(); break;
            case 8: figure.Arm<ninjamissile8>(); break;
            case 9: figure.Arm<ninjamissile9>(); break;
            default: figure.Arm<ninjamissile10>(); break;
        }
        if (index == 0)
        {
            // the first launcher's companion; its reset step is there to be called by name
            var companion = figure.Root.AddComponent<ninjamisilefire>();
            companion.startposi = figure.Root.Transform.LocalPosition;
        }
        ctx.Register(figure.Root);
    }

    /// <summary>A squat concrete bunker on the beach for a shore launcher to stand on.</summary>
    private static void Bunker(Vector3 top)
    {
        var b = Models.StaticBox(null, "Bunker", new Vector3(top.X, 0f, top.Z), new Vector3(20f, BunkerHeight, 16f), Palette.Plaza);
        Models.StaticBox(b.Transform, "Slit", new Vector3(0f, 0.35f, 0.5f), new Vector3(0.7f, 0.08f, 0.06f), Palette.Canopy, solid: false);
    }

    /// <summary>
    /// The intro launcher stands on the sidewalk of the first aircraft's avenue, a little ahead of its
    /// start, its missile beside it aimed up along the avenue; the intro lays its stage out around it and
    /// flies its target plane ("Plane Only") past. Both are registered ("IntroLauncher", "IntroMissile").
    /// </summary>
    private static void PlaceIntroLauncher(SceneContext ctx)
    {
        var city = ctx.City;
        var start = city.SpawnPoints.Count > 0 ? city.SpawnPoints[0] : new CitySpawn(0, new Vector3(0f, CityLayout.SpawnHeight, 0f), 0f);
        var ground = new Vector3(start.Position.X, 0f, start.Position.Z);
        var along = ground + start.Forward * IntroAhead;
        var street = city.NearestStreet(ground);
        var side = new Vector3(start.Forward.Z, 0f, -start.Forward.X);
        var kerb = street is null ? 40f : street.Width * 0.5f + city.SidewalkWidth * 0.5f;
        var at = along + side * kerb + new Vector3(0f, SidewalkTop, 0f);
        var target = along + start.Forward * 300f + new Vector3(0f, CityLayout.SpawnHeight, 0f);
        var site = Aim(at, target, onShore: false);
        var figure = LauncherFigure.Build("IntroLauncher", site.Position, site.Yaw, site.Pitch, missileInTube: false);
        figure.Missile.Name = "IntroMissile";
        // it stops in mid-air when play begins, so it must not be something the aircraft can hit
        var solid = figure.Missile.GetComponent<BoxCollider>();
        if (solid is not null) solid.Enabled = false;
        var intro = figure.Missile.AddComponent<missilestart>();
        intro.particle = figure.Exhaust;
        intro.ninjaanim = figure.Animation;
        ctx.Register(figure.Root);
        ctx.Register(figure.Missile);
    }

    private const float IntroAhead = 450f;

    /// <summary>The top of the city's sidewalks.</summary>
    private const float SidewalkTop = 1.2f;
}
