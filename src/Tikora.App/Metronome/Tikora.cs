using Tikora.Navigation;
using Tikora.Platform;
using Tikora.Platform.Drawing;

namespace Tikora.Metronome;

/// <summary>The transport: the values of the three play modes, start and stop, the count-in, and the per-frame display.</summary>
public sealed partial class Tikora : Component, IBeatCounter
{
    public static Tikora inst = null!;

    // The class's own slot, written only here: the build bans every read of it.
#pragma warning disable RS0030
    private void SetInst() => inst = this;
#pragma warning restore RS0030

    public int Mt;
    public bool isBigLoop;
    public int[] Res1 = [4, 4, 4];
    public int[] Res2 = [4, 4, 4];
    public int[] From = [90, 90, 90];
    public int[] To = [90, 120, 120];
    public int[] Bars = [8, 8, 8];
    public int[] Minutes = [120, 120, 120];
    public int[] Loop = [1, 1, 1];
    public bool isFrBar = true;
    public bool isAutbar = true;
    public int CurLoop;
    public int TotalPassedSec;
    public int Fark;
    public float MinuteCarpan;
    public int McurLoop;
    public bool isStart;
    public SpriteRenderer TkFlash = null!;
    public Camera Tk = null!;
    public int Vis;
    public int TmpAid;
    public int AutID;
    public float AltCizX;
    public SpriteRenderer? AltCiz;
    public float TotCizX;
    public SpriteRenderer? TotCiz;
    public VisualTicker Tickers = null!;
    public float Mult;
    public bool isPlaying;
    public TextLabel tmPreCount = null!;
    public float TmpFlash;
    public int StopCount;

    /// <summary>What the click callback reads: the tempo, time signature and pass the transport publishes.</summary>
    public ClickPlan Plan { get; } = new();

    /// <summary>Raised at the end of every stop of playback. Main thread.</summary>
    public event Action? Stopped;

    private AudioTest _synth = null!;
    private IPageNavigator _pages = null!;
    private ITransportScreen _screen = null!;
    private IProgramChain _chain = null!;
    private IModeStore _store = null!;

    // The counts the clicks keep: the audio thread's own, written by the main thread only while it holds the hand-off
    // and then published with it.
    private readonly ClickCounter _clicks = new();

    /// <summary>Main thread: the counts as the clicks last left them.</summary>
    public BeatCounts Counts => _clicks.Published.Read();

    /// <summary>Main thread: the beat of the bar, from 1 (0 before the first click).</summary>
    public int Counter => Counts.Counter;

    /// <summary>Main thread: clicks counted since the run or segment began.</summary>
    public int TotalTicks => Counts.TotalTicks;

    /// <summary>Main thread: bar of the pass, from 1.</summary>
    public int PassedBars => Counts.PassedBars;

    /// <summary>Main thread: the bar ramp's running tempo.</summary>
    public float Btemp => Counts.Btemp;

    /// <summary>Main thread: the bar ramp's step per click.</summary>
    public float BarCarpan => Counts.BarCarpan;

    /// <summary>Main thread: the tempo the ramp has reached.</summary>
    public float CurBpm => Counts.CurBpm;

    /// <summary>Main thread: the clicks belong to the count-in.</summary>
    public bool isPre => Counts.isPre;

    // Main-thread view of the count-in text: the audio thread ends the count-in, the frame then tidies up.
    private bool _countInShowing;

    // The count-in is on as the sound has it; the run's own clock starts when it ends, whatever the picture shows.
    private bool _countInRunning;
    private Action? _flashFaded;

    // The callback's count of passes begun on a downbeat, as far as the frames have followed it.
    private int _passesSeen;

    /// <summary>Main thread, when the scene is built: the synthesizer it plays and the parts of the app it drives and reads.</summary>
    public void Connect(AudioTest synth, IPageNavigator pages, ITransportScreen screen, IProgramChain chain, IModeStore store)
    {
        _synth = synth;
        _pages = pages;
        _screen = screen;
        _chain = chain;
        _store = store;
    }

    protected override void Awake()
    {
        Time.TargetFrameRate = 60;
        SetInst();
        TotalPassedSec = -1;
        Scene.Services.KeepScreenOn = true;
        _flashFaded = () => Vis = 1;
        MakeOffset();
    }

    // The beat row, flash and counters follow the audio thread's counters frame by frame.
    protected override bool IsAnimating => isPlaying || isPre || _countInShowing;

