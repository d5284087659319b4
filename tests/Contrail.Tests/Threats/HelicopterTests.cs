/*
 * Checks the three helicopter classes: what brings them down, what a downing pays or unlocks, when
 * they leave by themselves and how they fly. HelicopterRun holds a straight course, while
 * Helicopterfollow and H_follow_22 chase the aircraft. Each test sets up a ThreatWorld, adds a
 * helicopter with its fields filled in through a callback, runs a few frames or seconds, and looks
 * at whether the object still exists. Contact tests put the helicopter and the touching object at
 * the same point with speed 0, so that they overlap from the start.
 */
using Contrail.Engine;

namespace Contrail.Tests.Threats;

public class HelicopterTests
{
    private static readonly Vector3 Aircraft = new(0f, 300f, 0f);
    /// <summary>
    /// About 707 from the aircraft and at its height, so neither the 2000 range limit nor the 230
    /// height limit removes a helicopter placed here.
    /// </summary>
    private static readonly Vector3 Sky = new(500f, 300f, 500f);

    /// <summary>
    /// IsRewarded on the aircraft decides both the bonus and the explosion: with true there is one
    /// of each, with false none. The helicopter goes in both cases.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Straight_course_helicopter_hit_by_a_missile_pays_a_bonus_only_before_the_first_hit(bool rewarded)
    {
        using var w = new ThreatWorld();
        var plane = w.AddAircraft(Aircraft);
        plane.IsRewarded = rewarded;
        var explosion = w.ExplosionTemplate("HeliBoom");
        var heli = w.AddHeli<HelicopterRun>(Sky, Quaternion.Identity, h => { h.explosion = explosion; h.speed = 0f; });
        w.AddMissile<Missilefast>(Sky, Quaternion.Identity, m => m.speed = 0f);

        w.Frames(2);

        Assert.False(heli.GameObject.Exists());
        Assert.Equal(rewarded ? 1 : 0, ScoreManager.bonusScore);
        Assert.Equal(rewarded ? 1 : 0, w.Count("HeliBoom(Clone)"));
    }

    /// <summary>
    /// The same overlap as in the test above, but with no aircraft in the world: the contact is
    /// ignored, nothing is paid and the helicopter remains.
    /// </summary>
    [Fact]
    public void Straight_course_helicopter_lets_a_missile_go_while_there_is_no_aircraft()
    {
        using var w = new ThreatWorld();
        var heli = w.AddHeli<HelicopterRun>(Sky, Quaternion.Identity, h => h.explosion = w.ExplosionTemplate());
        w.AddMissile<Missilefast>(Sky, Quaternion.Identity, m => m.speed = 0f);

        w.Frames(2);

        Assert.True(heli.GameObject.Exists());
        Assert.Equal(0, ScoreManager.bonusScore);
        Assert.Equal(Sky, heli.Transform.Position); // and it stands still without an aircraft
    }

    /// <summary>
    /// In these rows HelicopterRun goes down at any touch. The followers go down only for the tag
    /// blastheli or the name AeroPlane; the tag of a missile, a tower or the name Plane_Body leaves
    /// them flying.
    /// </summary>
    public static TheoryData<string, string, string, bool> Contacts() => new()
    {
        // class, touched object's name, its tag, downed
        { "HelicopterRun", "Zone", "ALERT", true },
        { "HelicopterRun", "OtherHeli", "heli", true },
        { "HelicopterRun", "AeroPlane", "Untagged", true },
        { "HelicopterRun", "Blast", "blastheli", true },
        { "Helicopterfollow", "Zone", "ALERT", false },
        { "Helicopterfollow", "OtherHeli", "heli", false },
        { "Helicopterfollow", "Tower", "Untagged", false },
        { "Helicopterfollow", "Missile", "Missle", false },
        { "Helicopterfollow", "Blast", "blastheli", true },
        { "Helicopterfollow", "AeroPlane", "Untagged", true },
        { "H_follow_22", "Missile", "Missle", false },
        { "H_follow_22", "Plane_Body", "Untagged", false },
        { "H_follow_22", "Blast", "blastheli", true },
        { "H_follow_22", "AeroPlane", "Untagged", true },
    };

