using Tikora.Platform;
using Tikora.Platform.Drawing;
using Tikora.Platform.Tweening;
using Tikora.Programs;
using Tikora.Settings;
using Tikora.Shell;

namespace Tikora.Metronome;

/// <summary>The transport: the values of the three play modes, start and stop, the count-in, and the per-frame display.</summary>
public sealed partial class Tikora : Component, IBeatCounter
{
    public static Tikora inst = null!;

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
    public int PassedBars;
    public int TotalTicks;
    public int Fark;
    public float MinuteCarpan;
    public int McurLoop;
    public float BarCarpan;
    public float Btemp;
    public int Counter;
    public float CurBpm;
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
    public bool isPre;
    public TextLabel tmPreCount = null!;
    public float TmpFlash;
    public int StopCount;

    /// <summary>What the click callback reads: the tempo, time signature and pass the transport publishes.</summary>
    public ClickPlan Plan { get; } = new();

    // Main-thread view of the count-in text: the audio thread ends the count-in, the frame then tidies up.
    private bool _countInShowing;

    // The count-in is on as the sound has it; the run's own clock starts when it ends, whatever the picture shows.
    private bool _countInRunning;
    private Action? _flashFaded;

    // The callback's count of passes begun on a downbeat, as far as the frames have followed it.
    private int _passesSeen;

    protected override void Awake()
    {
        Time.TargetFrameRate = 60;
        inst = this;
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
        else if (CountsIn(SettingsManager.inst.Toogles[2].isOn) && MenuManager.inst.PageID == 0)
        {
            StartPrecount();
        }
        else
        {
            StartMetronome();
        }
        MenuManager menu = MenuManager.inst;
        menu.tkButs[0].Color = isStart ? menu.MyColors[3] : menu.MyColors[4];
        menu.tkButs[4].SpriteName = isStart ? "BigPauseBut" : "BigPlayBut";
        menu.tkButs[0].SpriteName = menu.tkButs[4].SpriteName;
        menu.TsClose();
    }

    public void StartPrecount()
    {
        using (Plan.Handoff.HoldAudio())
        {
            isPre = true;
        }
        tmPreCount.Text = LabelTexts.Number(Res1[Mt]);
        tmPreCount.GameObject.SetActive(true);
        _countInShowing = true;
        _countInRunning = true;
        StartMetronome();
    }

    public void StartMetronome()
    {
        ContextMenu cm = ContextMenu.inst;
        cm.RevTmp?.Mr.SetZero();
        if (MenuManager.inst.isAutOpen && cm.isCmOpen)
        {
            cm.CloseCm();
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
            MenuManager.inst.OpenFrToPlay();
        }
        RestartPass(starting: true);
        if (run)
        {
            // Still idle: the first cell waits for the first click to light.
            Tickers.CreateBeats(Res1[m]);
        }
        isPlaying = true;
        SettingsManager.inst.SetModeCounts(m);
        if (m == 2)
        {
            StartChain();
        }
    }

    public void StopMetronome()
    {
        using (Plan.Handoff.HoldAudio())
        {
            AudioTest.inst.Halt();
            Counter = 0;
            isPre = false;
        }
        isPlaying = false;
        isStart = false;
        CancelInvoke(nameof(TimeCounter));
        TotalPassedSec = -1;
        if (Mt == 2)
        {
            StopChain();
        }
        MenuManager menu = MenuManager.inst;
        menu.tkButs[0].Color = menu.MyColors[4];
        menu.tkButs[4].SpriteName = "BigPlayBut";
        menu.tkButs[0].SpriteName = "BigPlayBut";
        if (Mt == 1)
        {
            menu.StopFr();
        }
        Tickers.StopTicker();
        Tickers.SetZero();
        HideCountIn();
        _countInRunning = false;
        TkFlash.Color = menu.MyColors[0];
        StopCount += 1;
        RateAndSocial.inst.ShowWindow();
    }

    /// <summary>Loads the current mode's run (the program's current segment in mode 2) and restarts the clicks at the current audio time, the first one silent.</summary>
    public void CalcValues()
    {
        PrepareRun();
        RestartPass(starting: false);
        Tickers.CreateBeats(Res1[Mt]);
    }

    /// <summary>Audio thread, once per click; allocation-free. True when the click began the armed pass.</summary>
    public bool MetroCounter()
    {
        bool began = CountClick();
        MarkClick();
        return began;
    }

