namespace Contrail.Engine.Tests.Core;

/// <summary>
/// Calls by name are looked up once per class, when it first enters play; after that, scheduling and messages
/// allocate nothing.
/// </summary>
[Collection(MeasuresAllocations.Name)]
public class ByNameAllocationTests
{
    private sealed class Caller : Behaviour
    {
        public int Pings;

        public void Ping() => Pings++;

        private void Pong() => Pings += 100;
    }

    [Fact]
    public void Invoke_and_SendMessage_allocate_nothing_once_the_name_is_known()
    {
        var w = new World();
        var b = new GameObject("caller").AddComponent<Caller>();
        w.Frames(2);
        for (var i = 0; i < 10; i++)
        {
            b.Invoke("Ping", 0f);
            b.SendMessage("Ping");
            w.Frames(1);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
        {
            b.Invoke("Ping", 0f);
            b.SendMessage("Ping");
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        w.Frames(1);

        Assert.Equal(0, allocated);
        Assert.Equal(20 + 20 + 20, b.Pings);
    }

    [Fact]
    public void A_first_call_by_name_in_play_finds_its_method_looked_up_already()
    {
        var w = new World();
        var b = new GameObject("caller").AddComponent<Caller>();
        w.Frames(2);

        // never called by name before: the class's methods were looked up as it entered play
        var before = GC.GetAllocatedBytesForCurrentThread();
        b.Invoke("Pong", 0f);
        b.InvokeRepeating("Ping", 1f, 1f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        w.Frames(1);

        Assert.Equal(0, allocated);
        Assert.Equal(100, b.Pings);
    }
}
