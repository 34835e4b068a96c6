using System.Globalization;
using Tikora.Metronome;
using Tikora.Navigation;
using Tikora.Platform;
using Tikora.Platform.Audio;
using Tikora.Platform.Drawing;
using Tikora.Platform.Input;

namespace Tikora.Settings;

/// <summary>
/// The calibration page of the picture offset: 16 clicks play, the user taps along (Space, T or a click on the page),
/// and the median of tap minus click over the last 12 taps is offered as the offset, with its spread. Each click's
/// time comes from the audio clock at its frame; each tap's from its input event where the window system gives one.
/// "Use" keeps the offset, "Cancel" (or the back key) drops it.
/// </summary>
public sealed class OffsetCalibration : Component, IAudioFilter, IPointerDownHandler
{
    /// <summary>The navigator's page number while this page shows.</summary>

    /// <summary>Tempo of the calibration clicks.</summary>
    public const int Bpm = 100;

    private const double LeadInSeconds = 1.2;
    private const float ClickGain = 0.55f;
    private const float PhaseStep = MathF.PI * 2f * 1568f / 48000f;
    private const float Decay = 0.9986f;
    private const float SilentAmp = 1e-7f;

    public static OffsetCalibration inst = null!;

    // The class's own slot, written only here: the build bans every read of it.
#pragma warning disable RS0030
    private void SetInst() => inst = this;
#pragma warning restore RS0030

    public TextLabel Prompt = null!;
    public TextLabel Figure = null!;
    public TextLabel Detail = null!;
    public TextLabel Note = null!;
    public TextLabel TapHint = null!;

    /// <summary>The clicks still to come, counted down in the ring as they are heard.</summary>
    public TextLabel? Countdown;
    public TextLabel LatencyLink = null!;
    public SpriteRenderer[] Dots = [];
    public GameObject UseButton = null!;
    public GameObject AgainButton = null!;
    public GameObject SettingsMain = null!;
    public Color32 DotOff;
    public Color32 DotOn;

    /// <summary>Raised after "Use" has kept a new offset.</summary>
    public event Action? Kept;

    private readonly List<double> _taps = new(64);
    private readonly double[] _clickTimes = new double[TapCalibration.Clicks];
    private AudioMixer? _mixer;
    private ClickRun? _run;
    private int _clicksTimed;
    private bool _playing;
    private bool _frameTimedTap;
    private CalibrationOutcome _outcome;
    private byte _pageBefore;
    private Metronome.Tikora _transport = null!;
    private IPageNavigator _pages = null!;

    /// <summary>Main thread, when the scene is built: the transport whose offset it measures and the pages.</summary>
    public void Connect(Metronome.Tikora transport, IPageNavigator pages)
    {
        _transport = transport;
        _pages = pages;
    }

    // Audio thread only.
    private ClickRun? _sounding;
    private int _nextClick;
    private float _amp;
    private float _phase;

    /// <summary>What the last finished run measured.</summary>
    public CalibrationOutcome Outcome => _outcome;

    /// <summary>True while the clicks play.</summary>
    public bool IsPlaying => _playing;

    /// <summary>The output frame of click <paramref name="index"/> of the run playing, or -1.</summary>
    public long ClickFrame(int index) => _run is ClickRun run ? run.Frame(index) : -1;

    protected override bool IsAnimating => _playing;

    protected override void Awake()
    {
        SetInst();
        _mixer = Scene.Audio;
        _mixer.AddFilter(this);
    }

    protected override void OnDestroy() => _mixer?.RemoveFilter(this);

    /// <summary>Opens the page from the settings page and starts the clicks.</summary>
    public void Open()
    {
        // The page is built hidden, so it wakes only now.
        SetInst();
        _pageBefore = _pages.PageID;
        _pages.ShowPage(Pages.Calibration);
        SettingsMain.SetActive(false);
        GameObject.SetActive(true);
        Begin();
    }