    public void ClickStart()
    {
        bool wasOn = isStart;
        isStart = !isStart;
        if (wasOn)
        {
            StopMetronome();
        }
        else if (CountsIn(_store.CountInOn) && _pages.PageID == Pages.Play)
        {
            StartPrecount();
        }
        else
        {
            StartMetronome();
        }
        _screen.ShowPlaying(isStart);
        _screen.TsClose();
    }

    public void StartPrecount()
    {
        using (Plan.Handoff.HoldAudio())
        {
            _clicks.Live.isPre = true;
            _clicks.Publish();
        }
        tmPreCount.Text = LabelTexts.Number(Res1[Mt]);
        tmPreCount.GameObject.SetActive(true);
        _countInShowing = true;
        _countInRunning = true;
        StartMetronome();
    }

    public void StartMetronome()
    {
        _chain.CloseSwipedRow();
        if (_screen.ProgramEditorOpen)
        {
            _chain.CloseEditMenu();
        }
        int m = Mt;
        bool run = m == 1 || m == 2;
        if (m == 0)
        {
            MarkSongStart();
        }
        if (run)
        {
            AutID = m == 2 ? TakeStartSegment() : 0;
            CurLoop = 0;
            McurLoop = 0;
            if (!CountsBars() && !isPre)
            {
                StartTimeCounter();
            }
            PrepareRun();
        }
        Tickers.SetZero();
        Mult = Res2[m] * 0.25f;
        Tickers.SetBeats(Counter, Mult);
        if (m == 1)
        {
            TotCiz = Tickers.tkTotalUst;
            int length = isFrBar ? Res1[1] * Bars[1] : Minutes[1];
            TotCizX = length > 0 ? Tickers.tkTotalFon.Width / length : 0f;
            TotCiz.SetSize(0.001f, TotCiz.Height);
            _screen.OpenFrToPlay();
        }
        RestartPass(starting: true);
        if (run)
        {
            // Still idle: the first cell waits for the first click to light.
            Tickers.CreateBeats(Res1[m]);
        }
        isPlaying = true;
        _store.SetModeCounts(m);
        if (m == 2)
        {
            StartChain();
        }
    }

    public void StopMetronome()
    {
        using (Plan.Handoff.HoldAudio())
        {
            _synth.Halt();
            _clicks.Live.Counter = 0;
            _clicks.Live.isPre = false;
            _clicks.Publish();
        }
        isPlaying = false;
        isStart = false;
        CancelInvoke(nameof(TimeCounter));
        TotalPassedSec = -1;
        if (Mt == 2)
        {
            StopChain();
        }
        _screen.ShowPlaying(false);
        if (Mt == 1)
        {
            _screen.StopFr();
        }
        Tickers.StopTicker();
        Tickers.SetZero();
        HideCountIn();
        _countInRunning = false;
        TkFlash.Color = _screen.Colors[0];
        StopCount += 1;
        Stopped?.Invoke();
    }

    /// <summary>Loads the current mode's run (the program's current segment in mode 2) and restarts the clicks at the current audio time, the first one silent.</summary>
    public void CalcValues()
    {
        PrepareRun();
        RestartPass(starting: false);
        Tickers.CreateBeats(Res1[Mt]);
    }

    /// <summary>Audio thread, once per click; allocation-free. True when the click began the armed pass.</summary>
    public bool MetroCounter() => _clicks.Count(Plan, _synth.ClickFrame);

    /// <summary>Audio thread, once per click after <see cref="MetroCounter"/>; allocation-free.</summary>
    public void Sounded(BeatMute mute)
    {
        _clicks.Live.Mute = mute;
        MarkClick();
        _clicks.Publish();
    }

    /// <summary>Audio thread; allocation-free. The click just counted belongs to the count-in.</summary>
    public bool CountingIn => _clicks.CountingIn;

    /// <summary>Audio thread, while the clicks follow a sound server's transport: the next click counts as beat <paramref name="beat"/>.</summary>
    public void AlignBeat(int beat) => _clicks.Live.Counter = beat - 1;

    /// <summary>Audio thread: one step of the bar ramp.</summary>
    public void CalculateBarBpm() => _clicks.RampStep(Plan);

