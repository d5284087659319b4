using Raylib_cs;

namespace Contrail.Desktop.Rendering;

/// <summary>
/// Opens and closes the 3D pass for the left-handed world: the camera is given in world
/// coordinates, the projection is mirrored in x and, since the mirror turns every
/// triangle's winding around, front faces are culled instead of back faces.
/// </summary>
public static class WorldPass
{
    public static WorldView Begin(Vector3 position, Vector3 forward, Vector3 up, float fovYDegrees,
        float near, float far, int width, int height)
    {
        if (forward.LengthSquared() < 1e-12f) forward = Vector3.UnitZ;
        forward = Vector3.Normalize(forward);
        near = MathF.Max(0.01f, near);
        far = MathF.Max(near + 1f, far);
        fovYDegrees = Math.Clamp(fovYDegrees, 1f, 179f);
        Rlgl.SetClipPlanes(near, far);
        var camera = new Camera3D(position, position + forward, up, fovYDegrees, CameraProjection.Perspective);
        Raylib.BeginMode3D(camera);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.Scalef(-1f, 1f, 1f);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.SetCullFace(0);
        return new WorldView(position, forward, up, fovYDegrees, width, height, near, far);
    }

    public static void End()
    {
        Raylib.EndMode3D();
        // Back to culling back faces, or raylib's 2D shapes disappear.
        Rlgl.SetCullFace(1);
    }
}