    /// <summary>Starts a run of clicks again, forgetting the taps so far.</summary>
    public void Begin()
    {
        AudioMixer mixer = Scene.Audio;
        double gap = mixer.SampleRate * 60.0 / Bpm;
        long first = mixer.FramesDelivered + (long)(LeadInSeconds * mixer.SampleRate);
        Volatile.Write(ref _run, new ClickRun(first, gap));
        _taps.Clear();
        _clicksTimed = 0;
        _frameTimedTap = false;
        _playing = true;
        for (int i = 0; i < Dots.Length; i++)
        {
            Dots[i].Color = DotOff;
        }
        Prompt.Text = "Listen, and tap on each click";
        Figure.Text = "";
        TapHint.GameObject.SetActive(true);
        ShowCountdown();
        int latency = _transport.Offset.LatencyMs;
        // Without a figure from the sound system its "own" 0 ms would read as a measurement.
        LatencyLink.Text = latency != 0 ? "Use the sound system's " + Signed(latency) : "Use 0 ms (no figure from the sound system)";
        Detail.Text = "Space, T, or a click on this page";
        Note.Text = "";
        UseButton.SetActive(false);
        AgainButton.SetActive(false);
    }

    /// <summary>Leaves the page; the offset stays as it was.</summary>
    public void Cancel()
    {
        Volatile.Write(ref _run, null);
        _playing = false;
        GameObject.SetActive(false);
        SettingsMain.SetActive(true);
        _pages.ShowPage(_pageBefore);
    }

    /// <summary>Keeps the measured offset and leaves the page.</summary>
    public void Use()
    {
        if (_playing || _outcome.Verdict != CalibrationVerdict.Usable)
        {
            return;
        }
        _transport.Offset.Set((int)Math.Round(_outcome.OffsetMs, MidpointRounding.AwayFromZero));
        Cancel();
        Kept?.Invoke();
    }

    /// <summary>A tap at <paramref name="realTime"/>; <paramref name="ownTime"/> when that is the input event's own time.</summary>
    public void Tap(double realTime, bool ownTime)
    {
        if (!_playing)
        {
            return;
        }
        _taps.Add(realTime);
        _frameTimedTap |= !ownTime;
        if (_taps.Count <= Dots.Length)
        {
            Dots[_taps.Count - 1].Color = DotOn;
        }
    }

    public void OnPointerDown(PointerEvent e) => Tap(e.RealTimeSinceStartup, e.HasEventTime);

    protected override void Update()
    {
        if (!_playing || _run is not ClickRun run)
        {
            return;
        }
        AudioMixer mixer = Scene.Audio;
        long rendered = mixer.FramesDelivered;
        AudioClockEstimate clock = _transport.AudioClock;
        clock.Observe(rendered, mixer.SampleRate, Time.RealTimeSinceStartup);
        TakeKey(Key.Space);
        TakeKey(Key.T);
        // Each click is placed on the real-time clock once it is out, from the audio clock as it stands then.
        while (_clicksTimed < TapCalibration.Clicks && run.Frame(_clicksTimed) < rendered)
        {
            _clickTimes[_clicksTimed] = clock.RealTimeOf(run.Frame(_clicksTimed));
            _clicksTimed++;
            ShowCountdown();
        }
        if (_clicksTimed == TapCalibration.Clicks && rendered >= run.Frame(TapCalibration.Clicks - 1) + (long)(run.Gap * 0.75))
        {
            Finish();
        }
    }

    /// <summary>Audio thread; allocation-free. Mixes the calibration clicks into the block.</summary>
    public void OnAudioFilterRead(Span<float> data, int channels)
    {
        ClickRun? run = Volatile.Read(ref _run);
        if (!ReferenceEquals(run, _sounding))
        {
            _sounding = run;
            _nextClick = 0;
            _amp = 0f;
        }
        if (run is null || channels < 1)
        {
            return;
        }
        long start = _mixer!.FramesDelivered;
        int frames = data.Length / channels;
        for (int i = 0; i < frames; i++)
        {
            if (_nextClick < TapCalibration.Clicks && start + i >= run.Frame(_nextClick))
            {
                _nextClick++;
                _amp = 1f;
                _phase = 0f;
            }
            if (_amp == 0f)
            {
                if (_nextClick >= TapCalibration.Clicks)
                {
                    return;
                }
                long due = run.Frame(_nextClick) - start;
                if (due >= frames)
                {
                    return;
                }
                i = (int)Math.Max(i, due - 1);
                continue;
            }
            float s = ClickGain * _amp * MathF.Sin(_phase);
            int at = i * channels;
            for (int c = 0; c < channels; c++)
            {
                data[at + c] += s;
            }
            _phase += PhaseStep;
            if (_phase >= MathF.PI * 2f)
            {
                _phase -= MathF.PI * 2f;
            }
            _amp *= Decay;
            if (_amp < SilentAmp)
            {
                _amp = 0f;
            }
        }
    }

