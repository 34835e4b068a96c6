
namespace Tikora.Check;

/// <summary>
/// Finds clicks in mono samples by their sound alone: a jump far above what rings on before it. A click's first
/// sample may fall near a zero of its wave, so a loud sample is found first and the onset traced back from it to
/// the first sample standing clear of the ringing before.
/// </summary>
public static class OnsetDetector
{
    // A click's first swing reaches far above this; what a click leaves ringing a thousand frames on stays far below.
    private const float Loud = 0.05f;

    // How far back from the loud sample the onset may lie: the lowest click voice passes the threshold within a
    // few frames of its first.
    private const int TraceBack = 16;

    // How far back the ringing before a click is measured: close to it, as ringing decays.
    private const int RingWindow = 64;

    // Clicks come at least this far apart at the fastest rate the app plays (the top of the tempo range in sixty-fourths).
    private const int Refractory = 400;

    // Measured over several swings of any voice, so the level does not depend on where the wave starts.
    private const int LevelWindow = 128;

    /// <summary>Every click in <paramref name="samples"/>, in order, with its accent read from its level.</summary>
    public static List<HeardClick> Find(ReadOnlySpan<float> samples)
    {
        var onsets = new List<long>();
        var levels = new List<double>();
        long n = samples.Length;
        long quietFrom = 0;
        for (long m = 0; m < n; m++)
        {
            if (m < quietFrom || MathF.Abs(samples[(int)m]) <= Loud)
            {
                continue;
            }
            long earliest = Math.Max(0, m - TraceBack);
            float ring = 0f;
            for (long j = Math.Max(0, earliest - RingWindow); j < earliest; j++)
            {
                ring = MathF.Max(ring, MathF.Abs(samples[(int)j]));
            }
            // Ringing decays, so nothing of it comes back louder than eight times its past level; a loud sample
            // within reach of that is the tail of a click, not a new one.
            float floor = ring * 8f;
            if (floor >= Loud)
            {
                continue;
            }
            long onset = m;
            while (onset > earliest && MathF.Abs(samples[(int)(onset - 1)]) > floor)
            {
                onset--;
            }
            onsets.Add(onset);
            levels.Add(Level(samples, onset));
            quietFrom = onset + Refractory;
        }
        double loudest = 0;
        for (int i = 0; i < levels.Count; i++)
        {
            loudest = Math.Max(loudest, levels[i]);
        }
        var clicks = new List<HeardClick>(onsets.Count);
        for (int i = 0; i < onsets.Count; i++)
        {
            // An accent doubles the amplitude: plain clicks sit at half the loudest level.
            clicks.Add(new HeardClick(onsets[i], levels[i] > loudest * 0.75));
        }
        return clicks;
    }

    private static double Level(ReadOnlySpan<float> samples, long onset)
    {
        int end = (int)Math.Min(samples.Length, onset + LevelWindow);
        double sum = 0;
        for (int i = (int)onset; i < end; i++)
        {
            sum += samples[i] * (double)samples[i];
        }
        return Math.Sqrt(sum / LevelWindow);
    }
}
