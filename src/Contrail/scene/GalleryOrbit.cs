/*
 * Moves the camera round a level circle in late update, on unscaled time so the game's time scale
 * does not slow it.
 */
using Contrail.Engine;

namespace Contrail.Scene;

/// <summary>Circles the gallery camera round the pad, looking at its middle.</summary>
public sealed class GalleryOrbit : Behaviour
{
    public float Radius = 170f;
    public float Height = 75f;
    public float DegreesPerSecond = 20f;

    private float _angle;

    protected override void LateUpdate()
    {
        _angle += DegreesPerSecond * Time.UnscaledDeltaTime;
        var a = _angle * MathF.PI / 180f;
        // Angle 0 stands at z = -Radius; 90 degrees stands at x = +Radius.
        Transform.Position = new Vector3(MathF.Sin(a) * Radius, Height, -MathF.Cos(a) * Radius);
        Transform.LookAt(new Vector3(0f, 10f, 0f));
    }
}
