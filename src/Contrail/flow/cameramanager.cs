using Contrail.Engine;

namespace Contrail;

// Minimal stand-in; the full behaviour replaces this file.
#pragma warning disable CS8981
public class cameramanager : Behaviour
#pragma warning restore CS8981
{
    public static bool gamemainstart;
}
