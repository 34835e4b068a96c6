using Xunit.Abstractions;

namespace Tikora.Tests.EndToEnd;

[Collection(EndToEndCollection.Name)]
[Trait("Category", "EndToEnd")]
public sealed class SoundTests(ITestOutputHelper output)
{
    // 90 BPM in quarters at 48 kHz: 60 / 90 × 48,000.
    private const long ClickFrames = 32_000;
    // What the sink plays lags the key by the app's stream buffer and the frame that reads the key (measured: ~30 ms).
    private const long Latency = SinkRecording.SampleRate * 3 / 10;
    // −60 dBFS: far under a click (0.3 peak), far over the null sink's floor (exact zeros).
    private const float Silence = 1e-3f;

    [Fact]
    public void Space_plays_the_fresh_installs_90_BPM_with_the_accent_every_fourth_click_and_Space_again_silences_it()
    {
        using var session = DesktopSession.Start(output);
        session.ScreenshotWhen("page", PlayPageLook.IsShown);
        string? fallback = session.AppLog.Split('\n').FirstOrDefault(line => line.Contains("virtual output", StringComparison.Ordinal));
        Assert.True(fallback is null, "The app did not open the sound device: " + fallback);
        Assert.True(session.SinkInputs().Length > 0, "The app has no playback stream on the null sink. App log:\n" + session.AppLog);

        using SinkRecording recording = session.StartRecording("clicks");
        recording.RecordFor(0.5);
        long startMark = recording.FramesSoFar;
        session.Key("space");
        recording.RecordFor(5);
        long stopMark = recording.FramesSoFar;
        session.Key("space");
        recording.RecordFor(2);
        RecordedAudio audio = recording.Stop();

        List<long> onsets = audio.Onsets(Silence);
        var intervals = new List<long>();
        var peaks = new List<float>();
        for (int i = 0; i < onsets.Count; i++)
        {
            if (i > 0)
            {
                intervals.Add(onsets[i] - onsets[i - 1]);
            }
            peaks.Add(audio.Peak(onsets[i], onsets[i] + 2400));
        }
        output.WriteLine($"recorded {audio.FrameCount} frames; Space at {startMark} and {stopMark}; clicks at {string.Join(", ", onsets)}");
        output.WriteLine($"intervals {string.Join(", ", intervals)}; peaks {string.Join(", ", peaks.Select(p => p.ToString("F3")))}");

        Assert.True(audio.Peak(0, startMark) < Silence, "Sound before Space was pressed.");
        // 5 s at 1.5 clicks a second: 7 or 8 clicks, the first on the press.
        Assert.InRange(onsets.Count, 7, 8);
        Assert.InRange(onsets[0] - startMark, 0, Latency);
        // ±1 %: the sink passes the app's frames through unchanged (measured: every interval exactly 32,000), but
        // an underrun would stretch one; more than 1 % (6.7 ms) is a wrong tempo or a dropout.
        Assert.All(intervals, interval => Assert.InRange(interval, ClickFrames * 99 / 100, ClickFrames * 101 / 100));

        var plain = new List<float>();
        for (int i = 0; i < peaks.Count; i++)
        {
            if (i % 4 != 0)
            {
                plain.Add(peaks[i]);
            }
        }
        float level = plain.Order().ElementAt(plain.Count / 2);
        for (int i = 0; i < peaks.Count; i++)
        {
            // The accent sounds at about twice the level of the other clicks.
            (double low, double high) = i % 4 == 0 ? (1.6, 2.5) : (0.8, 1.25);
            Assert.True(peaks[i] >= level * low && peaks[i] <= level * high,
                $"Click {i + 1} peaks at {peaks[i]:F3}, the plain clicks at {level:F3}: expected {low}x to {high}x.");
        }

        Assert.True(onsets[^1] < stopMark + Latency, $"A click at frame {onsets[^1]}, after the stop at {stopMark}.");
        Assert.True(audio.Peak(stopMark + Latency, audio.FrameCount) < Silence, "Sound after the stop.");
        // At least two beats' worth of silence, so a metronome still ticking would have been heard.
        Assert.True(audio.FrameCount - (stopMark + Latency) > 2 * ClickFrames, "The recording after the stop is too short to judge.");
    }

    [Fact]
    public void A_program_keeps_every_beat_on_its_frame_across_a_repeat_and_a_segment_change()
    {
        using var session = DesktopSession.Start(output, seed: s =>
        {
            File.WriteAllText(Path.Combine(s.ConfigDir, "prefs.json"), "{\"Mt\": 2, \"isAbr\": 1}");
            // A: 4/4 at 120, two bars, twice; B: 3/4 at 100, two bars.
            File.WriteAllText(Path.Combine(s.DataDir, "settings.json"),
                "[{\"Res1\": 4, \"Res2\": 4, \"From\": 120, \"To\": 120, \"Bar\": 2, \"Min\": 10, \"Loop\": 2},"
                + " {\"Res1\": 3, \"Res2\": 4, \"From\": 100, \"To\": 100, \"Bar\": 2, \"Min\": 10, \"Loop\": 1}]");
        });
        session.ScreenshotWhen("page", PlayPageLook.IsShown);
        Assert.True(session.SinkInputs().Length > 0, "The app has no playback stream on the null sink. App log:\n" + session.AppLog);

        using SinkRecording recording = session.StartRecording("program");
        recording.RecordFor(0.5);
        session.Key("space");
        // 16 beats of half a second and 6 of 0.6 s, then the chain stops by itself on the downbeat after them.
        recording.RecordFor(14);
        RecordedAudio audio = recording.Stop();

        List<long> onsets = audio.Onsets(Silence);
        long[] gaps = [.. onsets.Zip(onsets.Skip(1), (a, b) => b - a)];
        float[] peaks = [.. onsets.Select(onset => audio.Peak(onset, onset + 2400))];
        output.WriteLine($"clicks at {string.Join(", ", onsets)}");
        output.WriteLine($"gaps {string.Join(", ", gaps)}; peaks {string.Join(", ", peaks.Select(p => p.ToString("F3")))}");

        // The downbeat that ends a pass is the next pass's first beat: 8 + 8 clicks of A, B's 6 and the last downbeat.
        Assert.Equal(23, onsets.Count);
        for (int i = 0; i < gaps.Length; i++)
        {
            long beat = i < 16 ? 24_000 : 28_800;
            Assert.True(Math.Abs(gaps[i] - beat) <= 2, $"Gap {i + 1} is {gaps[i]} frames, not {beat}.");
        }
        float plain = peaks.Min();
        Assert.Equal([0, 4, 8, 12, 16, 19, 22], Enumerable.Range(0, peaks.Length).Where(i => peaks[i] > plain * 1.5f));
    }
}
