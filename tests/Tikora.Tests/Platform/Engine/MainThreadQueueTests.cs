using Tikora.Platform;
using Tikora.Tests.Platform.Services;

namespace Tikora.Tests.Platform.Engine;

public sealed class MainThreadQueueTests
{
    [Fact]
    public void An_action_that_throws_is_logged_and_the_ones_queued_after_it_still_run_in_order()
    {
        using var log = new LogCapture();
        var queue = new MainThreadQueue();
        var ran = new List<int>();
        queue.Post(() => ran.Add(1));
        queue.Post(() => throw new InvalidOperationException("answer handler 7f3a broke"));
        queue.Post(() => ran.Add(3));

        queue.Drain();

        Assert.Equal([1, 3], ran);
        Assert.False(queue.HasPending);
        Assert.Single(log.LinesWith("answer handler 7f3a broke"));
    }
}
