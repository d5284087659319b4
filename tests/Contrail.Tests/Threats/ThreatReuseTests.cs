using Contrail.Engine;
using Contrail.Scene;
using Contrail.Tests.Support;

namespace Contrail.Tests.Threats;

/// <summary>
/// Missiles, helicopters and explosions are kept when they are gone and made again as the next ones. The same
/// lives played in the play scene once with reuse and once with every clone made new must leave each clone,
/// field for field (the engine's own state, instance ids and references included), exactly the same.
/// </summary>
public class ThreatReuseTests
{
    /// <summary>One more life than the clones made ahead, so the last one is a clone that lived before.</summary>
    private const int Lives = ThreatsSceneBuilder.KeptThreatsPerTemplate + 1;

    [Theory]
    [InlineData("Missile")]
    [InlineData("Missile1")]
    [InlineData("Missilefast")]
    [InlineData("Missilefast22")]
    [InlineData("Missilewater")]
    [InlineData("HelicopterGreen")]
    [InlineData("HelicopterGreenfollow")]
    [InlineData("Helicopterblackfollow")]
    [InlineData("Explosion")]
    public void A_threat_made_again_is_the_same_as_a_new_one_all_through_its_life(string template)
    {
        var reused = Lifetimes(template, reuse: true, out var taken);
        var fresh = Lifetimes(template, reuse: false, out _);
        Assert.True(taken >= Lives, $"only {taken} of the clones were kept ones made again");
        Assert.Equal(fresh.Count, reused.Count);
        for (var i = 0; i < fresh.Count; i++)
        {
            var differs = FirstDifference(fresh[i], reused[i]);
            Assert.True(differs is null, $"{template}, snapshot {i} (life {i / 3}): {differs}");
        }
    }

    private static string? FirstDifference(List<string> fresh, List<string> reused)
    {
        for (var i = 0; i < Math.Min(fresh.Count, reused.Count); i++)
        {
            if (fresh[i] != reused[i]) return $"new: {fresh[i]}\nmade again: {reused[i]}";
        }
        return fresh.Count == reused.Count ? null : $"{fresh.Count} lines new, {reused.Count} made again";
    }

    /// <summary>
    /// Plays the template's clones through their lives in the play scene, each one close behind the aircraft: made,
    /// a second of flight (homing, touching, blowing up as it may), destroyed if still there, then a pause. Returns
    /// each clone's snapshot when made, after its first frame and after its second.
    /// </summary>
    private static List<List<string>> Lifetimes(string templateName, bool reuse, out long taken)
    {
        using var w = new ThreatWorld(seed: 5);
        ContrailGame.Create(w.Runtime, new GameOptions());
        var template = PlayScene.Last!.Template(templateName);
        Assert.True(template.ReuseClones);
        template.ReuseClones = reuse;
        w.Host.Step();
        MenuStateManager.instance!.ShowGameMenu();
        GamePlay.SkipIntroForTesting();
        // only the clones of the test: no schedule, and an aircraft nothing can bring down
        GamePlay.instance!.Stop_Invoke();
        w.Frames(2);
        var plane = GameObject.Find("AeroPlane")!;
        foreach (var c in plane.GetComponentsInChildren<Collider>(true)) c.Enabled = false;
        w.Frames(30);

        // taken after the scene's build and first frames, so what a first run in the process sets up once is left out
        var counters = CloneSnapshot.Counters();
        var snapshots = new List<List<string>>();
        var reusedBefore = w.Runtime.ClonesReused;
        for (var life = 0; life < Lives; life++)
        {
            var p = plane.Transform;
            var clone = EngineObject.Instantiate(template, p.Position - 120f * p.Forward + 5f * p.Up, p.Rotation);
            snapshots.Add(CloneSnapshot.Of(clone, counters));
            w.Frames(1);
            snapshots.Add(CloneSnapshot.Of(clone, counters));
            w.Frames(1);
            snapshots.Add(CloneSnapshot.Of(clone, counters));
            w.Seconds(1f);
            if (clone.Exists()) EngineObject.Destroy(clone);
            w.Frames(3);
        }
        taken = w.Runtime.ClonesReused - reusedBefore;
        Assert.Equal(0, w.Runtime.ExceptionCount);
        return snapshots;
    }
}
