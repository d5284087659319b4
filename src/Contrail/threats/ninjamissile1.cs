using Contrail.Engine;

namespace Contrail;

// Minimal stand-in; the full behaviour replaces this file.
#pragma warning disable CS8981
public class ninjamissile1 : Behaviour
#pragma warning restore CS8981
{
    public static ninjamissile1? instance;

    public new void Start()
    {
    }
}
