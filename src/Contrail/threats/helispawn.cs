using Contrail.Engine;

namespace Contrail;

/// <summary>A holder of helicopter spawn settings; nothing reads them and it has no steps.</summary>
#pragma warning disable CS8981
public sealed class helispawn : Behaviour
#pragma warning restore CS8981
{
    public static helispawn? instance;
    public GameObject? Plane;
    public bool stop = true;
}
