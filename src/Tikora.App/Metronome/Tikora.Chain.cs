using Tikora.Navigation;
using Tikora.Platform.Drawing;

namespace Tikora.Metronome;

/// <summary>Chain playback: the automated mode walks the program, one segment after another, in slot 2.</summary>
public sealed partial class Tikora
{
    public IChainRow? TmpPrg;

    // Set by CalcValues: the first frame that sees a counted click of the new segment moves the highlight, even
    // when two clicks fell between frames and the count is past 1 by then.
    private bool _highlightDue;

    /// <summary>Chooses the segment to play (repeat, next or first again) and loads it into slot 2.</summary>
    public void CalcProgOrder()
    {
        IReadOnlyList<IChainRow> rows = _chain.Rows;
        int n = rows.Count;
        if (n == 0)
        {
            return;
        }
        if (AutID < 0 || AutID >= n)
        {
            AutID = 0;
        }
        if (isAutbar)
        {
            int i = AutID;
            AutID = NextByBars(i, CurLoop, out CurLoop);
            // A single segment and a start-over show the strip at 0; an advance moves it only while playing.
            if (n == 1 || (AutID != i && (AutID == 0 || isPlaying)))
            {
                _chain.MoveToCurAut(AutID);
            }
        }
        else
        {
            bool startedOver = false;
            // Never at a start: the count is still at −1 or 0 there.
            if (TotalPassedSec > 1)
            {
                if (n >= 2 && AutID < n - 1 && McurLoop >= rows[AutID].Segment.Loop)
                {
                    AutID += 1;
                    _chain.MoveToCurAut(AutID);
                    RestartTimer();
                    McurLoop = 0;
                }
                if (n >= 2 && AutID == n - 1 && McurLoop >= rows[AutID].Segment.Loop)
                {
                    AutID = 0;
                    _chain.MoveToCurAut(0);
                    RestartTimer();
                    McurLoop = 0;
                    startedOver = true;
                }
            }
            if (!startedOver && n == 1)
            {
                _chain.MoveToCurAut(0);
                AutID = 0;
                RestartTimer();
                if (McurLoop >= rows[0].Segment.Loop)
                {
                    McurLoop = 0;
                }
            }
        }
        LoadSegment(rows[AutID].Segment);
        if (isPlaying)
        {
            LoopAutShow();
        }
        else
        {
            // Stopped, nothing counts: the display shows the first bar until the next start resets the count.
            using AudioHandoff.MainScope hold = Plan.Handoff.HoldAudio();
            _clicks.Live.PassedBars = 1;
            _clicks.Publish();
        }
        if (_pages.PageID == Pages.ProgramEditor)
        {
            _chain.ScrollPlay(AutID);
        }
    }

    /// <summary>Shows which pass of the current segment plays (2/3), or nothing for a segment played once.</summary>
    public void LoopAutShow()
    {
        TextLabel remLoop = Tickers.RemLoop;
        if (Loop[2] > 1)
        {
            int done = isAutbar ? CurLoop : McurLoop;
            remLoop.Text = LabelTexts.Fraction(done + 1, Loop[2], "");
            remLoop.GameObject.SetActive(true);
        }
        else
        {
            remLoop.GameObject.SetActive(false);
        }
    }

    /// <summary>Shows the first segment's first pass (1/3), or nothing when it plays once.</summary>
    public void ResetLoopAut()
    {
        IReadOnlyList<IChainRow> rows = _chain.Rows;
        TextLabel remLoop = Tickers.RemLoop;
        if (rows.Count > 0 && rows[0].Segment.Loop > 1)
        {
            remLoop.Text = LabelTexts.Fraction(1, rows[0].Segment.Loop, "");
            remLoop.GameObject.SetActive(true);
        }
        else
        {
            remLoop.GameObject.SetActive(false);
        }
    }

    /// <summary>Starts the second count of a new segment afresh, while playing and not counting in.</summary>
    public void RestartTimer()
    {
        if (!isStart || Counts.isPre)
        {
            return;
        }
        CancelInvoke(nameof(TimeCounter));
        TotalPassedSec = -1;
        StartTimeCounter();
    }

