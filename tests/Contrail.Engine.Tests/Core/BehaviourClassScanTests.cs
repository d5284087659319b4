/*
 * Tests how MethodCache turns a behaviour type into a set of BehaviourCalls flags and how it finds
 * methods by name. The small private behaviours each present one shape of class, and the theory
 * compares their flags with FindCalls. The other two tests cover look-ups made in the background
 * and by several threads at once; each uses a class of its own, so the look-up under test is not
 * already made by another test here.
 */
namespace Contrail.Engine.Tests.Core;

/// <summary>What the engine learns of a behaviour class when it first enters play: its life-cycle overrides and its calls by name.</summary>
public class BehaviourClassScanTests
{
    private class Moves : Behaviour
    {
        protected internal override void Update()
        {
        }

        protected internal override void OnTriggerStay(Collider other)
        {
        }
    }

    // the override sits on the class in between
    private sealed class MovesToo : Moves
    {
        protected internal override void LateUpdate()
        {
        }
    }

    // a method of a life-cycle name that hides instead of overriding is not a life-cycle call
    private sealed class Hides : Behaviour
    {
        public new void FixedUpdate()
        {
        }

        /// <summary>
        /// A real override beside the hiding method, so the expected result is AppEvents alone
        /// rather than an empty set that a failed scan could also give.
        /// </summary>
        protected internal override void OnApplicationFocus(bool focus)
        {
        }
    }

    // a zone that hears comings and goings only: never called for a stay
    private sealed class Gates : Behaviour
    {
        protected internal override void OnTriggerEnter(Collider other)
        {
        }

        protected internal override void OnTriggerExit(Collider other)
        {
        }
    }

    /// <summary>
    /// Update(int) only overloads the life-cycle name and overrides nothing, so the expected flags
    /// are None.
    /// </summary>
    private sealed class Quiet : Behaviour
    {
        public void Update(int times)
        {
        }
    }

    /// <summary>
    /// Flags add up along the inheritance chain: MovesToo declares only LateUpdate, yet is expected
    /// to have Update and TriggerStay from Moves as well. They are cast to int for the theory's
    /// parameter and cast back in the test.
    /// </summary>
    public static TheoryData<Type, int> Classes => new()
    {
        { typeof(Moves), (int)(BehaviourCalls.Update | BehaviourCalls.TriggerStay) },
        { typeof(MovesToo), (int)(BehaviourCalls.Update | BehaviourCalls.LateUpdate | BehaviourCalls.TriggerStay) },
        { typeof(Hides), (int)BehaviourCalls.AppEvents },
        { typeof(Gates), (int)(BehaviourCalls.TriggerEnter | BehaviourCalls.TriggerExit) },
        { typeof(Quiet), (int)BehaviourCalls.None },
    };

    [Theory]
    [MemberData(nameof(Classes))]
    public void A_class_is_put_on_the_lists_of_the_calls_it_or_a_class_between_overrides(Type type, int calls)
    {
        Assert.Equal((BehaviourCalls)calls, MethodCache.FindCalls(type));
    }

    private sealed class Aside : Behaviour
    {
        public int Rings;

        public void Ring() => Rings++;
    }

    [Fact]
    public void Look_ups_made_on_the_worker_are_there_for_the_first_call_and_call_the_method()
    {
        MethodCache.FindCalls(typeof(Aside), aside: true);
        // The look-up finishes on another thread, so this polls every 10 ms for about 10 seconds
        // at most; the assertion below fails if the name is still unknown.
        for (var waited = 0; !MethodCache.Knows(typeof(Aside), nameof(Aside.Ring)) && waited < 10_000; waited += 10) Thread.Sleep(10);

        Assert.True(MethodCache.Knows(typeof(Aside), nameof(Aside.Ring)));
        var b = new Aside();
        // The delegate takes the instance as its argument, so one look-up serves every object of
        // the class.
        MethodCache.FindAction(typeof(Aside), nameof(Aside.Ring))!(b);
        Assert.Equal(1, b.Rings);
    }

    private sealed class Raced : Behaviour
    {
        public void Go()
        {
        }
    }

    [Fact]
    public void Threads_asking_for_the_same_look_up_at_once_all_get_the_one_kept()
    {
        var got = new Action<Behaviour>?[8];
        // Holds each thread until all 8 have arrived, so that their look-ups overlap as closely as
        // possible.
        using var start = new Barrier(got.Length);
        var threads = new Thread[got.Length];
        for (var i = 0; i < got.Length; i++)
        {
            // The lambda needs its own copy: the loop's i is shared and would have moved on by the
            // time a thread writes its slot.
            var k = i;
            threads[i] = new Thread(() =>
            {
                start.SignalAndWait();
                got[k] = MethodCache.FindAction(typeof(Raced), nameof(Raced.Go));
            });
            threads[i].Start();
        }
        foreach (var t in threads) t.Join();

        // Checked first because eight nulls would also count as the same reference.
        Assert.NotNull(got[0]);
        Assert.All(got, a => Assert.Same(got[0], a));
    }
}
