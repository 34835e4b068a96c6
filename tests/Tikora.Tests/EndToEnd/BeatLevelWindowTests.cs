using System.Text.Json;
using Tikora.Design;
using Xunit.Abstractions;

namespace Tikora.Tests.EndToEnd;

/// <summary>Beat levels chosen by tapping the beat row in a real window: shown, kept through a restart, and heard.</summary>
[Collection(EndToEndCollection.Name)]
[Trait("Category", "EndToEnd")]
public sealed class BeatLevelWindowTests(ITestOutputHelper output)
{
    // 90 BPM in quarters at 48 kHz: 60 / 90 × 48,000.
    private const long BeatFrames = 32_000;
    private const float Silence = 1e-3f;

    // The row's cells in window pixels: a 460-pixel row from x 40, a quarter of it per cell in 4/4; on the standard
    // page it sits midway between the time-signature switch and the play button.
    private const int RowY = (int)(480 - (50 * (CounterControls.StandardSignatureY + PlayPage.PlayButtonY)));
    // Above a soft cell's top (22 of the row's 56 pixels, on its floor), below a normal one's (38).
    private const int UpperY = RowY - 4;

    private static int CellX(int beat) => 40 + 3 + (beat * 115) + 57;

    [Fact]
    public void Beats_tapped_soft_and_silent_show_so_are_back_after_a_restart_and_sound_at_half_and_not_at_all()
    {
        using var session = DesktopSession.Start(output);
        session.ScreenshotWhen("page", PlayPageLook.IsShown);
        // Beat 3 one step down (normal to soft), beat 4 two (to silent).
        session.Click(CellX(2), RowY);
        session.Click(CellX(3), RowY);
        session.Click(CellX(3), RowY);
        AssertRowShowsLevels(session.ScreenshotWhen("levels", shot => shot.Pixel(CellX(3), UpperY + 20) == Look.Surface));

        session.RestartApp();
        Screenshot again = session.ScreenshotWhen("levels-after-restart", PlayPageLook.IsShown);
        AssertRowShowsLevels(again);
        using (JsonDocument prefs = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(session.ConfigDir, "prefs.json"))))
        {
            Assert.Equal("3210", prefs.RootElement.GetProperty("AccS").GetString());
        }

        using SinkRecording recording = session.StartRecording("levels");
        recording.RecordFor(0.5);
        long start = recording.FramesSoFar;
        session.Key("space");
        // Three bars and a little.
        recording.RecordFor(8.3);
        session.Key("space");
        recording.RecordFor(0.5);
        RecordedAudio audio = recording.Stop();

        List<long> onsets = audio.Onsets(Silence);
        float[] peaks = [.. onsets.Select(onset => audio.Peak(onset, onset + 2400))];
        output.WriteLine($"start {start}; clicks at {string.Join(", ", onsets)}");
        output.WriteLine($"peaks {string.Join(", ", peaks.Select(p => p.ToString("F3")))}");

        // Beats 1, 2 and 3 of every bar, none on beat 4: a beat, a beat, then two beats' gap.
        Assert.InRange(onsets.Count, 9, 10);
        for (int i = 1; i < onsets.Count; i++)
        {
            long expected = i % 3 == 0 ? 2 * BeatFrames : BeatFrames;
            long gap = onsets[i] - onsets[i - 1];
            Assert.True(Math.Abs(gap - expected) <= expected / 100, $"Click {i + 1} comes {gap} frames after the one before, not {expected}.");
        }
        for (int bar = 0; bar * 3 + 2 < peaks.Length; bar++)
        {
            float accent = peaks[bar * 3];
            float normal = peaks[(bar * 3) + 1];
            float soft = peaks[(bar * 3) + 2];
            Assert.True(soft >= normal * 0.42f && soft <= normal * 0.58f, $"Bar {bar + 1}: beat 3 peaks at {soft:F3}, beat 2 at {normal:F3}: not half.");
            Assert.True(accent > normal * 1.3f, $"Bar {bar + 1}: the accent ({accent:F3}) is not above the normal beat ({normal:F3}).");
        }
    }

    private static void AssertRowShowsLevels(Screenshot shot)
    {
        // Beats 1 and 2 rise above the line a soft cell stops under; beat 3 does not; beat 4 is a floor line with its
        // mark. Probed beside each cell's centre, where its number stands.
        Assert.Equal(Look.CellRest, shot.Pixel(BesideX(0), UpperY));
        Assert.Equal(Look.CellRest, shot.Pixel(BesideX(1), UpperY));
        Assert.Equal(Look.Surface, shot.Pixel(BesideX(2), UpperY));
        Assert.Equal(Look.CellRest, shot.Pixel(BesideX(2), RowY + 20));
        Assert.Equal(Look.Surface, shot.Pixel(CellX(3), UpperY + 20));
        Assert.NotEqual(Look.Surface, shot.Pixel(CellX(3), RowY));
    }

    private static int BesideX(int beat) => CellX(beat) + 35;
}
