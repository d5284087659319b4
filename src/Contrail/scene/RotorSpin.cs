using Contrail.Engine;

namespace Contrail.Scene;

/// <summary>Spins a rotor about one of its own axes; a blur, not a simulation.</summary>
public sealed class RotorSpin : Behaviour
{
    public Vector3 Axis = Vector3.UnitY;

    /// <summary>Degrees per second of scaled time, so rotors stop with the game.</summary>
    public float DegreesPerSecond = 900f;

    protected override void Update() => Transform.Rotate(Axis, DegreesPerSecond * Time.DeltaTime);
}
