/*
 * Checks which sources a BGSound starts or stops as the stored "sound1" value changes, and which
 * of two boards ends up as BGSound.Instance. Each test builds its own IntroWorld, puts a board in
 * it and reads the outcome from the sources or the static instance. A stored 0 lets the play
 * methods sound and 1 silences them, the reverse of what the key suggests.
 */
using Contrail.Engine;

namespace Contrail.Tests.Flow;

public class SoundBoardTests
{
    public static TheoryData<string> PlayMethods => new()
    {
        "BACKGROUNDSOUND", "PLAYAREA", "PLANEEXPLOD", "PLANFLYING", "ROCKETFLYBY",
        "ROCKETLAUNCH", "BOOST", "BUTTONCLICK", "COCKPIT", "ALERT",
    };

    /// <summary>
    /// The last arm catches "ALERT" and also any unlisted name, so a method added to PlayMethods
    /// without its own arm here would be checked against the alert source.
    /// </summary>
    private static AudioSource SourceOf(BGSound b, string method) => method switch
    {
        "BACKGROUNDSOUND" => b.backgroundsound!,
        "PLAYAREA" => b.playarea!,
        "PLANEEXPLOD" => b.planexplod!,
        "PLANFLYING" => b.planflying!,
        "ROCKETFLYBY" => b.rocketflyby!,
        "ROCKETLAUNCH" => b.rocketlaunch!,
        "BOOST" => b.boost!,
        "BUTTONCLICK" => b.buttonclick!,
        "COCKPIT" => b.cockpit!,
        _ => b.alert!,
    };

    [Theory]
    [MemberData(nameof(PlayMethods))]
    public void Each_play_method_plays_only_its_own_source_and_only_while_sound_is_on(string method)
    {
        var world = new IntroWorld();
        var board = world.Build(() => IntroWorld.SoundBoard());
        var sources = board.GameObject.GetComponents<AudioSource>();

        // The silent half runs first: the exact count of 1 expected at the end holds only if the
        // muted call added nothing.
        PlayerPrefs.SetInt("sound1", 1);
        board.GameObject.SendMessage(method);
        Assert.All(sources, s => Assert.Equal(0, s.PlayCount));

        PlayerPrefs.SetInt("sound1", 0);
        board.GameObject.SendMessage(method);
        var own = SourceOf(board, method);
        Assert.True(own.IsPlaying);
        Assert.All(sources, s => Assert.Equal(s == own ? 1 : 0, s.PlayCount));
    }

    [Fact]
    public void With_sound_off_direct_volume_and_stop_still_act()
    {
        var world = new IntroWorld();
        var board = world.Build(() => IntroWorld.SoundBoard());
        // Started directly on the sources, so that Stop and PLANEEXPLODOFF have something to end;
        // otherwise the IsPlaying checks would pass with nothing done.
        board.backgroundsound!.Play();
        board.planexplod!.Play();
        PlayerPrefs.SetInt("sound1", 1);

        board.backgroundsound.Volume = 0.12f;
        board.backgroundsound.Stop();
        board.PLANEEXPLODOFF();
        board.BUTTONCLICK();

        Assert.Equal(0.12f, board.backgroundsound.Volume);
        Assert.False(board.backgroundsound.IsPlaying);
        Assert.False(board.planexplod.IsPlaying);
        Assert.Equal(0, board.buttonclick!.PlayCount);
    }

    [Fact]
    public void A_second_board_removes_its_own_object_and_the_first_stays_registered()
    {
        var world = new IntroWorld();
        var first = world.Build(() => IntroWorld.SoundBoard());
        var second = world.Build(() => IntroWorld.SoundBoard("MusicManager2"));
        world.Host.Step();

        Assert.Same(first, BGSound.Instance);
        Assert.True(first.GameObject);
        Assert.False(second.GameObject);
    }

    [Fact]
    public void A_board_of_a_reloaded_scene_takes_over_once_the_old_one_is_gone()
    {
        var world = new IntroWorld();
        var first = world.Build(() => IntroWorld.SoundBoard());
        world.Host.Step();
        // The old board has to go before the next is built, or the newcomer would be the one
        // removed.
        EngineObject.Destroy(first.GameObject);
        world.Host.Step();

        var next = world.Build(() => IntroWorld.SoundBoard());
        world.Host.Step();

        Assert.Same(next, BGSound.Instance);
        Assert.True(next.GameObject);
    }
}
