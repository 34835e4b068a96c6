using Tikora.Platform.Audio;

namespace Tikora.Metronome;

/// <summary>The beat as the display shows it: the transport's count moved by the picture offset against the sound.</summary>
public sealed partial class Tikora
{
    /// <summary>The count after each click, at the click's frame.</summary>
    public BeatTrail Beats { get; } = new();

    /// <summary>The audio clock between its block steps, for this frame.</summary>
    public AudioClockEstimate AudioClock { get; } = new();

    /// <summary>How much later than the sound the beat row, the flash and the count-in show.</summary>
    public PictureOffset Offset { get; private set; } = null!;

    /// <summary>
    /// Main thread, once a frame. The count the display shows now: the live one at an offset of 0, else the one the
    /// clicks left at the audio clock's position the offset away from now.
    /// </summary>
    public BeatView SeenBeat() => SeenBeat(Counts);

    private BeatView SeenBeat(BeatCounts counts)
    {
        AudioMixer audio = Scene.Audio;
        long rendered = audio.FramesDelivered;
        double now = Time.RealTimeSinceStartup;
        AudioClock.Observe(rendered, audio.SampleRate, now);
        int ms = Offset.Milliseconds;
        if (ms == 0)
        {
            return new BeatView(counts.Counter, counts.isPre, counts.Mute);
        }
        double position = AudioClock.PositionAt(now) - (ms * audio.SampleRate / 1000.0);
        return Beats.At(position, rendered);
    }

    /// <summary>Main thread. Where the sound stands as the display shows it: the audio clock now, less the picture offset (frames).</summary>
    public double SeenPosition()
    {
        int rate = Scene.Audio.SampleRate;
        return AudioClock.PositionAt(Time.RealTimeSinceStartup) - (Offset.Milliseconds * rate / 1000.0);
    }

    // The output's rate, kept so the audio thread need not walk to the mixer at every click.
    private int _sampleRate = 48000;

    private void MakeOffset()
    {
        Offset = new PictureOffset(Scene.Services);
        _sampleRate = Scene.Audio.SampleRate;
    }

    // Audio thread, after each click is counted; allocation-free.
    private void MarkClick() => Beats.Add(_synth.ClickFrame, new BeatView(_clicks.Live.Counter, _clicks.Live.isPre, _clicks.Live.Mute), Plan.signatureHi, GapFrames());

    // Main thread, holding the hand-off: the grid restarts at the current audio time.
    private void MarkRestart() => Beats.Restart(Scene.Audio.FramesDelivered, new BeatView(_clicks.Live.Counter, _clicks.Live.isPre), Plan.signatureHi, GapFrames());

    private double GapFrames() => _sampleRate * 60.0 / Plan.bpm * 4 / Plan.signatureLo;
}
