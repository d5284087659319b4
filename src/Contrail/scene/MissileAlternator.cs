using Contrail.Engine;

namespace Contrail.Scene;

/// <summary>
/// Every second homing missile of the schedule flies as the slower variant: the standard missile's
/// clone hands its place to a clone of <see cref="alternate"/> (the Missile1 template) at once, before
/// either has flown a frame. The run controller keeps cloning its one homing-missile template.
/// </summary>
public sealed class MissileAlternator : Behaviour
{
    public GameObject? alternate;

    /// <summary>Homing missiles launched so far in this process.</summary>
    public static int launched;

    protected override void Awake()
    {
        launched++;
        if (launched % 2 != 0 || !alternate.Exists()) return;
        var t = Transform;
        Instantiate(alternate!, t.Position, t.Rotation);
        Destroy(GameObject);
    }
}