    private void TakeKey(Key key)
    {
        if (Input.GetKeyDown(key))
        {
            Tap(Input.GetKeyDownRealTime(key), Input.KeyDownHasEventTime(key));
        }
    }

    private void Finish()
    {
        _playing = false;
        Volatile.Write(ref _run, null);
        _outcome = TapCalibration.Measure(_clickTimes, _taps);
        TapHint.GameObject.SetActive(false);
        Countdown?.GameObject.SetActive(_playing);
        string kept = "";
        switch (_outcome.Verdict)
        {
            case CalibrationVerdict.Usable:
                Prompt.Text = "Your offset";
                Figure.Text = Signed((int)Math.Round(_outcome.OffsetMs, MidpointRounding.AwayFromZero));
                Detail.Text = "Spread " + Whole(_outcome.SpreadMs) + " ms over the last " + Whole(_outcome.UsableTaps) + " taps";
                break;
            case CalibrationVerdict.TooFewTaps:
                Prompt.Text = "Not enough taps";
                Figure.Text = Whole(_outcome.UsableTaps) + " of " + Whole(TapCalibration.MinUsable);
                Detail.Text = "Tap on each click: " + Whole(TapCalibration.MinUsable) + " taps near a click are needed";
                kept = "The offset stays at " + Signed(_transport.Offset.Milliseconds) + ".";
                break;
            default:
                Prompt.Text = "The taps were too uneven";
                Figure.Text = Whole(_outcome.SpreadMs) + " ms";
                Detail.Text = "A spread over " + Whole(TapCalibration.MaxSpreadMs) + " ms: tap as evenly as you can";
                kept = "The offset stays at " + Signed(_transport.Offset.Milliseconds) + ".";
                break;
        }
        string frames = _frameTimedTap ? "Tap times are those of the frames that saw them (to a frame)." : "";
        Note.Text = kept.Length > 0 && frames.Length > 0 ? kept + "\n" + frames : kept + frames;
        UseButton.SetActive(_outcome.Verdict == CalibrationVerdict.Usable);
        AgainButton.SetActive(_outcome.Verdict != CalibrationVerdict.Usable);
    }

    /// <summary>What the countdown says with <paramref name="left"/> of the clicks still to come.</summary>
    public static string CountdownText(int left) => left switch
    {
        > 1 => LabelTexts.WithSuffix(left, " clicks to go"),
        1 => "1 click to go",
        _ => "",
    };

    private void ShowCountdown()
    {
        if (Countdown is not null)
        {
            Countdown.GameObject.SetActive(_playing);
            Countdown.Text = CountdownText(TapCalibration.Clicks - _clicksTimed);
        }
    }

    /// <summary>Milliseconds with their sign: "+40 ms", "0 ms", "−12 ms".</summary>
    public static string Signed(int ms) =>
        (ms > 0 ? "+" : ms < 0 ? "\u2212" : "") + Math.Abs(ms).ToString(CultureInfo.InvariantCulture) + " ms";

    private static string Whole(double value) => Math.Round(value).ToString(CultureInfo.InvariantCulture);

    /// <summary>One run of clicks: the first at <see cref="First"/>, then one every <see cref="Gap"/> frames.</summary>
    private sealed record ClickRun(long First, double Gap)
    {
        public long Frame(int index) => First + (long)Math.Round(index * Gap);
    }
}
