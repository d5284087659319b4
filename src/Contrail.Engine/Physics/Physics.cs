namespace Contrail.Engine;

/// <summary>Scene queries and the layer matrix of the current runtime, in the words game code uses.</summary>
public static class Physics
{
    public static Vector3 Gravity
    {
        get => Runtime.Current.Physics.Gravity;
        set => Runtime.Current.Physics.Gravity = value;
    }

    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => Runtime.Current.Physics.IgnoreLayerCollision(a, b, ignore);

    public static bool GetIgnoreLayerCollision(int a, int b) => Runtime.Current.Physics.GetIgnoreLayerCollision(a, b);

    /// <summary>The nearest collider along a ray (solid colliders only unless <paramref name="includeTriggers"/>), as of the last physics step.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, bool includeTriggers = false) =>
        Runtime.Current.Physics.Raycast(origin, direction, maxDistance, out hit, includeTriggers);
}
