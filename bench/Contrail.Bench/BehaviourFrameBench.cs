using System.Collections;
using Contrail.Engine;

namespace Contrail.Bench;

/// <summary>
/// One frame of a scene of moving behaviours, each with a repeating schedule and a routine that waits
/// a frame and then a cached number of seconds; a few trails, animation players and sounds ride along,
/// so their per-frame work is in the figure too.
/// </summary>
public sealed class BehaviourFrameBench
{
    private readonly Runtime _runtime;

    public BehaviourFrameBench(int behaviours, int seed = 1)
    {
        _runtime = new Runtime(seed);
        var clip = new AnimationClip("bob", WrapMode.Loop,
            new AnimationCurve3("", AnimatedProperty.LocalScale, new Keyframe(0f, Vector3.One), new Keyframe(1f, new Vector3(1.2f)), new Keyframe(2f, Vector3.One)));
        var sound = new AudioClip("hum", 3f);
        for (var i = 0; i < behaviours; i++)
        {
            var go = new GameObject("mover" + i);
            go.Transform.Position = new Vector3(GameRandom.Range(-1000f, 1000f), GameRandom.Range(0f, 300f), GameRandom.Range(-1000f, 1000f));
            go.AddComponent<BenchMover>();
            if (i % 50 == 0) go.AddComponent<TrailRenderer>();
            if (i % 100 == 0)
            {
                var a = go.AddComponent<Animation>();
                a.AddClip(clip);
                a.Play();
                var s = go.AddComponent<AudioSource>();
                s.Clip = sound;
                s.Loop = true;
                s.Play();
            }
        }
        _runtime.Frame(1f / 30f); // Start and first schedules
    }

    public Runtime Runtime => _runtime;

    public void Frame() => _runtime.Frame(1f / 30f);

    private sealed class BenchMover : Behaviour
    {
        private Vector3 _velocity;
        private float _turnRate;
        private int _pulses;

        protected internal override void Start()
        {
            _velocity = new Vector3(GameRandom.Range(-50f, 50f), 0f, GameRandom.Range(100f, 250f));
            _turnRate = GameRandom.Range(-30f, 30f);
            InvokeRepeating(nameof(Pulse), GameRandom.Range(0f, 0.5f), 0.5f);
            StartCoroutine(Wander());
        }

        protected internal override void Update()
        {
            var dt = Time.DeltaTime;
            Transform.Translate(_velocity * dt);
            Transform.Rotate(0f, _turnRate * dt, 0f);
        }

        private void Pulse() => _pulses++;

        private IEnumerator Wander()
        {
            var wait = Wait.Seconds(0.25f);
            while (true)
            {
                yield return null;
                _turnRate = -_turnRate;
                yield return wait;
            }
        }
    }
}
