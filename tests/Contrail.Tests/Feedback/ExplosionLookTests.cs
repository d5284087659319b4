/*
 * Checks how an explosion looks over its short life: flash, fire, rising smoke and tumbling
 * debris, each found by the object names that ExplosionBurst defines. Boom clones a template into
 * a ThreatWorld, the test lets time pass, and Shown lists the parts of one name that are visible
 * at that moment. The checks compare ages of the same explosion, so the waits within a test add up
 * and their order matters. The last test compares explosions with one another and guards the
 * game's random sequence.
 */
using Contrail.Engine;
using Contrail.Scene;
using Contrail.Tests.Threats;

namespace Contrail.Tests.Feedback;

public class ExplosionLookTests
{
    private static readonly Vector3 Sky = new(300f, 250f, -120f);

    /// <summary>
    /// The blast goes on the template, not on a clone, so each clone made from it carries the blast
    /// as well.
    /// </summary>
    private static GameObject Template()
    {
        var template = EffectTemplates.Explosion();
        MissileBlast.AddTo(template);
        return template;
    }

    /// <summary>
    /// By default one frame runs after the spawn, so the waits that follow start from a burst that
    /// has already been through a frame. Pass wait: false to spawn several that must start
    /// together, and pass a template when they should be clones of one object; without it a new
    /// template is built on each call.
    /// </summary>
    private static GameObject Boom(ThreatWorld w, Vector3 at, Quaternion? rotation = null, bool wait = true, GameObject? template = null)
    {
        template ??= Template();
        var boom = EngineObject.Instantiate(template, at, rotation ?? Quaternion.Identity);
        if (wait) w.Frames(1);
        return boom;
    }

    /// <summary>
    /// A part that has gone out is recognised by its disabled renderer, so the search takes in
    /// inactive children too and then filters on Enabled.
    /// </summary>
    private static List<MeshRenderer> Shown(GameObject boom, string name)
    {
        var list = new List<MeshRenderer>();
        foreach (var r in boom.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (r.GameObject.Name == name && r.Enabled) list.Add(r);
        }
        return list;
    }

    /// <summary>
    /// Distance over the ground only, so that rising or falling does not count as flying outwards.
    /// </summary>
    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();

    private static float Size(MeshRenderer r) => r.Transform.LossyScale.X;

    [Fact]
    public void It_flashes_then_burns_then_leaves_fading_smoke_and_nothing_after()
    {
        using var w = new ThreatWorld();
        var boom = Boom(w, Sky);

        // The waits add up to samples at about 0.04, 0.34 and 1.24 s: flash alone on show, then
        // fire with smoke, then smoke without fire. A further full Duration must leave no renderer
        // enabled.
        w.Seconds(0.04f);
        var flash = Assert.Single(Shown(boom, ExplosionBurst.FlashName));
        Assert.True(Size(flash) > 20f, "the flash is no bigger than a spark");
        Assert.Equal(1f, flash.Color.A);
        Assert.True(flash.Unlit);

        w.Seconds(0.3f);
        Assert.Empty(Shown(boom, ExplosionBurst.FlashName));
        var fire = Shown(boom, ExplosionBurst.FireName);
        Assert.NotEmpty(fire);
        Assert.All(fire, f => Assert.True(f.Unlit && f.Color.A == 1f && f.Color.R > 0.5f));
        var smoke = Shown(boom, ExplosionBurst.SmokeName);
        Assert.NotEmpty(smoke);
        // The densest puff sets the mark: 0.9 s later the densest one left must be under 80% of
        // this alpha.
        var thick = smoke.Max(s => s.Color.A);

        w.Seconds(0.9f);
        Assert.Empty(Shown(boom, ExplosionBurst.FireName));
        smoke = Shown(boom, ExplosionBurst.SmokeName);
        Assert.NotEmpty(smoke);
        Assert.True(smoke.Max(s => s.Color.A) < thick * 0.8f, "the smoke does not thin out");
        Assert.All(smoke, s => Assert.True(s.Transform.Position.Y > Sky.Y, "the smoke does not rise"));

        w.Seconds(ExplosionBurst.Duration);
        Assert.DoesNotContain(boom.GetComponentsInChildren<MeshRenderer>(includeInactive: true), r => r.Enabled);
    }

