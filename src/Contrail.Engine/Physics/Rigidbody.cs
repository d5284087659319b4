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

    private bool _isKinematic;

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            _isKinematic = value;
            if (!value) Stir();
        }
    }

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
        Stir();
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
        Stir();
    }

    public void MoveRotation(Quaternion rotation)
    {
        _moveRotation = rotation;
        _hasMoveRotation = true;
        Stir();
    }

    /// <summary>
    /// The world's step integrates it again: a kinematic body with no move or force waiting is passed over (its integration
    /// would do nothing), so anything that gives its integration something to do says so here.
    /// </summary>
    private void Stir() => World?.Stir(this);

    /// <summary>The world it is in, while it is.</summary>
    internal PhysicsWorld? World;

    /// <summary>Moves, forces and velocity for one step; false when it is kinematic and nothing waits (the next step has nothing to do).</summary>
    internal bool Integrate(float dt, Vector3 gravity)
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
            return false;
        }
        var v = Velocity + _velocityChange + _force * dt;
        if (UseGravity) v += gravity * dt;
        if (Drag > 0f) v *= MathF.Max(0f, 1f - Drag * dt);
        Velocity = v;
        _force = Vector3.Zero;
        _velocityChange = Vector3.Zero;
        if (v != Vector3.Zero) Transform.Position += v * dt;
        return true;
    }

    internal int WorldIndex = -1;

    internal override void OnEnterPlay(Runtime runtime) => runtime.Physics.AddBody(this);

    internal override void OnLeavePlay(Runtime runtime) => runtime.Physics.RemoveBody(this);
}
