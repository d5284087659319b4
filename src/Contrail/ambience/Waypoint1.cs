using Contrail.Engine;

namespace Contrail;

/// <summary>
/// A vehicle that drives a closed ring of markers for ever: it speeds up toward the current marker,
/// and each marker it passes through makes it coast down, stand for a moment and set off for the next.
/// Speed changes are per frame; movement and turning scale with the frame time.
/// </summary>
public class Waypoint1 : Behaviour
{
    public float accel = 0.8f;
    public float inertia = 0.9f;
    public float speedLimit = 10f;
    public float minSpeed = 1f;
    public float stopTime = 1f;
    public float currentSpeed;
    public float functionState;
    public bool accelState;
    public bool slowState;
    public Transform? waypoint;
    public float rotationDamping = 6f;
    public bool smoothRotation = true;
    public Transform[] waypoints = Array.Empty<Transform>();
    public int WPindexPointer;

    // Every frame of the slow-down phase starts one slow-down step, and each step that finds the
    // vehicle stopped waits stopTime before it sets off again. The waits are kept here as due times
    // (in start order, so the earliest is first) instead of as routines, so standing allocates nothing.
    private double[] _stopEnds = new double[64];
    private int _stopHead;
    private int _stopCount;

    // read every frame: kept, so a frame reads the clock and the transform without looking up the running runtime
    private Transform? _transform;
    private TimeState? _clock;

    protected override void Awake()
    {
        _transform = Transform;
        _clock = GameObject.Runtime.Clock;
    }

    protected override void Start() => functionState = 0f;

    protected override void Update()
    {
        if (functionState == 0f) Accell();
        if (functionState == 1f) Slow();
        waypoint = WPindexPointer >= 0 && WPindexPointer < waypoints.Length ? waypoints[WPindexPointer] : null;
    }

    // the waits end in the same frame and after the same calls as a routine's would
    protected override void LateUpdate()
    {
        var now = _clock!.ScaledTime;
        while (_stopCount > 0 && now >= _stopEnds[_stopHead])
        {
            _stopHead = (_stopHead + 1) % _stopEnds.Length;
            _stopCount--;
            functionState = 0f;
        }
    }

    protected override void OnDisable()
    {
        // routines end when their object is deactivated, and so do these waits
        if (!GameObject.ActiveInHierarchy) _stopCount = 0;
    }

    private void Accell()
    {
        accelState = true;
        slowState = false;
        var t = _transform!;
        var dt = _clock!.DeltaTime; // what Time.DeltaTime gives in an update
        if (waypoint && smoothRotation)
        {
            var look = VectorMath.LookRotation(waypoint!.Position - t.Position, Vector3.UnitY);
            t.Rotation = VectorMath.Slerp(t.Rotation, look, dt * rotationDamping);
        }
        currentSpeed += accel * accel;
        t.Translate(0f, 0f, dt * currentSpeed);
        if (currentSpeed > speedLimit) currentSpeed = speedLimit;
    }

    private void Slow()
    {
        accelState = false;
        slowState = true;
        currentSpeed *= inertia;
        _transform!.Translate(0f, 0f, _clock!.DeltaTime * currentSpeed);
        if (currentSpeed <= minSpeed)
        {
            currentSpeed = 0f;
            QueueStopEnd(_clock.ScaledTime + stopTime);
        }
    }

    private void QueueStopEnd(double due)
    {
        // a wait ending with the one queued last (time stands still: the game is paused) ends nothing more than it
        // does, so it is not kept twice, and a long pause cannot grow the queue
        if (_stopCount > 0 && _stopEnds[(_stopHead + _stopCount - 1) % _stopEnds.Length] == due) return;
        if (_stopCount == _stopEnds.Length)
        {
            var grown = new double[_stopEnds.Length * 2];
            for (var i = 0; i < _stopCount; i++) grown[i] = _stopEnds[(_stopHead + i) % _stopEnds.Length];
            _stopEnds = grown;
            _stopHead = 0;
        }
        _stopEnds[(_stopHead + _stopCount) % _stopEnds.Length] = due;
        _stopCount++;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        functionState = 1f;
        WPindexPointer++;
        if (WPindexPointer >= waypoints.Length) WPindexPointer = 0;
    }
}
