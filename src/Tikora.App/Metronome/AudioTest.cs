using Tikora.Platform;
using Tikora.Platform.Audio;

namespace Tikora.Metronome;

/// <summary>The click synthesizer: a decaying sine whose pitch falls with its envelope, placed to the sample.</summary>
public sealed partial class AudioTest : Component, IAudioFilter
{
    private const float TwoPi = MathF.PI * 2f;

    // Below this the click is under the 24-bit noise floor (about −140 dB at the loudest gain): it is rounded to
    // silence, which keeps the decay out of slow denormal arithmetic and lets silent stretches be skipped.
    private const float SilentAmp = 1e-7f;

    // The voice of the clicks between the beats: an octave under the normal click, and quieter than a soft beat.
    private const float SubAmp = 0.5f;
    private const float SubGain = 0.6f;
    private const float SoftGain = 0.5f;

    public static AudioTest inst = null!;

    // The class's own slot, written only here: the build bans every read of it.
#pragma warning disable RS0030
    private void SetInst() => inst = this;
#pragma warning restore RS0030

    // The click's state: the audio thread's, written by the main thread only through the operations below, which hold
    // the hand-off.

    /// <summary>Output gain of the click voice.</summary>
    public float gain { get; private set; } = 0.5f;

    /// <summary>Frame position (at <see cref="sampleRate"/>) of the next beat.</summary>
    public double nextTick { get; private set; }

    /// <summary>Amplitude of the click sounding.</summary>
    public float amp { get; internal set; }

    /// <summary>Phase of the click sounding, in radians.</summary>
    public float phase { get; internal set; }

    /// <summary>Frames per second the grid is counted in.</summary>
    public double sampleRate { get; private set; }

    /// <summary>Beat of the bar the last click was, from 1.</summary>
    public int accent { get; private set; }

    /// <summary>The grid runs.</summary>
    public bool running { get; private set; }

    /// <summary>The next click sounds (1) or is silent (0).</summary>
    public float Val1 { get; internal set; }

    /// <summary>A first beat's amplitude over a normal one's.</summary>
    public float Val2 { get; internal set; }

    /// <summary>The voice's phase step per frame at amplitude 1: its pitch.</summary>
    public float Val3 { get; private set; }

    private IBeatCounter? _counter;
    private IClickListener? _listener;
    private ClickPlan _plan = new();
    private AudioMixer? _mixer;
    private float _nextVal3;
    private float _nextGain;
    private bool _voicePending;
    private bool _restarted;
    private volatile bool _badGap;
    private bool _badGapLogged;

    // The gain of the click sounding: the voice's gain times its level's.
    private float _clickGain;

    // The clicks between the beats: the frame of the next (infinity when none), which of the beat's it is, how many
    // the beat has, and the beat's own frame and gap they are placed from.
    private double _nextSub = double.PositiveInfinity;
    private int _subIndex;
    private int _subCount;
    private double _beatFrame;
    private double _beatGap;

    /// <summary>Tempo of the clicks, as the transport published it.</summary>
    public double bpm => _plan.bpm;

    /// <summary>Beats per bar of the clicks, as the transport published it.</summary>
    public int signatureHi => _plan.signatureHi;

    /// <summary>Note value of the clicks, as the transport published it.</summary>
    public int signatureLo => _plan.signatureLo;

    /// <summary>Audio thread: the output frame of the click being counted, while the transport counts it.</summary>
    public long ClickFrame { get; private set; }

    /// <summary>Every beat played, with whether the gap trainer silenced it; count-in beats are not in it.</summary>
    public BeatRing Played { get; } = new();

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
        SetInst();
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
        _nextSub = double.PositiveInfinity;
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
        _nextSub = double.PositiveInfinity;
        _restarted = true;
        _listener?.Restarted(_mixer.FramesDelivered);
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
        Silence();
        _listener?.Halted(_mixer!.FramesDelivered);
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
            long start = _mixer!.FramesDelivered;
            int frames = channels > 0 ? data.Length / channels : 0;
            _listener?.BlockStarting(start, frames);
            Render(data, channels);
            _listener?.BlockEnded(start, frames);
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

    private double NextClick(bool clicks) => clicks ? Math.Min(nextTick, _nextSub) : _nextSub;

