/*
 * Checks what the play scene builder produces: threat templates, launchers and the intro launcher.
 * Play creates the whole game in a fresh ThreatWorld and hands back the scene context, from which
 * the tests fetch templates and objects by name. Most checks read the scene as built or after a
 * single frame; only the retry test starts a run and restarts it. Launchers are found by scanning
 * the runtime's objects for their common base type, NinjaLauncher.
 */
using Contrail.Engine;
using Contrail.Scene;

namespace Contrail.Tests.Threats;

/// <summary>The threats as the play scene builds them.</summary>
public class ThreatSceneTests
{
    /// <summary>
    /// PlayScene.Last is static and is read straight after Create, so the context belongs to the
    /// world made here. The caller disposes the world, which each test does through a second using
    /// variable.
    /// </summary>
    private static (ThreatWorld w, SceneContext ctx) Play()
    {
        var w = new ThreatWorld();
        ContrailGame.Create(w.Runtime, new GameOptions { SkipIntro = true });
        return (w, PlayScene.Last!);
    }

    [Fact]
    public void Templates_carry_their_threat_behaviours_and_the_explosion()
    {
        var (w, ctx) = Play();
        using var _w = w;
        var explosion = ctx.Template("Explosion");

        // Compares references, not contents: these threats must all share the one explosion
        // template, so a private copy on any of them fails.
        Assert.Same(explosion, ctx.Template("Missilefast").GetComponent<Missilefast>()!.explosion);
        Assert.Same(explosion, ctx.Template("Missilefast11").GetComponent<Missilefast11>()!.explosion);
        Assert.Same(explosion, ctx.Template("Missilefast22").GetComponent<Missilefast22>()!.explosion);
        Assert.Same(explosion, ctx.Template("Missilefast33").GetComponent<Missilefast33>()!.explosion);
        Assert.Same(explosion, ctx.Template("Missilewater").GetComponent<Missilewater>()!.explosion);
        Assert.Same(explosion, ctx.Template("HelicopterGreen").GetComponent<HelicopterRun>()!.explosion);
        Assert.Same(explosion, ctx.Template("Helicopterblack1").GetComponent<HelicopterRun>()!.explosion);
        Assert.Same(explosion, ctx.Template("HelicopterGreenfollow").GetComponent<Helicopterfollow>()!.explosion);
        Assert.Same(explosion, ctx.Template("Helicopterblackfollow").GetComponent<H_follow_22>()!.explosion);
        foreach (var name in TemplateBuilder.MissileNames) Assert.Equal("Missle", ctx.Template(name).Tag);
        foreach (var name in TemplateBuilder.HelicopterNames)
        {
            var heli = ctx.Template(name);
            Assert.Equal("heli", heli.Tag);
            Assert.True(heli.GetComponent<BoxCollider>()!.IsTrigger);
        }
        // The tag sits on the "Blast" child, not on the explosion's root.
        Assert.Equal("blastheli", explosion.Transform.Find("Blast")!.GameObject.Tag);
    }

    [Fact]
    public void Fast_missiles_look_unlike_the_standard_missile()
    {
        var (w, ctx) = Play();
        using var _w = w;
        var standard = ctx.Template("Missile").GetComponent<BoxCollider>()!.Size.Z;
        var fast = ctx.Template("Missilefast");

        Assert.True(fast.GetComponent<BoxCollider>()!.Size.Z > standard);
        var flame = fast.Transform.Find("Model/Exhaust")!.GameObject.GetComponent<MeshRenderer>()!;
        Assert.True(flame.Unlit);
        // With three channels, a sum above 2.2 means an average above 0.73, a pale and bright
        // flame; being unlit, it keeps that colour whatever the scene's light.
        Assert.True(flame.Color.R + flame.Color.G + flame.Color.B > 2.2f);
    }

