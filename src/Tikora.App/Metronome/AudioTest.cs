using Tikora.Platform;
using Tikora.Platform.Audio;

namespace Tikora.Metronome;

/// <summary>The click synthesizer: a decaying sine whose pitch falls with its envelope, placed to the sample.</summary>
public sealed partial class AudioTest : Component, IAudioFilter
{
    private const float TwoPi = MathF.PI * 2f;

    // Below this the click is under the 24-bit noise floor (about −140 dB at the loudest gain): it is rounded to
    // silence, which keeps the decay out of slow denormal arithmetic and lets silent stretches be skipped.
    internal const float SilentAmp = 1e-7f;

    /// <summary>The amplitude a click between the beats starts at: an octave under the normal click.</summary>
    public const float SubAmp = 0.5f;

    /// <summary>The share of the voice's gain a click between the beats takes: quieter than a soft beat.</summary>
    public const float SubGain = 0.6f;

    /// <summary>The share of its layer's gain a soft beat takes.</summary>
    public const float SoftGain = 0.5f;

    /// <summary>The click's envelope: its amplitude is multiplied by this every frame.</summary>
    public const float Decay = 0.993f;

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

    // The gain of the click sounding: the voice's gain times its level's; and the layer whose level it takes.
    private float _clickGain;
    private ClickLayer _clickLayer;

    // Levels, prepared sounds and the limiter; and which layers play a prepared sound instead of the voice.
    private ClickBus _bus = null!;
    private LayerSounds _sounds = LayerSounds.Synthesized;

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
        _bus = new ClickBus(_mixer.SampleRate);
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

    /// <summary>
    /// Main thread: each layer's level and the master volume, as gains (1 is the sound as made); while playing they are
    /// reached over a short ramp, so a change makes no click.
    /// </summary>
    public void SetLevels(float master, float accentLevel, float beat, float subdivision)
    {
        using AudioHandoff.MainScope hold = Handoff.HoldAudio();
        _bus.SetGains(accentLevel * master, beat * master, subdivision * master, ramp: running);
    }

    /// <summary>Main thread: what each layer plays from its next click; a layer without a prepared sound plays the voice.</summary>
    public void SetLayerSounds(LayerSounds sounds)
    {
        using AudioHandoff.MainScope hold = Handoff.HoldAudio();
        _sounds = sounds;
    }

    /// <summary>
    /// Main thread: plays <paramref name="accentSound"/> now and <paramref name="beat"/> <paramref name="gapFrames"/>
    /// later, at the accent's and the beat's levels, playing or not; the click grid is not touched.
    /// </summary>
    public void Preview(float[] accentSound, float[] beat, int gapFrames)
    {
        using AudioHandoff.MainScope hold = Handoff.HoldAudio();
        _bus.Preview(accentSound, beat, gapFrames);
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
}
