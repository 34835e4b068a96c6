namespace Tikora.Tests.EndToEnd;

/// <summary>
/// <c>parec</c> recording the null sink's monitor (what the sound card "played") as raw 32-bit float stereo at
/// 48 kHz, into a file beside the session's other artifacts.
/// </summary>
public sealed class SinkRecording : IDisposable
{
    public const int SampleRate = 48000;
    public const int Channels = 2;
    private const int FrameBytes = Channels * sizeof(float);

    private readonly FileStream _file;
    private readonly ChildProcess _parec;

    internal SinkRecording(string sink, IReadOnlyDictionary<string, string?> environment, string path)
    {
        Path = path;
        _file = new FileStream(path, FileMode.Create, FileAccess.ReadWrite, FileShare.Read);
        _parec = ChildProcess.Start(
            "parec",
            ["-d", sink + ".monitor", "--raw", "--format=float32le", "--rate=" + SampleRate, "--channels=" + Channels, "--latency-msec=20"],
            environment, System.IO.Path.GetDirectoryName(path)!, _file);
    }

    /// <summary>The raw recording (float32le, stereo, 48 kHz).</summary>
    public string Path { get; }

    /// <summary>
    /// Frames received so far: a mark of "now" in recorded frames, a little behind what the sink has played (the
    /// recording's own latency, about 20 ms).
    /// </summary>
    public long FramesSoFar => _parec.RawBytes / FrameBytes;

    /// <summary>Waits until <paramref name="seconds"/> of sound more than now have been recorded (the sink's time, not the wall's).</summary>
    public void RecordFor(double seconds)
    {
        long until = FramesSoFar + (long)(seconds * SampleRate);
        TimeSpan timeout = TimeSpan.FromSeconds((seconds * 3) + 5);
        if (!Poll.Until(() => FramesSoFar >= until || _parec.HasExited, timeout) || FramesSoFar < until)
        {
            throw new InvalidOperationException(
                "The recording of the sink got " + FramesSoFar + " frames, waiting for " + until + ". parec said: " + _parec.Output);
        }
    }

    /// <summary>Ends the recording and returns all of it.</summary>
    public RecordedAudio Stop()
    {
        _parec.Stop(TimeSpan.FromSeconds(5));
        long whole = _file.Length / FrameBytes * FrameBytes;
        var samples = new float[whole / sizeof(float)];
        _file.Position = 0;
        _file.ReadExactly(System.Runtime.InteropServices.MemoryMarshal.AsBytes(samples.AsSpan()));
        return new RecordedAudio(samples, Channels, SampleRate);
    }

    public void Dispose()
    {
        _parec.Dispose();
        _file.Dispose();
    }
}
