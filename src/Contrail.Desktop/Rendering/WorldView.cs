namespace Contrail.Desktop.Rendering;

/// <summary>
/// The camera maths of the 3D pass, kept free of native calls so it can be tested.
/// The world is left-handed (x right, y up, z forward) while OpenGL is right-handed:
/// the scene is fed to GL unchanged and the projection is mirrored in x, which shows
/// the left-handed world the right way round. Matrices here use System.Numerics'
/// row-vector convention (clip = v * ViewProjection).
/// </summary>
public readonly struct WorldView
{
    public readonly Matrix4x4 View;
    public readonly Matrix4x4 Projection;
    public readonly Matrix4x4 ViewProjection;
    public readonly Vector3 Position;
    public readonly float Width;
    public readonly float Height;

    public WorldView(Vector3 position, Vector3 forward, Vector3 up, float fovYDegrees,
        float width, float height, float near, float far, bool mirrored = true)
    {
        Position = position;
        Width = width;
        Height = height;
        View = LookAt(position, position + forward, up);
        Projection = Perspective(fovYDegrees * MathF.PI / 180f, width / MathF.Max(1f, height), near, far);
        if (mirrored) Projection = Matrix4x4.CreateScale(-1f, 1f, 1f) * Projection;
        ViewProjection = View * Projection;
    }

    /// <summary>
    /// Screen position in pixels (origin top-left, y down) of a world point; false when
    /// the point is behind the camera.
    /// </summary>
    public bool WorldToScreen(Vector3 world, out Vector2 screen)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProjection);
        if (clip.W <= 1e-6f)
        {
            screen = default;
            return false;
        }
        float nx = clip.X / clip.W, ny = clip.Y / clip.W;
        screen = new Vector2((nx + 1f) * 0.5f * Width, (1f - ny) * 0.5f * Height);
        return true;
    }

    /// <summary>
    /// raylib's GetWorldToScreen does not know about the mirrored projection: its x has
    /// to be reflected to match what is drawn.
    /// </summary>
    public static float MirrorScreenX(float raylibX, float width) => width - raylibX;

    /// <summary>Right-handed look-at, the same matrix raylib's BeginMode3D builds.</summary>
    public static Matrix4x4 LookAt(Vector3 eye, Vector3 target, Vector3 up)
    {
        var z = Vector3.Normalize(eye - target);
        var x = Vector3.Cross(up, z);
        if (x.LengthSquared() < 1e-12f) x = Vector3.Cross(MathF.Abs(z.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX, z);
        x = Vector3.Normalize(x);
        var y = Vector3.Cross(z, x);
        return new Matrix4x4(
            x.X, y.X, z.X, 0f,
            x.Y, y.Y, z.Y, 0f,
            x.Z, y.Z, z.Z, 0f,
            -Vector3.Dot(x, eye), -Vector3.Dot(y, eye), -Vector3.Dot(z, eye), 1f);
    }

    /// <summary>OpenGL perspective (depth -1..1), as raylib's MatrixPerspective.</summary>
    public static Matrix4x4 Perspective(float fovY, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovY * 0.5f);
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (near - far), -1f,
            0f, 0f, 2f * far * near / (near - far), 0f);
    }
}
