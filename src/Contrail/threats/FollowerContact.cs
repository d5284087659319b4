using Contrail.Engine;

namespace Contrail;

/// <summary>
/// The contact rule both follower helicopters share: only a blast (tag "blastheli") or the aircraft
/// ("AeroPlane") brings one down; a missile touching it explodes by its own rule and leaves a blast.
/// </summary>
public static class FollowerContact
{
    public static bool Apply(Behaviour heli, Collider other, GameObject? explosion)
    {
        var touched = other.GameObject;
        var blast = touched.CompareTag("blastheli");
        if (!blast && touched.Name != "AeroPlane") return false;
        if (blast) DownedHelicopters.byMissile++;
        var t = heli.Transform;
        if (explosion.Exists()) EngineObject.Instantiate(explosion!, t.Position, t.Rotation);
        EngineObject.Destroy(heli.GameObject);
        return true;
    }
}
