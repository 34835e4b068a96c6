
namespace Tikora.Settings;

/// <summary>
/// The offset a row of taps along known clicks shows: each tap belongs to the click it lies nearest, within half the
/// gap between clicks, and a click with several keeps the nearest; the offset is the median of tap minus click over the last taps
/// counted, and its spread the width of their middle half (upper quartile minus lower).
/// </summary>
public static class TapCalibration
{
    /// <summary>Clicks a calibration plays.</summary>
    public const int Clicks = 16;

    /// <summary>The last taps the offset is taken from.</summary>
    public const int Counted = 12;

    /// <summary>Fewer usable taps than this give no offset.</summary>
    public const int MinUsable = 8;

    /// <summary>A wider spread than this gives no offset.</summary>
    public const double MaxSpreadMs = 60;

    /// <summary>Measures taps at <paramref name="tapTimes"/> against clicks at <paramref name="clickTimes"/> (seconds, one clock, clicks in order).</summary>
    public static CalibrationOutcome Measure(IReadOnlyList<double> clickTimes, IReadOnlyList<double> tapTimes)
    {
        var byClick = new double?[clickTimes.Count];
        for (int t = 0; t < tapTimes.Count; t++)
        {
            int click = Nearest(clickTimes, tapTimes[t]);
            if (click < 0)
            {
                continue;
            }
            double lag = tapTimes[t] - clickTimes[click];
            if (byClick[click] is not double kept || Math.Abs(lag) < Math.Abs(kept))
            {
                byClick[click] = lag;
            }
        }
        var lags = new List<double>();
        for (int i = byClick.Length - 1; i >= 0 && lags.Count < Counted; i--)
        {
            if (byClick[i] is double lag)
            {
                // To the microsecond: finer is only the rounding of two clock readings.
                lags.Add(Math.Round(lag * 1000, 3));
            }
        }
        if (lags.Count == 0)
        {
            return new CalibrationOutcome(CalibrationVerdict.TooFewTaps, 0, 0, 0);
        }
        lags.Sort();
        double median = Quantile(lags, 0.5);
        double spread = Quantile(lags, 0.75) - Quantile(lags, 0.25);
        CalibrationVerdict verdict = lags.Count < MinUsable ? CalibrationVerdict.TooFewTaps
            : spread > MaxSpreadMs ? CalibrationVerdict.TooUneven
            : CalibrationVerdict.Usable;
        return new CalibrationOutcome(verdict, lags.Count, median, spread);
    }

    // The click a tap lies nearest, when it lies within half a gap of it (of the gap on its side); -1 otherwise.
    private static int Nearest(IReadOnlyList<double> clicks, double tap)
    {
        int best = -1;
        double bestDistance = double.PositiveInfinity;
        for (int i = 0; i < clicks.Count; i++)
        {
            double distance = Math.Abs(tap - clicks[i]);
            double reach = HalfGap(clicks, i, tap >= clicks[i]);
            if (distance <= reach && distance < bestDistance)
            {
                best = i;
                bestDistance = distance;
            }
        }
        return best;
    }

    private static double HalfGap(IReadOnlyList<double> clicks, int i, bool after)
    {
        if (clicks.Count < 2)
        {
            return double.PositiveInfinity;
        }
        int other = after ? (i + 1 < clicks.Count ? i + 1 : i - 1) : (i > 0 ? i - 1 : i + 1);
        return Math.Abs(clicks[other] - clicks[i]) * 0.5;
    }

    // Linear between the two nearest ranks, over sorted values.
    private static double Quantile(List<double> sorted, double q)
    {
        double rank = q * (sorted.Count - 1);
        int below = (int)Math.Floor(rank);
        int above = Math.Min(below + 1, sorted.Count - 1);
        return sorted[below] + ((rank - below) * (sorted[above] - sorted[below]));
    }
}
