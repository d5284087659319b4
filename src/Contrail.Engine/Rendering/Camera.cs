namespace Contrail.Engine;

public enum CameraClearFlags
{
    Skybox,
    SolidColor,
}

/// <summary>A view of the scene. The host draws from the enabled, active camera of highest depth.</summary>
public sealed class Camera : Component
{
    public bool Enabled { get; set; } = true;

    public float Depth { get; set; }

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    public Color BackgroundColor { get; set; } = Color.FromHex("#A9D6F0");

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;

    /// <summary>Offset added by screen shake (host reads it); kept here so rules can trigger shakes headless.</summary>
    public Vector3 ShakeOffset { get; set; }

    /// <summary>The camera the host should draw from now, or null.</summary>
    public static Camera? Main
    {
        get
        {
            var cams = Runtime.Current.Lists.Cameras;
            Camera? best = null;
            for (var i = 0; i < cams.Count; i++)
            {
                var c = cams[i];
                if (c.IsDestroyed || !c.Enabled || !c.GameObject.ActiveInHierarchy) continue;
                if (best is null || c.Depth > best.Depth) best = c;
            }
            return best;
        }
    }

    internal override void OnEnterPlay(Runtime runtime) => ComponentLists.Enter(runtime.Lists.Cameras, this);

    internal override void OnLeavePlay(Runtime runtime)
    {
        ComponentLists.Leave(runtime.Lists.Cameras, this);
    }
}
