using Contrail.Engine;

namespace Contrail;

// Minimal stand-in; the full behaviour replaces this file.
public class GamePlay : Behaviour
{
    public static GameObject? GlobalAeroPlane;

    public static GameObject? sParachute;
}
