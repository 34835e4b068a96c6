using System.Collections.Concurrent;

namespace Tikora.Platform;

/// <summary>Work handed to the main thread from any thread; the scene drains it between frames.</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _pending = new();
    private readonly ManualResetEventSlim _posted = new();
    private Action? _waker;

    /// <summary>True while work waits for the main thread. Any thread.</summary>
    public bool HasPending => !_pending.IsEmpty;

    /// <summary>Queues an action to run on the main thread. Any thread.</summary>
    public void Post(Action action)
    {
        _pending.Enqueue(action);
        _posted.Set();
        // A host resting between frames wakes for it.
        Volatile.Read(ref _waker)?.Invoke();
    }

    /// <summary>Sets what a post calls to wake a resting host (any thread calls it), or null. Main thread.</summary>
    public void SetWaker(Action? wake) => Volatile.Write(ref _waker, wake);

    /// <summary>Waits up to <paramref name="timeout"/> of real time for work to be queued; true when some is.</summary>
    internal bool WaitForWork(TimeSpan timeout)
    {
        // Reset before the look, so a post between the two still wakes the wait.
        _posted.Reset();
        return !_pending.IsEmpty || (_posted.Wait(timeout) && !_pending.IsEmpty);
    }

    /// <summary>Runs every queued action in order; one that throws is logged and the rest still run. Main thread.</summary>
    public void Drain()
    {
        // Skip the queue's enumerator when nothing is queued: the common frame.
        while (!_pending.IsEmpty && _pending.TryDequeue(out Action? action))
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                // A completion handed over from another thread (a network answer) must not end the frame loop.
                Log.Error($"A queued main-thread action failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }
}
