using Contrail.Engine;

namespace Contrail;

// Minimal stand-in; the full behaviour replaces this file.
public class GoogleMobileAdsDemoScript : Behaviour
{
    public static GoogleMobileAdsDemoScript? Instance { get; private set; }

    public int adsCount = 2;

    public void ShowBanner()
    {
    }

    public void Show_I()
    {
    }

    public void Show_R()
    {
    }
}
