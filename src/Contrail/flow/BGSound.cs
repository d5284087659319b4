using Contrail.Engine;

namespace Contrail;

// Minimal stand-in; the full behaviour replaces this file.
public class BGSound : Behaviour
{
    private static BGSound? instance = null;

    public static BGSound? Instance => instance;

    public void ROCKETFLYBY() { }

    public void ROCKETLAUNCH() { }

    public void ALERT() { }
}
