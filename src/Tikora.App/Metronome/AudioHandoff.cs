using System.Diagnostics;
using Tikora.Platform.Threading;

namespace Tikora.Metronome;

/// <summary>
/// The one hand-off between the main thread and the audio callback. The main thread writes what the callback reads
/// (the click plan, the counts, a restart of the click grid) only while it holds the hand-off, and the callback
/// processes a block only while it holds it, so the callback never sees half a change and no click is counted between
/// a reset and the restart that goes with it. A hold covers field writes only, a few microseconds: the callback
/// waits that long for one rather than drop a block, and no longer; the main thread waits at most for one block's
/// processing.
/// </summary>
public sealed class AudioHandoff
{
    private const int Free = 0;
    private const int Main = 1;
    private const int Audio = 2;

    // Far above a hold (a few microseconds), far below a block (2.7 ms at 128 frames).
    private static readonly long s_audioWaitTicks = Stopwatch.Frequency / 10_000;

    private int _owner;
    private int _mainDepth;

    /// <summary>Watches the main thread's holds; null in the app. Main thread.</summary>
    public IHoldProbe? Probe { get; set; }

    /// <summary>
    /// Audio thread; allocation-free. Takes the hand-off for one block: at once, or after the main thread's hold in
    /// progress ends; false, leaving the block alone, if that hold outlasts 100 µs.
    /// </summary>
    public bool TryEnterAudio()
    {
        ThreadRoles.AssertAudio("Entering the hand-off for a block");
        if (Interlocked.CompareExchange(ref _owner, Audio, Free) == Free)
        {
            return true;
        }
        long giveUp = Stopwatch.GetTimestamp() + s_audioWaitTicks;
        do
        {
            Thread.SpinWait(16);
            if (Interlocked.CompareExchange(ref _owner, Audio, Free) == Free)
            {
                return true;
            }
        }
        while (Stopwatch.GetTimestamp() < giveUp);
        return false;
    }

    /// <summary>Audio thread: gives the hand-off back after the block.</summary>
    public void ExitAudio() => Volatile.Write(ref _owner, Free);

    /// <summary>Main thread: holds the audio callback off until the returned scope ends; nests.</summary>
    public MainScope HoldAudio()
    {
        ThreadRoles.AssertMain("Holding the audio hand-off");
        if (_mainDepth++ == 0)
        {
            var spin = new SpinWait();
            while (Interlocked.CompareExchange(ref _owner, Main, Free) != Free)
            {
                spin.SpinOnce(sleep1Threshold: -1);
            }
            Probe?.Taken();
        }
        return new MainScope(this);
    }

    private void ExitMain()
    {
        if (--_mainDepth == 0)
        {
            Probe?.Releasing();
            Volatile.Write(ref _owner, Free);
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
