/*
 * Launches the app again and again over the same directories, starts playback with a key press,
 * kills it, then opens the practice log from the test process. The log grows across rounds, so
 * each round checks the whole history and compares the newest entry with the stopwatch. The log is
 * closed at the end of each round, before the next launch.
 */
using System.Diagnostics;
using Tikora.Practice;
using Tikora.Tests.App;

namespace Tikora.Tests.EndToEnd;

/// <summary>The window killed while it plays: its practice log stays whole, each play one entry, short by at most a minute.</summary>
[Collection(EndToEndCollection.Name)]
[Trait("Category", "EndToEnd")]
public sealed class PracticeKillTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tikora-kill-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void A_window_killed_while_playing_leaves_a_log_that_opens_with_each_play_once_and_at_most_a_minute_short()
    {
        string config = Path.Combine(_root, "config");
        string data = Path.Combine(_root, "data");
        // 3 by default; TIKORA_KILL_ROUNDS=50 for the long count by hand. Every fifth round plays past a minute.
        int rounds = ProgramKillTests.Rounds(3);
        // The fixed seed repeats the same play lengths on every run.
        var random = new Random(20260330);
        var played = new List<double>();
        using AppWindow window = AppWindow.Open(config, data);
        for (int round = 0; round < rounds; round++)
        {
            window.Launch();
            Thread.Sleep(3000);
            window.Key("space");
            var playing = Stopwatch.StartNew();
            // Rounds 4, 9 and so on play 62 to 72 s; the others 6.5 to 10.5 s.
            double seconds = round % 5 == 4 ? 62 + (random.NextDouble() * 10) : 6.5 + (random.NextDouble() * 4);
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
            window.KillHard();
            played.Add(playing.Elapsed.TotalSeconds);

            using PracticeLog log = PracticeLog.Open(data);
            Assert.True(log.IsAvailable, window.AppLog);
            Assert.False(File.Exists(log.Path + ".bad"), $"Round {round}: the log was set aside.\n{window.AppLog}");
            List<PracticeEntry> entries = log.Entries();
            Assert.Equal(round + 1, entries.Count);
            Assert.Equal(entries.Count, entries.Select(e => e.Start).Distinct().Count());
            double kept = entries[^1].Seconds;
            // A play of 70 s must have kept between 8 and 70 s.
            Assert.True(kept <= played[^1] && played[^1] - kept <= 60 + 2, $"Round {round}: played {played[^1]:0.0} s, kept {kept:0.0} s.");
        }
    }
}
