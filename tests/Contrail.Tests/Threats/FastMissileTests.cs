/*
 * Checks when fast missiles count a near pass, what they pay for it, where they aim and when they
 * are removed. Each test builds its own ThreatWorld, places an aircraft and a missile through Add,
 * runs frames or seconds, and reads the score and the missile's flags. Two flags carry the
 * near-pass state: followornot is true while the missile homes, and stop is true while a bonus is
 * still owed. Most missiles get speed 0, so that their distance to the aircraft is set by the test
 * alone.
 */
using Contrail.Engine;

namespace Contrail.Tests.Threats;

public class FastMissileTests
{
    private static readonly Vector3 Aircraft = new(0f, 300f, 0f);

    /// <summary>
    /// Turns the class name from the test data into the typed AddMissile call. A null speed keeps
    /// the class's own default, while 0 pins the missile in place; stop is written in either case.
    /// </summary>
    private static FastHomingMissile Add(ThreatWorld w, string cls, Vector3 position, Quaternion rotation, float? speed = null, bool stop = true)
    {
        void Set(FastHomingMissile m)
        {
            if (speed is float s) m.speed = s;
            m.stop = stop;
        }
        return cls switch
        {
            "Missilefast" => w.AddMissile<Missilefast>(position, rotation, Set),
            "Missilefast11" => w.AddMissile<Missilefast11>(position, rotation, Set),
            "Missilefast22" => w.AddMissile<Missilefast22>(position, rotation, Set),
            "Missilefast33" => w.AddMissile<Missilefast33>(position, rotation, Set),
            _ => throw new ArgumentOutOfRangeException(nameof(cls)),
        };
    }

    /// <summary>
    /// The limit itself is outside: at 45 nothing is paid and both flags stay true, at 44.99 the
    /// score becomes 2 and both turn false.
    /// </summary>
    [Theory]
    [InlineData(45f, false)]
    [InlineData(44.99f, true)]
    public void Near_pass_needs_strictly_less_than_45(float distance, bool nearPass)
    {
        using var w = new ThreatWorld();
        w.AddAircraft(Aircraft);
        var score = w.AddScore();
        // a missile that does not move keeps exactly this distance every frame
        var m = Add(w, "Missilefast", Aircraft - new Vector3(0f, 0f, distance), Quaternion.Identity, speed: 0f);

        w.Seconds(1f);

        Assert.Equal(nearPass ? 2 : 0, score.currentScore);
        Assert.Equal(!nearPass, m.followornot);
        Assert.Equal(!nearPass, m.stop);
    }

    [Theory]
    [InlineData("Missilefast", 2)]
    [InlineData("Missilefast11", 1)]
    [InlineData("Missilefast22", 1)]
    [InlineData("Missilefast33", 1)]
    public void First_near_pass_pays_the_class_bonus_once_and_homing_ends_for_good(string cls, int bonus)
    {
        using var w = new ThreatWorld();
        var plane = w.AddAircraft(Aircraft);
        var score = w.AddScore();
        var m = Add(w, cls, Aircraft - new Vector3(0f, 0f, 40f), Quaternion.Identity, speed: 0f);

        w.Seconds(0.5f);
        Assert.Equal(bonus, score.currentScore);
        Assert.False(m.followornot);

        // the aircraft leaves and comes back: no second bonus, and the missile no longer turns to it
        var heading = m.Transform.Forward;
        // At 200 to the side the distance is about 204, the root of 200² + 40², which is beyond
        // the near pass but still inside the 300 where the missile would be removed.
        plane.Transform.Position = Aircraft + new Vector3(200f, 0f, 0f);
        w.Seconds(1f);
        plane.Transform.Position = Aircraft + new Vector3(0f, 0f, 10f);
        w.Seconds(0.5f);

        Assert.Equal(bonus, score.currentScore);
        Assert.True(ThreatWorld.AngleBetween(heading, m.Transform.Forward) < 0.01f);
        Assert.False(m.followornot);
    }

    [Fact]
    public void A_real_fly_by_pays_once_and_the_missile_no_longer_follows_a_breaking_aircraft()
    {
        using var w = new ThreatWorld();
        var plane = w.AddAircraft(Aircraft);
        plane.GameObject.AddComponent<Cruise>().Speed = 230f;
        var score = w.AddScore();
        // launched 180 behind at 330, as the run controller places it
        var m = Add(w, "Missilefast", Aircraft - new Vector3(0f, 0f, 180f), Quaternion.Identity);

        // The missile closes at 330 - 230 = 100 per second, so the gap shrinks from 180 to 45
        // after about 1.35 s, well within the 4 s allowed.
        Assert.True(w.Host.RunUntil(() => !m.followornot, 4f));
        Assert.Equal(2, score.currentScore);
        var heading = m.Transform.Forward;
        // the player breaks hard to the right at the last moment
        plane.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);

        // In this half second the aircraft flies about 115 sideways and the missile 165 ahead.
        // They stay within 300 of each other, so the missile survives, and a heading change would
        // show that it was still homing.
        w.Seconds(0.5f);