    [Theory]
    [MemberData(nameof(Contacts))]
    public void Contact_rules(string cls, string name, string tag, bool downed)
    {
        using var w = new ThreatWorld();
        var explosion = w.ExplosionTemplate("HeliBoom");
        // Alert zones and blasts are added as triggers and the other objects as solids, so the
        // rules are tried through both kinds of contact. No real aircraft is added; the AeroPlane
        // rows use a plain object with that name.
        w.AddSolid(name, tag, Sky, size: 4f, trigger: tag is "ALERT" or "blastheli");
        Behaviour heli = cls switch
        {
            "HelicopterRun" => w.AddHeli<HelicopterRun>(Sky, Quaternion.Identity, h => { h.explosion = explosion; h.speed = 0f; }),
            "Helicopterfollow" => w.AddHeli<Helicopterfollow>(Sky, Quaternion.Identity, h => { h.explosion = explosion; h.speed = 0f; }),
            _ => w.AddHeli<H_follow_22>(Sky, Quaternion.Identity, h => { h.explosion = explosion; h.speed = 0f; }),
        };

        w.Frames(2);

        Assert.Equal(!downed, heli.GameObject.Exists());
        // the straight-course one leaves silently; a follower goes up in flames
        var flames = downed && cls != "HelicopterRun" ? 1 : 0;
        Assert.Equal(flames, w.Count("HeliBoom(Clone)"));
    }

    /// <summary>
    /// Here the cause of the downing decides, not the bonus: a missile or a blast unlocks the
    /// achievement whatever the rewarded flag says, while an alert zone or the aircraft downs the
    /// helicopter without unlocking it.
    /// </summary>
    public static TheoryData<string, string, string, bool, bool> Downings() => new()
    {
        // class, what touches it (name, tag), before the first hit of the run, unlocks "Drifter"
        { "HelicopterRun", "Missile", "Missle", true, true },
        { "HelicopterRun", "Missile", "Missle", false, true }, // after a continue: no bonus, still downed by a missile
        { "Helicopterfollow", "Blast", "blastheli", true, true },
        { "H_follow_22", "Blast", "blastheli", false, true },
        { "HelicopterRun", "Zone", "ALERT", true, false },
        { "Helicopterfollow", "AeroPlane", "Untagged", true, false },
    };

    [Theory]
    [MemberData(nameof(Downings))]
    public void Drifter_unlocks_when_a_missile_or_its_blast_brings_a_helicopter_down(string cls, string name, string tag, bool rewarded, bool unlocks)
    {
        using var w = new ThreatWorld();
        var plane = w.AddAircraft(Aircraft);
        plane.IsRewarded = rewarded;
        var tracker = new GameObject("Achievements").AddComponent<AchievementTracker>();
        // The tracker is given its high-score component by hand, as no play scene is built here to
        // connect the two.
        tracker.highScore = new GameObject("GameServices").AddComponent<JHighScore>();
        // The missile rows use a real Missilefast, held still, and ignore the name column; the
        // other rows need only an object with the right name and tag.
        if (tag == "Missle") w.AddMissile<Missilefast>(Sky, Quaternion.Identity, m => m.speed = 0f);
        else w.AddSolid(name, tag, Sky, size: 4f, trigger: true);
        Behaviour heli = cls switch
        {
            "HelicopterRun" => w.AddHeli<HelicopterRun>(Sky, Quaternion.Identity, h => h.speed = 0f),
            "Helicopterfollow" => w.AddHeli<Helicopterfollow>(Sky, Quaternion.Identity, h => h.speed = 0f),
            _ => w.AddHeli<H_follow_22>(Sky, Quaternion.Identity, h => h.speed = 0f),
        };

        w.Frames(3);

        Assert.False(heli.GameObject.Exists());
        // The unlock is read from the stored preference, whose mere presence counts.
        Assert.Equal(unlocks, PlayerPrefs.HasKey("TEST_ACHIEVEMENT_4_ID"));
    }

    /// <summary>
    /// The limit itself is allowed: 230 stays and 229.9 leaves, the same for the three classes. The
    /// aircraft is put at the helicopter's height, so that a follower turning towards it stays
    /// level.
    /// </summary>
    [Theory]
    [InlineData("HelicopterRun", 230f, true)]
    [InlineData("HelicopterRun", 229.9f, false)]
    [InlineData("Helicopterfollow", 230f, true)]
    [InlineData("Helicopterfollow", 229.9f, false)]
    [InlineData("H_follow_22", 230f, true)]
    [InlineData("H_follow_22", 229.9f, false)]
    public void Helicopters_leave_below_height_230(string cls, float height, bool stays)
    {
        using var w = new ThreatWorld();
        w.AddAircraft(new Vector3(0f, height, 0f));
        var at = new Vector3(100f, height, 100f);
        Behaviour heli = cls switch
        {
            "HelicopterRun" => w.AddHeli<HelicopterRun>(at, Quaternion.Identity, h => h.speed = 0f),
            "Helicopterfollow" => w.AddHeli<Helicopterfollow>(at, Quaternion.Identity, h => h.speed = 0f),
            _ => w.AddHeli<H_follow_22>(at, Quaternion.Identity, h => h.speed = 0f),
        };

        w.Frames(3);

        Assert.Equal(stays, heli.GameObject.Exists());
    }

