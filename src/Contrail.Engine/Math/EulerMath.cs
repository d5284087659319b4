namespace Contrail.Engine;

/// <summary>
/// Euler angles in degrees with the game's convention: z (roll) first, then x (pitch), then y (yaw),
/// so q = qY·qX·qZ. Read-back gives each angle in [0, 360), which is what self-levelling code compares against.
/// </summary>
public static class EulerMath
{
    private const float Deg2Rad = MathF.PI / 180f;
    private const float Rad2Deg = 180f / MathF.PI;

    public static Quaternion FromEuler(Vector3 degrees) => FromEuler(degrees.X, degrees.Y, degrees.Z);

    public static Quaternion FromEuler(float x, float y, float z)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Deg2Rad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Deg2Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Deg2Rad);
        return Quaternion.Normalize(qy * qx * qz);
    }

    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        var sinPitch = 2f * (w * x - y * z);
        float pitch, yaw, roll;
        if (MathF.Abs(sinPitch) < 0.99999f)
        {
            pitch = MathF.Asin(sinPitch);
            yaw = MathF.Atan2(2f * (x * z + w * y), 1f - 2f * (x * x + y * y));
            roll = MathF.Atan2(2f * (x * y + w * z), 1f - 2f * (x * x + z * z));
        }
        else
        {
            // looking straight up or down: yaw and roll share one axis, so put it all in yaw
            pitch = MathF.CopySign(MathF.PI / 2f, sinPitch);
            yaw = MathF.Atan2(-2f * (x * z - w * y), 1f - 2f * (y * y + z * z));
            roll = 0f;
        }
        return new Vector3(Wrap360(pitch * Rad2Deg), Wrap360(yaw * Rad2Deg), Wrap360(roll * Rad2Deg));
    }

    /// <summary>Maps any angle to [0, 360).</summary>
    public static float Wrap360(float degrees)
    {
        var r = degrees % 360f;
        if (r < 0f) r += 360f;
        // rounding can give exactly 360 for tiny negative inputs
        return r >= 360f ? 0f : r;
    }
}
