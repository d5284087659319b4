using Contrail.Engine;

namespace Contrail;

// Minimal stand-in; the full behaviour replaces this file.
#pragma warning disable CS8981
public class planestart : Behaviour
#pragma warning restore CS8981
{
    public static planestart? instance;

    public GameObject[] planehide = Array.Empty<GameObject>();
}
