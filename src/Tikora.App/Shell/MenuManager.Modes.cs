/*
 * Switches the play page between the standard, from-to and automated modes, numbered 0, 1 and 2 in
 * the transport's Mt and in MetTypes. A click writes Mt first, then an Open method swaps the
 * widgets while TmpMet still names the mode being left, and only afterwards copies Mt into TmpMet.
 * ArrangePlayMode places the rows by Mt, so Mt has to be right before it runs. The from-to and
 * automated modes also have a play layout, filled from slot 1 or 2 of the transport's arrays,
 * which replaces the mode's own widgets.
 */
using Tikora.Metronome;
using Tikora.Platform;
using Tikora.Platform.Tweening;
using Tikora.Programs;

namespace Tikora.Shell;

/// <summary>The navigator's play modes: choosing one in the side menu and arranging the play page for it.</summary>
public sealed partial class MenuManager
{
    // The editor's play button keeps the accent at rest too, as the big one does: grey would read as disabled.
    public void ShowPlaying(bool playing)
    {
        tkButs[4].SpriteName = playing ? "BigPauseBut" : "BigPlayBut";
        // The editor's button copies the big one's sprite, so the two agree whichever is showing.
        tkButs[0].SpriteName = tkButs[4].SpriteName;
    }

    public void ShowBigLoop(bool on) => tkButs[1].Color = on ? MyColors[3] : MyColors[4];

    public void ClickStandardMode() => ChooseMode(0);

    public void ClickFromToMode() => ChooseMode(1);

    public void ClickAutomatedMode()
    {
        // Mt is written before the Open call because SwapModeWidgets and ArrangePlayMode read it
        // there.
        _app.Transport.Mt = 2;
        // Already in this mode: only the menu closes, so the chain is not reset to its first
        // segment.
        if (TmpMet == 2)
        {
            CloseMenu();
            return;
        }
        _app.Settings.SetMetType();
        OpenAutomatedMode();
    }

    public void OpenStandardMode()
    {
        Metronome.Tikora tk = _app.Transport;
        RefreshCounters(0, 1);
        SwapModeWidgets();
        Menuİtems[3].GameObject.SetActive(false);
        tkButs[1].GameObject.SetActive(false);
        tk.Tickers.Res.GameObject.SetActive(false);
        ArrangePlayMode(false, false, true, false);
        tk.Tickers.CreateBeats(tk.Res1[0]);
        CloseMenu();
        // Stays after SwapModeWidgets, which needs the old TmpMet to hide the widgets of the mode
        // being left.
        TmpMet = tk.Mt;
    }

    public void OpenFromToMode()
    {
        Metronome.Tikora tk = _app.Transport;
        RefreshCounters(2, 4);
        SwapModeWidgets();
        Menuİtems[3].GameObject.SetActive(false);
        tkButs[1].GameObject.SetActive(false);
        CloseMenu();
        TmpMet = tk.Mt;
        tk.Tickers.RemLoop.GameObject.SetActive(false);
        // The beat row stays hidden here; OpenFrToPlay brings it in together with the total row.
        ArrangePlayMode(false, false, false, false);
    }

    public void OpenAutomatedMode()
    {
        // The program is read only while AutOpened is false; it turns true at the end, so later
        // visits keep what is loaded.
        if (!AutOpened)
        {
            _app.Automate.DeserializeAutomation();
        }
        SwapModeWidgets();
        Menuİtems[3].GameObject.SetActive(true);
        tkButs[1].GameObject.SetActive(true);
        CloseMenu();
        TmpMet = _app.Transport.Mt;
        _app.Automate.CalculateScrollLength();
        // Runs after SwapModeWidgets, which has just shown MetTypes[2]; OpenAutPlay hides it again
        // in favour of the play layout.
        OpenAutPlay();
        AutOpened = true;
    }

    public void ArrangePlayMode(bool Tot, bool Ping, bool Beat, bool Ach)
    {
        VisualTicker tickers = _app.Transport.Tickers;
        // Cleared first for every mode, so the mask shows only if the automated case below turns
        // it on.
        Dmask?.SetActive(false);
        tickers.ParItems[0].GameObject.SetActive(Tot);
        tickers.ParItems[1].GameObject.SetActive(Ping);
        tickers.ParItems[2].GameObject.SetActive(Beat);
        float p = tkButs[4].Transform.Position.Y;
        Transform row = tickers.ParItems[2];
        switch (_app.Transport.Mt)
        {
            // Splits the gap between the play button and the total row in three: with the button
            // at 1 and the row at 4, d is 1, ParItems[3] goes to 2 and the beat row to 3.
            case 2:
                float d = MathF.Abs(tickers.ParItems[0].Position.Y - p) / 3f;
                tickers.ParItems[3].Position = new(0f, p + d, tickers.ParItems[3].Position.Z);
                row.Position = new(0f, p + (2f * d), row.Position.Z);
                if (_app.Settings.Toogles[0].isOn)
                {
                    Dmask?.SetActive(true);
                }
                break;
            // Halfway between the total row and the button: 4 and 1 give 2.5.
            case 1:
                row.Position = new(0f, (tickers.ParItems[0].Position.Y + p) * 0.5f, row.Position.Z);
                break;
            default:
                // With no TsToogs, top equals p and the beat row lands at the button's own height.
                float top = TsToogs.Length > 0 ? TsToogs[0].Transform.Position.Y : p;
                row.Position = new(0f, (top + p) * 0.5f, row.Position.Z);
                break;
        }
    }

