using System.Collections;
using Tikora.Platform;
using Tikora.Platform.Threading;
using Tikora.Platform.Timing;

namespace Tikora.Corventa;

/// <summary>
/// The framework's scheduler: calls delayed in game or real time, real-time calls cancellable by a unique id, and a
/// queue of conditional actions tested every 25th rendered frame. Time comes only from the scene clock. A delayed call
/// made by a component is dropped once that component's object is destroyed. Main thread; the queue takes entries from
/// any thread but the audio thread.
/// </summary>
public sealed class CVTaskManager : Component
{
    private const int QueueFrameInterval = 25;
    private const float ImmediateSeconds = 0.01f;

    // As the engine's own waits: summed frame times land a hair either side of the instant they name.
    private const double DueToleranceSeconds = 1e-6;

    public static CVTaskManager inst = null!;

    // The class's own slot, written only here: the build bans every read of it.
#pragma warning disable RS0030
    private void SetInst() => inst = this;
#pragma warning restore RS0030

    public readonly Dictionary<string, TaskItem> pool = new(StringComparer.Ordinal);
    public readonly List<CVAction> ActionQueue = [];
    public readonly Lock lockObj = new();

    protected override void Awake()
    {
        // One per scene: a second scheduler removes its object and leaves the first in charge. Scenes of other hosts
        // do not count.
        if (AnotherInCharge())
        {
            Scene.Destroy(GameObject);
            return;
        }
        SetInst();
    }