    [Fact]
    public void Eleven_launchers_of_eleven_classes_stand_beside_the_routes_and_on_the_shore()
    {
        var (w, ctx) = Play();
        using var _w = w;
        w.Frames(1);

        var launchers = new List<NinjaLauncher>();
        foreach (var go in w.Runtime.Objects)
        {
            // Asking for the base type finds a launcher of any derived class; the concrete classes
            // are told apart below by GetType.
            var l = go.GetComponent<NinjaLauncher>();
            if (l is not null) launchers.Add(l);
        }
        Assert.Equal(11, launchers.Count);
        var classes = new HashSet<Type>();
        foreach (var l in launchers) classes.Add(l.GetType());
        Assert.Equal(11, classes.Count);

        // The sites are worked out again from the city layout, so this loop checks the placement
        // rules, while the loops over launchers check the objects in the scene.
        var sites = ThreatsSceneBuilder.LauncherSites(ctx.City);
        var onShore = 0;
        foreach (var site in sites)
        {
            // Shore sites only have to stand between the beach's edge and the water's; the route
            // distance and pitch limits apply to the others.
            if (site.OnShore)
            {
                onShore++;
                Assert.InRange(site.Position.X, ctx.City.Beach.MinX, ctx.City.Water.MinX);
                continue;
            }
            // the aircraft flying its route at the spawn height comes within launch range
            Assert.True(NearestRoutePass(ctx.City, site.Position) < 250f, $"launcher at {site.Position} is off every route");
            Assert.InRange(site.Pitch, 10f, 80f);
        }
        Assert.True(onShore >= 1);
        foreach (var l in launchers)
        {
            Assert.True(l.mymissile.Exists());
            // The exhaust has to exist but stay inactive while the launcher waits.
            Assert.True(l.particle.Exists() && !l.particle!.ActiveSelf);
            Assert.NotNull(l.ninjaanim!["Shoot"]);
            Assert.True(l.mymeshcube.Exists() && l.mymeshcube2.Exists() && l.meshrocket.Exists());
            Assert.NotEqual("Missle", l.mymissile!.Tag); // the run's clean-up must not take launcher missiles
        }
    }

    /// <summary>
    /// Returns the smallest distance from the point to any straight route, sampled every 10 units
    /// over 3000 units ahead of each spawn point. The closest spot on a route lies at most 5 units
    /// from a sample, so the result can only be slightly too large: a true 240 may read as 240.05.
    /// With no spawn points it returns float.MaxValue, which fails the caller's limit.
    /// </summary>
    private static float NearestRoutePass(CityLayout city, Vector3 p)
    {
        var best = float.MaxValue;
        foreach (var spawn in city.SpawnPoints)
        {
            for (var d = 0f; d < 3000f; d += 10f)
            {
                var q = spawn.Position + spawn.Forward * d;
                best = MathF.Min(best, Vector3.Distance(p, q));
            }
        }
        return best;
    }

    [Fact]
    public void A_retry_rearms_every_launcher_through_its_class_instance()
    {
        var (w, _) = Play();
        using var _w = w;
        w.Frames(1);
        MenuStateManager.instance!.ShowGameMenu();
        GamePlay.SkipIntroForTesting();
        w.Seconds(1f);
        var launchers = new List<NinjaLauncher>();
        foreach (var go in w.Runtime.Objects)
        {
            var l = go.GetComponent<NinjaLauncher>();
            if (l is null) continue;
            launchers.Add(l);
            // Puts each launcher in the state the restart has to undo; without this the final
            // check could pass with no rearming at all.
            l.stop = false; // as if each had just fired
        }

        // The launchers were collected before this call, so the check below needs the same
        // instances rearmed; replacing them with new ones would not satisfy it.
        GamePlay.instance!.ReStart();
        w.Seconds(0.3f);

        Assert.Equal(11, launchers.Count);
        foreach (var l in launchers) Assert.True(l.stop, l.GetType().Name);
        Assert.Equal(0, w.Runtime.ExceptionCount);
    }

    [Fact]
    public void Intro_launcher_and_its_missile_are_in_place_and_named()
    {
        var (w, ctx) = Play();
        using var _w = w;

        // No frame is run before these checks, so they hold for the scene exactly as it was built.
        var missile = ctx.Object("IntroMissile");
        var intro = missile.GetComponent<missilestart>()!;
        Assert.True(intro.ninjaanim.Exists());
        Assert.True(intro.particle.Exists());
        Assert.True(ctx.Object("IntroLauncher").Exists());
        // A forward Y of 0.1 is an angle of about 6 degrees above the horizon.
        Assert.True(missile.Transform.Forward.Y > 0.1f); // aimed up into the sky
    }
}
