using Contrail.Engine;

namespace Contrail;

// Minimal stand-in; the full behaviour replaces this file.
public class BGSound : Behaviour
{
    private static BGSound? instance = null;

    public AudioSource? backgroundsound;
    public AudioSource? playarea;
    public AudioSource? planflying;
    public AudioSource? alert;

    public static BGSound? Instance => instance;

    public void PLAYAREA()
    {
    }

    public void PLANEEXPLOD()
    {
    }

    public void PLANFLYING()
    {
    }

    public void BOOST()
    {
    }

    public void BUTTONCLICK()
    {
    }

    public void ALERT()
    {
    }
}
