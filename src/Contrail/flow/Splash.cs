using Contrail.Engine;

namespace Contrail;

/// <summary>
/// Sits beside the sound board on "MusicManager": writes the sound defaults on the first launch,
/// restores the menu music and the toggle icon at every start, and is the sound toggle button.
/// </summary>
public class Splash : Behaviour
{
    public Image? SoundON_OFF;

    /// <summary>[0] shown while sound is on, [1] while it is off.</summary>
    public Sprite[] SoundT = new Sprite[2];

    protected override void Start()
    {
        if (PlayerPrefs.GetInt("FCheck") == 0)
        {
            // the toggle runs once on the fresh keys, then the defaults put sound back on
            musicOnOff();
            PlayerPrefs.SetInt("FCheck", 50);
            PlayerPrefs.SetInt("sound1", 0);
            PlayerPrefs.SetInt("soundImage", 0);
        }
        if (PlayerPrefs.GetInt("allSound") == 1) musicOnOff2();
    }

    public void musicOnOff()
    {
        var board = GameObject.GetComponent<BGSound>();
        int value;
        if (PlayerPrefs.GetInt("sound1") != 0)
        {
            // Sound comes back on with the music of the moment only: menu music before play has
            // begun, play music after. Starting both would lay the two tracks over each other.
            if (board)
            {
                if (cameramanager.gamemainstart) Play(board!.playarea);
                else Play(board!.backgroundsound);
            }
            ShowIcon(0);
            value = 0;
        }
        else
        {
            if (board)
            {
                Stop(board!.playarea);
                Stop(board.backgroundsound);
            }
            ShowIcon(1);
            value = 1;
        }
        PlayerPrefs.SetInt("sound1", value);
        PlayerPrefs.SetInt("allSound", 1);
        PlayerPrefs.SetInt("soundImage", value);
    }

    public void musicOnOff2()
    {
        var board = GameObject.GetComponent<BGSound>();
        if (board) Stop(board!.playarea);
        if (PlayerPrefs.GetInt("soundImage") == 1)
        {
            if (board) Stop(board!.backgroundsound);
            ShowIcon(1);
        }
        else
        {
            if (board) Play(board!.backgroundsound);
            ShowIcon(0);
        }
    }

    private void ShowIcon(int index)
    {
        if (SoundON_OFF && SoundT is not null && index < SoundT.Length) SoundON_OFF!.Sprite = SoundT[index];
    }

    private static void Play(AudioSource? source)
    {
        if (source) source!.Play();
    }

    private static void Stop(AudioSource? source)
    {
        if (source) source!.Stop();
    }
}
