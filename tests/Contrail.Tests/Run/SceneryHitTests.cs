using Contrail.Engine;
using Contrail.Tests.Support;

namespace Contrail.Tests.Run;

/// <summary>A crash removes the threat or vehicle that was hit, never the city the next aircraft flies in.</summary>
public sealed class SceneryHitTests
{
    private static readonly Vector3 Spawn = new(2000f, 300f, 0f);

    /// <summary>A tower above flight height, 400 units ahead of the only spawn point (the aircraft heads +z).</summary>
    private static GameObject Tower(bool isStatic)
    {
        var tower = new GameObject("Tower") { IsStatic = isStatic };
        tower.Transform.Position = Spawn + new Vector3(0f, 0f, 400f);
        tower.Transform.LocalScale = new Vector3(60f, 600f, 40f);
        tower.AddComponent<BoxCollider>();
        return tower;
    }

    private static RunFixture OneSpawnPoint()
    {
        var f = RunFixture.Build(new RunFixture.Options { PlaneStart = Spawn });
        f.Run.SpawnPoints = new[] { f.SpawnPoints[0] };
        return f;
    }

    [Fact]
    public void A_tower_hit_at_the_offer_and_at_the_game_over_stays_for_the_retry_from_the_same_spawn_point()
    {
        using var f = OneSpawnPoint();
        var tower = Tower(isStatic: true);
        f.StartPlay();
        f.Seconds(3f);
        var first = f.Aircraft!;
        Assert.True(f.ContinuePanel.ActiveSelf, "the first aircraft should have flown into the tower");
        Assert.True(tower.Exists());

        first.SkipClick();
        f.Seconds(1f);
        f.Run.ReStart();
        f.Frames(2);
        var second = f.Aircraft!;
        Assert.NotSame(first, second);
        Assert.InRange(Vector3.Distance(Spawn, f.Run.Plane!.Transform.Position), 0f, 30f);
        // no continue left: the second crash takes the game-over path
        second.IsRewarded = false;
        f.Seconds(3f);
        Assert.True(GameObject.Find("Parachute").Exists(), "the retried aircraft should have crashed into the same tower");
        Assert.True(tower.Exists());
        Assert.True(tower.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void What_the_aircraft_flew_into_is_removed_only_when_it_is_not_static_scenery(bool isStatic, bool stays)
    {
        using var f = OneSpawnPoint();
        var obstacle = Tower(isStatic);
        f.StartPlay();
        f.Seconds(3f);
        Assert.True(f.ContinuePanel.ActiveSelf);
        Assert.Equal(stays, obstacle.Exists());
    }
}
