using Contrail.Engine;

namespace Contrail;

/// <summary>Spins scenery about the world vertical at 100 degrees a second, keeping its starting tilt; it owns the whole orientation.</summary>
public class Rotate : Behaviour
{
    public const float DegreesPerSecond = 100f;

    public Vector3 angle;

    // as the engine's Euler angles read degrees
    private const float Deg2Rad = MathF.PI / 180f;

    private Transform? _transform;
    private TimeState? _clock;
    // the tilt's two turns, kept while the tilt stays: only the spin changes every frame
    private int _tiltX, _tiltZ;
    private bool _tiltKept;
    private Quaternion _turnX, _turnZ;

    protected override void Awake()
    {
        _transform = Transform;
        _clock = GameObject.Runtime.Clock;
    }

    protected override void Start() => angle = Transform.EulerAngles;

    protected override void Update()
    {
        angle.Y += DegreesPerSecond * _clock!.DeltaTime;
        if (TrafficShortcuts.Off)
        {
            _transform!.EulerAngles = angle;
            return;
        }
        // the Euler angles' own turn, y · x · z, with the x and z turns kept
        var x = BitConverter.SingleToInt32Bits(angle.X);
        var z = BitConverter.SingleToInt32Bits(angle.Z);
        if (!_tiltKept || x != _tiltX || z != _tiltZ)
        {
            _turnX = Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle.X * Deg2Rad);
            _turnZ = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle.Z * Deg2Rad);
            _tiltX = x;
            _tiltZ = z;
            _tiltKept = true;
        }
        var turnY = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle.Y * Deg2Rad);
        _transform!.Rotation = Quaternion.Normalize(turnY * _turnX * _turnZ);
    }
}
