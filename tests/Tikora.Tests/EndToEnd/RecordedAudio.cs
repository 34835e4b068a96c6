namespace Tikora.Tests.EndToEnd;

/// <summary>What the sink played, as interleaved 32-bit float frames; positions are frames from the recording's start.</summary>
public sealed class RecordedAudio
{
    public RecordedAudio(float[] samples, int channels, int sampleRate)
    {
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    public float[] Samples { get; }

    public int Channels { get; }

    public int SampleRate { get; }

    public long FrameCount => Samples.Length / Channels;

    /// <summary>The largest absolute sample on any channel in the frames [<paramref name="from"/>, <paramref name="to"/>).</summary>
    public float Peak(long from, long to)
    {
        float peak = 0f;
        long end = Math.Min(to, FrameCount) * Channels;
        for (long i = Math.Max(from, 0) * Channels; i < end; i++)
        {
            peak = Math.Max(peak, Math.Abs(Samples[i]));
        }
        return peak;
    }

    /// <summary>
    /// Frames where a sound starts: the first frame above <paramref name="threshold"/> on any channel after at least
    /// <paramref name="quietFrames"/> frames at or below it (longer than half a cycle of a tone, so a click's own zero
    /// crossings do not count as new starts).
    /// </summary>
    public List<long> Onsets(float threshold = 1e-3f, int quietFrames = 240)
    {
        var onsets = new List<long>();
        long quiet = quietFrames;
        for (long frame = 0; frame < FrameCount; frame++)
        {
            if (Peak(frame, frame + 1) > threshold)
            {
                if (quiet >= quietFrames)
                {
                    onsets.Add(frame);
                }
                quiet = 0;
            }
            else
            {
                quiet++;
            }
        }
        return onsets;
    }
}
