using Tikora.Platform;
using Tikora.Platform.Desktop.Window;
using Tikora.Platform.Input;
using Tikora.Platform.Threading;
using Tikora.Platform.Tweening;
using Tikora.Tests.Platform.Engine;

namespace Tikora.Tests.Platform.Desktop;

/// <summary>The desktop frame loop's rest and wake-up, on a window whose clock moves only when the loop rests.</summary>
public sealed class FrameLoopTests
{
    private const long Second = FrameSteps.TicksPerSecond;
    private const long Frame = Second / 60;

    [Fact]
    public void A_timed_call_due_in_three_seconds_wakes_the_resting_loop_within_a_frame_of_its_time()
    {
        long ranAt = -1;
        var window = new FakeWindow(horizon: 6 * Second);
        Scene scene = Build(s => s.AddScript("caller").OnAwake = script => script.Invoke(() => ranAt = window.Now, 3f));

        RunUntilClosed(scene, window);

        Assert.InRange(ranAt, 3 * Second, (3 * Second) + Frame);
        // It rested in between: the first frame and its follow-up, then the call's frame and its follow-up.
        Assert.DoesNotContain(window.FrameTimes, t => t > 2 * Frame && t < 3 * Second);
        Assert.InRange(window.FrameTimes.Count, 3, 5);
    }

    [Fact]
    public void A_key_press_wakes_the_resting_loop_in_the_next_frame_and_the_loop_rests_again_after()
    {
        long seenAt = -1;
        var window = new FakeWindow(horizon: 5 * Second);
        window.Presses.Enqueue((2 * Second, Key.Space));
        Scene scene = Build(s => s.AddScript("listener").OnUpdate = script =>
        {
            if (script.Input.GetKeyDown(Key.Space))
            {
                seenAt = window.Now;
            }
        });

        RunUntilClosed(scene, window);

        Assert.InRange(seenAt, 2 * Second, (2 * Second) + Frame);
        Assert.DoesNotContain(window.FrameTimes, t => t > 2 * Frame && t < 2 * Second);
        // The key is held until the next frame's release; then a follow-up frame, and rest to the end.
        Assert.DoesNotContain(window.FrameTimes, t => t > (2 * Second) + (6 * Frame));
    }

    [Fact]
    public void A_tween_keeps_the_loop_running_every_frame_until_it_ends_then_it_rests()
    {
        Tween? tween = null;
        var window = new FakeWindow(horizon: 4 * Second);
        Scene scene = Build(s => s.AddScript("mover").OnAwake = script => tween = script.Transform.MoveLocalX(3f, 1f));

        RunUntilClosed(scene, window);

        Assert.True(tween!.IsComplete);
        long[] during = [.. window.FrameTimes.Where(t => t <= Second)];
        Assert.InRange(during.Length, 58, 62);
        for (int i = 1; i < during.Length; i++)
        {
            Assert.Equal(Frame, during[i] - during[i - 1]);
        }
        Assert.DoesNotContain(window.FrameTimes, t => t > Second + (3 * Frame));
    }

    [Fact]
    public void A_queued_check_keeps_frames_running_at_the_frame_rate_though_nothing_moves()
    {
        var window = new FakeWindow(horizon: Second);
        Scene scene = Build(s => s.CreateObject("poller").AddComponent<Poller>());

        RunUntilClosed(scene, window);

        Assert.InRange(window.FrameTimes.Count, 58, 61);
    }

    private static Scene Build(Action<Scene> build)
    {
        var scene = new Scene(new PlatformServices());
        build(scene);
        scene.Boot();
        return scene;
    }

    private static void RunUntilClosed(Scene scene, FakeWindow window)
    {
        // The desktop host runs the loop on the thread it marks as the main one.
        ThreadRole before = ThreadRoles.Enter(ThreadRole.Main);
        try
        {
            var loop = new FrameLoop(scene, window);
            while (!window.CloseRequested)
            {
                loop.Turn();
            }
        }
        finally
        {
            ThreadRoles.Restore(before);
        }
    }

    private sealed class Poller : Component
    {
        protected internal override bool NeedsPolling => true;
    }

    /// <summary>A window whose time passes only in <see cref="Rest"/>, with key presses due at set times.</summary>
    private sealed class FakeWindow(long horizon) : IFrameWindow
    {
        private readonly List<Key> _held = [];

        public Queue<(long At, Key Key)> Presses { get; } = new();

        public List<long> FrameTimes { get; } = [];

        public long Now { get; private set; }

        public bool CloseRequested => Now >= horizon;

        public bool HasQueuedInput => _held.Count > 0 || (Presses.Count > 0 && Presses.Peek().At <= Now);

        public bool PumpEvents() => false;

        public void Rest(long ticks)
        {
            long until = ticks >= horizon - Now ? horizon : Now + ticks;
            if (Presses.Count > 0 && Presses.Peek().At > Now)
            {
                until = Math.Min(until, Presses.Peek().At);
            }
            Now = until;
        }

        public void FeedFrame(Scene scene, long frameTicks, double frameRealTime)
        {
            FrameTimes.Add(Now);
            // A press is released on the frame after it, as a short tap is.
            foreach (Key key in _held)
            {
                scene.Input.ReleaseKey(key);
            }
            _held.Clear();
            while (Presses.Count > 0 && Presses.Peek().At <= Now)
            {
                Key key = Presses.Dequeue().Key;
                scene.Input.PressKey(key);
                _held.Add(key);
            }
        }

        public void Render(bool force)
        {
        }
    }
}
