/*
 * Checks the dressed threat models by playing them in a bare ThreatWorld instead of the full play
 * scene. Each test builds its template or figure with the scene's own builders, places it at a
 * chosen distance, steps time and then looks at what exists or where it points. The outcomes rest
 * on timing and spacing, so the distances, speeds and waits in a test have to be changed together.
 * Tests with a blast configure the physics layers of their own world first.
 */
using Contrail.Engine;
using Contrail.Scene;

namespace Contrail.Tests.Threats;

/// <summary>The threat templates and figures as the scene dresses them, played in a small world.</summary>
public class ThreatModelTests
{
    private static readonly Vector3 Sky = new(0f, 300f, 0f);

    private static GameObject Heli<T>(string name, bool noseForward) where T : Behaviour, new()
    {
        var t = HelicopterTemplate.Build(name, Palette.HeliGreen, noseForward);
        t.AddComponent<T>();
        return t;
    }

    private static GameObject Boom()
    {
        var boom = GameObject.CreateTemplate("Explosion");
        MissileBlast.AddTo(boom);
        return boom;
    }

    /// <summary>
    /// The blast is aged before the follower is made. At 50 units a second the follower needs 0.8
    /// seconds to cover the 40 units to the centre, so it arrives when the blast is about 1.0 or
    /// 2.1 seconds old.
    /// </summary>
    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(1.3f, false)]
    public void A_follower_that_flies_into_a_fresh_blast_falls_but_a_spent_one_lets_it_pass(float blastAge, bool falls)
    {
        using var w = new ThreatWorld();
        MissileBlast.ConfigureLayers(w.Runtime.Physics);
        var blast = EngineObject.Instantiate(Boom(), Sky, Quaternion.Identity);
        w.Seconds(blastAge);
        var wreck = GameObject.CreateTemplate("HeliBoom");
        var follower = EngineObject.Instantiate(Heli<Helicopterfollow>("HelicopterGreenfollow", noseForward: true), Sky + new Vector3(0f, 0f, -40f), Quaternion.Identity);
        // Set on the clone before any frame runs, so the wreck is known by the time the follower
        // can touch the blast.
        follower.GetComponent<Helicopterfollow>()!.explosion = wreck;

        w.Seconds(1.2f); // 50 u/s: it crosses the blast's centre

        Assert.Equal(!falls, follower.Exists());
        // Clones carry the "(Clone)" suffix, so the wreck template itself is not counted.
        Assert.Equal(falls ? 1 : 0, w.Count("HeliBoom(Clone)"));
        // The blast object is still there 2.5 seconds after it was made in the second case, so the
        // follower passes because the blast has lost its effect, not because it is gone.
        Assert.True(blast.Exists());
    }

    [Fact]
    public void A_blast_is_felt_by_helicopters_only()
    {
        using var w = new ThreatWorld();
        MissileBlast.ConfigureLayers(w.Runtime.Physics);
        var hits = new List<string>();
        var plane = w.AddAircraft(Sky);
        plane.GameObject.AddComponent<ContactLog>().Seen = hits;
        // The aircraft's box reaches 6 units to the side and this missile's sphere starts at 8 -
        // 1.5 = 6.5, so the two do not touch each other and any logged contact would come from the
        // blast.
        var missile = w.AddMissile<Missilewater>(Sky + new Vector3(8f, 0f, 0f), Quaternion.Identity, m => m.speed = 0f);
        missile.GameObject.AddComponent<ContactLog>().Seen = hits;

        EngineObject.Instantiate(Boom(), Sky, Quaternion.Identity);
        w.Frames(3);

        Assert.Empty(hits);
        Assert.True(missile.GameObject.Exists());
    }

    /// <summary>
    /// Records the names of the objects that touch its owner. Contacts before Seen is assigned are
    /// dropped, so the list is set right after the component is added.
    /// </summary>
    private sealed class ContactLog : Behaviour
    {
        public List<string>? Seen;

        protected override void OnTriggerEnter(Collider other) => Seen?.Add(other.GameObject.Name);
    }

    [Fact]
    public void Water_missile_model_climbs_out_of_the_water_to_its_course()
    {
        using var w = new ThreatWorld();
        var t = GameObject.CreateTemplate("misslewater");
        t.AddComponent<Missilewater>();
        MissileModels.BuildWater(t);
        var clone = EngineObject.Instantiate(t, Sky, Quaternion.Identity);
        var model = clone.Transform.Find("Model")!;

        w.Frames(1);
        // Only the child model starts low; the clone's own transform, which carries the behaviour,
        // begins at the spawn point.
        Assert.True(model.Position.Y < Sky.Y - 200f);
        w.Seconds(1.5f);
        Assert.True(Vector3.Distance(model.Position, clone.Transform.Position) < 0.01f);
        // The test sets no tag itself, so the tag must come with the missile's template or
        // behaviour.
        Assert.Equal("Missle", clone.Tag);
    }

    [Fact]
    public void Launcher_figure_fires_its_missile_along_the_aim_and_waits_in_its_aiming_pose()
    {
        using var w = new ThreatWorld();
        cameramanager.gamemainstart = true;
        var plane = w.AddAircraft(new Vector3(0f, 300f, 2000f));
        LauncherFigure figure;
        ninjamissile7 launcher;
        // Inside the build scope behaviours do not wake yet, so the figure is complete and armed
        // before the launcher starts.
        using (w.Runtime.BeginBuild())
        {
            figure = LauncherFigure.Build("Launcher7", new Vector3(0f, 120f, 0f), yawDegrees: 90f, pitchDegrees: 40f);
            launcher = figure.Arm<ninjamissile7>();
        }
        var aim = figure.Missile.Transform.Forward;
        // A pitch of 40 degrees gives sin 40 = 0.64 upward and cos 40 = 0.77 along the yaw, just
        // above both limits.
        Assert.True(aim.Y > 0.6f && aim.X > 0.7f); // up and toward +x

        w.Seconds(2f);
        var arm = figure.Root.Transform.Find("Figure/Torso/ArmR")!;
        var armCurve = Array.Find(LauncherFigure.ShootPoses().Curves, c => c.Path == "Figure/Torso/ArmR")!;
        // A clip speed of zero together with an arm that matches the curve at 0.7 seconds shows
        // that the figure is held at that moment of the shot.
        Assert.Equal(0f, figure.Animation[LauncherFigure.ShootClip]!.Speed);
        Assert.True(VectorMath.Angle(EulerMath.FromEuler(armCurve.Evaluate(0.7f)), arm.LocalRotation) < 2f);
        Assert.False(figure.Figure.GetComponentInChildren<MeshRenderer>()!.Enabled); // far away: hidden

        // Brings the aircraft from about 2000 units away to about 206 (100 across, 180 up), which
        // sets off the launch.
        plane.Transform.Position = new Vector3(100f, 300f, 0f);
        w.Seconds(1f);
        Assert.True(ninjamissile7.missilefire);
        Assert.True(figure.Exhaust.ActiveInHierarchy);
        var p0 = figure.Missile.Transform.Position;
        w.Seconds(1f);
        // Compares the flight direction with the aim taken before the first frame: the missile
        // flies straight and does not turn toward the aircraft.
        Assert.True(VectorMath.Angle(aim, figure.Missile.Transform.Position - p0) < 0.01f);
    }
}
