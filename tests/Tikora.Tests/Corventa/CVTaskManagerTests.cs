using Tikora.Corventa;
using Tikora.Platform;
using Tikora.Platform.Hosting;
using Tikora.Tests.App;
using Tikora.Tests.Platform.Services;

namespace Tikora.Tests.Corventa;

// The scheduler registers itself in a static slot, as the app's scene does: never beside an app test.
public sealed class CVTaskManagerTests
{
    private const double Frame = 1.0 / 60;

    /// <summary>A scene holding only the scheduler, past its first frame (frame index 0, game and real time 0).</summary>
    private static HeadlessHost Host(out CVTaskManager tasks, float timeScale = 1f)
    {
        CVTaskManager made = null!;
        var host = new HeadlessHost(new PlatformServices(), scene =>
        {
            scene.Clock.TimeScale = timeScale;
            made = scene.CreateObject("CVTaskManager").AddComponent<CVTaskManager>();
        }, new HeadlessOptions { RecordAudio = false });
        host.RunFor(Frame);
        tasks = made;
        return host;
    }

    // Frame index f runs at f/60 s of real time; a call made after frame 0 is due in the first frame that reaches its time.
    [Theory]
    [InlineData(1f, 0.01f, -1, 1)]
    [InlineData(0f, 0f, -1, 1)]
    [InlineData(0f, -1f, -1, 1)]
    [InlineData(1f, 0.011f, 1, 1)]
    [InlineData(1f, 1f, 60, 60)]
    [InlineData(0.5f, 1f, 120, 60)]
    [InlineData(2f, 1f, 30, 60)]
    [InlineData(0f, 1f, null, 60)]
    public void Delayed_calls_fall_due_in_game_or_real_time(float timeScale, float sec, int? gameFrame, int realFrame)
    {
        using HeadlessHost host = Host(out CVTaskManager tasks, timeScale);
        var game = new List<int>();
        var real = new List<int>();
        Scene scene = host.Scene;

        // -1: inside the call.
        bool inCall = true;
        tasks.TimedMethod(sec, () => game.Add(inCall ? -1 : scene.Clock.FrameCount - 1));
        tasks.TimedMethodUnScaled(sec, () => real.Add(inCall ? -1 : scene.Clock.FrameCount - 1));
        inCall = false;
        Assert.Equal(gameFrame == -1 ? [-1] : [], game);
        Assert.Empty(real);

        host.RunFor(3);
        Assert.Equal(gameFrame is null ? [] : [gameFrame.Value], game);
        Assert.Equal([realFrame], real);
    }

    [Theory]
    [InlineData(1f, 0.005f, true, 1)]
    [InlineData(1f, 0.5f, true, 30)]
    [InlineData(0.5f, 0.5f, true, 60)]
    [InlineData(1f, 0.5f, false, 30)]
    public void The_conditional_call_asks_its_condition_once_when_the_time_is_up(float timeScale, float sec, bool holds, int dueFrame)
    {
        using HeadlessHost host = Host(out CVTaskManager tasks, timeScale);
        var fired = new List<int>();
        var asked = new List<int>();
        bool open = false;

        tasks.TimedMethod(sec, () =>
        {
            asked.Add(host.Scene.Clock.FrameCount - 1);
            return open;
        }, () => fired.Add(host.Scene.Clock.FrameCount - 1));
        // No path inside the call, however short the wait; and the condition is the one at the due time.
        Assert.Empty(asked);
        open = holds;

        host.RunFor(3);
        Assert.Equal([dueFrame], asked);
        Assert.Equal(holds ? [dueFrame] : [], fired);
    }

    [Fact]
    public void Keyed_calls_run_in_real_time_unless_killed_and_leave_the_pool_when_due()
    {
        // Game time stopped: only real time moves these.
        using HeadlessHost host = Host(out CVTaskManager tasks, timeScale: 0f);
        var fired = new List<string>();

        tasks.TimedMethodUnScaled(1f, "sync", "a", () => fired.Add("a"));
        tasks.TimedMethodUnScaled(1f, "sync", "b", () => fired.Add("b"));
        tasks.killtask("missing");
        Assert.Equal(["a", "b"], tasks.pool.Keys.Order());
        Assert.True(tasks.pool["a"]._aktif);

        host.RunFor(0.5);
        tasks.killtask("a");
        Assert.False(tasks.pool["a"]._aktif);
        Assert.True(tasks.pool["b"]._aktif);

        host.RunFor(1);
        Assert.Equal(["b"], fired);
        Assert.Empty(tasks.pool);
        tasks.killtask("b");
        Assert.Empty(tasks.pool);
    }

