using Contrail.Engine;

namespace Contrail;

// Minimal stand-in; the full behaviour replaces this file.
public class AeroPlane : Behaviour
{
    public static AeroPlane? instance;

    public GameObject? explosion;
    public GameObject? misslewater;
    public bool followornot;
    public bool IsRewarded = true;
}
