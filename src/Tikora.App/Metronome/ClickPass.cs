
namespace Tikora.Metronome;

/// <summary>
/// One pass of clicks at one time signature: a From-To run, a pass of a program segment, or the standard mode's
/// endless run. <see cref="ByBars"/> runs the bar ramp at every counted click and ends the pass after its bars.
/// </summary>
public readonly record struct ClickPass(int Res1, int Res2, int From, int To, int Bars, bool ByBars)
{
    /// <summary>Tempo step per counted click: the first click plays <see cref="From"/>, click Res1 × Bars plays <see cref="To"/>.</summary>
    public float BarCarpan
    {
        get
        {
            int steps = (Res1 * Bars) - 1;
            // One click (or none) leaves no step to take: the tempo stays at From.
            return steps > 0 ? Math.Abs(To - From) / (float)steps : 0f;
        }
    }

    /// <summary>The ramp's running tempo before the first click: one step short of <see cref="From"/>.</summary>
    public float FirstBtemp => From < To ? From - BarCarpan : From + BarCarpan;
}
