using Contrail.Engine;

namespace Contrail.Scene;

/// <summary>
/// The play camera, named "Camera": it sees as far as the fog ends and draws over every other camera
/// once play has begun. It starts behind and above the first aircraft, where the follow settles.
/// </summary>
public static class PlayCameraRig
{
    public const float FarClip = 6000f;
    public const float FieldOfView = 60f;
    public const float Depth = 10f;
    public const float FollowDistance = 125f;
    public const float FollowHeight = 167.3f;

    public static GameObject Build(SceneContext ctx)
    {
        var go = new GameObject("Camera");
        var cam = go.AddComponent<Camera>();
        cam.FarClipPlane = FarClip;
        cam.NearClipPlane = 1f;
        cam.FieldOfView = FieldOfView;
        cam.Depth = Depth;
        cam.ClearFlags = CameraClearFlags.Skybox;
        cam.BackgroundColor = Palette.Fog;

        var start = ctx.City.SpawnPoints.Count > 0 ? ctx.City.SpawnPoints[0] : new CitySpawn(0, new Vector3(0f, CityLayout.SpawnHeight, 0f), 0f);
        var target = start.Position;
        go.Transform.Position = target - start.Forward * FollowDistance + new Vector3(0f, FollowHeight, 0f);
        go.Transform.LookAt(target);
        ctx.PlayCamera = go;
        ctx.Register(go);
        return go;
    }
}