    private bool AnotherInCharge()
    {
        IReadOnlyList<GameObject> roots = Scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            if (HoldsAnother(roots[i].Transform))
            {
                return true;
            }
        }
        return false;
    }

    private bool HoldsAnother(Transform t)
    {
        if (t.GameObject.GetComponent<CVTaskManager>() is { } other && other != this && !t.GameObject.IsDestroyed)
        {
            return true;
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (HoldsAnother(t.GetChild(i)))
            {
                return true;
            }
        }
        return false;
    }

    // Queued conditions are tested on frames; nothing else says when they turn true.
    protected override bool NeedsPolling => ActionQueue.Count > 0;

    protected override void FixedUpdate()
    {
        // Frames, not steps, are counted; and nothing queued means no lock and no work (a read that races an add
        // only puts the entry off to the next pass).
        if (ActionQueue.Count == 0 || Time.FrameCount % QueueFrameInterval != 0)
        {
            return;
        }
        lock (lockObj)
        {
            // Downward, so removing an entry keeps the indices below it; entries added meanwhile wait for the next pass.
            for (int i = ActionQueue.Count - 1; i >= 0; i--)
            {
                // An action may have taken entries out of the queue itself.
                if (i >= ActionQueue.Count)
                {
                    continue;
                }
                CVAction entry = ActionQueue[i];
                bool due;
                try
                {
                    due = entry.function();
                }
                catch (Exception e)
                {
                    // The frame loop does not catch: a failing entry goes, the others still get their turn.
                    ActionQueue.RemoveAt(i);
                    LogFailure("condition", entry, e);
                    continue;
                }
                if (!due || entry.isInvoking)
                {
                    continue;
                }
                // Out before it runs: an action that queues itself again keeps its new entry.
                ActionQueue.RemoveAt(i);
                entry.isInvoking = true;
                try
                {
                    entry.@event();
                }
                catch (Exception e)
                {
                    LogFailure("action", entry, e);
                }
                finally
                {
                    entry.isInvoking = false;
                }
            }
        }
    }

    /// <summary>Appends an entry to the queue. Any thread but the audio thread: the queue's lock is taken.</summary>
    public void AddQueue(CVAction action)
    {
        ThreadRoles.AssertNotAudio("Queuing a conditional action");
        lock (lockObj)
        {
            ActionQueue.Add(action);
        }
    }

    /// <summary>True while an entry named <paramref name="processID"/> is queued (ordinal; two missing names are equal). Any thread but the audio thread.</summary>
    public bool hasAction(string? processID)
    {
        ThreadRoles.AssertNotAudio("Asking the queue");
        lock (lockObj)
        {
            for (int i = 0; i < ActionQueue.Count; i++)
            {
                if (string.Equals(ActionQueue[i].processID, processID, StringComparison.Ordinal))
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="sec"/> seconds of game time; inside the call when <paramref name="sec"/> ≤ 0.01.</summary>
    public void TimedMethod(float sec, Action? action)
    {
        if (sec <= ImmediateSeconds)
        {
            ArgumentNullException.ThrowIfNull(action);
            action();
            return;
        }
        StartCoroutine(AfterGameTime(sec, action));
    }

    /// <summary>After <paramref name="sec"/> seconds of game time, runs <paramref name="action"/> if <paramref name="predicate"/> then holds.</summary>
    public void TimedMethod(float sec, Func<bool> predicate, Action? action)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        StartCoroutine(AfterGameTimeIf(sec, predicate, action));
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="sec"/> seconds of real time, whatever the time scale.</summary>
    public void TimedMethodUnScaled(float sec, Action? action) => StartCoroutine(AfterRealTime(sec, action));

    /// <summary>
    /// Runs <paramref name="action"/> after <paramref name="sec"/> seconds of real time unless <see cref="killtask"/>
    /// cancels <paramref name="UniqueKey"/> first. A call under an id still pending replaces the earlier one.
    /// </summary>
    public void TimedMethodUnScaled(float sec, string Key, string UniqueKey, Action? action)
    {
        if (pool.TryGetValue(UniqueKey, out TaskItem? earlier))
        {
            earlier._aktif = false;
        }
        var item = new TaskItem { _uniqueID = UniqueKey, _key = Key, _aktif = true };
        pool[UniqueKey] = item;
        StartCoroutine(AfterRealTimeKeyed(sec, UniqueKey, item, action));
    }

    /// <summary>Cancels the keyed call pending under <paramref name="UniqueID"/>; nothing when there is none.</summary>
    public void killtask(string UniqueID)
    {
        if (pool.TryGetValue(UniqueID, out TaskItem? item))
        {
            item._aktif = false;
        }
    }

    /// <summary>A routine that ends once <paramref name="sec"/> seconds of real time have passed since its first step.</summary>
    public IEnumerator WaitForSecondUnScaled(float sec)
    {
        double end = Time.RealTimeSinceStartup + AsWritten(sec);
        while (end > Time.RealTimeSinceStartup + DueToleranceSeconds)
        {
            yield return null;
        }
    }

    // A wait of 0 or less ends on its first step, which runs inside the call: the real-time calls have no path
    // inside the call, so such a call waits for the next frame.
    private IEnumerator RealTimeWait(float sec)
    {
        int started = Time.FrameCount;
        yield return WaitForSecondUnScaled(sec);
        if (Time.FrameCount == started)
        {
            yield return null;
        }
    }

    // A float wait as the decimal it was written as (0.3f → 0.3, not 0.30000001), so it does not miss its frame.
    private static double AsWritten(float seconds) => MathF.Abs(seconds) < 1e9f ? (double)(decimal)seconds : seconds;

    private static void LogFailure(string part, CVAction entry, Exception e) =>
        Log.Error("CVTaskManager: the " + part + " of queued entry \"" + entry.processID + "\" failed, so the entry was dropped: " + e.Message);

    // A call made by a component (one of its methods, or a lambda that uses nothing but it) belongs to it: once its
    // object is destroyed the call is dropped, as the engine's own timed calls are.
    private static bool OwnerGone(Delegate? call) => call?.Target is Component { GameObject.IsDestroyed: true };

    private static IEnumerator AfterGameTime(float sec, Action? action)
    {
        yield return new WaitForSeconds(sec);
        if (!OwnerGone(action))
        {
            action?.Invoke();
        }
    }

    private static IEnumerator AfterGameTimeIf(float sec, Func<bool> predicate, Action? action)
    {
        yield return new WaitForSeconds(sec);
        if (!OwnerGone(action) && !OwnerGone(predicate) && predicate())
        {
            action?.Invoke();
        }
    }

    private IEnumerator AfterRealTime(float sec, Action? action)
    {
        yield return RealTimeWait(sec);
        if (!OwnerGone(action))
        {
            action?.Invoke();
        }
    }

    private IEnumerator AfterRealTimeKeyed(float sec, string UniqueKey, TaskItem item, Action? action)
    {
        yield return RealTimeWait(sec);
        if (action is not null && !OwnerGone(action) && pool.TryGetValue(UniqueKey, out TaskItem? held) && held == item && item._aktif)
        {
            action();
        }
        // Only its own entry: the action, or a later call, may have put a new one under the id.
        if (pool.TryGetValue(UniqueKey, out TaskItem? after) && after == item)
        {
            pool.Remove(UniqueKey);
        }
    }
}