    /// <summary>The big-loop button: start the chain over after its last segment, or stop there.</summary>
    public void ToogleBigLoop() => SetBigLoop(!isBigLoop);

    /// <summary>Sets the big loop and colours its button.</summary>
    public void SetBigLoop(bool Set)
    {
        isBigLoop = Set;
        _screen.ShowBigLoop(Set);
        if (isPlaying)
        {
            // The last pass now leads back to the first segment, or to the stop.
            ArmNextPass();
        }
    }

    /// <summary>
    /// Main thread: while the automated mode plays, segment <paramref name="index"/> (from 0) begins at the current
    /// audio time with its repeats at 0, its first click silent as at any segment change; false when it cannot.
    /// </summary>
    public bool PlaySegment(int index)
    {
        if (Mt != 2 || !isPlaying || isPre || index < 0 || index >= _chain.Rows.Count)
        {
            return false;
        }
        AutID = index;
        CurLoop = 0;
        McurLoop = 0;
        CalcValues();
        TmpAid = AutID;
        if (!isAutbar)
        {
            RestartTimer();
        }
        if (_pages.PageID == Pages.Play)
        {
            _chain.MoveToCurAut(AutID);
        }
        return true;
    }

    // Start in mode 2, on the play page: the strip shows from the segment it starts at (the first, unless one was tapped).
    private void StartChain()
    {
        LoopAutShow();
        if (_pages.PageID == Pages.Play)
        {
            _chain.MoveToCurAut(AutID);
            Tickers.ParItems[3].GameObject.SetActive(true);
        }
    }

    // Stop in mode 2: everything back at the first segment.
    private void StopChain()
    {
        IReadOnlyList<IChainRow> rows = _chain.Rows;
        if (AutID >= 0 && AutID < rows.Count)
        {
            rows[AutID].SetPasCol();
        }
        // The lit row may still be the previous one when the stop comes before the new segment's first click.
        TmpPrg?.SetPasCol();
        _chain.MoveToCurAut(0);
        AutID = 0;
        CurLoop = 0;
        McurLoop = 0;
        TotalPassedSec = -1;
        _screen.ResetAutToFirstNode();
        Tickers.ParItems[3].GameObject.SetActive(false);
    }

    // The chain's part of a playing frame: progress lines, highlight, end of segment. True when it stopped playback.
    private bool StepChain(BeatCounts counts)
    {
        IReadOnlyList<IChainRow> rows = _chain.Rows;
        int n = rows.Count;
        if (AutID < 0 || AutID >= n)
        {
            return false;
        }
        if (isAutbar && Volatile.Read(ref Plan.PassesBegun) != _passesSeen)
        {
            FollowPass();
        }
        IChainRow current = rows[AutID];
        int ticks = counts.TotalTicks;
        int progress = isAutbar ? ticks : TotalPassedSec;
        if (_screen.ProgramEditorOpen)
        {
            if (ticks >= 1 && _highlightDue)
            {
                AltCiz = current.AltCiz;
                MoveHighlight(current);
            }
            if (ticks >= 1 && AltCiz is not null)
            {
                AltCiz.SetSize(AltCizX * progress, 4f);
            }
        }
        else
        {
            if (ticks >= 1 && _highlightDue)
            {
                TotCiz = Tickers.tkTotalUst;
                MoveHighlight(current);
            }
            if (ticks >= 1 && TotCiz is not null)
            {
                float full = Tickers.tkTotalFon.Width;
                TotCiz.SetSize(Math.Clamp(TotCizX * progress, 0f, full), TotCiz.Height);
            }
        }
        // The counts alone decide the end: a frame that missed the first beat of the next bar must not miss it.
        bool ended = isAutbar ? counts.PassedBars >= Bars[2] + 1 : TotalPassedSec >= Minutes[2] + 1;
        if (!ended)
        {
            TmpAid = AutID;
            return false;
        }
        _synth.MuteNextClick();
        // A looped segment plays the same pass again.
        if (TmpAid == AutID && !isSegLoop)
        {
            int passes = isAutbar ? ++CurLoop : ++McurLoop;
            if (EndsChain(passes))
            {
                RunsEnded += 1;
                StopMetronome();
                return true;
            }
        }
        CalcValues();
        TmpAid = AutID;
        return false;
    }