    /// <summary>
    /// Fills the labels from slot 1 and puts the play layout in place of the mode's widgets; StopFr
    /// brings the widgets back and hides the rows.
    /// </summary>
    public void OpenFrToPlay()
    {
        Metronome.Tikora tk = _app.Transport;
        VisualTicker tickers = tk.Tickers;
        tickers.CurBpm.Text = LabelTexts.WithSuffix(tk.From[1], LabelTexts.BpmSmall);
        tickers.Fr.Text = LabelTexts.WithSuffix(tk.From[1], LabelTexts.BpmMedium);
        tickers.To.Text = LabelTexts.WithSuffix(tk.To[1], LabelTexts.BpmMedium);
        // The length reads in bars or as a clock, depending on how the from-to run is measured;
        // both start from 1.
        tickers.BrMn.Text = tk.isFrBar
            ? LabelTexts.Fraction(1, tk.Bars[1], LabelTexts.BarsSuffix)
            : LabelTexts.ClockFraction(1, tk.Minutes[1], LabelTexts.TimeSuffix);
        tickers.Res.Text = LabelTexts.Number(tk.Res1[1]) + "/" + LabelTexts.Number(tk.Res2[1]);
        tickers.Res.GameObject.SetActive(true);
        MetTypes[1].SetActive(false);
        ArrangePlayMode(true, false, true, false);
    }

    public void StopFr()
    {
        MetTypes[1].SetActive(true);
        ArrangePlayMode(false, false, false, false);
    }

    public void OpenAutPlay()
    {
        ResetAutToFirstNode();
        MetTypes[2].SetActive(false);
        _app.Transport.Tickers.Res.GameObject.SetActive(true);
        ArrangePlayMode(true, false, true, false);
    }

    /// <summary>Shows the chain's first segment: the values the transport holds in the automated slot.</summary>
    public void ResetAutToFirstNode()
    {
        Metronome.Tikora tk = _app.Transport;
        VisualTicker tickers = tk.Tickers;
        tk.CalcProgOrder();
        // Shrinks the total bar to almost no width and keeps its height.
        tickers.tkTotalUst.SetSize(0.01f, tickers.tkTotalUst.Height);
        tickers.CurBpm.Text = LabelTexts.WithSuffix(tk.From[2], LabelTexts.BpmSmall);
        tickers.Fr.Text = LabelTexts.WithSuffix(tk.From[2], LabelTexts.BpmMedium);
        tickers.To.Text = LabelTexts.WithSuffix(tk.To[2], LabelTexts.BpmMedium);
        tickers.BrMn.Text = tk.isAutbar
            ? LabelTexts.Fraction(1, tk.Bars[2], LabelTexts.BarsSuffix)
            : LabelTexts.ClockFraction(1, tk.Minutes[2], LabelTexts.TimeSuffix);
        tickers.Res.Text = LabelTexts.Number(tk.Res1[2]) + "/" + LabelTexts.Number(tk.Res2[2]);
        AutomateManager automate = _app.Automate;
        // An empty chain has no first segment to colour.
        if (automate.tmAutoChains.Count > 0)
        {
            automate.tmAutoChains[0].tmMain.Color = automate.AutChn[0];
        }
        tickers.CreateBeats(tk.Res1[2]);
        tk.ResetLoopAut();
    }

    /// <summary>
    /// Undoes CloseTmpMode when a covering page closes. The automated mode also needs its total and
    /// beat rows back, since the pages that cover it hide them through ArrangePlayMode.
    /// </summary>
    public void OpenTmpMode()
    {
        MetTypes[TmpMet].SetActive(true);
        if (TmpMet == 2)
        {
            ArrangePlayMode(true, false, true, false);
        }
        if (TmpMet == 0)
        {
            _app.Transport.Tickers.BeatPar.GameObject.SetActive(true);
        }
    }

    public void CloseTmpMode()
    {
        MetTypes[TmpMet].SetActive(false);
        if (TmpMet == 0)
        {
            _app.Transport.Tickers.BeatPar.GameObject.SetActive(false);
        }
    }

    /// <summary>
    /// Takes only 0 or 1, as anything but 0 opens the from-to page; the automated mode has its own
    /// click method.
    /// </summary>
    private void ChooseMode(int mode)
    {
        Metronome.Tikora tk = _app.Transport;
        if (tk.Mt == 2)
        {
            ArrangePlayMode(false, false, false, false);
        }
        tk.Mt = mode;
        if (TmpMet == mode)
        {
            CloseMenu();
            return;
        }
        _app.Settings.SetMetType();
        if (mode == 0)
        {
            OpenStandardMode();
        }
        else
        {
            OpenFromToMode();
        }
    }

    /// <summary>
    /// Both ends count, so (2, 4) refreshes counters 2, 3 and 4; a shorter array ends the loop
    /// early instead of failing.
    /// </summary>
    private void RefreshCounters(int first, int last)
    {
        MyCounter[] counters = _app.Settings.Mcounters;
        for (int i = first; i <= last && i < counters.Length; i++)
        {
            counters[i].SetTm();
        }
    }

    /// <summary>
    /// Expects TmpMet to hold the old mode and Mt the new one.
    /// </summary>
    private void SwapModeWidgets()
    {
        int mt = _app.Transport.Mt;
        // The hint points at the standard page's dial: it leaves with that page.
        if (mt != 0)
        {
            DismissTut();
        }
        // Hiding before showing leaves the widgets visible even when both numbers are the same.
        MetTypes[TmpMet].SetActive(false);
        MetTypes[mt].SetActive(true);
        MenuCheck.Transform.KillTweens();
        MenuCheck.Transform.MoveLocalY(Menuİtems[mt].Transform.LocalPosition.Y, 0.02f);
    }
}