    [Fact]
    public void A_keyed_call_under_a_pending_id_replaces_it_and_may_schedule_itself_again()
    {
        using HeadlessHost host = Host(out CVTaskManager tasks);
        var fired = new List<string>();
        int polls = 0;

        tasks.TimedMethodUnScaled(1f, "k", "once", () => fired.Add("first"));
        host.RunFor(0.5);
        tasks.TimedMethodUnScaled(1f, "k", "once", () => fired.Add("second"));
        void Poll()
        {
            fired.Add("poll");
            if (++polls < 3)
            {
                tasks.TimedMethodUnScaled(0.4f, "k", "poll", Poll);
            }
        }
        tasks.TimedMethodUnScaled(0.4f, "k", "poll", Poll);

        // Polls at 0.9, 1.3 and 1.7 s; the replacing call at 1.5 s, the one it replaced never.
        host.RunFor(0.7);
        Assert.Equal(["poll"], fired);
        host.RunFor(0.4);
        Assert.Equal(["poll", "poll", "second"], fired);
        host.RunFor(1);
        Assert.Equal(["poll", "poll", "second", "poll"], fired);
        Assert.Empty(tasks.pool);
    }

    [Fact]
    public void The_queue_is_tested_on_every_25th_frame_and_runs_each_entry_once_latest_first()
    {
        using HeadlessHost host = Host(out CVTaskManager tasks);
        int Frame() => host.Scene.Clock.FrameCount;
        var tested = new List<int>();
        var ran = new List<(string Id, int Frame)>();
        bool ready = false;

        tasks.AddQueue(new CVAction("first", () => ready, () => ran.Add(("first", Frame()))));
        tasks.AddQueue(new CVAction("second", () =>
        {
            tested.Add(Frame());
            return ready;
        }, () =>
        {
            ran.Add(("second", Frame()));
            // Lands above the index being walked: tested from the next pass on.
            tasks.AddQueue(new CVAction("third", () => true, () => ran.Add(("third", Frame()))));
        }));
        tasks.AddQueue(new CVAction(null, () => false, () => ran.Add(("never", Frame()))));

        host.RunFor(2);
        Assert.Empty(ran);
        Assert.True(tested.Count >= 2);
        Assert.All(tested, f => Assert.Equal(0, f % 25));
        Assert.Equal(tested.Count, tested.Distinct().Count());
        Assert.True(tasks.hasAction("first"));
        Assert.False(tasks.hasAction("First"));
        Assert.True(tasks.hasAction(null));

        ready = true;
        host.RunFor(3);
        Assert.Equal(["second", "first", "third"], ran.Select(r => r.Id));
        Assert.Equal(ran[0].Frame, ran[1].Frame);
        Assert.True(ran[2].Frame > ran[1].Frame);
        Assert.All(ran, r => Assert.Equal(0, r.Frame % 25));
        Assert.False(tasks.hasAction("first"));
        Assert.False(tasks.hasAction("third"));
        Assert.True(tasks.hasAction(null));
        Assert.Single(tasks.ActionQueue);
    }

