namespace Tikora.Scripts;

/// <summary>
/// The one hand-off between the main thread and the audio callback. A restart (counter resets, ramp constants and the
/// new click grid) is written by the main thread while it holds the hand-off, and the callback processes a block only
/// while it holds it, so the callback never sees half a restart and no click is counted between a reset and the last
/// restart. The callback never waits: when the main thread is mid-restart it leaves that block untouched and picks the
/// restart up whole at the next one. The main thread waits at most for one block's processing.
/// </summary>
public sealed class AudioHandoff
{
    private int _owner;
    private int _mainDepth;

    /// <summary>Audio thread: takes the hand-off for one block, or returns false at once if the main thread holds it.</summary>
    public bool TryEnterAudio() => Interlocked.CompareExchange(ref _owner, 2, 0) == 0;

    /// <summary>Audio thread: gives the hand-off back after the block.</summary>
    public void ExitAudio() => Volatile.Write(ref _owner, 0);

    /// <summary>Main thread: holds the audio callback off until the returned scope ends; nests.</summary>
    public MainScope HoldAudio()
    {
        if (_mainDepth++ == 0)
        {
            var spin = new SpinWait();
            while (Interlocked.CompareExchange(ref _owner, 1, 0) != 0)
            {
                spin.SpinOnce(sleep1Threshold: -1);
            }
        }
        return new MainScope(this);
    }

    private void ExitMain()
    {
        if (--_mainDepth == 0)
        {
            Volatile.Write(ref _owner, 0);
        }
    }

    /// <summary>The main thread's hold; dispose to release.</summary>
    public readonly ref struct MainScope
    {
        private readonly AudioHandoff _handoff;

        internal MainScope(AudioHandoff handoff) => _handoff = handoff;

        /// <summary>Releases the hold.</summary>
        public void Dispose() => _handoff.ExitMain();
    }
}