    private bool CountClick()
    {
        ClickPlan plan = Plan;
        Counter += 1;
        if (isPre)
        {
            // The count-in ends here, not on a frame, so two clicks between frames cannot lose one.
            if (Counter > plan.signatureHi)
            {
                Counter = 1;
                isPre = false;
                Volatile.Write(ref plan.PassFrame, AudioTest.inst.ClickFrame);
            }
            return false;
        }
        TotalTicks += 1;
        bool byBars = plan.Pass.ByBars;
        if (byBars)
        {
            CalculateBarBpm();
        }
        if (Counter > plan.signatureHi)
        {
            Counter = 1;
            if (byBars)
            {
                PassedBars += 1;
                if (plan.HasNext && PassedBars > plan.Pass.Bars)
                {
                    BeginNextPass();
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>Audio thread; allocation-free. The click just counted belongs to the count-in.</summary>
    public bool CountingIn => isPre;

    /// <summary>Audio thread: one step of the bar ramp.</summary>
    public void CalculateBarBpm()
    {
        ClickPlan plan = Plan;
        int from = plan.Pass.From;
        int to = plan.Pass.To;
        if (from < to)
        {
            Btemp += BarCarpan;
        }
        else if (from > to)
        {
            Btemp -= BarCarpan;
        }
        CurBpm = ClampEither(Btemp, from, to);
        plan.bpm = CurBpm;
    }

    /// <summary>Main thread: the time ramp at <paramref name="k"/> remaining seconds.</summary>
    public void CalculateTimeBpm(float k)
    {
        int from = From[Mt];
        int to = To[Mt];
        float t = from < to ? to - (MinuteCarpan * k) : from > to ? to + (MinuteCarpan * k) : from;
        CurBpm = t;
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
        Tickers.BrMn.Text = LabelTexts.Fraction((int)ClampEither(s, 1, minutes), minutes, LabelTexts.SecsSuffix);
        CalculateTimeBpm(minutes - s);
    }

    /// <summary>Writes one value of the segment being edited and of the current mode's slot.</summary>
    public void SetValues(byte Type, int Val)
    {
        // Without a selected row (the editor closed, or a row deselected) only the slot takes the value.
        if (Type <= 4)
        {
            AutomateManager.inst.SlcItem?.SetValues(Type, Val);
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

    protected override void Update()
    {
        BeatView seen = SeenBeat();
        bool countInEnded = _countInRunning && !isPre;
        if (countInEnded)
        {
            _countInRunning = false;
            if (isPlaying && !CountsBars())
            {
                StartTimeCounter();
            }
        }
        // The row waits while the count-in shows, and on the frame that hides it.
        bool rowWaits = _countInShowing;
        if (_countInShowing)
        {
            if (!seen.Pre)
            {
                HideCountIn();
            }
            else if (seen.Counter >= 1)
            {
                // Before the first click the count-in still shows its first number.
                tmPreCount.Text = LabelTexts.Number(Res1[Mt] - seen.Counter + 1);
            }
        }
        if (!isPlaying)
        {
            return;
        }
        if (!rowWaits)
        {
            Tickers.PlayBeats(seen.Counter);
        }
        // The run itself follows the sound, not the picture.
        if (!isPre && !countInEnded)
        {
            if (Mt == 1 && StepFromTo())
            {
                return;
            }
            if (Mt == 2 && StepChain())
            {
                return;
            }
            if (Mt == 0 && StepSong())
            {
                return;
            }
        }
        if (rowWaits)
        {
            return;
        }
        Tickers.SetBeats(seen.Counter, Mult);
        if (SettingsManager.inst.Toogles[0].isOn)
        {
            BeatFlash(seen.Counter);
        }
    }

    private bool StepFromTo()
    {
        if (TotalTicks >= 1 && TotCiz is not null)
        {
            float full = Tickers.tkTotalFon.Width;
            float width = TotCizX * (isFrBar ? TotalTicks : TotalPassedSec);
            TotCiz.SetSize(Math.Clamp(width, 0f, full), TotCiz.Height);
        }
        // The bar count alone decides the end: two clicks between frames must not skip it.
        bool done = isFrBar ? PassedBars >= Bars[1] + 1 : TotalPassedSec >= Minutes[1] + 1;
        if (done && !SettingsManager.inst.Toogles[1].isOn)
        {
            RunsEnded += 1;
            StopMetronome();
            return true;
        }
        return false;
    }

    private void BeatFlash(int counter)
    {
        MenuManager menu = MenuManager.inst;
        TmpFlash = (float)(60.0 / AudioTest.inst.bpm / Res2[Mt]);
        if (TmpFlash >= 0.04f)
        {
            if (counter == 1 && Vis != 1)
            {
                TkFlash.Color = menu.MyColors[2];
                TkFlash.FadeColor(menu.MyColors[0], Math.Clamp(TmpFlash, 0.05f, 0.2f)).OnComplete(_flashFaded!);
            }
            else if (counter >= 2)
            {
                Vis = counter;
            }
        }
        else if (counter <= 1)
        {
            if (Vis != 1)
            {
                TkFlash.Color = menu.MyColors[1];
                Vis = 1;
            }
        }
        else
        {
            TkFlash.Color = menu.MyColors[0];
            Vis = counter;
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
        AudioTest synth = AudioTest.inst;
        using (Plan.Handoff.HoldAudio())
        {
            if (Mt != 0)
            {
                Counter = 0;
                TotalTicks = 0;
                PassedBars = 1;
                BarCarpan = pass.BarCarpan;
                CurBpm = pass.From;
                Btemp = pass.FirstBtemp;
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
        }
    }

    // Audio thread: the downbeat that ends a pass stands for the first beat of the armed one.
    private void BeginNextPass()
    {
        ClickPlan plan = Plan;
        plan.HasNext = false;
        plan.Begin(plan.Next);
        Counter = 1;
        TotalTicks = 1;
        PassedBars = 1;
        BarCarpan = plan.Pass.BarCarpan;
        Btemp = plan.Pass.FirstBtemp;
        CalculateBarBpm();
        Volatile.Write(ref plan.PassFrame, AudioTest.inst.ClickFrame);
        Volatile.Write(ref plan.PassesBegun, plan.PassesBegun + 1);
    }

    private ClickPass SlotPass(int m) => new(Res1[m], Res2[m], From[m], To[m], Bars[m], CountsBars());

    private bool CountsBars() => (Mt == 1 && isFrBar) || (Mt == 2 && isAutbar);

    private void StartTimeCounter() => InvokeRepeating(TimeCounter, 0.1f, 1f);

    private void HideCountIn()
    {
        _countInShowing = false;
        tmPreCount.GameObject.SetActive(false);
    }

    /// <summary>Clamps into the range between two bounds in either order, so a bad pair never throws.</summary>
    private static float ClampEither(float value, float a, float b) => Math.Clamp(value, Math.Min(a, b), Math.Max(a, b));
}
