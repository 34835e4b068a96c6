using Tikora.Design;
using Xunit.Abstractions;

namespace Tikora.Tests.EndToEnd;

[Collection(EndToEndCollection.Name)]
[Trait("Category", "EndToEnd")]
public sealed class SoundServerTests(ITestOutputHelper output)
{
    // 90 BPM in quarters at 48 kHz, the fresh install's tempo.
    private const long ClickFrames = 32_000;
    private const string Lost = "The audio device stopped; playing to a virtual output";
    private const string Back = "Playing on the audio device now.";
    // Quitting may wait a second on a device that does not answer; the rest of the exit is quick.
    private static readonly TimeSpan s_quitGrace = TimeSpan.FromSeconds(2);

    [Fact]
    public void A_sound_server_killed_while_playing_leaves_the_beats_going_and_once_back_it_plays_the_clicks_again()
    {
        using var session = DesktopSession.Start(output);
        session.ScreenshotWhen("page", PlayPageLook.IsShown);
        session.Key("space");
        using (SinkRecording before = session.StartRecording("before"))
        {
            before.RecordFor(1.5);
            Assert.NotEmpty(before.Stop().Onsets());
        }

        session.KillSoundServer();
        Assert.True(Poll.Until(() => session.AppLog.Contains(Lost, StringComparison.Ordinal), TimeSpan.FromSeconds(10)),
            "Nothing was logged when the sound server died. App log:\n" + session.AppLog);
        AssertTheBeatRowMovesOn(session, "after-kill");
        Assert.Single(Lines(session, "virtual output"));

        session.StartSoundServer();
        using SinkRecording after = session.StartRecording("after");
        // The device is tried again every 3 s.
        after.RecordFor(7);
        RecordedAudio audio = after.Stop();
        List<long> onsets = audio.Onsets();
        output.WriteLine($"after the server came back: clicks at {string.Join(", ", onsets)}");
        Assert.True(onsets.Count >= 3, $"{onsets.Count} clicks recorded in 7 s after the server came back. App log:\n{session.AppLog}");
        for (int i = 1; i < onsets.Count; i++)
        {
            Assert.InRange(onsets[i] - onsets[i - 1], ClickFrames * 99 / 100, ClickFrames * 101 / 100);
        }
        Assert.Single(Lines(session, Back));
        Assert.Single(Lines(session, "virtual output"));

        Assert.Equal(0, session.StopApp(s_quitGrace));
    }

    [Fact]
    public void A_sound_server_that_does_not_answer_at_start_holds_no_frame_and_once_it_answers_the_clicks_play_on_it()
    {
        using var session = DesktopSession.Start(
            output, beforeApp: s => s.SuspendSoundServer(), firstFrameTimeout: TimeSpan.FromSeconds(3));
        session.ScreenshotWhen("page", PlayPageLook.IsShown);
        Assert.True(Poll.Until(() => session.AppLog.Contains("does not answer", StringComparison.Ordinal), TimeSpan.FromSeconds(10)),
            "Nothing was logged about the sound server that does not answer. App log:\n" + session.AppLog);
        session.Key("space");
        AssertTheBeatRowMovesOn(session, "virtual");

        session.ResumeSoundServer();
        Assert.True(Poll.Until(() => session.AppLog.Contains(Back, StringComparison.Ordinal), TimeSpan.FromSeconds(15)),
            "The sound did not move to the device once the server answered. App log:\n" + session.AppLog);
        using SinkRecording recording = session.StartRecording("clicks");
        recording.RecordFor(2.5);
        Assert.True(recording.Stop().Onsets().Count >= 2, "No clicks from the device once the server answered.");
        Assert.Single(Lines(session, "virtual output"));

        Assert.Equal(0, session.StopApp(s_quitGrace));
    }

    private static string[] Lines(DesktopSession session, string text) =>
        session.AppLog.Split('\n').Where(line => line.Contains(text, StringComparison.Ordinal)).ToArray();

    // The lit beat is seen in at least three places of the row.
    private static void AssertTheBeatRowMovesOn(DesktopSession session, string name)
    {
        var places = new HashSet<int>();
        Screenshot last = session.ScreenshotWhen(name, shot =>
        {
            if (LitBeatX(shot) is int x)
            {
                places.Add(x / 100);
            }
            return places.Count >= 3;
        });
        Assert.True(places.Count >= 3,
            $"The beat row stands still: the lit beat was seen only around x = {string.Join(", ", places.Select(p => p * 100))} (last: {last.Path}).");
    }

    // Where the lit beat is: the middle of a lit cell's pixels (beat 1's or another's) in the band of the beat row,
    // above the play button.
    private static int? LitBeatX(Screenshot shot)
    {
        long sum = 0;
        int count = 0;
        for (int y = (int)(shot.Height * 0.66); y < (int)(shot.Height * 0.785); y++)
        {
            for (int x = 0; x < shot.Width; x++)
            {
                Tikora.Platform.Color32 c = shot.Pixel(x, y);
                if (Near(c, Look.BeatLit) || Near(c, Look.Downbeat))
                {
                    sum += x;
                    count++;
                }
            }
        }
        return count > 500 ? (int)(sum / count) : null;
    }

    private static bool Near(Tikora.Platform.Color32 c, Tikora.Platform.Color32 to) =>
        Math.Abs(c.R - to.R) <= 2 && Math.Abs(c.G - to.G) <= 2 && Math.Abs(c.B - to.B) <= 2;
}
