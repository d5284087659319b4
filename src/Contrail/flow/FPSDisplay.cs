using Contrail.Engine;

namespace Contrail;

// Minimal stand-in; the full behaviour replaces this file.
public class FPSDisplay : Behaviour
{
    public static FPSDisplay? instance;

    public static bool lowfps;

    public void HideObjects()
    {
    }
}
