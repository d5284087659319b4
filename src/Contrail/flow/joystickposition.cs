using Contrail.Engine;

namespace Contrail;

// Minimal stand-in; the full behaviour replaces this file.
#pragma warning disable CS8981
public class joystickposition : Behaviour
#pragma warning restore CS8981
{
    public static joystickposition? instance;

    public void joystickon()
    {
    }
}