    [Fact]
    public void Debris_flies_out_tumbles_and_falls_back()
    {
        using var w = new ThreatWorld();
        var boom = Boom(w, Sky, EulerMath.FromEuler(20f, 70f, 0f));

        w.Seconds(0.3f);
        var early = Shown(boom, ExplosionBurst.DebrisName);
        Assert.True(early.Count >= 5, $"only {early.Count} pieces of debris");
        // Places, turns and sizes are copied out at 0.3 s, because the renderers in the list keep
        // moving and would only give their current values later.
        var positions = early.Select(d => d.Transform.Position).ToArray();
        var turns = early.Select(d => d.Transform.Rotation).ToArray();
        var sizes = early.Select(d => d.Transform.LossyScale.X).ToArray();
        Assert.All(positions, p => Assert.True(Vector3.Distance(p, Sky) > 8f, "a piece stays in the fire"));
        // thrown every way, not in one clump
        var spread = positions.Max(p => p.X) - positions.Min(p => p.X) + positions.Max(p => p.Z) - positions.Min(p => p.Z);
        // Adds the width on x to the width on z, so a clump thrown to one side fails even though
        // each piece is far from the centre.
        Assert.True(spread > 20f, $"the debris spreads only {spread}");

        w.Seconds(0.4f);
        for (var i = 0; i < early.Count; i++)
        {
            var t = early[i].Transform;
            // Two turns are the same when their dot product is near 1 or near -1, since q and -q
            // describe one rotation; hence both bounds. A dot of 0.99 is a turn of about 16
            // degrees, so each piece must have turned further than that in 0.4 s.
            Assert.True(Quaternion.Dot(t.Rotation, turns[i]) is < 0.99f and > -0.99f, "a piece does not tumble");
            Assert.True(Flat(t.Position - Sky) > Flat(positions[i] - Sky), "a piece stops flying out");
        }
        w.Seconds(0.5f);
        // after its rise, gravity wins: every piece is on its way down
        var later = early.Where(d => d.Enabled).Select(d => d.Transform.Position.Y).ToArray();
        // Heights from two neighbouring frames are compared, which gives the direction of travel
        // at about 1.2 s rather than an average over the flight.
        w.Frames(1);
        var now = early.Where(d => d.Enabled).Select(d => d.Transform.Position.Y).ToArray();
        Assert.NotEmpty(now);
        for (var i = 0; i < now.Length; i++) Assert.True(now[i] < later[i], "a piece is not falling");
        // and they shrink away rather than vanish at full size
        for (var i = 0; i < early.Count; i++)
        {
            if (early[i].Enabled) Assert.True(early[i].Transform.LossyScale.X < sizes[i] * 0.6f, "a piece does not shrink");
        }
    }

    [Fact]
    public void Only_the_smoke_is_see_through_and_the_blast_shows_nothing()
    {
        using var w = new ThreatWorld();
        var boom = Boom(w, Sky);
        for (var frame = 0; frame < 60; frame++)
        {
            foreach (var r in boom.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                // Hidden and fully opaque parts are passed over; whatever is left is translucent
                // and must be smoke, with red and blue less than 0.05 apart.
                if (!r.Enabled || !r.GameObject.ActiveInHierarchy || r.Color.A >= 1f) continue;
                Assert.Equal(ExplosionBurst.SmokeName, r.GameObject.Name);
                Assert.True(MathF.Abs(r.Color.R - r.Color.B) < 0.05f, "see-through smoke that is not grey");
            }
            w.Frames(1);
        }
        Assert.Null(boom.Transform.Find("Blast")!.GameObject.GetComponentInChildren<MeshRenderer>(includeInactive: true));
    }

    [Fact]
    public void Each_explosion_has_its_own_pattern_and_uses_none_of_the_games_random_numbers()
    {
        using var w = new ThreatWorld();
        // The first number after seed 5 is noted and the seed is set again. If an explosion drew
        // even one number from GameRandom, the next draw would no longer match.
        GameRandom.Seed(5);
        var expected = GameRandom.NextUInt();
        GameRandom.Seed(5);
        // clones of one template, as in play, alive at the same time
        var template = Template();
        var a = Boom(w, Sky, wait: false, template: template);
        var b = Boom(w, Sky + new Vector3(400f, 0f, 90f), wait: false, template: template);
        var c = Boom(w, Sky + new Vector3(400f, 0f, 90f), wait: false, template: template);
        // All three were spawned without a frame between them, so they are the same age here and
        // their debris can be compared piece by piece.
        w.Seconds(0.4f);
        Assert.Equal(expected, GameRandom.NextUInt());

        // Positions are taken relative to the explosion, which removes the distance between them.
        // What remains is the pattern: a differs from b, while b and c, spawned at the same place,
        // must agree to within 0.01.
        static Vector3 FirstPiece(GameObject boom) => Shown(boom, ExplosionBurst.DebrisName)[0].Transform.Position - boom.Transform.Position;
        Assert.True(Vector3.Distance(FirstPiece(a), FirstPiece(b)) > 5f, "two explosions throw their debris the same way");
        Assert.True(Vector3.Distance(FirstPiece(b), FirstPiece(c)) < 0.01f);
    }
}
