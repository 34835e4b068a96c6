using System.Collections.Concurrent;

namespace Tikora.Platform;

/// <summary>Work handed to the main thread from any thread; the scene drains it between frames.</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _pending = new();
    private Action? _posted;

    /// <summary>True while work waits for the main thread. Any thread.</summary>
    public bool HasPending => !_pending.IsEmpty;

    /// <summary>Queues an action to run on the main thread. Any thread.</summary>
    public void Post(Action action)
    {
        _pending.Enqueue(action);
        // A host resting between frames wakes for it.
        Volatile.Read(ref _posted)?.Invoke();
    }

    /// <summary>Sets what a post calls to wake a resting host (any thread calls it), or null. Main thread.</summary>
    public void SetWaker(Action? wake) => Volatile.Write(ref _posted, wake);

    /// <summary>Runs every queued action in order. Main thread.</summary>
    public void Drain()
    {
        // Skip the queue's enumerator when nothing is queued: the common frame.
        while (!_pending.IsEmpty && _pending.TryDequeue(out Action? action))
        {
            action();
        }
    }
}
