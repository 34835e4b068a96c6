using Tikora.Platform.Drawing;

namespace Tikora.Scripts;

/// <summary>Chain playback: the automated mode walks the program, one segment after another, in slot 2.</summary>
public sealed partial class Tikora
{
    public ProgItem? TmpPrg;

    // Set by CalcValues: the first frame that sees a counted click of the new segment moves the highlight, even
    // when two clicks fell between frames and the count is past 1 by then.
    private bool _highlightDue;

    /// <summary>Chooses the segment to play (repeat, next or first again) and loads it into slot 2.</summary>
    public void CalcProgOrder()
    {
        AutomateManager am = AutomateManager.inst;
        List<ProgItem> rows = am.ProgItems;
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
            if (n == 1)
            {
                am.MoveToCurAut(0);
                AutID = 0;
                if (CurLoop >= rows[0].Loop)
                {
                    CurLoop = 0;
                }
            }
            else if (i < n - 1 && CurLoop >= rows[i].Loop)
            {
                AutID = i + 1;
                if (isPlaying)
                {
                    am.MoveToCurAut(AutID);
                }
                CurLoop = 0;
            }
            else if (i == n - 1 && CurLoop >= rows[i].Loop)
            {
                AutID = 0;
                am.MoveToCurAut(0);
                CurLoop = 0;
            }
        }
        else
        {
            bool startedOver = false;
            // Never at a start: the count is still at −1 or 0 there.
            if (TotalPassedSec > 1)
            {
                if (n >= 2 && AutID < n - 1 && McurLoop >= rows[AutID].Loop)
                {
                    AutID += 1;
                    am.MoveToCurAut(AutID);
                    RestartTimer();
                    McurLoop = 0;
                }
                if (n >= 2 && AutID == n - 1 && McurLoop >= rows[AutID].Loop)
                {
                    AutID = 0;
                    am.MoveToCurAut(0);
                    RestartTimer();
                    McurLoop = 0;
                    startedOver = true;
                }
            }
            if (!startedOver && n == 1)
            {
                am.MoveToCurAut(0);
                AutID = 0;
                RestartTimer();
                if (McurLoop >= rows[0].Loop)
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
        if (MenuManager.inst.PageID == 2)
        {
            am.ScrollPlay(AutID);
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
        List<ProgItem> rows = AutomateManager.inst.ProgItems;
        TextLabel remLoop = Tickers.RemLoop;
        if (rows.Count > 0 && rows[0].Loop > 1)
        {
            remLoop.Text = LabelTexts.Fraction(1, rows[0].Loop, "");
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
        if (!isStart || isPre)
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
        MenuManager menu = MenuManager.inst;
        menu.tkButs[1].Color = Set ? menu.MyColors[3] : menu.MyColors[4];
    }

    // Start in mode 2, on the play page: the strip shows from the first segment.
    private void StartChain()
    {
        if (MenuManager.inst.PageID == 0)
        {
            AutomateManager.inst.MoveToCurAut(0);
            Tickers.ParItems[3].GameObject.SetActive(true);
        }
    }

    // Stop in mode 2: everything back at the first segment.
    private void StopChain()
    {
        List<ProgItem> rows = AutomateManager.inst.ProgItems;
        if (AutID >= 0 && AutID < rows.Count)
        {
            rows[AutID].SetPasCol();
        }
        // The lit row may still be the previous one when the stop comes before the new segment's first click.
        TmpPrg?.SetPasCol();
        AutomateManager.inst.MoveToCurAut(0);
        AutID = 0;
        CurLoop = 0;
        McurLoop = 0;
        TotalPassedSec = -1;
        MenuManager.inst.ResetAutToFirstNode();
        Tickers.ParItems[3].GameObject.SetActive(false);
    }

    // The chain's part of a playing frame: progress lines, highlight, end of segment. True when it stopped playback.
    private bool StepChain()
    {
        List<ProgItem> rows = AutomateManager.inst.ProgItems;
        int n = rows.Count;
        if (AutID < 0 || AutID >= n)
        {
            return false;
        }
        ProgItem current = rows[AutID];
        int ticks = TotalTicks;
        int progress = isAutbar ? ticks : TotalPassedSec;
        if (MenuManager.inst.isAutOpen)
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
        bool ended = isAutbar ? PassedBars >= Bars[2] + 1 : TotalPassedSec >= Minutes[2] + 1;
        if (!ended)
        {
            TmpAid = AutID;
            return false;
        }
        AudioTest.inst.Val1 = 0;
        if (TmpAid == AutID)
        {
            int passes = isAutbar ? ++CurLoop : ++McurLoop;
            if (passes >= Loop[2] && AutID == n - 1 && !isBigLoop)
            {
                StopMetronome();
                return true;
            }
        }
        CalcValues();
        TmpAid = AutID;
        return false;
    }

    private void MoveHighlight(ProgItem current)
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

    private void LoadSegment(ProgSegment s)
    {
        PassedBars = 1;
        SetProgSlot(s);
        Mult = Res2[2] * 0.25f;
        int length = isAutbar ? Res1[2] * Bars[2] : Minutes[2];
        AltCizX = length > 0 ? MenuManager.inst.fons[0].Width / length : 0f;
        TotCizX = length > 0 ? Tickers.tkTotalFon.Width / length : 0f;
        // The big tempo too: the beat display would only catch up on the new segment's second beat.
        Tickers.CurBpm.Text = LabelTexts.WithSuffix(From[2], LabelTexts.BpmSmall);
        Tickers.Fr.Text = LabelTexts.WithSuffix(From[2], LabelTexts.BpmMedium);
        Tickers.To.Text = LabelTexts.WithSuffix(To[2], LabelTexts.BpmMedium);
        Tickers.Res.Text = LabelTexts.Fraction(Res1[2], Res2[2], "");
    }
}
