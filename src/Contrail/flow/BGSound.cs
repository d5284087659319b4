using Contrail.Engine;

namespace Contrail;

// Minimal stand-in; the full behaviour replaces this file.
public class BGSound : Behaviour
{
#pragma warning disable CS0649 // set by the full behaviour
    private static BGSound? instance;
#pragma warning restore CS0649

    public static BGSound? Instance => instance;

    public void BUTTONCLICK() { }
}
