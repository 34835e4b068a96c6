using Tikora.Platform.Services;

namespace Tikora.Tests.Platform.Services;

public sealed class NetworkReachabilityTests
{
    [Fact]
    public async Task Reads_never_ask_the_system_and_a_change_it_reports_off_the_main_thread_turns_the_answer()
    {
        var system = new FakeNetworkSystem { Up = true };
        using NetworkReachability network = system.Reachability();
        int asked = system.Probes;

        bool allTrue = true;
        for (int i = 0; i < 10_000; i++)
        {
            allTrue &= network.IsReachable;
        }
        Assert.True(allTrue);
        Assert.Equal((1, 1), (asked, system.Probes));

        system.Up = false;
        Assert.True(network.IsReachable);
        await Task.Run(system.Change);
        Assert.False(network.IsReachable);
        Assert.Equal(2, system.Probes);

        network.Dispose();
        system.Up = true;
        await Task.Run(system.Change);
        Assert.True(system.Unsubscribed);
        Assert.False(network.IsReachable);
    }
}
