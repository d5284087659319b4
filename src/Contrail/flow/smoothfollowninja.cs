using Contrail.Engine;

#pragma warning disable CS8981 // the class name is part of the scene contract

namespace Contrail;

/// <summary>Follows a fixed target from behind and above, easing its yaw and height (the intro's missile camera).</summary>
public class smoothfollowninja : Behaviour
{
    public Transform? target;
    public float distance = 10f;
    public float height = 5f;
    public float rotationDamping = 5f;
    public float heightDamping = 5f;

    protected override void LateUpdate()
    {
        if (target) Follow(Transform, target!, distance, height, rotationDamping, heightDamping, Time.DeltaTime);
    }

    /// <summary>One step of the follow: ease yaw and height towards the target's, stand behind it at the distance, look at it.</summary>
    public static void Follow(Transform cam, Transform target, float distance, float height, float rotationDamping, float heightDamping, float dt)
    {
        var wantedYaw = target.EulerAngles.Y;
        var wantedHeight = target.Position.Y + height;
        var yaw = cam.EulerAngles.Y;
        var currentHeight = cam.Position.Y;
        yaw = Mathf.LerpAngle(yaw, wantedYaw, rotationDamping * dt);
        currentHeight = Mathf.Lerp(currentHeight, wantedHeight, heightDamping * dt);
        var back = VectorMath.Rotate(Vector3.UnitZ, EulerMath.FromEuler(0f, yaw, 0f)) * distance;
        var p = target.Position - back;
        p.Y = currentHeight;
        cam.Position = p;
        cam.LookAt(target);
    }
}
