using Contrail.Engine;

namespace Contrail;

/// <summary>
/// The play camera's follow: behind and above the aircraft, easing its yaw and height; once the
/// aircraft is gone it keeps its yaw and eases down to the parachute.
/// </summary>
public class CamSmoothFollow : Behaviour
{
    public static CamSmoothFollow? instance;

    public Transform? target;
    public float distance = 10f;
    public float height = 5f;
    public float rotationDamping;
    public float heightDamping;

    protected override void Start()
    {
        instance = this;
        ApplyAircraftSet();
    }

    public void ApplyAircraftSet()
    {
        distance = 125f;
        height = 167.3f;
        rotationDamping = 3f;
        heightDamping = 3f;
    }

    /// <summary>A negative turn damping holds the camera's yaw: it only sinks toward the parachute.</summary>
    public void ApplyParachuteSet()
    {
        distance = 80f;
        height = 60f;
        rotationDamping = -13.3f;
        heightDamping = 10.5f;
    }

    protected override void LateUpdate()
    {
        if (!target.Exists())
        {
            var plane = GameObject.Find("AeroPlane");
            if (plane.Exists())
            {
                target = plane!.Transform;
                ApplyAircraftSet();
            }
            var chute = GameObject.Find("Parachute");
            if (chute.Exists())
            {
                target = chute!.Transform;
                ApplyParachuteSet();
            }
        }
        if (!target.Exists()) return;
        Follow(Transform, target!, distance, height, rotationDamping, heightDamping, Time.DeltaTime);
    }

    /// <summary>The follow step shared with the intro's fixed-target follow.</summary>
    public static void Follow(Transform cam, Transform target, float distance, float height, float rotationDamping, float heightDamping, float dt)
    {
        var targetPos = target.Position;
        var wantedYaw = target.EulerAngles.Y;
        var wantedHeight = targetPos.Y + height;
        var yaw = cam.EulerAngles.Y;
        var currentHeight = cam.Position.Y;
        yaw = Mathf.LerpAngle(yaw, wantedYaw, rotationDamping * dt);
        currentHeight = Mathf.Lerp(currentHeight, wantedHeight, heightDamping * dt);
        var behind = VectorMath.Rotate(Vector3.UnitZ, EulerMath.FromEuler(0f, yaw, 0f));
        var pos = targetPos - behind * distance;
        pos.Y = currentHeight;
        cam.Position = pos;
        cam.LookAt(targetPos);
    }
}
