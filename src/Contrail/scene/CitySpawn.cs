using Contrail.Engine;

namespace Contrail.Scene;

/// <summary>A restart point in the air above a main avenue, heading along it with open sky ahead.</summary>
public sealed record CitySpawn(int Index, Vector3 Position, float Yaw)
{
    public Quaternion Rotation => EulerMath.FromEuler(0f, Yaw, 0f);

    public Vector3 Forward => VectorMath.Rotate(Vector3.UnitZ, Rotation);
}
