using Contrail.Engine;
using Contrail.Scene;
using Contrail.Tests.Support;

namespace Contrail.Tests.Threats;

/// <summary>
/// A small headless world for the threat behaviours: an aircraft with its body collider, a score
/// counter, missiles, helicopters and plain colliders to touch. Game statics are put back to their
/// initial values first, so tests do not leak flags into each other.
/// </summary>
internal sealed class ThreatWorld : IDisposable
{
    public ThreatWorld(int seed = 7)
    {
        StaticReset.All();
        Runtime = new Runtime(seed);
        Host = new HeadlessHost(Runtime);
        Log.AddSink(LogSink);
    }

    public Runtime Runtime { get; }

    public HeadlessHost Host { get; }

    public CaptureLogSink LogSink { get; } = new();

    public void Dispose()
    {
        Log.RemoveSink(LogSink);
        StaticReset.All();
    }

    public void Seconds(float s) => Host.RunSeconds(s);

    public void Frames(int n) => Host.RunFrames(n);

    /// <summary>The aircraft: a root named "AeroPlane" with a body, and its "Plane_Body" collider child.</summary>
    public AeroPlane AddAircraft(Vector3 position, Quaternion? rotation = null)
    {
        var go = new GameObject("AeroPlane");
        go.Transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        var body = new GameObject("Plane_Body", go.Transform);
        body.Transform.LocalPosition = Vector3.Zero;
        var box = body.AddComponent<BoxCollider>();
        box.Size = new Vector3(12f, 3f, 10f);
        box.IsTrigger = true;
        var plane = go.AddComponent<AeroPlane>();
        AeroPlane.instance = plane;
        return plane;
    }

    /// <summary>The aircraft <see cref="FlyUntouchableLaps"/> last switched untouchable.</summary>
    public GameObject? FlyingPlane { get; private set; }

    /// <summary>
    /// The play scene with its real schedule, run past the intro, around an aircraft nothing can end: its colliders
    /// are switched off each time one is made, and it flies laps, straight for <paramref name="straightFrames"/> of
    /// every 300 frames and turning with <paramref name="turn"/> for the rest.
    /// </summary>
    public void FlyUntouchableLaps(int straightFrames, float turn)
    {
        ContrailGame.Create(Runtime, new GameOptions());
        var ctx = PlayScene.Last!;
        Host.Step();
        MenuStateManager.instance!.ShowGameMenu();
        GamePlay.SkipIntroForTesting();
        var stick = ctx.Object("Joystick").GetComponent<Joystick>()!;
        var frame = 0;
        Host.BeforeFrame = _ =>
        {
            frame++;
            var p = GameObject.Find("AeroPlane");
            if (p is not null && p != FlyingPlane)
            {
                FlyingPlane = p;
                foreach (var c in p.GetComponentsInChildren<Collider>(true)) c.Enabled = false;
            }
            stick.SetInput(frame % 300 < straightFrames ? Vector2.Zero : new Vector2(turn, 0f));
        };
    }

    public ScoreManager AddScore()
    {
        var sm = new GameObject("ScoreManager").AddComponent<ScoreManager>();
        ScoreManager.instance = sm;
        return sm;
    }

    /// <summary>An explosion template like the scene's: a plain object to be cloned.</summary>
    public GameObject ExplosionTemplate(string name = "Explosion") => GameObject.CreateTemplate(name);

    /// <summary>A missile in play: tag "Missle", a kinematic body and a small trigger, then the behaviour.</summary>
    public T AddMissile<T>(Vector3 position, Quaternion rotation, Action<T>? configure = null) where T : Behaviour, new()
    {
        var go = new GameObject(typeof(T).Name) { Tag = "Missle" };
        go.Transform.SetPositionAndRotation(position, rotation);
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        var col = go.AddComponent<SphereCollider>();
        col.Radius = 1.5f;
        col.IsTrigger = true;
        // set fields before the behaviour wakes, as a template's values would be
        using (Runtime.BeginBuild())
        {
            var m = go.AddComponent<T>();
            configure?.Invoke(m);
            return m;
        }
    }

    /// <summary>A helicopter in play: tag "heli", a kinematic body and a trigger box, then the behaviour.</summary>
    public T AddHeli<T>(Vector3 position, Quaternion rotation, Action<T>? configure = null) where T : Behaviour, new()
    {
        var go = new GameObject(typeof(T).Name) { Tag = "heli" };
        go.Transform.SetPositionAndRotation(position, rotation);
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        var col = go.AddComponent<BoxCollider>();
        col.Size = new Vector3(8f, 6f, 16f);
        col.IsTrigger = true;
        using (Runtime.BeginBuild())
        {
            var h = go.AddComponent<T>();
            configure?.Invoke(h);
            return h;
        }
    }

    /// <summary>A still collider with a name and tag (scenery, an alert zone, a blast, another heli's hull).</summary>
    public GameObject AddSolid(string name, string tag, Vector3 position, float size = 10f, bool trigger = false)
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(size);
        box.IsTrigger = trigger;
        return go;
    }

    public int Count(string name)
    {
        var n = 0;
        var objects = Runtime.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            if (objects[i].Name == name) n++;
        }
        return n;
    }

    public static float AngleBetween(Vector3 a, Vector3 b) => VectorMath.Angle(a, b);
}
