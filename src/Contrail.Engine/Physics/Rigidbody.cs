namespace Contrail.Engine;

public enum ForceMode
{
    Force,
    Impulse,
    VelocityChange,
    Acceleration,
}

/// <summary>
/// A body moved by the physics step. Kinematic bodies move only by code or by
/// <see cref="MovePosition"/>/<see cref="MoveRotation"/> (applied at the next step); others
/// integrate their velocity, gravity and forces each step.
/// </summary>
public sealed class Rigidbody : Component
{
    private Vector3 _force;
    private Vector3 _velocityChange;
    private bool _hasMovePosition;
    private bool _hasMoveRotation;
    private Vector3 _movePosition;
    private Quaternion _moveRotation;

    public bool IsKinematic { get; set; }

    public bool UseGravity { get; set; } = true;

    public Vector3 Velocity { get; set; }

    public float Mass { get; set; } = 1f;

    /// <summary>Velocity lost per second, as a fraction (0 = none).</summary>
    public float Drag { get; set; }

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: _force += force / MathF.Max(Mass, 1e-6f); break;
            case ForceMode.Acceleration: _force += force; break;
            case ForceMode.Impulse: _velocityChange += force / MathF.Max(Mass, 1e-6f); break;
            case ForceMode.VelocityChange: _velocityChange += force; break;
        }
    }

    public void MovePosition(Vector3 position)
    {
        _movePosition = position;
        _hasMovePosition = true;
    }

    public void MoveRotation(Quaternion rotation)
    {
        _moveRotation = rotation;
        _hasMoveRotation = true;
    }

    internal void Integrate(float dt, Vector3 gravity)
    {
        if (_hasMovePosition)
        {
            Transform.Position = _movePosition;
            _hasMovePosition = false;
        }
        if (_hasMoveRotation)
        {
            Transform.Rotation = _moveRotation;
            _hasMoveRotation = false;
        }
        if (IsKinematic)
        {
            _force = Vector3.Zero;
            _velocityChange = Vector3.Zero;
            return;
        }
        var v = Velocity + _velocityChange + _force * dt;
        if (UseGravity) v += gravity * dt;
        if (Drag > 0f) v *= MathF.Max(0f, 1f - Drag * dt);
        Velocity = v;
        _force = Vector3.Zero;
        _velocityChange = Vector3.Zero;
        if (v != Vector3.Zero) Transform.Position += v * dt;
    }

    internal int WorldIndex = -1;

    internal override void OnEnterPlay(Runtime runtime) => runtime.Physics.AddBody(this);

    internal override void OnLeavePlay(Runtime runtime) => runtime.Physics.RemoveBody(this);
}
