/*
 * Follows the sound switch through the four stored numbers, the icon and the music that plays.
 * Build puts a Splash on the board's own object, a frame is stepped to let the start-up state
 * settle, and musicOnOff then flips it. The stored numbers outlive a world when the next one is
 * given the same PreferenceStore, which is how a restart is played out.
 */
using Contrail.Engine;

namespace Contrail.Tests.Flow;

public class SoundToggleTests
{
    private static readonly Sprite On = new("sound_on");
    private static readonly Sprite Off = new("sound_off");

    private static (BGSound board, Splash toggle, Image icon) Build(IntroWorld world) => world.Build(() =>
    {
        var board = IntroWorld.SoundBoard();
        var icon = GameObject.CreateUi("SoundToggle").AddComponent<Image>();
        var toggle = board.GameObject.AddComponent<Splash>();
        toggle.SoundON_OFF = icon;
        // The order matters: the tests expect the first sprite while "soundImage" is 0 and the
        // second while it is 1.
        toggle.SoundT = new[] { On, Off };
        return (board, toggle, icon);
    });

    /// <summary>
    /// The order is the one the expected arrays use: { 50, 1, 1, 1 } means muted, with "sound1" and
    /// "soundImage" at 1, while the first and last numbers stay the same through a toggle.
    /// </summary>
    private static int[] Keys() => new[]
    {
        PlayerPrefs.GetInt("FCheck"), PlayerPrefs.GetInt("sound1"), PlayerPrefs.GetInt("soundImage"), PlayerPrefs.GetInt("allSound"),
    };

    [Fact]
    public void First_launch_ends_with_sound_on_and_the_menu_music_playing()
    {
        var world = new IntroWorld();
        var (board, _, icon) = Build(world);
        world.Host.Step();

        Assert.Equal(new[] { 50, 0, 0, 1 }, Keys());
        Assert.True(board.backgroundsound!.IsPlaying);
        Assert.False(board.playarea!.IsPlaying);
        Assert.Same(On, icon.Sprite);
        board.BUTTONCLICK();
        Assert.True(board.buttonclick!.IsPlaying);
    }

    [Fact]
    public void Toggling_twice_returns_to_the_first_state()
    {
        var world = new IntroWorld();
        var (board, toggle, icon) = Build(world);
        world.Host.Step();

        toggle.musicOnOff();
        Assert.Equal(new[] { 50, 1, 1, 1 }, Keys());
        Assert.False(board.backgroundsound!.IsPlaying);
        Assert.Same(Off, icon.Sprite);
        // Asks for a new sound after muting, since stopping the music alone would not show that
        // later play calls stay silent.
        board.PLANFLYING();
        Assert.False(board.planflying!.IsPlaying);

        toggle.musicOnOff();
        Assert.Equal(new[] { 50, 0, 0, 1 }, Keys());
        Assert.True(board.backgroundsound.IsPlaying);
        // only the music of the moment comes back, not both tracks at once
        Assert.False(board.playarea!.IsPlaying);
        Assert.Same(On, icon.Sprite);
    }

    [Fact]
    public void Sound_turned_on_during_play_brings_back_the_play_music()
    {
        var world = new IntroWorld();
        var (board, toggle, _) = Build(world);
        world.Host.Step();
        toggle.musicOnOff();
        // Set while muted, so the next toggle has to choose the track by this flag: playarea when
        // true, where the other tests get backgroundsound.
        cameramanager.gamemainstart = true;

        toggle.musicOnOff();

        Assert.True(board.playarea!.IsPlaying);
        Assert.False(board.backgroundsound!.IsPlaying);
    }

    [Fact]
    public void Sound_off_survives_a_restart_of_the_application_and_clearing_the_store_starts_afresh()
    {
        var prefs = PreferenceStore.InMemory();
        var first = new IntroWorld(prefs);
        var (_, toggle, _) = Build(first);
        first.Host.Step();
        toggle.musicOnOff();

        // A new world on the same store stands for the next launch; its muted state can only have
        // come from the stored numbers.
        var second = new IntroWorld(prefs);
        var (board, _, icon) = Build(second);
        second.Host.Step();
        Assert.Equal(new[] { 50, 1, 1, 1 }, Keys());
        Assert.False(board.backgroundsound!.IsPlaying);
        Assert.Same(Off, icon.Sprite);

        // Empties the store that the third world is then built on, so it must come up as a first
        // launch does.
        PlayerPrefs.DeleteAll();
        var third = new IntroWorld(prefs);
        (board, _, icon) = Build(third);
        third.Host.Step();
        Assert.Equal(new[] { 50, 0, 0, 1 }, Keys());
        Assert.True(board.backgroundsound!.IsPlaying);
        Assert.Same(On, icon.Sprite);
    }
}
