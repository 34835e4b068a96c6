using Tikora.Platform.Hosting;
using Tikora.Practice;

namespace Tikora.Tests.App;

public sealed class PracticeRecorderTests
{
    private static readonly DateTimeOffset s_monday = new(2026, 3, 2, 18, 0, 0, TimeSpan.FromHours(2));

    // Long plays, unrecorded and in large blocks: the frames and the tempo are what is followed, not the sound.
    internal static HeadlessOptions LongPlays => new() { BlockFrames = 4096, RecordAudio = false };

    internal static PracticeRecorder Recorder(AppHost app) => app.Parts.Recorder;

    internal static List<PracticeEntry> Entries(AppHost app)
    {
        using PracticeLog log = PracticeLog.Open(app.DataDir);
        return log.Entries();
    }

    internal static void Play(AppHost app, double seconds)
    {
        app.Transport.ClickStart();
        app.Host.RunFor(seconds);
        app.Transport.ClickStart();
        app.Host.RunFor(1.0 / 60);
    }

    [Fact]
    public void Plays_of_3_s_2_min_and_40_min_on_three_days_give_their_entries_minutes_streak_and_tempo_line()
    {
        var clock = new ManualWallClock(s_monday, ManualWallClock.PlusTwo);
        // From-To at 90 → 100 over 2 bars, going on at the target; the later days reach higher.
        using var app = new AppHost(LongPlays, wallClock: clock, seedPrefs: p =>
        {
            p.SetInt("Mt", 1);
            p.SetInt("Fr", 90);
            p.SetInt("To", 100);
            p.SetInt("Bar", 2);
            p.SetInt("Cont", 1);
        });
        Play(app, 3);
        clock.Jump(TimeSpan.FromDays(1));
        Play(app, 120);
        clock.Jump(TimeSpan.FromDays(1));
        app.Transport.To[1] = 112;
        Play(app, 40 * 60);

        List<PracticeEntry> entries = Entries(app);
        Assert.Equal(2, entries.Count);
        Assert.Equal([120.0, 2400.0], entries.ConvertAll(e => Math.Round(e.Seconds, 1)));
        Assert.All(entries, e => Assert.Equal(("fromto", 90, "4/4"), (e.ModeName, e.BpmStart, e.Meter)));
        Assert.Equal([100, 112], entries.ConvertAll(e => e.BpmMax));
        Assert.Equal([100, 112], entries.ConvertAll(e => e.BpmEnd));
        Assert.Equal(TimeSpan.FromHours(2), entries[0].Start.Offset);
        Assert.Equal(new DateTime(2026, 3, 3, 18, 0, 3), entries[0].Start.DateTime.AddTicks(-(entries[0].Start.Ticks % TimeSpan.TicksPerSecond)));

        DateOnly monday = DateOnly.FromDateTime(s_monday.DateTime);
        double[] minutes = Array.ConvertAll(PracticeDays.SecondsPerDay(entries, ManualWallClock.PlusTwo, monday, 3), s => Math.Round(s / 60, 2));
        Assert.Equal([0, 2, 40], minutes);
        Assert.Equal(2, PracticeDays.Streak(entries, ManualWallClock.PlusTwo, monday.AddDays(2)));
        TempoLine line = Assert.Single(TempoLine.All(entries, ManualWallClock.PlusTwo));
        Assert.Equal("From-To", line.Label);
        Assert.Equal([new DayValue(monday.AddDays(1), 100), new DayValue(monday.AddDays(2), 112)], line.Points);
    }

    [Fact]
    public void A_play_over_midnight_counts_on_each_local_day_its_minutes_fall_on()
    {
        var clock = new ManualWallClock(new DateTimeOffset(2026, 3, 2, 23, 50, 0, TimeSpan.FromHours(2)), ManualWallClock.PlusTwo);
        using var app = new AppHost(LongPlays, wallClock: clock);
        Play(app, 20 * 60);

        PracticeEntry entry = Assert.Single(Entries(app));
        DateOnly monday = new(2026, 3, 2);
        // 21:50 to 22:10 in UTC: all on one UTC day, split at the local midnight.
        double[] seconds = PracticeDays.SecondsPerDay([entry], ManualWallClock.PlusTwo, monday, 2);
        Assert.Equal([600.0, 600.0], Array.ConvertAll(seconds, s => Math.Round(s, 1)));
        Assert.Equal(2, PracticeDays.Streak([entry], ManualWallClock.PlusTwo, monday.AddDays(1)));
        Assert.Equal(1, PracticeDays.Streak([entry], ManualWallClock.PlusTwo, monday));
        Assert.Equal(0, PracticeDays.Streak([entry], ManualWallClock.PlusTwo, monday.AddDays(3)));
    }

    [Fact]
    public void A_running_play_is_one_entry_written_at_5_s_and_at_each_minute_and_closed_at_its_stop()
    {
        using var app = new AppHost(LongPlays);
        app.Transport.ClickStart();
        app.Host.RunFor(4.9);
        Assert.Empty(Entries(app));
        app.Host.RunFor(0.2);
        Assert.Equal(5.0, Math.Round(Assert.Single(Entries(app)).Seconds, 1));
        app.Host.RunFor(150 - 5.1);
        PracticeEntry running = Assert.Single(Entries(app));
        Assert.Equal(120.0, Math.Round(running.Seconds, 1));

        app.Transport.From[0] = 140;
        app.Transport.SetBpm(140);
        app.Host.RunFor(10);
        app.Transport.ClickStart();
        app.Host.RunFor(1.0 / 60);
        PracticeEntry done = Assert.Single(Entries(app));
        Assert.Equal((running.Id, 160.0), (done.Id, Math.Round(done.Seconds, 1)));
        Assert.Equal(("standard", 90, 140, 140), (done.ModeName, done.BpmStart, done.BpmEnd, done.BpmMax));
    }
}