    private void MoveHighlight(IChainRow current)
    {
        TmpPrg?.SetPasCol();
        current.SetActCol();
        TmpPrg = current;
        _highlightDue = false;
    }

    /// <summary>Slot 2 (the automated mode) takes the seven values of a program segment.</summary>
    public void SetProgSlot(ProgSegment s)
    {
        Res1[2] = s.Res1;
        Res2[2] = s.Res2;
        From[2] = s.From;
        To[2] = s.To;
        Bars[2] = s.Bar;
        Minutes[2] = s.Min;
        Loop[2] = s.Loop;
    }

    // The callback began the armed pass on a downbeat, the counts with it: the chain, its displays and the pass
    // armed after it follow.
    private void FollowPass()
    {
        _passesSeen = Volatile.Read(ref Plan.PassesBegun);
        if (TmpAid == AutID && !isSegLoop)
        {
            CurLoop += 1;
        }
        // The callback writes the pass only while one is armed, and none is now.
        ClickPass begun = Plan.Pass;
        PrepareRun();
        if (SlotPass(2) == begun)
        {
            ArmNextPass();
        }
        else
        {
            // The program changed after the pass was armed: what it holds now starts at the current block.
            RestartPass(starting: false);
        }
        Tickers.CreateBeats(Res1[2]);
        TmpAid = AutID;
    }

    // Arms the pass that begins on the last downbeat of the current one; none where the chain stops there.
    private void ArmNextPass()
    {
        (ClickPass next, bool armed) = FollowingPass();
        using AudioHandoff.MainScope hold = Plan.Handoff.HoldAudio();
        Plan.Next = next;
        Plan.HasNext = armed;
    }

    private (ClickPass Next, bool Armed) FollowingPass()
    {
        IReadOnlyList<IChainRow> rows = _chain.Rows;
        int passes = isSegLoop ? CurLoop : CurLoop + 1;
        if (Mt != 2 || !isAutbar || AutID < 0 || AutID >= rows.Count || EndsChain(passes))
        {
            return (default, false);
        }
        ProgSegment s = rows[NextByBars(AutID, passes, out _)].Segment;
        return (new ClickPass(s.Res1, s.Res2, s.From, s.To, s.Bar, true), true);
    }

    // The segment a pass counted in bars leads to after segment i with curLoop passes done, and the passes done there.
    private int NextByBars(int i, int curLoop, out int nextLoop)
    {
        IReadOnlyList<IChainRow> rows = _chain.Rows;
        int n = rows.Count;
        bool done = curLoop >= rows[i].Segment.Loop;
        nextLoop = done ? 0 : curLoop;
        if (n == 1)
        {
            return 0;
        }
        return !done ? i : i < n - 1 ? i + 1 : 0;
    }

    // After this many passes of the current segment the chain stops, unless the big loop starts it over.
    private bool EndsChain(int passes) => passes >= Loop[2] && AutID == _chain.Rows.Count - 1 && !isBigLoop;

    private void LoadSegment(ProgSegment s)
    {
        SetProgSlot(s);
        Mult = Res2[2] * 0.25f;
        int length = isAutbar ? Res1[2] * Bars[2] : Minutes[2];
        AltCizX = length > 0 ? _screen.ChainLineWidth / length : 0f;
        TotCizX = length > 0 ? Tickers.tkTotalFon.Width / length : 0f;
        // The big tempo too: the beat display would only catch up on the new segment's second beat.
        Tickers.CurBpm.Text = LabelTexts.WithSuffix(From[2], LabelTexts.BpmSmall);
        Tickers.Fr.Text = LabelTexts.WithSuffix(From[2], LabelTexts.BpmMedium);
        Tickers.To.Text = LabelTexts.WithSuffix(To[2], LabelTexts.BpmMedium);
        Tickers.Res.Text = LabelTexts.Fraction(Res1[2], Res2[2], "");
    }
}
