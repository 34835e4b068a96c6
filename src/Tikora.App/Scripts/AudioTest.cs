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

    public float gain = 0.5f;
    public double nextTick;
    public float amp;
    public float phase;
    public double sampleRate;
    public int accent;
    public bool running;
    public float Val1;
    public float Val2;
    public float Val3;

    private IBeatCounter? _counter;
    private ClickPlan _plan = new();
    private AudioMixer? _mixer;
    private float _nextVal3;
    private float _nextGain;
    private bool _voicePending;
    private bool _restarted;
    private volatile bool _badGap;
    private bool _badGapLogged;

    /// <summary>Tempo of the clicks, as the transport published it.</summary>
    public double bpm => _plan.bpm;

    /// <summary>Beats per bar of the clicks, as the transport published it.</summary>
    public int signatureHi => _plan.signatureHi;

    /// <summary>Note value of the clicks, as the transport published it.</summary>
    public int signatureLo => _plan.signatureLo;

    /// <summary>Audio thread: the output frame of the click being counted, while the transport counts it.</summary>
    public long ClickFrame { get; private set; }

    /// <summary>The hand-off of the plan the synthesizer plays from.</summary>
    public AudioHandoff Handoff => _plan.Handoff;

    /// <summary>Main thread, when the scene is built: the transport whose plan is played and whose count follows each click.</summary>
    public void Connect(IBeatCounter counter)
    {
        _counter = counter;
        _plan = counter.Plan;
    }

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
        using AudioHandoff.MainScope hold = Handoff.HoldAudio();
        _nextVal3 = val3;
        _nextGain = voiceGain;
        if (!running)
        {
            Val3 = val3;
            gain = voiceGain;
        }
        _voicePending = running;
    }

    /// <summary>Main thread: anchors the click grid at the current audio time, the next click a first beat.</summary>
    public void ClickStart()
    {
        using AudioHandoff.MainScope hold = Handoff.HoldAudio();
        accent = _plan.signatureHi;
        sampleRate = _mixer!.SampleRate;
        nextTick = ClockPosition(_mixer.FramesDelivered, sampleRate);
    }

    /// <summary>
    /// Main thread: restarts the click grid at the current audio time, at the time signature and tempo the plan holds.
    /// The first click is a first beat, silent unless <see cref="SoundFirstClick"/> follows.
    /// </summary>
    public void ResetMet()
    {
        using AudioHandoff.MainScope hold = Handoff.HoldAudio();
        Val1 = 0;
        Val2 = 0;
        accent = _plan.signatureHi;
        running = true;
        nextTick = ClockPosition(_mixer!.FramesDelivered, sampleRate);
        _restarted = true;
    }

    /// <summary>Main thread: the next click sounds, accented on a first beat.</summary>
    public void SoundFirstClick()
    {
        using AudioHandoff.MainScope hold = Handoff.HoldAudio();
        Val1 = 1;
        Val2 = 2;
    }

    /// <summary>Main thread: the next click is silent (and still counted).</summary>
    public void MuteNextClick()
    {
        using AudioHandoff.MainScope hold = Handoff.HoldAudio();
        Val1 = 0;
    }

    /// <summary>Main thread: silence from the next block on; the grid stays where it is until the next restart.</summary>
    public void Halt()
    {
        using AudioHandoff.MainScope hold = Handoff.HoldAudio();
        Val1 = 0;
        Val2 = 0;
        running = false;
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

    private static double Gap(double rate, ClickPlan plan) => rate * 60 / plan.bpm * 4 / plan.signatureLo;

    // A gap that is not finite and positive would make the click loop spin for ever.
    private bool IsGap(double gap)
    {
        bool ok = double.IsFinite(gap) && gap > 0;
        if (!ok)
        {
            _badGap = true;
        }
        return ok;
    }

    private void Render(Span<float> data, int channels)
    {
        if (!running)
        {
            return;
        }
        ClickPlan plan = _plan;
        double rate = sampleRate;
        long delivered = _mixer!.FramesDelivered;
        int frames = channels > 0 ? data.Length / channels : 0;
        if (frames < 1 || rate <= 0)
        {
            return;
        }
        double gap = Gap(rate, plan);
        bool clicks = IsGap(gap);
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
                while (clicks && nextTick <= start + i)
                {
                    double clickAt = nextTick;
                    nextTick += gap;
                    amp = Val1;
                    accent += 1;
                    if (accent > plan.signatureHi)
                    {
                        accent = 1;
                        amp = Val1 * Val2;
                    }
                    ClickFrame = delivered + i;
                    if (_counter is not null && _counter.MetroCounter())
                    {
                        // This downbeat begins the next pass: the grid goes on from it at the new pass's own gap.
                        gap = Gap(rate, plan);
                        clicks = IsGap(gap);
                        nextTick = clickAt + gap;
                        accent = 1;
                    }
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