    [Theory]
    [InlineData("condition")]
    [InlineData("action")]
    public void A_failing_condition_or_action_is_logged_its_entry_dropped_and_the_pass_goes_on(string failing)
    {
        using var log = new LogCapture();
        using HeadlessHost host = Host(out CVTaskManager tasks);
        var ran = new List<(string Id, int Frame)>();
        int Frame() => host.Scene.Clock.FrameCount;
        int tests = 0;
        tasks.AddQueue(new CVAction("below", () => true, () => ran.Add(("below", Frame()))));
        tasks.AddQueue(new CVAction("failing", () =>
        {
            tests++;
            return failing == "condition" ? throw new InvalidOperationException("queued entry broke") : true;
        }, () =>
        {
            ran.Add(("failing", Frame()));
            throw new InvalidOperationException("queued entry broke");
        }));
        tasks.AddQueue(new CVAction("above", () => true, () => ran.Add(("above", Frame()))));

        Assert.True(host.RunUntil(() => tests == 1, 2));
        host.RunFor(2);
        // One pass ran them all: the entries on either side of the failing one, in the same frame.
        string[] expected = failing == "condition" ? ["above", "below"] : ["above", "failing", "below"];
        Assert.Equal(expected, ran.Select(r => r.Id));
        Assert.Single(ran.Select(r => r.Frame).Distinct());
        Assert.Equal(1, tests);
        Assert.Single(log.LinesWith("queued entry broke"));
        Assert.Contains("failing", log.LinesWith("queued entry broke")[0], StringComparison.Ordinal);
        Assert.Empty(tasks.ActionQueue);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_action_that_queues_itself_again_keeps_its_new_entry(bool sameEntry)
    {
        using HeadlessHost host = Host(out CVTaskManager tasks);
        int runs = 0;
        CVAction? entry = null;
        void Poll()
        {
            runs++;
            // The usual guard against queueing twice: the entry running now is no longer in the queue.
            if (runs < 3 && !tasks.hasAction("poll"))
            {
                tasks.AddQueue(sameEntry ? entry! : new CVAction("poll", () => true, Poll));
            }
        }
        entry = new CVAction("poll", () => true, Poll);
        tasks.AddQueue(entry);

        Assert.True(host.RunUntil(() => runs == 1, 1));
        Assert.True(tasks.hasAction("poll"));
        Assert.False(entry.isInvoking);
        Assert.True(host.RunUntil(() => runs == 3, 2));
        host.RunFor(1);
        Assert.Equal(3, runs);
        Assert.False(tasks.hasAction("poll"));
    }

    public static TheoryData<string> DelayedCalls => new() { "game", "conditional", "real", "keyed" };

    [Theory]
    [MemberData(nameof(DelayedCalls))]
    public void A_delayed_call_of_a_component_destroyed_before_it_is_due_is_dropped(string kind)
    {
        using HeadlessHost host = Host(out CVTaskManager tasks);
        Probe kept = host.Scene.CreateObject("Kept").AddComponent<Probe>();
        Probe gone = host.Scene.CreateObject("Gone").AddComponent<Probe>();
        foreach (Probe probe in (Probe[])[kept, gone])
        {
            switch (kind)
            {
                case "game":
                    tasks.TimedMethod(0.5f, probe.Fire);
                    break;
                case "conditional":
                    tasks.TimedMethod(0.5f, probe.Holds, probe.Fire);
                    break;
                case "real":
                    tasks.TimedMethodUnScaled(0.5f, probe.Fire);
                    break;
                default:
                    tasks.TimedMethodUnScaled(0.5f, "k", probe.GameObject.Name, probe.Fire);
                    break;
            }
        }
        host.RunFor(0.25);
        host.Scene.Destroy(gone.GameObject);

        host.RunFor(1);
        Assert.Equal(1, kept.Fired);
        Assert.Equal(0, gone.Fired);
        Assert.Equal(0, gone.Asked);
        Assert.Empty(tasks.pool);
    }

    [Fact]
    public void Entries_queued_from_another_thread_while_passes_run_each_run_once()
    {
        using HeadlessHost host = Host(out CVTaskManager tasks);
        const int Count = 20_000;
        int ran = 0;
        var adder = new Thread(() =>
        {
            for (int i = 0; i < Count; i++)
            {
                tasks.AddQueue(new CVAction("entry", () => true, () => ran++));
                _ = tasks.hasAction("entry");
            }
        });

        adder.Start();
        while (adder.IsAlive)
        {
            host.RunFor(25 * Frame);
        }
        // The last entries need one more pass, and a 25th frame now and then has no fixed step: of two, one has.
        host.RunFor(2 * 25 * Frame);

        Assert.Equal(Count, ran);
        Assert.False(tasks.hasAction("entry"));
    }

    [Fact]
    public void A_second_scheduler_in_the_scene_removes_itself()
    {
        using HeadlessHost host = Host(out CVTaskManager first);

        GameObject second = host.Scene.CreateObject("Another");
        second.AddComponent<CVTaskManager>();

        Assert.True(second.IsDestroyed);
        Assert.False(first.GameObject.IsDestroyed);
        int fired = 0;
        first.TimedMethod(0.1f, () => fired++);
        host.RunFor(0.2);
        Assert.Equal(1, fired);
    }

    private sealed class Probe : Component
    {
        public int Fired { get; private set; }

        public int Asked { get; private set; }

        public void Fire() => Fired++;

        public bool Holds()
        {
            Asked++;
            return true;
        }
    }
}
