using System.Drawing;
using Xunit.Abstractions;

namespace Tikora.Tests.EndToEnd;

/// <summary>The window in the background: another window focused, then minimised, while the click plays.</summary>
[Collection(EndToEndCollection.Name)]
[Trait("Category", "EndToEnd")]
public sealed class BackgroundWindowTests(ITestOutputHelper output)
{
    // 90 BPM in quarters at 48 kHz: 60 / 90 × 48,000.
    private const long ClickFrames = 32_000;
    // −60 dBFS: far under a click, far over the null sink's floor (exact zeros).
    private const float Silence = 1e-3f;

    [Fact]
    public void Unfocused_and_then_minimised_for_30_s_the_click_keeps_every_gap_and_the_page_comes_back_whole()
    {
        using DesktopSession session = DesktopSession.Start(output, screen: "1366x768", windowManager: true);
        session.ScreenshotWhen("play-page", PlayPageLook.IsShown);
        session.SteadyScreenshot("before");
        using SinkRecording recording = session.StartRecording("clicks");
        recording.RecordFor(0.5);
        session.Key("space");
        recording.RecordFor(3);
        Screenshot playing = session.Screenshot("playing");
        // The dial and the buttons above the beat row do not move while playing: what hid them or took them off the
        // screen gone, they are there at once.
        Rectangle still = playing.Area(0, 0, 1, 0.55);

        // Another window in front, over a part of the page, takes the focus; then it moves aside, the focus kept.
        Rectangle window = session.WindowGeometry();
        string other = session.OpenAnotherWindow(window.X + 40, window.Y + 60, 240, 160);
        recording.RecordFor(5);
        session.MoveOtherWindow(other, 0, 0);
        Assert.Equal(other, session.ActiveWindow());
        Screenshot uncovered = session.ScreenshotWhen("uncovered", shot => SameIn(shot, playing, still), TimeSpan.FromSeconds(2));
        recording.RecordFor(3);
        session.Minimise();
        Assert.False(session.IsViewable(), "The window is still on the screen after being minimised.");
        long minimisedAt = recording.FramesSoFar;
        recording.RecordFor(30);
        long restoredAt = recording.FramesSoFar;
        session.Restore();
        Screenshot back = session.ScreenshotWhen("restored", shot => SameIn(shot, playing, still), TimeSpan.FromSeconds(2));
        recording.RecordFor(2);
        session.Key("space");
        recording.RecordFor(1);
        RecordedAudio audio = recording.Stop();

        Assert.True(SameIn(uncovered, playing, still), $"Uncovered, the page is not what it was: {uncovered.Path} against {playing.Path}");
        Assert.True(SameIn(back, playing, still), $"Shown again, the page is not what it was: {back.Path} against {playing.Path}");
        List<long> onsets = audio.Onsets(Silence);
        long[] gaps = [.. onsets.Zip(onsets.Skip(1), (a, b) => b - a)];
        output.WriteLine($"minimised from frame {minimisedAt} to {restoredAt}; clicks at {string.Join(", ", onsets)}");
        output.WriteLine($"gaps {string.Join(", ", gaps)}");
        Assert.True(onsets.Count > 0 && onsets[0] < minimisedAt - (8 * ClickFrames) && onsets[^1] > restoredAt,
            "The clicks do not span the time unfocused and minimised.");
        // Exact to the frame (±2 for the onset finder), as the sink passes the app's frames through unchanged.
        long[] off = [.. gaps.Where(gap => Math.Abs(gap - ClickFrames) > 2)];
        Assert.True(off.Length == 0, $"{off.Length} of {gaps.Length} gaps are not {ClickFrames} frames: {string.Join(", ", off)}");
    }

    private static bool SameIn(Screenshot a, Screenshot b, Rectangle area)
    {
        for (int y = area.Top; y < area.Bottom; y++)
        {
            for (int x = area.Left; x < area.Right; x++)
            {
                if (a.Pixel(x, y) != b.Pixel(x, y))
                {
                    return false;
                }
            }
        }
        return true;
    }
}
