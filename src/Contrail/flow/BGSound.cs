using Contrail.Engine;

namespace Contrail;

/// <summary>
/// The sound board: every sound of the game has its source here and one method that plays it.
/// The play methods go through the sound gate (preference "sound1" 0 = on); callers that stop a
/// source or change its volume touch the source directly and are not gated.
/// </summary>
public class BGSound : Behaviour
{
    private static BGSound? instance;

    public AudioSource? backgroundsound;
    public AudioSource? playarea;
    public AudioSource? planexplod;
    public AudioSource? planflying;
    public AudioSource? rocketflyby;
    public AudioSource? rocketlaunch;
    public AudioSource? boost;
    public AudioSource? buttonclick;
    public AudioSource? cockpit;
    public AudioSource? alert;

    public static BGSound? Instance => instance;

    protected override void Awake()
    {
        // the first board stays; a board of a reloaded scene takes over only once the old one is gone
        if (instance && instance != this)
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
    }

    public static bool SoundOn => PlayerPrefs.GetInt("sound1") == 0;

    public void BACKGROUNDSOUND() => Gated(backgroundsound);

    public void PLAYAREA() => Gated(playarea);

    public void PLANEEXPLOD() => Gated(planexplod);

    public void PLANFLYING() => Gated(planflying);

    public void ROCKETFLYBY() => Gated(rocketflyby);

    public void ROCKETLAUNCH() => Gated(rocketlaunch);

    public void BOOST() => Gated(boost);

    public void BUTTONCLICK() => Gated(buttonclick);

    public void COCKPIT() => Gated(cockpit);

    public void ALERT() => Gated(alert);

    public void PLANEEXPLODOFF()
    {
        if (planexplod) planexplod!.Stop();
    }

    private static void Gated(AudioSource? source)
    {
        if (SoundOn && source) source!.Play();
    }
}
