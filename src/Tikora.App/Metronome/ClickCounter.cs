namespace Tikora.Metronome;

/// <summary>
/// The count the clicks keep: beats of the bar, clicks and bars of the pass, the bar ramp's tempo, the count-in, and
/// the start of an armed pass on the downbeat that ends the one before. The audio thread counts at every click; the
/// main thread resets the counts only while it holds the hand-off, and then publishes them. The frames read
/// <see cref="Published"/>.
/// </summary>
public sealed class ClickCounter
{
    private BeatCounts _counts;

    /// <summary>The counts as the clicks last left them, for the frames.</summary>
    public CountPublisher Published { get; } = new();

    /// <summary>The live counts: the audio thread's, and the main thread's while it holds the hand-off.</summary>
    public ref BeatCounts Live => ref _counts;

    /// <summary>The click just counted belongs to the count-in. Audio thread; allocation-free.</summary>
    public bool CountingIn => _counts.isPre;

    /// <summary>Hands the live counts to the frames. Allocation-free.</summary>
    public void Publish() => Published.Publish(_counts);

    /// <summary>
    /// Counts a click of <paramref name="plan"/>, sounding at output frame <paramref name="frame"/>. True when it was the
    /// downbeat that began the armed pass, whose tempo and signature the plan now holds. Audio thread; allocation-free.
    /// </summary>
    public bool Count(ClickPlan plan, long frame)
    {
        ref BeatCounts c = ref _counts;
        c.Counter += 1;
        if (c.isPre)
        {
            // The count-in ends here, not on a frame, so two clicks between frames cannot lose one.
            if (c.Counter > plan.signatureHi)
            {
                c.Counter = 1;
                c.isPre = false;
                Volatile.Write(ref plan.PassFrame, frame);
            }
            return false;
        }
        c.TotalTicks += 1;
        bool byBars = plan.Pass.ByBars;
        if (byBars)
        {
            RampStep(plan);
        }
        if (c.Counter > plan.signatureHi)
        {
            c.Counter = 1;
            if (byBars)
            {
                c.PassedBars += 1;
                if (plan.HasNext && c.PassedBars > plan.Pass.Bars)
                {
                    BeginNextPass(plan, frame);
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>One step of the bar ramp: the tempo moves one step towards the pass's end tempo. Audio thread; allocation-free.</summary>
    public void RampStep(ClickPlan plan)
    {
        ref BeatCounts c = ref _counts;
        int from = plan.Pass.From;
        int to = plan.Pass.To;
        if (from < to)
        {
            c.Btemp += c.BarCarpan;
        }
        else if (from > to)
        {
            c.Btemp -= c.BarCarpan;
        }
        c.CurBpm = Math.Clamp(c.Btemp, Math.Min(from, to), Math.Max(from, to));
        plan.bpm = c.CurBpm;
    }

    /// <summary>Main thread, holding the hand-off: the counts of a run or pass that begins with <paramref name="pass"/>.</summary>
    public void Restart(ClickPass pass)
    {
        ref BeatCounts c = ref _counts;
        c.Counter = 0;
        c.TotalTicks = 0;
        c.PassedBars = 1;
        c.BarCarpan = pass.BarCarpan;
        c.CurBpm = pass.From;
        c.Btemp = pass.FirstBtemp;
        c.Mute = BeatMute.Heard;
    }

    // The downbeat that ends a pass stands for the first beat of the armed one.
    private void BeginNextPass(ClickPlan plan, long frame)
    {
        plan.HasNext = false;
        plan.Begin(plan.Next);
        ref BeatCounts c = ref _counts;
        c.Counter = 1;
        c.TotalTicks = 1;
        c.PassedBars = 1;
        c.BarCarpan = plan.Pass.BarCarpan;
        c.Btemp = plan.Pass.FirstBtemp;
        RampStep(plan);
        Volatile.Write(ref plan.PassFrame, frame);
        Volatile.Write(ref plan.PassesBegun, plan.PassesBegun + 1);
    }
}
