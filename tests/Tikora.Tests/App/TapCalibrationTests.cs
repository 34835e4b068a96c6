using Tikora.Settings;

namespace Tikora.Tests.App;

public sealed class TapCalibrationTests
{
    private const double Gap = 0.6;

    private static double[] Clicks()
    {
        var clicks = new double[TapCalibration.Clicks];
        for (int i = 0; i < clicks.Length; i++)
        {
            clicks[i] = 1.0 + (i * Gap);
        }
        return clicks;
    }

    // Taps as lags after their click in ms (null: none), the way a player's run is recorded.
    private static List<double> Taps(double[] clicks, params double?[] lagsMs)
    {
        var taps = new List<double>();
        for (int i = 0; i < lagsMs.Length; i++)
        {
            if (lagsMs[i] is double lag)
            {
                taps.Add(clicks[i] + (lag / 1000));
            }
        }
        return taps;
    }

    [Fact]
    public void The_offset_is_the_median_of_the_last_twelve_taps_and_the_spread_their_middle_half()
    {
        double[] clicks = Clicks();
        // A late start (the first click missed, two slow taps), then steady; a second, later tap on click 5 is not counted.
        List<double> taps = Taps(clicks, null, 120, 95, 41, 38, 44, 36, 40, 39, 47, 33, 42, 40, 38, 45, 37);
        taps.Add(clicks[5] + 0.104);
        taps.Sort();

        CalibrationOutcome outcome = TapCalibration.Measure(clicks, taps);

        Assert.Equal(CalibrationVerdict.Usable, outcome.Verdict);
        Assert.Equal(12, outcome.UsableTaps);
        // 33 36 37 38 38 39 | 40 40 42 44 45 47: the median between 39 and 40; quartiles 37.75 and 42.5.
        Assert.Equal(39.5, outcome.OffsetMs, 6);
        Assert.Equal(4.75, outcome.SpreadMs, 6);
    }

    [Fact]
    public void Taps_ahead_of_the_clicks_give_a_negative_offset_and_a_stray_tap_loses_to_the_nearer_one()
    {
        double[] clicks = Clicks();
        List<double> taps = Taps(clicks, null, null, null, null, -20, -21, -19, -24, -16, -20, -23, -20, -17, -22, -20, -26);
        // A stray tap 250 ms before click 10, ahead of click 10's own, nearer one.
        taps.Add(clicks[10] - 0.250);
        // Nearer click 3 than click 4: click 3's only tap, but click 3 is not among the last twelve.
        taps.Add(clicks[4] - 0.310);
        taps.Sort();

        CalibrationOutcome outcome = TapCalibration.Measure(clicks, taps);

        Assert.Equal(CalibrationVerdict.Usable, outcome.Verdict);
        Assert.Equal(12, outcome.UsableTaps);
        // -26 -24 -23 -22 -21 -20 | -20 -20 -20 -19 -17 -16: quartiles -22.25 and -19.75.
        Assert.Equal(-20, outcome.OffsetMs, 6);
        Assert.Equal(2.5, outcome.SpreadMs, 6);
    }

    [Theory]
    // Seven taps near clicks: too few; eight: enough.
    [InlineData(7, 0, CalibrationVerdict.TooFewTaps)]
    [InlineData(8, 0, CalibrationVerdict.Usable)]
    // Lags alternating ±30 around 40: a middle half 60 wide is still even enough; ±31 is not.
    [InlineData(16, 30, CalibrationVerdict.Usable)]
    [InlineData(16, 31, CalibrationVerdict.TooUneven)]
    public void Too_few_taps_or_too_wide_a_spread_give_no_offset(int tapped, int swingMs, CalibrationVerdict verdict)
    {
        double[] clicks = Clicks();
        var lags = new double?[TapCalibration.Clicks];
        for (int i = TapCalibration.Clicks - tapped; i < TapCalibration.Clicks; i++)
        {
            lags[i] = 40 + (i % 2 == 0 ? swingMs : -swingMs);
        }

        CalibrationOutcome outcome = TapCalibration.Measure(clicks, Taps(clicks, lags));

        Assert.Equal(verdict, outcome.Verdict);
        Assert.Equal(Math.Min(tapped, TapCalibration.Counted), outcome.UsableTaps);
    }

    [Fact]
    public void No_taps_at_all_are_too_few()
    {
        CalibrationOutcome outcome = TapCalibration.Measure(Clicks(), []);
        Assert.Equal(CalibrationVerdict.TooFewTaps, outcome.Verdict);
        Assert.Equal(0, outcome.UsableTaps);
    }
}
