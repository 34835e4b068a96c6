using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Tikora.Tests.App;
using Xunit.Abstractions;

namespace Tikora.Tests.EndToEnd;

/// <summary>The picture offset's calibration in a real window, with taps at known times after the clicks as heard.</summary>
[Collection(EndToEndCollection.Name)]
[Trait("Category", "EndToEnd")]
public sealed class CalibrationWindowTests(ITestOutputHelper output)
{
    private const int Rate = SinkRecording.SampleRate;

    // 100 BPM: 0.6 s apart, in the sink's own frames.
    private const long ClickGap = Rate * 6 / 10;
    private const int Clicks = 16;
    private const double TapLag = 0.040;

    // On a 540×960 window: the gear and the calibration's "Use".
    private static readonly (int X, int Y) s_gear = (495, 50);
    private static readonly (int X, int Y) s_use = (385, 765);

    [Fact]
    public void Taps_40_ms_after_each_click_as_the_sink_plays_it_propose_the_output_latency_plus_40_ms_and_Use_stores_it()
    {
        using var session = DesktopSession.Start(output);
        session.ScreenshotWhen("page", PlayPageLook.IsShown);
        string latencyLine = "";
        Assert.True(
            Poll.Until(() => (latencyLine = LatencyLine(session.AppLog)) != "", TimeSpan.FromSeconds(15)),
            "The app told no output latency. App log:\n" + session.AppLog);
        double latencyMs = double.Parse(latencyLine.Split(' ')[2], CultureInfo.InvariantCulture);

        using SinkRecording recording = session.StartRecording("calibration");
        using var arrivals = new ArrivalWatch(recording);
        session.Click(s_gear.X, s_gear.Y);
        Thread.Sleep(800);
        (int X, int Y) calibrateRow = CalibrateRow();
        session.Click(calibrateRow.X, calibrateRow.Y);

        // The first click as the sink played it, found in the recording while it is being made.
        long first = -1;
        var heard = new List<float>();
        using (var raw = new FileStream(recording.Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        {
            Assert.True(Poll.Until(() => (first = FirstOnset(raw, heard)) >= 0, TimeSpan.FromSeconds(10)), "No click was heard.");
        }
        // Frame f was played no later than it reached this process: the earliest arrival bounds every frame's time.
        double playedAtZero = arrivals.EarliestPlayedAtZero();
        var taps = new List<long>();
        for (int k = 1; k < Clicks; k++)
        {
            double seconds = playedAtZero + ((first + (k * ClickGap)) / (double)Rate) + TapLag;
            taps.Add((long)(seconds * Stopwatch.Frequency));
        }
        session.KeyPressesAt("space", taps);
        Thread.Sleep(1500);
        Screenshot result = session.Screenshot("result");
        session.Click(s_use.X, s_use.Y);
        Thread.Sleep(1500);
        Screenshot settings = session.Screenshot("settings");
        Assert.Equal(0, session.StopApp());

        RecordedAudio audio = recording.Stop();
        List<long> onsets = audio.Onsets(0.01f);
        output.WriteLine($"latency {latencyMs} ms; first click at {first}; onsets {string.Join(", ", onsets)}");
        // The taps were placed on the clicks the sink played: all sixteen, a gap apart to the frame.
        int at = onsets.IndexOf(first);
        Assert.True(at >= 0 && onsets.Count - at >= Clicks, "The sink did not play sixteen clicks from " + first);
        for (int k = 0; k < Clicks; k++)
        {
            Assert.InRange(onsets[at + k] - (first + (k * ClickGap)), -2, 2);
        }

        int stored = StoredOffset(session.ConfigDir);
        output.WriteLine($"stored offset {stored} ms; result shown in {result.Path}; settings in {settings.Path}");
        // The app's clicks leave it the output's latency before they are heard, and the taps came 40 ms after that.
        Assert.InRange(stored - latencyMs, 30, 50);
    }

    // The calibration row in window pixels: 100 px a unit, the origin at the window's centre.
    private static (int X, int Y) CalibrateRow() => (270, (int)Math.Round(480 - (ShellSteps.SettingsRowY("RowCalibrate") * 100)));

    private static string LatencyLine(string log) =>
        Array.Find(log.Split('\n', StringSplitOptions.TrimEntries), line => line.StartsWith("Output latency ", StringComparison.Ordinal)) ?? "";

    private static int StoredOffset(string configDir)
    {
        using JsonDocument prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(configDir, "prefs.json")));
        return prefs.RootElement.GetProperty("AvOffsetMs").GetInt32();
    }

    // Reads what has been recorded since the last call; the frame of the first sound above the floor, or -1.
    private static long FirstOnset(FileStream raw, List<float> heard)
    {
        var bytes = new byte[raw.Length - raw.Position];
        int read = raw.Read(bytes);
        int whole = read / sizeof(float) * sizeof(float);
        raw.Position -= read - whole;
        for (int i = 0; i < whole; i += sizeof(float))
        {
            heard.Add(BitConverter.ToSingle(bytes, i));
        }
        for (int i = 0; i < heard.Count; i += SinkRecording.Channels)
        {
            // At least 20 ms of the click in hand, so it is a click and not a stray sample.
            if (Math.Abs(heard[i]) > 0.01f && heard.Count / SinkRecording.Channels > (i / SinkRecording.Channels) + (Rate / 50))
            {
                return i / SinkRecording.Channels;
            }
        }
        return -1;
    }

    /// <summary>Notes, every millisecond or so, how many frames of the recording have arrived, on the Stopwatch's clock.</summary>
    private sealed class ArrivalWatch : IDisposable
    {
        private readonly SinkRecording _recording;
        private readonly Thread _thread;
        private readonly object _gate = new();
        private double _earliest = double.PositiveInfinity;
        private volatile bool _stop;

        public ArrivalWatch(SinkRecording recording)
        {
            _recording = recording;
            _thread = new Thread(Watch) { IsBackground = true, Priority = ThreadPriority.AboveNormal };
            _thread.Start();
        }

        /// <summary>The earliest time, in Stopwatch seconds, that frame 0 can have been played, from every arrival so far.</summary>
        public double EarliestPlayedAtZero()
        {
            lock (_gate)
            {
                return _earliest;
            }
        }

        public void Dispose()
        {
            _stop = true;
            _thread.Join();
        }

        private void Watch()
        {
            long seen = -1;
            while (!_stop)
            {
                long frames = _recording.FramesSoFar;
                double now = Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
                if (frames != seen)
                {
                    seen = frames;
                    lock (_gate)
                    {
                        _earliest = Math.Min(_earliest, now - (frames / (double)Rate));
                    }
                }
                Thread.Sleep(1);
            }
        }
    }
}
