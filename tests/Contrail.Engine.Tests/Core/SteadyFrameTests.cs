/*
 * Measures the memory that one period of frames allocates in a busy scene and requires it to be
 * zero. The test sets up a row of blocks and 60 movers that circle through it, runs three periods
 * to settle, then reads the thread's allocation counter around a fourth. Mover keeps a schedule
 * and a routine alive, while Listener counts trigger callbacks in a static total, which proves
 * that contacts took place.
 */
using System.Collections;

namespace Contrail.Engine.Tests.Core;

/// <summary>Once a scene has settled, a frame allocates nothing: dispatch, schedules, routines, physics, trails, animation.</summary>
[Collection(MeasuresAllocations.Name)]
public class SteadyFrameTests
{
    private const int Period = 60; // frames; every motion below repeats exactly after it

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        var w = new World();
        var clip = new AnimationClip("spin", WrapMode.Loop,
            new AnimationCurve3("", AnimatedProperty.LocalEulerAngles, new Keyframe(0f, Vector3.Zero), new Keyframe(1f, new Vector3(0f, 180f, 0f))));
        for (var i = 0; i < 40; i++)
        {
            var box = new GameObject("block" + i);
            box.Transform.Position = new Vector3(i * 10f, 0f, 20f);
            box.AddComponent<BoxCollider>().Size = new Vector3(4f, 4f, 4f);
            box.AddComponent<Listener>();
        }
        for (var i = 0; i < 60; i++)
        {
            var go = new GameObject("mover" + i);
            go.AddComponent<Mover>().Phase = i;
            var rb = go.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
            go.AddComponent<SphereCollider>().IsTrigger = true;
            go.AddComponent<Listener>();
            if (i % 10 == 0) go.AddComponent<TrailRenderer>();
            if (i % 20 == 0)
            {
                var a = go.AddComponent<Animation>();
                a.AddClip(clip);
                a.Play();
            }
        }
        // Buffers that grow and work done only on first use must be over before the measurement,
        // or their allocations would count against the steady frame.
        w.Frames(3 * Period);
        var contactsSeen = Listener.Heard;

        // The counter covers this thread alone, and nothing but the frames may stand between its
        // two readings; the asserts allocate, so they come after.
        var before = GC.GetAllocatedBytesForCurrentThread();
        w.Frames(Period);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // These two checks keep the zero from being won by an idle scene: contacts must have gone
        // on, and each of the 60 movers must hold its schedule and its routine.
        Assert.True(Listener.Heard > contactsSeen, "the movers should pass through the blocks");
        Assert.True(w.Runtime.ScheduleCount >= 60 && w.Runtime.RoutineCount >= 60);
    }

    private sealed class Mover : Behaviour
    {
        public int Phase;
        private int _pulses;
        private int _steps;

        protected internal override void Start()
        {
            InvokeRepeating(nameof(Pulse), 0.1f, 0.2f);
            StartCoroutine(Walk());
        }

        protected internal override void Update()
        {
            // a circle through the row of blocks, one lap per period
            var a = (Time.FrameCount + Phase) % Period * (MathF.PI * 2f / Period);
            Transform.Position = new Vector3(200f + 200f * MathF.Cos(a), 0f, 20f + 20f * MathF.Sin(a));
            Transform.Rotate(0f, 3f, 0f);
        }

        private void Pulse() => _pulses++;

        private IEnumerator Walk()
        {
            // Made once and yielded again on each round; creating it inside the loop would
            // allocate.
            var wait = Wait.Seconds(0.1f);
            while (true)
            {
                yield return null;
                yield return wait;
                yield return WaitForEndOfFrame.Instance;
                _steps++;
            }
        }
    }

    private sealed class Listener : Behaviour
    {
        public static int Heard;

        protected internal override void OnTriggerEnter(Collider other) => Heard++;

        protected internal override void OnTriggerStay(Collider other) => Heard++;

        protected internal override void OnTriggerExit(Collider other) => Heard++;
    }
}
