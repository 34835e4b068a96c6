using Tikora.Platform;
using Tikora.Platform.Threading;

namespace Tikora.Tests.Platform.Engine;

public sealed class TimedCallTests
{
    [Theory]
    [InlineData(0.1f, 1f, 6)]
    [InlineData(0.5f, 1f, 30)]
    [InlineData(1f, 1f, 60)]
    [InlineData(2.3f, 1f, 138)]
    [InlineData(0.5f, 0.5f, 60)]
    [InlineData(1f, 2f, 30)]
    [InlineData(0f, 1f, 0)]
    public void ACallRunsOnceInTheFrameItsGameTimeFallsDue(float delaySeconds, float timeScale, int expectedFrame)
    {
        Caller caller = null!;
        using var host = Engine.Host(scene =>
        {
            scene.Clock.TimeScale = timeScale;
            caller = scene.CreateObject("caller").AddComponent<Caller>();
            caller.Invoke(caller.Close, delaySeconds);
        });

        host.RunThroughFrame(expectedFrame - 1);
        Assert.Empty(caller.Closes);
        Assert.True(caller.IsInvoking("Close"));

        host.RunThroughFrame(expectedFrame + 120);
        Assert.Equal([expectedFrame], caller.Closes);
        Assert.False(caller.IsInvoking("Close"));
    }

    [Fact]
    public void TheKeyIsTheMethodNameWhetherOrNotThisIsWritten()
    {
        Caller caller = null!;
        using var host = Engine.Host(scene => caller = scene.CreateObject("caller").AddComponent<Caller>());

        caller.CloseLater();
        Assert.True(caller.IsInvoking("Close"));
        caller.CancelInvoke("Close");
        Assert.False(caller.IsInvoking("Close"));

        caller.CloseLaterThis();
        Assert.True(caller.IsInvoking("Close"));
        Assert.False(caller.IsInvoking("this.Close"));
        caller.CancelInvoke("Close");

        host.RunFor(3);
        Assert.Empty(caller.Closes);
    }

    [Fact]
    public void ARepeatingCallKeepsItsExactFramesOverMinutes()
    {
        Caller caller = null!;
        using var host = Engine.Host(scene =>
        {
            caller = scene.CreateObject("caller").AddComponent<Caller>();
            caller.InvokeRepeating(caller.Tick, 0.1f, 0.1f);
        });

        host.RunFor(90);

        Assert.Equal(899, caller.Ticks.Count);
        for (int i = 0; i < caller.Ticks.Count; i++)
        {
            Assert.True(caller.Ticks[i] == 6 * (i + 1), $"tick {i} ran in frame {caller.Ticks[i]}, not {6 * (i + 1)}");
        }
        Assert.True(caller.IsInvoking("Tick"));
    }

    [Fact]
    public void CancelByNameStopsOnlyThatNameOfThatComponent()
    {
        Caller a = null!;
        Caller b = null!;
        using var host = Engine.Host(scene =>
        {
            a = scene.CreateObject("a").AddComponent<Caller>();
            b = scene.CreateObject("b").AddComponent<Caller>();
            a.InvokeRepeating(a.Tick, 0.5f, 0.5f);
            a.Invoke(a.Close, 2f);
            b.InvokeRepeating(b.Tick, 0.5f, 0.5f);
        });

        host.RunThroughFrame(60);
        a.CancelInvoke("Tick");
        host.RunThroughFrame(150);

        Assert.Equal([30, 60], a.Ticks);
        Assert.Equal([120], a.Closes);
        Assert.Equal([30, 60, 90, 120, 150], b.Ticks);
        Assert.False(a.IsInvoking("Tick"));
        Assert.True(b.IsInvoking("Tick"));
    }

    [Fact]
    public void ARepeatCancelledFromInsideItselfDoesNotRunAgain()
    {
        Caller caller = null!;
        using var host = Engine.Host(scene =>
        {
            caller = scene.CreateObject("caller").AddComponent<Caller>();
            caller.StopAfterTicks = 3;
            caller.InvokeRepeating(caller.Tick, 0f, 0.25f);
        });

        host.RunFor(3);

        Assert.Equal([0, 15, 30], caller.Ticks);
        Assert.False(caller.IsInvoking("Tick"));
    }

    [Fact]
    public void ARepeatCatchesUpInOrderAfterAStalledFrame()
    {
        var scene = new Scene(new PlatformServices());
        Caller caller = scene.CreateObject("caller").AddComponent<Caller>();
        caller.InvokeRepeating(caller.Tick, 0.1f, 0.1f);
        caller.Invoke(caller.Close, 0.25f);
        // Frames run by hand, on the thread a host would mark as its main one.
        ThreadRole before = ThreadRoles.Enter(ThreadRole.Main);
        try
        {
            scene.RunFrame(0);
            scene.RunFrame(0.05);

            scene.RunFrame(0.5);
        }
        finally
        {
            ThreadRoles.Restore(before);
        }

        Assert.Equal([2, 2, 2, 2, 2], caller.Ticks);
        Assert.Equal([2], caller.Closes);
        Assert.Equal(["Tick", "Tick", "Close", "Tick", "Tick", "Tick"], caller.Order);
    }

    [Fact]
    public void DestroyingTheObjectCancelsItsCalls()
    {
        Caller caller = null!;
        using var host = Engine.Host(scene =>
        {
            caller = scene.CreateObject("caller").AddComponent<Caller>();
            caller.InvokeRepeating(caller.Tick, 0.1f, 0.1f);
            caller.Invoke(caller.Close, 1f);
        });

        host.RunThroughFrame(12);
        host.Scene.Destroy(caller.GameObject);
        host.RunFor(2);

        Assert.Equal([6, 12], caller.Ticks);
        Assert.Empty(caller.Closes);
        Assert.Equal(0, host.Scene.Timers.PendingCount);
    }

    private sealed class Caller : Component
    {
        public readonly List<int> Closes = [];
        public readonly List<int> Ticks = [];
        public readonly List<string> Order = [];
        public int StopAfterTicks = int.MaxValue;

        public void Close()
        {
            Closes.Add(Time.FrameCount - 1);
            Order.Add("Close");
        }

        public void Tick()
        {
            Ticks.Add(Time.FrameCount - 1);
            Order.Add("Tick");
            if (Ticks.Count >= StopAfterTicks)
            {
                CancelInvoke("Tick");
            }
        }

        public void CloseLater() => Invoke(Close, 1f);

        public void CloseLaterThis() => Invoke(this.Close, 1f);
    }
}
