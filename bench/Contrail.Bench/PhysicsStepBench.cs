/*
 * Builds a scene for timing collision steps apart from the rest of a frame. The constructor places
 * the boxes and spheres and runs one zero-length frame to start them; after that the caller
 * alternates Move, which shifts the spheres, with StepOnce, which runs physics on the new
 * positions. Keeping the two apart lets a caller time the step without the movement.
 */
using Contrail.Engine;

namespace Contrail.Bench;

/// <summary>
/// The physics step alone: moving trigger spheres on kinematic bodies flying among still boxes
/// (a city block layout of 3 km by 3 km), each sphere with a behaviour that hears its contacts.
/// </summary>
public sealed class PhysicsStepBench
{
    private const float Half = 1500f;
    /// <summary>
    /// Seconds per step, shared by Move and StepOnce so that the distance flown matches the time
    /// simulated.
    /// </summary>
    private const float Step = 0.02f;

    private readonly Runtime _runtime;
    private readonly Transform[] _movers;
    private readonly Vector3[] _velocities;

    public PhysicsStepBench(int movingSpheres, int staticBoxes, int seed = 1)
    {
        _runtime = new Runtime(seed);
        for (var i = 0; i < staticBoxes; i++)
        {
            var go = new GameObject("building" + i);
            var size = new Vector3(GameRandom.Range(10f, 40f), GameRandom.Range(10f, 120f), GameRandom.Range(10f, 40f));
            // The centre sits at half the height, so each box stands on the ground plane at Y = 0.
            go.Transform.Position = new Vector3(GameRandom.Range(-Half, Half), size.Y * 0.5f, GameRandom.Range(-Half, Half));
            go.Transform.EulerAngles = new Vector3(0f, GameRandom.Range(0f, 90f), 0f);
            go.IsStatic = true;
            go.AddComponent<BoxCollider>().Size = size;
        }
        _movers = new Transform[movingSpheres];
        // Runs parallel to _movers: index i in both belongs to the same sphere.
        _velocities = new Vector3[movingSpheres];
        for (var i = 0; i < movingSpheres; i++)
        {
            var go = new GameObject("missile" + i);
            go.Transform.Position = new Vector3(GameRandom.Range(-Half, Half), GameRandom.Range(0f, 150f), GameRandom.Range(-Half, Half));
            var rb = go.AddComponent<Rigidbody>();
            // Kinematic and without gravity, so the path comes from Move alone.
            rb.IsKinematic = true;
            rb.UseGravity = false;
            var s = go.AddComponent<SphereCollider>();
            s.Radius = 3f;
            s.IsTrigger = true;
            go.AddComponent<ContactCounter>();
            var heading = GameRandom.Range(0f, MathF.PI * 2f);
            var speed = GameRandom.Range(50f, 300f);
            _velocities[i] = new Vector3(MathF.Cos(heading) * speed, GameRandom.Range(-20f, 20f), MathF.Sin(heading) * speed);
            _movers[i] = go.Transform;
        }
        _runtime.Frame(0f); // wake and start everything, no step yet
    }

    /// <summary>
    /// Lets the caller switch the pair search and read the number of pair tests.
    /// </summary>
    public PhysicsWorld Physics => _runtime.Physics;

    /// <summary>Moves every sphere one step along its velocity, bouncing off the edges of the block.</summary>
    public void Move()
    {
        for (var i = 0; i < _movers.Length; i++)
        {
            var t = _movers[i];
            var p = t.Position + _velocities[i] * Step;
            var v = _velocities[i];
            // Only the velocity is turned; the position stays outside for one step. At X = 1,498
            // and 300 a second a sphere goes to 1,504, and the next move brings it back to 1,498.
            if (p.X < -Half || p.X > Half) v.X = -v.X;
            if (p.Z < -Half || p.Z > Half) v.Z = -v.Z;
            if (p.Y < 0f || p.Y > 150f) v.Y = -v.Y;
            _velocities[i] = v;
            t.Position = p;
        }
    }

    public void StepOnce()
    {
        // Another Runtime may have been created since, so this one is made current before its
        // physics runs.
        _runtime.MakeCurrent();
        _runtime.Physics.Step(Step);
    }

    /// <summary>
    /// The handlers only add one, so the measured step includes delivering the contacts but hardly
    /// any work in response.
    /// </summary>
    private sealed class ContactCounter : Behaviour
    {
        public int Enters;
        public int Stays;

        protected internal override void OnTriggerEnter(Collider other) => Enters++;

        protected internal override void OnTriggerStay(Collider other) => Stays++;
    }
}
