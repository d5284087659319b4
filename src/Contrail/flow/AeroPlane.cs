using Contrail.Engine;

namespace Contrail;

// Minimal stand-in; the full behaviour replaces this file.
public class AeroPlane : Behaviour
{
    public static AeroPlane? instance;
    public float speed;

    public void ContinueClick() { }

    public void SkipClick() { }
}