    // The clicks due at frame position now (output frame outputFrame): the beats due (more than one after a block was
    // skipped), else the click between the beats.
    private void SoundClicks(ClickPlan plan, double now, long outputFrame, double rate, ref double gap, ref bool clicks)
    {
        if (!clicks || now < nextTick)
        {
            amp = SubAmp;
            _clickGain = gain * SubGain;
            int index = _subIndex;
            _subIndex += 1;
            _nextSub = _subIndex < _subCount ? SubFrame(_subIndex) : double.PositiveInfinity;
            _listener?.Between(outputFrame, index, _subCount, (long)Math.Ceiling(Math.Min(_nextSub, nextTick) - now));
            return;
        }
        if (_voicePending)
        {
            Val3 = _nextVal3;
            gain = _nextGain;
            _voicePending = false;
        }
        while (clicks && nextTick <= now)
        {
            double clickAt = nextTick;
            nextTick += gap;
            accent += 1;
            if (accent > plan.signatureHi)
            {
                accent = 1;
            }
            ClickFrame = outputFrame;
            if (_counter is not null && _counter.MetroCounter())
            {
                // This downbeat begins the next pass: the grid goes on from it at the new pass's own gap.
                gap = Gap(rate, plan);
                clicks = IsGap(gap);
                nextTick = clickAt + gap;
                accent = 1;
            }
            bool heard = Val1 != 0f;
            BeatLevel level = SoundBeat(plan.Levels, now, nextTick - clickAt, out bool countIn);
            _counter?.Sounded(plan.Levels.Muting);
            _listener?.Beat(new BeatClick(
                outputFrame, outputFrame + (long)Math.Ceiling(nextTick - now), accent, plan.signatureHi, plan.signatureLo,
                level, heard && level != BeatLevel.Silent, countIn));
            Val1 = 1;
            Val2 = 2;
        }
    }

    // Once per beat click: its level, read here and nowhere else, and the clicks that fall between it and the next.
    private BeatLevel SoundBeat(ClickLevels levels, double frame, double beatGap, out bool countIn)
    {
        countIn = _counter is not null && _counter.CountingIn;
        BeatLevel level = levels.Beat(accent - 1, countIn);
        bool heard = Val1 != 0f;
        _nextSub = double.PositiveInfinity;
        switch (level)
        {
            case BeatLevel.Accent:
                amp = Val1 * Val2;
                _clickGain = gain;
                break;
            case BeatLevel.Normal:
            case BeatLevel.Soft:
                amp = Val1;
                _clickGain = level == BeatLevel.Soft ? gain * SoftGain : gain;
                break;
            default:
                // A silent beat starts no click, so the one before it rings out as it would into a rest.
                if (!heard)
                {
                    amp = 0f;
                }
                break;
        }
        if (!countIn)
        {
            Played.Add(ClickFrame, levels.BeatMuted);
        }
        int count = countIn ? 1 : levels.Subdivision;
        if (count > 1 && heard && !levels.BeatMuted)
        {
            _subCount = count;
            _subIndex = 1;
            _beatFrame = frame;
            _beatGap = beatGap;
            _nextSub = SubFrame(1);
        }
        return level;
    }

    // Click k of a beat at frame b with gap g falls on b + round(k × g ÷ N): placed from the beat, never summed.
    private double SubFrame(int k) => _beatFrame + Math.Round(k * _beatGap / _subCount);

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
        // The next click of either kind, so a frame makes one comparison however many kinds there are. The voice's
        // state lives in locals between clicks, so the loop over frames touches no field.
        double next = NextClick(clicks);
        float a = amp;
        float ph = phase;
        float clickGain = _clickGain;
        float step = Val3;
        for (int i = 0; i < frames; i++)
        {
            if (a == 0f)
            {
                // Silence adds nothing and moves no phase: go straight to the frame of the next click.
                double due = Math.Ceiling(next - start);
                if (due >= frames)
                {
                    break;
                }
                if (due > i)
                {
                    i = (int)due;
                }
            }
            float s = clickGain * a * MathF.Sin(ph);
            int at = i * channels;
            for (int c = 0; c < channels; c++)
            {
                data[at + c] += s;
            }
            if (start + i >= next)
            {
                amp = a;
                SoundClicks(plan, start + i, delivered + i, rate, ref gap, ref clicks);
                next = NextClick(clicks);
                a = amp;
                clickGain = _clickGain;
                step = Val3;
            }
            ph += a * step;
            if (ph >= TwoPi)
            {
                // Kept within one turn: a float phase that grows for hours loses the step in rounding.
                ph -= TwoPi;
                if (ph >= TwoPi)
                {
                    ph %= TwoPi;
                }
            }
            a *= 0.993f;
            if (a < SilentAmp && a > -SilentAmp)
            {
                a = 0f;
            }
        }
        amp = a;
        phase = ph;
    }
}
