/*
 * Puts each missile class in contact with one kind of object and checks what becomes of the
 * missile. Cases pairs the classes with the objects, Missile_contact places the object first, and
 * Add then spawns the missile overlapping it. Solid scenery destroys the missile with an
 * explosion, alert zones and other missiles leave it alone, and the aircraft body destroys it
 * without one.
 */
using Contrail.Engine;

namespace Contrail.Tests.Threats;

/// <summary>The fast and water missiles answer contacts with the shared missile rule.</summary>
public class MissileContactTests
{
    private static readonly Vector3 Spot = new(0f, 300f, 0f);

    /// <summary>
    /// The switch is needed because AddMissile takes the class as a type argument, while the test
    /// data carries it as a string. A new class needs an arm here and an entry in Cases; a name
    /// without an arm throws.
    /// </summary>
    private static Behaviour Add(ThreatWorld w, string cls, GameObject explosion)
    {
        // Three units short of Spot, with the speed set to zero, so the contact comes from overlap
        // and not from flight. The body box, for example, is 10 wide and reaches 5 units from
        // Spot, which covers this point.
        var at = Spot - new Vector3(0f, 0f, 3f);
        return cls switch
        {
            "Missilefast" => w.AddMissile<Missilefast>(at, Quaternion.Identity, m => { m.explosion = explosion; m.speed = 0f; }),
            "Missilefast11" => w.AddMissile<Missilefast11>(at, Quaternion.Identity, m => { m.explosion = explosion; m.speed = 0f; }),
            "Missilefast22" => w.AddMissile<Missilefast22>(at, Quaternion.Identity, m => { m.explosion = explosion; m.speed = 0f; }),
            "Missilefast33" => w.AddMissile<Missilefast33>(at, Quaternion.Identity, m => { m.explosion = explosion; m.speed = 0f; }),
            "Missilewater" => w.AddMissile<Missilewater>(at, Quaternion.Identity, m => { m.explosion = explosion; m.speed = 0f; }),
            _ => throw new ArgumentOutOfRangeException(nameof(cls)),
        };
    }

    /// <summary>
    /// Five classes times four objects gives 20 cases. The object names must match the labels in
    /// both switches of the test, since an unknown one would place nothing and be judged as a body
    /// contact.
    /// </summary>
    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var cls in new[] { "Missilefast", "Missilefast11", "Missilefast22", "Missilefast33", "Missilewater" })
        {
            foreach (var touched in new[] { "building", "alert", "missile", "body" }) data.Add(cls, touched);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Missile_contact(string cls, string touched)
    {
        using var w = new ThreatWorld();
        var explosion = w.ExplosionTemplate("Boom");
        switch (touched)
        {
            case "building": w.AddSolid("Tower", "Untagged", Spot); break;
            case "alert": w.AddSolid("Zone", "ALERT", Spot, trigger: true); break;
            case "missile": w.AddSolid("Other", "Missle", Spot); break;
            case "body":
                // a body collider far from its aircraft root, so only this contact can happen
                var body = new GameObject("Plane_Body");
                body.Transform.Position = Spot;
                body.AddComponent<BoxCollider>().Size = new Vector3(10f);
                break;
        }
        var m = Add(w, cls, explosion);

        w.Frames(2);

        switch (touched)
        {
            case "building":
                Assert.False(m.GameObject.Exists());
                // Exactly one, so a contact reported twice would fail here.
                Assert.Equal(1, w.Count("Boom(Clone)"));
                // The explosion clone has to clean itself up, and is expected to be gone by 2.1 s.
                w.Seconds(2.1f);
                Assert.Equal(0, w.Count("Boom(Clone)"));
                break;
            case "alert":
            case "missile":
                Assert.True(m.GameObject.Exists());
                Assert.Equal(0, w.Count("Boom(Clone)"));
                break;
            default:
                Assert.False(m.GameObject.Exists());
                Assert.Equal(0, w.Count("Boom(Clone)"));
                // The missing explosion alone would not show what was hit; the log line confirms
                // that the contact was handled as an aircraft hit.
                Assert.True(w.LogSink.Contains("MissleHitPlane"));
                break;
        }
    }
}