        Assert.True(m.GameObject.Exists());
        Assert.Equal(2, score.currentScore);
        Assert.True(ThreatWorld.AngleBetween(heading, m.Transform.Forward) < 0.01f);
    }

    [Fact]
    public void The_fly_by_cue_starts_anew_in_every_frame_within_45_and_never_farther_out()
    {
        using var w = new ThreatWorld();
        var plane = w.AddAircraft(Aircraft);
        AudioSource flyby;
        // The sound board and its source are created inside one build scope, so that rocketflyby
        // is assigned before the scope closes.
        using (w.Runtime.BeginBuild())
        {
            var music = new GameObject("MusicManager");
            var board = music.AddComponent<BGSound>();
            flyby = music.AddComponent<AudioSource>();
            flyby.Clip = new AudioClip("rocketflyby", 3f);
            board.rocketflyby = flyby;
        }
        var m = Add(w, "Missilefast", Aircraft - new Vector3(0f, 0f, 45f), Quaternion.Identity, speed: 0f);

        w.Frames(10);
        Assert.Equal(0, flyby.PlayCount);

        // The distance drops from exactly 45 to 40, and ten frames give ten plays. The cue
        // therefore does not depend on followornot, which the first of these frames already turns
        // off.
        plane.Transform.Position = Aircraft + new Vector3(0f, 0f, -5f);
        w.Frames(10);
        Assert.Equal(10, flyby.PlayCount);

        plane.Transform.Position = Aircraft + new Vector3(0f, 0f, 100f);
        w.Frames(10);
        Assert.Equal(10, flyby.PlayCount);
        Assert.False(m.followornot);
    }

    /// <summary>
    /// With stop false from the start the pass at 30 pays nothing, yet followornot still turns
    /// false: the end of homing does not hang on the bonus.
    /// </summary>
    [Fact]
    public void A_template_that_owes_no_bonus_still_stops_homing_at_the_near_pass()
    {
        using var w = new ThreatWorld();
        w.AddAircraft(Aircraft);
        var score = w.AddScore();
        var m = Add(w, "Missilefast", Aircraft - new Vector3(0f, 0f, 30f), Quaternion.Identity, speed: 0f, stop: false);

        w.Seconds(0.5f);

        Assert.Equal(0, score.currentScore);
        Assert.False(m.followornot);
    }

    /// <summary>
    /// The missile stays at its start and only turns, so the wanted direction can be worked out
    /// from that point. An offset of 15 over 200 is about 4.3 degrees; an offset taken from the
    /// aircraft's own right would lie along z and leave the missile pointing straight ahead.
    /// </summary>
    [Theory]
    [InlineData("Missilefast11", 0f)]
    [InlineData("Missilefast22", 15f)]
    [InlineData("Missilefast33", -15f)]
    public void Flank_missiles_aim_along_world_x_whatever_the_aircraft_heading(string cls, float xOffset)
    {
        using var w = new ThreatWorld();
        // the aircraft heads along +x, so its own right would be -z: the offset must still be world x
        w.AddAircraft(Aircraft, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
        var start = Aircraft - new Vector3(0f, 0f, 200f);
        var m = Add(w, cls, start, Quaternion.Identity, speed: 0f);

        w.Seconds(2f);

        var wanted = Vector3.Normalize(Aircraft + new Vector3(xOffset, 0f, 0f) - start);
        Assert.True(ThreatWorld.AngleBetween(wanted, m.Transform.Forward) < 0.1f);
        Assert.True(m.followornot);
    }

    /// <summary>
    /// The aim point of Missilefast22 lies 15 along +x from the aircraft. The two positions are
    /// chosen so that measuring to the aim point would turn both results round.
    /// </summary>
    [Theory]
    [InlineData(50f, false)]  // 35 from the aim point, 50 from the aircraft
    [InlineData(-40f, true)]  // 55 from the aim point, 40 from the aircraft
    public void Flank_missile_near_pass_is_measured_to_the_aircraft_not_the_aim_point(float x, bool nearPass)
    {
        using var w = new ThreatWorld();
        w.AddAircraft(Aircraft);
        var score = w.AddScore();
        var m = Add(w, "Missilefast22", Aircraft + new Vector3(x, 0f, 0f), Quaternion.Identity, speed: 0f);

        w.Seconds(0.5f);

        Assert.Equal(nearPass ? 1 : 0, score.currentScore);
        Assert.Equal(!nearPass, m.followornot);
    }

    /// <summary>
    /// Exactly 300 stays and 300.5 goes, and a single frame is enough to decide it.
    /// </summary>
    [Theory]
    [InlineData(300f, true)]
    [InlineData(300.5f, false)]
    public void Fast_missile_farther_than_300_from_the_aircraft_is_removed_in_its_first_frame(float distance, bool stays)
    {
        using var w = new ThreatWorld();
        w.AddAircraft(Aircraft);
        var m = Add(w, "Missilefast", Aircraft - new Vector3(0f, 0f, distance), Quaternion.Identity, speed: 0f);

        w.Frames(1);

        Assert.Equal(stays, m.GameObject.Exists());
    }

    /// <summary>
    /// There is no aircraft here, so no distance rule can end the flight. Speed holds at 330 for 6
    /// s, gains 4 × 3 = 12 by 10 s to reach 342, then 9 in the next second to reach 351; the ranges
    /// leave room for frame steps.
    /// </summary>
    [Fact]
    public void Default_fast_missile_turns_at_2_from_its_first_frame_and_keeps_its_speed_for_6_seconds()
    {
        using var w = new ThreatWorld();
        var m = Add(w, "Missilefast", Aircraft, Quaternion.Identity);

        w.Frames(1);
        Assert.Equal(2f, m.rotationSpeed);
        Assert.Equal(330f, m.speed);

        w.Seconds(10f);
        // 3/s² from 6 s to 10 s, then 9/s²
        Assert.InRange(m.speed, 341.5f, 342.6f);
        w.Seconds(1f);
        Assert.InRange(m.speed, 350.5f, 351.6f);
    }
}
