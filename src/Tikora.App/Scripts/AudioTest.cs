using Tikora.Platform;
using Tikora.Platform.Audio;

namespace Tikora.Scripts;

/// <summary>The click synthesizer: a decaying sine whose pitch falls with its envelope, placed to the sample.</summary>
public sealed class AudioTest : Component, IAudioFilter
{
    private const float TwoPi = MathF.PI * 2f;

    // Below this the click is under the 24-bit noise floor (about −140 dB at the loudest gain): it is rounded to
    // silence, which keeps the decay out of slow denormal arithmetic and lets silent stretches be skipped.
    private const float SilentAmp = 1e-7f;

    public static AudioTest inst = null!;

    public double bpm = 140;
    public float gain = 0.5f;
    public int signatureHi = 4;
    public int signatureLo = 4;
    public double nextTick;
    public float amp;
    public float phase;
    public double sampleRate;
    public int accent;
    public bool running;
    public float Val1;
    public float Val2;
    public float Val3;

    /// <summary>Restarts reach the callback whole through this.</summary>
    public readonly AudioHandoff Handoff = new();

    private AudioMixer? _mixer;
    private float _nextVal3;
    private float _nextGain;
    private volatile bool _voicePending;
    private bool _restarted;
    private volatile bool _badGap;
    private bool _badGapLogged;

    protected override void Awake()
    {
        inst = this;
        _mixer = Scene.Audio;
        // Taken now as well as at each start, so a reset before the first start never sees a rate of 0.
        sampleRate = _mixer.SampleRate;
        _mixer.AddFilter(this);
    }

    protected override void OnDestroy() => _mixer?.RemoveFilter(this);

    protected override void Update()
    {
        if (_badGap && !_badGapLogged)
        {
            _badGapLogged = true;
            Log.Message($"Click gap is not a positive number (tempo {bpm}, note value {signatureLo}); no clicks until it is.");
        }
    }

    /// <summary>Main thread: a new click voice, taken up by the next click so a click already sounding keeps its own.</summary>
    public void SetVoice(float val3, float voiceGain)
    {
        _nextVal3 = val3;
        _nextGain = voiceGain;
        if (!running)
        {
            Val3 = val3;
            gain = voiceGain;
        }
        _voicePending = running;
    }

    public void ClickStart()
    {
        accent = signatureHi;
        sampleRate = _mixer!.SampleRate;
        nextTick = ClockPosition(_mixer.FramesDelivered, sampleRate);
    }

    public void ResetMet(int Res1, int Res2, int From)
    {
        using AudioHandoff.MainScope hold = Handoff.HoldAudio();
        Val1 = 0;
        Val2 = 0;
        signatureHi = Res1;
        signatureLo = Res2;
        bpm = From;
        accent = Res1;
        running = true;
        nextTick = ClockPosition(_mixer!.FramesDelivered, sampleRate);
        _restarted = true;
    }

    /// <summary>Audio thread; allocation-free. Mixes the click into the block.</summary>
    public void OnAudioFilterRead(Span<float> data, int channels)
    {
        if (!Handoff.TryEnterAudio())
        {
            return;
        }
        try
        {
            Render(data, channels);
        }
        finally
        {
            Handoff.ExitAudio();
        }
    }

    /// <summary>
    /// The audio clock (seconds) times <paramref name="rate"/>. At the output's own rate that is the frame count itself:
    /// going through seconds would round some positions just below a whole frame and put a click one frame late.
    /// </summary>
    private double ClockPosition(long framesDelivered, double rate) =>
        rate == _mixer!.SampleRate ? framesDelivered : framesDelivered / (double)_mixer.SampleRate * rate;

    private void Render(Span<float> data, int channels)
    {
        if (!running)
        {
            return;
        }
        double rate = sampleRate;
        double tempo = bpm;
        int lo = signatureLo;
        long delivered = _mixer!.FramesDelivered;
        int frames = channels > 0 ? data.Length / channels : 0;
        if (frames < 1 || rate <= 0)
        {
            return;
        }
        double gap = rate * 60 / tempo * 4 / lo;
        // A gap that is not finite and positive would make the click loop spin for ever.
        bool clicks = double.IsFinite(gap) && gap > 0;
        if (!clicks)
        {
            _badGap = true;
        }
        double start = ClockPosition(delivered, rate);
        if (_restarted)
        {
            _restarted = false;
            // A block skipped while the restart was being written leaves the grid's origin behind this block: start
            // the grid here, so the first beat is as long as every other one.
            if (nextTick < start)
            {
                nextTick = start;
            }
        }
        for (int i = 0; i < frames; i++)
        {
            if (amp == 0f)
            {
                // Silence adds nothing and moves no phase: go straight to the frame of the next click.
                double due = Math.Ceiling(nextTick - start);
                if (!clicks || due >= frames)
                {
                    return;
                }
                if (due > i)
                {
                    i = (int)due;
                }
            }
            float s = gain * amp * MathF.Sin(phase);
            int at = i * channels;
            for (int c = 0; c < channels; c++)
            {
                data[at + c] += s;
            }
            if (clicks && start + i >= nextTick)
            {
                if (_voicePending)
                {
                    Val3 = _nextVal3;
                    gain = _nextGain;
                    _voicePending = false;
                }
                while (nextTick <= start + i)
                {
                    nextTick += gap;
                    amp = Val1;
                    accent += 1;
                    if (accent > signatureHi)
                    {
                        accent = 1;
                        amp = Val1 * Val2;
                    }
                    Tikora.inst?.MetroCounter();
                    Val1 = 1;
                    Val2 = 2;
                }
            }
            phase += amp * Val3;
            if (phase >= TwoPi)
            {
                // Kept within one turn: a float phase that grows for hours loses the step in rounding.
                phase -= TwoPi;
                if (phase >= TwoPi)
                {
                    phase %= TwoPi;
                }
            }
            amp *= 0.993f;
            if (amp < SilentAmp && amp > -SilentAmp)
            {
                amp = 0f;
            }
        }
    }
}
