using Tikora.Platform;
using Tikora.Platform.Tweening;

namespace Tikora.Metronome;

/// <summary>The transport's part in a frame: the beat row, the count-in, the runs' progress and end, the beat flash.</summary>
public sealed partial class Tikora
{
    protected override void Update()
    {
        BeatCounts counts = Counts;
        BeatView seen = SeenBeat(counts);
        bool countInEnded = _countInRunning && !counts.isPre;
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
            Tickers.PlayBeats(seen.Counter, seen.Mute);
        }
        // The run itself follows the sound, not the picture.
        if (!counts.isPre && !countInEnded)
        {
            if (Mt == 1 && StepFromTo(counts))
            {
                return;
            }
            if (Mt == 2 && StepChain(counts))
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
        if (_store.FlashOn)
        {
            BeatFlash(seen.Counter);
        }
    }

    private bool StepFromTo(BeatCounts counts)
    {
        if (counts.TotalTicks >= 1 && TotCiz is not null)
        {
            float full = Tickers.tkTotalFon.Width;
            float width = TotCizX * (isFrBar ? counts.TotalTicks : TotalPassedSec);
            TotCiz.SetSize(Math.Clamp(width, 0f, full), TotCiz.Height);
        }
        // The bar count alone decides the end: two clicks between frames must not skip it.
        bool done = isFrBar ? counts.PassedBars >= Bars[1] + 1 : TotalPassedSec >= Minutes[1] + 1;
        if (done && !_store.ContinueOn)
        {
            RunsEnded += 1;
            StopMetronome();
            return true;
        }
        return false;
    }

    private void BeatFlash(int counter)
    {
        Color32[] colors = _screen.Colors;
        TmpFlash = (float)(60.0 / _synth.bpm / Res2[Mt]);
        if (TmpFlash >= 0.04f)
        {
            if (counter == 1 && Vis != 1)
            {
                TkFlash.Color = colors[2];
                TkFlash.FadeColor(colors[0], Math.Clamp(TmpFlash, 0.05f, 0.2f)).OnComplete(_flashFaded!);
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
                TkFlash.Color = colors[1];
                Vis = 1;
            }
        }
        else
        {
            TkFlash.Color = colors[0];
            Vis = counter;
        }
    }

    private void HideCountIn()
    {
        _countInShowing = false;
        tmPreCount.GameObject.SetActive(false);
    }
}
