namespace Tikora.Metronome;

/// <summary>The synthesizer as a listener hears it and, following a sound server's transport, steers it.</summary>
public sealed partial class AudioTest
{
    /// <summary>Main thread, when the scene is built: what follows the clicks block by block (MIDI, a sound server's transport).</summary>
    public void Listen(IClickListener listener) => _listener = listener;

    /// <summary>
    /// Audio thread, from a listener's <see cref="IClickListener.BlockStarting"/>; allocation-free. The next beat
    /// falls at output frame <paramref name="frame"/> as beat <paramref name="beat"/> of <paramref name="beatsPerBar"/>,
    /// of note value <paramref name="noteValue"/> at <paramref name="quarterBpm"/>; stopped clicks start, sounding.
    /// </summary>
    public void SteerNextBeat(double frame, int beat, int beatsPerBar, int noteValue, double quarterBpm)
    {
        _plan.bpm = quarterBpm;
        _plan.signatureHi = beatsPerBar;
        _plan.signatureLo = noteValue;
        nextTick = sampleRate == _mixer!.SampleRate ? frame : frame / _mixer.SampleRate * sampleRate;
        accent = beat - 1;
        if (!running)
        {
            running = true;
            Val1 = 1;
            Val2 = 2;
            _nextSub = double.PositiveInfinity;
        }
    }

    /// <summary>
    /// Audio thread, from a listener's <see cref="IClickListener.BlockStarting"/>; allocation-free. No beat until the
    /// next <see cref="SteerNextBeat"/>; a click already sounding rings out.
    /// </summary>
    public void HoldBeats()
    {
        nextTick = double.PositiveInfinity;
        _nextSub = double.PositiveInfinity;
    }

    /// <summary>
    /// Silence from this block on (audio thread, from a listener's <see cref="IClickListener.BlockStarting"/>) or from
    /// the next (main thread, holding the hand-off).
    /// </summary>
    public void Silence()
    {
        Val1 = 0;
        Val2 = 0;
        running = false;
        _nextSub = double.PositiveInfinity;
        _bus.CutClicks();
    }
}
