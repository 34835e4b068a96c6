using System.Globalization;
using Tikora.Metronome;

namespace Tikora.Programs;

/// <summary>
/// How long a program plays, pass by pass, worked out from its values as the transport plays them: counted in bars,
/// a pass is the gaps of its clicks (the bar ramp's tempo of click n sets the gap after click n + 1); counted in
/// seconds, a pass ends on the frame after its count passes its length, 0.1 s later on a new segment's fresh timer.
/// </summary>
public sealed class ProgramTimeline
{
    // The second count's first call comes 0.1 s after its timer starts; the end is seen a frame after the count.
    private const double FirstCallSeconds = 0.1;
    private const double FrameSeconds = 1.0 / 60;

    private readonly double[] _segmentStart;
    private readonly double[] _firstPass;
    private readonly double[] _repeatPass;

    /// <summary>The timeline of <paramref name="segments"/>, their lengths counted in bars or in seconds.</summary>
    public ProgramTimeline(IReadOnlyList<ProgSegment> segments, bool bars)
    {
        Segments = segments;
        Bars = bars;
        int n = segments.Count;
        _segmentStart = new double[n + 1];
        _firstPass = new double[n];
        _repeatPass = new double[n];
        for (int i = 0; i < n; i++)
        {
            ProgSegment s = segments[i];
            _firstPass[i] = bars ? BarPassSeconds(s) : s.Min + 1 + FirstCallSeconds + FrameSeconds;
            // A repeat keeps the second count's phase: its first count comes a whole second after the last.
            _repeatPass[i] = bars || n == 1 ? _firstPass[i] : s.Min + 2;
            _segmentStart[i + 1] = _segmentStart[i] + _firstPass[i] + (_repeatPass[i] * (Math.Max(s.Loop, 1) - 1));
        }
    }

    /// <summary>The segments, in playing order.</summary>
    public IReadOnlyList<ProgSegment> Segments { get; }

    /// <summary>Whether lengths count bars (else seconds).</summary>
    public bool Bars { get; }

    /// <summary>Seconds from the first click to the end of the last pass.</summary>
    public double TotalSeconds => _segmentStart[^1];

    /// <summary>Seconds from the first click to the start of segment <paramref name="index"/> (the end, past the last).</summary>
    public double SegmentStart(int index) => _segmentStart[Math.Clamp(index, 0, _segmentStart.Length - 1)];

    /// <summary>Seconds of segment <paramref name="index"/> with all its passes.</summary>
    public double SegmentSeconds(int index) => SegmentStart(index + 1) - SegmentStart(index);

    /// <summary>Seconds from the first click to the start of pass <paramref name="pass"/> (from 0) of segment <paramref name="index"/>.</summary>
    public double PassStart(int index, int pass) =>
        SegmentStart(index) + (pass <= 0 ? 0 : _firstPass[index] + (_repeatPass[index] * (pass - 1)));

    /// <summary>Seconds of pass <paramref name="pass"/> (from 0) of segment <paramref name="index"/>.</summary>
    public double PassSeconds(int index, int pass) => pass <= 0 ? _firstPass[index] : _repeatPass[index];

    /// <summary>A length as the clock reads it: m:ss, or h:mm:ss from an hour on; whole seconds, rounded.</summary>
    public static string Clock(double seconds)
    {
        long whole = (long)Math.Round(Math.Max(seconds, 0));
        long h = whole / 3600;
        long m = whole / 60 % 60;
        long s = whole % 60;
        return h > 0
            ? string.Create(CultureInfo.InvariantCulture, $"{h}:{m:00}:{s:00}")
            : string.Create(CultureInfo.InvariantCulture, $"{m}:{s:00}");
    }

    // The gaps of the pass's clicks: click 1 and click 2 at the start tempo, click n + 1 at the tempo click n set.
    private static double BarPassSeconds(ProgSegment s)
    {
        int counted = s.Res1 * s.Bar;
        float step = counted > 1 ? Math.Abs(s.To - s.From) / (float)(counted - 1) : 0f;
        float running = s.From < s.To ? s.From - step : s.From + step;
        double before = s.From;
        double seconds = 0;
        for (int n = 1; n <= counted; n++)
        {
            running = s.From < s.To ? running + step : s.From > s.To ? running - step : running;
            seconds += 60.0 / before * 4 / Math.Max((int)s.Res2, 1);
            before = Math.Clamp(running, Math.Min(s.From, s.To), Math.Max(s.From, s.To));
        }
        return seconds;
    }
}
