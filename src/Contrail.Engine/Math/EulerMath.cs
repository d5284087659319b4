namespace Contrail.Engine;

/// <summary>
/// Euler angles in degrees with the game's convention: z (roll) first, then x (pitch), then y (yaw),
/// so q = qY·qX·qZ. Read-back gives each angle in [0, 360), which is what self-levelling code compares against.
/// </summary>
public static class EulerMath
{
    private const float Deg2Rad = MathF.PI / 180f;
    private const double Rad2DegD = 180.0 / Math.PI;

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
        // in double: near the vertical the terms below are small differences of products, and in float
        // the read-back would drift by a tenth of a degree, enough to upset code that compares angles
        double x = q.X, y = q.Y, z = q.Z, w = q.W;
        var n = Math.Sqrt(x * x + y * y + z * z + w * w);
        if (n < 1e-12) return Vector3.Zero;
        x /= n;
        y /= n;
        z /= n;
        w /= n;
        var sinPitch = 2.0 * (w * x - y * z);
        double pitch, yaw, roll;
        if (Math.Abs(sinPitch) < 1.0 - 1e-7)
        {
            pitch = Math.Asin(sinPitch);
            yaw = Math.Atan2(2.0 * (x * z + w * y), 1.0 - 2.0 * (x * x + y * y));
            roll = Math.Atan2(2.0 * (x * y + w * z), 1.0 - 2.0 * (x * x + z * z));
        }
        else
        {
            // looking straight up or down: yaw and roll share one axis, so put it all in yaw
            pitch = Math.CopySign(Math.PI / 2.0, sinPitch);
            yaw = Math.Atan2(-2.0 * (x * z - w * y), 1.0 - 2.0 * (y * y + z * z));
            roll = 0.0;
        }
        return new Vector3(Wrap360((float)(pitch * Rad2DegD)), Wrap360((float)(yaw * Rad2DegD)), Wrap360((float)(roll * Rad2DegD)));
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