    /// <summary>Main thread: the time ramp at <paramref name="k"/> remaining seconds.</summary>
    public void CalculateTimeBpm(float k)
    {
        int from = From[Mt];
        int to = To[Mt];
        float t = from < to ? to - (MinuteCarpan * k) : from > to ? to + (MinuteCarpan * k) : from;
        using AudioHandoff.MainScope hold = Plan.Handoff.HoldAudio();
        _clicks.Live.CurBpm = t;
        _clicks.Publish();
        SetBpm(ClampEither(t, from, to));
    }

    /// <summary>Main thread: the clicks take this tempo from the next audio block.</summary>
    public void SetBpm(double bpm)
    {
        using AudioHandoff.MainScope hold = Plan.Handoff.HoldAudio();
        Plan.bpm = bpm;
    }

    /// <summary>Main thread: the current mode's beats per bar and note value reach the clicks (the next click and block).</summary>
    public void PublishSignature()
    {
        using AudioHandoff.MainScope hold = Plan.Handoff.HoldAudio();
        Plan.signatureHi = Res1[Mt];
        Plan.signatureLo = Res2[Mt];
    }

    public void TimeCounter()
    {
        if (Mt == 0)
        {
            return;
        }
        TotalPassedSec += 1;
        int s = TotalPassedSec;
        int minutes = Minutes[Mt];
        Tickers.BrMn.Text = LabelTexts.ClockFraction((int)ClampEither(s, 1, minutes), minutes, LabelTexts.TimeSuffix);
        CalculateTimeBpm(minutes - s);
    }

    /// <summary>Writes one value of the segment being edited and of the current mode's slot.</summary>
    public void SetValues(byte Type, int Val)
    {
        // Without a selected row (the editor closed, or a row deselected) only the slot takes the value.
        if (Type <= 4)
        {
            _chain.Selected?.SetValues(Type, Val);
        }
        switch (Type)
        {
            case 0:
                Res1[Mt] = Val;
                break;
            case 1:
                Res2[Mt] = Val;
                break;
            case 2:
                From[Mt] = Val;
                break;
            case 3:
                To[Mt] = Val;
                break;
            case 4:
                if (isAutbar)
                {
                    Bars[Mt] = Val;
                }
                else
                {
                    Minutes[Mt] = Val;
                }
                break;
        }
    }

    // Scene work of a run's start or a segment change, done before the hand-off is held: the segment, the second
    // count and the ramp's display values.
    private void PrepareRun()
    {
        int m = Mt;
        if (m == 2)
        {
            CalcProgOrder();
            _highlightDue = true;
        }
        TotalPassedSec = -1;
        Fark = Math.Abs(To[m] - From[m]);
        if (!CountsBars())
        {
            MinuteCarpan = Minutes[m] > 0 ? Fark / (float)Minutes[m] : 0f;
        }
    }

    // The counter resets, the pass and the new click grid reach the callback in one hold, so no click is counted
    // between a reset and its restart. A start sounds its first click; a segment change leaves it silent.
    private void RestartPass(bool starting)
    {
        ClickPass pass = SlotPass(Mt);
        (ClickPass next, bool armed) = FollowingPass();
        AudioTest synth = _synth;
        using (Plan.Handoff.HoldAudio())
        {
            if (Mt != 0)
            {
                _clicks.Restart(pass);
            }
            Plan.Begin(pass);
            Plan.Levels.Mode = Mt;
            if (starting)
            {
                Plan.Levels.Restart();
            }
            Plan.Next = next;
            Plan.HasNext = armed;
            if (starting)
            {
                synth.ClickStart();
            }
            synth.ResetMet();
            if (starting)
            {
                synth.SoundFirstClick();
            }
            _passesSeen = Plan.PassesBegun;
            // The new grid's first click sounds at the current audio time.
            Plan.PassFrame = Scene.Audio.FramesDelivered;
            MarkRestart();
            _clicks.Publish();
        }
    }

    private ClickPass SlotPass(int m) => new(Res1[m], Res2[m], From[m], To[m], Bars[m], CountsBars());

    private bool CountsBars() => (Mt == 1 && isFrBar) || (Mt == 2 && isAutbar);

    private void StartTimeCounter() => InvokeRepeating(TimeCounter, 0.1f, 1f);

    /// <summary>Clamps into the range between two bounds in either order, so a bad pair never throws.</summary>
    private static float ClampEither(float value, float a, float b) => Math.Clamp(value, Math.Min(a, b), Math.Max(a, b));
}