    /// <summary>
    /// Exactly 2000 stays and 2000.5 leaves. The offset is along x only, so the distance is the
    /// number given.
    /// </summary>
    [Theory]
    [InlineData(2000f, true)]
    [InlineData(2000.5f, false)]
    public void Straight_course_helicopter_leaves_beyond_2000_from_the_aircraft(float distance, bool stays)
    {
        using var w = new ThreatWorld();
        w.AddAircraft(Aircraft);
        var heli = w.AddHeli<HelicopterRun>(Aircraft + new Vector3(distance, 0f, 0f), Quaternion.Identity, h => h.speed = 0f);

        w.Frames(3);

        Assert.Equal(stays, heli.GameObject.Exists());
    }

    /// <summary>
    /// The helicopter faces +x but ends 100 towards -x after 2 s, which means 50 per second against
    /// its own forward direction. Its rotation must stay the one it was given.
    /// </summary>
    [Fact]
    public void Straight_course_helicopter_flies_backwards_and_never_turns()
    {
        using var w = new ThreatWorld();
        w.AddAircraft(Aircraft);
        var heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f); // facing +x
        var heli = w.AddHeli<HelicopterRun>(Sky, heading);

        w.Seconds(2f);

        Assert.True(Vector3.Distance(Sky - new Vector3(100f, 0f, 0f), heli.Transform.Position) < 2f);
        Assert.True(Quaternion.Dot(heading, heli.Transform.Rotation) > 0.99999f);
    }

    [Fact]
    public void Follower_chases_at_a_constant_turn_rate_and_speeds_up_after_4_seconds()
    {
        using var w = new ThreatWorld();
        var plane = w.AddAircraft(Aircraft);
        // Starts 1500 ahead of the aircraft and facing away from it, so that the first second has
        // to hold a full half turn.
        var heli = w.AddHeli<Helicopterfollow>(Aircraft + new Vector3(0f, 0f, 1500f), Quaternion.Identity);

        w.Seconds(1f);
        // turned round to face the aircraft behind it (π at 4 rad/s takes under a second)
        Assert.True(ThreatWorld.AngleBetween(Aircraft - heli.Transform.Position, heli.Transform.Forward) < 1f);
        Assert.Equal(50f, heli.speed);

        w.Seconds(4f);
        // Speed stays at 50 for 4 s and has gained 2 by the fifth second, so about 52 is expected.
        Assert.InRange(heli.speed, 51.8f, 52.2f);
        Assert.Equal(4f, heli.rotationSpeed);
        // Moves the aircraft to the far side of the helicopter, which forces another half turn; it
        // must again be done within a second, at the unchanged rate of 4.
        plane.Transform.Position = Aircraft + new Vector3(0f, 0f, 5000f);
        w.Seconds(1f);
        Assert.True(ThreatWorld.AngleBetween(plane.Transform.Position - heli.Transform.Position, heli.Transform.Forward) < 1f);
    }

    /// <summary>
    /// The aircraft's followornot flag controls the chase in reverse: while it is true the
    /// helicopter's follow turns false and its heading is frozen, and when it is false again the
    /// chase resumes.
    /// </summary>
    [Fact]
    public void Wary_follower_chases_but_flies_straight_while_the_player_turns_hard()
    {
        using var w = new ThreatWorld();
        var plane = w.AddAircraft(Aircraft);
        var heli = w.AddHeli<H_follow_22>(Aircraft + new Vector3(400f, 0f, 0f), Quaternion.Identity);

        w.Seconds(1f);
        Assert.True(heli.follow);
        Assert.True(ThreatWorld.AngleBetween(Aircraft - heli.Transform.Position, heli.Transform.Forward) < 1f);

        plane.followornot = true; // the player pushes the stick hard over
        // Puts the aircraft well off the helicopter's present course, so that an unchanged heading
        // proves the chase has stopped and not merely that no turn was needed.
        plane.Transform.Position = Aircraft + new Vector3(0f, 0f, 800f);
        var heading = heli.Transform.Forward;
        w.Seconds(1f);
        Assert.False(heli.follow);
        Assert.True(ThreatWorld.AngleBetween(heading, heli.Transform.Forward) < 0.01f);

        plane.followornot = false;
        w.Seconds(1f);
        Assert.True(heli.follow);
        Assert.True(ThreatWorld.AngleBetween(plane.Transform.Position - heli.Transform.Position, heli.Transform.Forward) < 1f);
    }
}
