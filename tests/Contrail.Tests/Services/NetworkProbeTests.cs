using Contrail.Engine;
using Contrail.Platform;

namespace Contrail.Tests.Services;

public sealed class NetworkProbeTests
{
    [Fact]
    public void The_first_answer_is_looked_up_ahead_and_every_later_call_looks_again()
    {
        var looks = 0;
        var answers = new[] { NetworkReachability.NotReachable, NetworkReachability.ReachableViaLocalAreaNetwork, NetworkReachability.NotReachable };
        var probe = NetworkProbe.LookingAhead(() => answers[Interlocked.Increment(ref looks) - 1]);

        // the look made ahead answers the first call (the game's once-a-second retry then sees the network come and go)
        Assert.Equal(NetworkReachability.NotReachable, probe());
        Assert.Equal(1, looks);
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, probe());
        Assert.Equal(NetworkReachability.NotReachable, probe());
        Assert.Equal(3, looks);
    }
}
