using System.Diagnostics;
using System.Globalization;
using Tikora.Platform.Audio;

namespace Tikora.Benchmarks;

/// <summary>
/// How closely the virtual output keeps to the wall clock: how late each block is rendered against its due time,
/// how far the audio clock drifts, and how fast a resume renders the blocks due since a given instant. Not a
/// BenchmarkDotNet run: <c>dotnet run -c Release --project benchmarks/Tikora.Benchmarks -- pacing [seconds]</c>.
/// </summary>
public static class VirtualPacing
{
    private const int Rate = 48000;
    private const int Block = 512;

    /// <summary>Plays <paramref name="seconds"/> of blocks, then a 200 ms pause and a resume from its start, and prints the figures.</summary>
    public static void Run(double seconds)
    {
        var mixer = new AudioMixer(Rate, 2);
        var probe = new RenderTimes((int)(seconds * Rate / Block) + 1000);
        mixer.AddFilter(probe);
        using var output = new VirtualAudioOutput(Block);
        // The output takes its first due time in Start, within microseconds of this.
        long started = Stopwatch.GetTimestamp();
        output.Start(mixer);
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        output.Pause();
        long[] times = probe.Times;
        int count = probe.Count;

        double blockTicks = Block * (double)Stopwatch.Frequency / Rate;
        var lateMs = new double[count];
        for (int k = 0; k < count; k++)
        {
            lateMs[k] = (times[k] - started - (k * blockTicks)) * 1000.0 / Stopwatch.Frequency;
        }
        double wallSeconds = (times[count - 1] - started) / (double)Stopwatch.Frequency;
        double clockSeconds = (count - 1) * Block / (double)Rate;
        Array.Sort(lateMs);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{count} blocks of {Block} frames over {wallSeconds:F1} s: lateness against the due time median {lateMs[count / 2]:F3} ms, "
            + $"p99 {lateMs[(int)(count * 0.99)]:F3} ms, max {lateMs[^1]:F3} ms; audio clock minus wall clock at the end {(clockSeconds - wallSeconds) * 1000:F3} ms"));

        // A stand-in resumed from 200 ms ago renders those blocks at once, as after a device that stopped.
        long pausedAt = Stopwatch.GetTimestamp();
        Thread.Sleep(200);
        long framesBefore = mixer.FramesDelivered;
        long due = framesBefore + (long)Math.Ceiling(0.2 * Rate / Block) * Block;
        long resumedAt = Stopwatch.GetTimestamp();
        output.Resume(pausedAt);
        var wait = default(SpinWait);
        while (mixer.FramesDelivered < due)
        {
            wait.SpinOnce();
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"resume from 200 ms ago: {(due - framesBefore) / Block} blocks rendered {Stopwatch.GetElapsedTime(resumedAt).TotalMilliseconds:F2} ms after the resume"));
    }

    private sealed class RenderTimes(int capacity) : IAudioFilter
    {
        private readonly long[] _times = new long[capacity];
        private int _count;

        public long[] Times => _times;

        public int Count => Math.Min(Volatile.Read(ref _count), _times.Length);

        public void OnAudioFilterRead(Span<float> data, int channels)
        {
            if (_count < _times.Length)
            {
                _times[_count] = Stopwatch.GetTimestamp();
                Volatile.Write(ref _count, _count + 1);
            }
        }
    }
}
