using Tikora.Platform.Hosting;
using static Tikora.Tests.App.ProgramSteps;

namespace Tikora.Tests.App;

public sealed class ChainPlaybackTests
{
    private const double Frame = 1.0 / 60;

    // At 240 BPM a bar of 4/4 lasts a second.
    private static readonly (byte, byte, int, int, int, int, int) s_twoBarsTwice = (4, 4, 240, 240, 2, 10, 2);
    private static readonly (byte, byte, int, int, int, int, int) s_oneBarOf3 = (3, 4, 240, 240, 1, 10, 1);

    // Counted in seconds, two-second segments: a pass ends when its count reaches 3.
    private static readonly (byte, byte, int, int, int, int, int) s_twoSecondsTwice = (4, 4, 240, 240, 2, 2, 2);
    private static readonly (byte, byte, int, int, int, int, int) s_twoSecondsOf3 = (3, 4, 180, 180, 2, 2, 1);

    public static TheoryData<bool, (byte, byte, int, int, int, int, int)[], bool, (int, string)[], bool> Chains() => new()
    {
        // A twice, then B once, then the stop on the first click of B's second bar.
        { true, [s_twoBarsTwice, s_oneBarOf3], false, [(0, "1/2"), (0, "2/2"), (1, "")], true },
        // The big loop starts over at A with the count back at 1/2, and never stops by itself.
        { true, [s_twoBarsTwice, s_oneBarOf3], true, [(0, "1/2"), (0, "2/2"), (1, ""), (0, "1/2"), (0, "2/2"), (1, ""), (0, "1/2")], false },
        { true, [(4, 4, 240, 240, 1, 10, 3)], true, [(0, "1/3"), (0, "2/3"), (0, "3/3"), (0, "1/3"), (0, "2/3")], false },
        { true, [(4, 4, 240, 240, 2, 10, 1)], false, [(0, "")], true },
        // Counting seconds: the same repeats, advances, start-overs and stops.
        { false, [s_twoSecondsTwice, s_twoSecondsOf3], false, [(0, "1/2"), (0, "2/2"), (1, "")], true },
        { false, [s_twoSecondsTwice, s_twoSecondsOf3], true, [(0, "1/2"), (0, "2/2"), (1, ""), (0, "1/2"), (0, "2/2")], false },
        { false, [(4, 4, 240, 240, 2, 2, 3)], true, [(0, "1/3"), (0, "2/3"), (0, "3/3"), (0, "1/3")], false },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void The_chain_repeats_moves_on_starts_over_or_stops_and_lights_what_plays(
        bool bars, (byte, byte, int, int, int, int, int)[] program, bool bigLoop, (int, string)[] expected, bool stops)
    {
        using var app = new AppHost(seedPrefs: Automated(bars));
        // Without a program file the automated mode starts out counting bars.
        app.Transport.isAutbar = bars;
        app.UseProgram(program);
        app.Transport.SetBigLoop(bigLoop);
        app.Transport.ClickStart();
        Assert.True(app.Transport.Tickers.ParItems[3].GameObject.ActiveSelf);

        var states = new List<(int, string)>();
        while (app.Transport.isPlaying && states.Count <= expected.Length && app.Host.Now < 30)
        {
            app.Host.RunFor(Frame);
            (int, string) state = (app.Transport.AutID, app.RepeatShown());
            if (app.Transport.isPlaying && (states.Count == 0 || states[^1] != state))
            {
                states.Add(state);
                // The highlight moves with the segment's first click, which comes within the next frame.
                app.Host.RunFor(Frame);
                Assert.Equal(state.Item1, app.Automate.ProgItems.FindIndex(r => r.IsLit()));
                Assert.Single(app.Automate.ProgItems, r => r.IsLit());
                Assert.Equal(app.Automate.AutChn[0], app.Automate.tmAutoChains[state.Item1].tmMain.Color);
            }
        }

        if (stops)
        {
            Assert.Equal(expected, states);
            Assert.False(app.Transport.isPlaying);
            if (bars)
            {
                // The last pass's clicks and the downbeat after them, which is heard before the stop.
                Assert.Equal((program[^1].Item1 * program[^1].Item5) + 1, app.Transport.TotalTicks);
            }
            Assert.DoesNotContain(app.Automate.ProgItems, r => r.IsLit());
            Assert.False(app.Transport.Tickers.ParItems[3].GameObject.ActiveSelf);
            Assert.Equal(program[0].Item7 > 1 ? "1/" + program[0].Item7 : "", app.RepeatShown());
        }
        else
        {
            Assert.Equal(expected, states.Take(expected.Length));
            Assert.True(app.Transport.isPlaying);
        }
    }

    [Fact]
    public void Counting_seconds_a_ten_second_segment_ends_at_eleven_and_the_next_first_beat_is_silent()
    {
        string program = "[" + Segment(4, 4, 120, 120, 2, 10, 1) + "," + Segment(3, 4, 90, 90, 2, 10, 1) + "]";
        using var app = new AppHost(seedPrefs: Automated(bars: false), seedData: ProgramFile(program));
        app.Transport.ClickStart();

        int lastSecond = int.MinValue;
        long change = 0;
        while (app.Transport.AutID == 0)
        {
            lastSecond = app.Transport.TotalPassedSec;
            // The audio clock as the next frame sees it: the frame runs before the blocks of its own instant.
            change = app.Host.Audio.Count / app.Channels;
            app.Host.RunFor(Frame);
            Assert.True(app.Host.Now < 13);
        }
        Assert.Equal(11, lastSecond);
        // The new segment shows at once, before its first heard beat.
        Assert.Equal("90<size=40%>\nBPM", app.Transport.Tickers.CurBpm.Text);

        app.Host.RunFor(1);
        long firstHeard = app.ClickOnsets().First(f => f >= change);
        // The restarted grid clicks at once, silently; the next click, a beat later, is the first one heard.
        Assert.Equal(change + 32000 + 1, firstHeard);
        Assert.True(app.Transport.TotalTicks >= 2);
    }

    [Fact]
    public void A_stop_in_the_third_segment_rewinds_to_the_first_and_the_next_start_plays_it_from_its_first_pass()
    {
        using var app = new AppHost(seedPrefs: Automated());
        app.UseProgram((2, 4, 240, 240, 2, 10, 2), (3, 4, 240, 240, 2, 10, 1), (5, 8, 240, 240, 2, 10, 1));
        app.Transport.ClickStart();
        Assert.True(app.Host.RunUntil(() => app.Transport.AutID == 2 && app.Transport.TotalTicks >= 3, 20));

        app.Transport.ClickStart();
        Assert.Equal((0, 0, 0), (app.Transport.AutID, app.Transport.CurLoop, app.Transport.McurLoop));
        Assert.Equal(2, app.Transport.Res1[2]);
        Assert.Equal("1/2", app.RepeatShown());
        Assert.Equal(2, app.Transport.Tickers.tkBeats.Count);
        Assert.DoesNotContain(app.Automate.ProgItems, r => r.IsLit());
        Assert.Equal(app.Automate.AutChn[0], app.Automate.tmAutoChains[0].tmMain.Color);
        Assert.Equal(app.Automate.AutChn[1], app.Automate.tmAutoChains[2].tmMain.Color);

        app.Transport.ClickStart();
        app.Host.RunFor(0.3);
        Assert.Equal((0, 0), (app.Transport.AutID, app.Transport.CurLoop));
        Assert.Equal(2, app.Transport.Res1[2]);
        Assert.True(app.Automate.ProgItems[0].IsLit());
    }

    [Fact]
    public void The_big_loop_switched_on_during_the_last_pass_starts_the_chain_over()
    {
        using var app = new AppHost(seedPrefs: Automated());
        app.UseProgram((4, 4, 240, 240, 1, 10, 1), (4, 4, 240, 240, 1, 10, 2));
        app.PastStartup();
        app.Transport.ClickStart();
        Assert.True(app.Host.RunUntil(() => app.Transport.AutID == 1 && app.Transport.CurLoop == 1, 10));

        app.Tap("BigLoopButton");
        Assert.True(app.Transport.isBigLoop);
        Assert.Equal(app.Menu.MyColors[3], app.Menu.tkButs[1].Color);

        Assert.True(app.Host.RunUntil(() => app.Transport.AutID == 0 || !app.Transport.isPlaying, 5));
        Assert.True(app.Transport.isPlaying);
        Assert.Equal("", app.RepeatShown());
    }

    [Fact]
    public void With_two_clicks_between_frames_each_segment_ends_on_its_bar_count_and_the_next_row_lights()
    {
        using var app = new AppHost(seedPrefs: Automated());
        // 330 BPM in 64ths: 88 clicks a second, so frames often see the count move by two.
        app.UseProgram((2, 64, 330, 330, 2, 10, 1), (3, 64, 330, 330, 2, 10, 1));
        app.Transport.ClickStart();

        int most = 0;
        while (app.Transport.AutID == 0 && app.Host.Now < 5)
        {
            most = Math.Max(most, app.Transport.TotalTicks);
            app.Host.RunFor(Frame);
        }
        Assert.Equal(1, app.Transport.AutID);
        // Four counted clicks; the fifth, the downbeat of bar three, is already the next segment's first beat.
        Assert.InRange(most, 3, 4);
        Assert.Equal(3, app.Transport.Res1[2]);

        app.Host.RunFor(Frame);
        Assert.True(app.Transport.TotalTicks >= 1);
        Assert.True(app.Automate.ProgItems[1].IsLit());
        Assert.False(app.Automate.ProgItems[0].IsLit());

        Assert.True(app.Host.RunUntil(() => !app.Transport.isPlaying, 2));
        // Six clicks of the second segment and the downbeat that ends it, give or take the clicks of one frame.
        Assert.InRange(app.Transport.TotalTicks, 7, 8);
    }

    [Fact]
    public void A_row_changed_while_the_segment_before_it_plays_is_what_plays_when_its_turn_comes()
    {
        using var app = new AppHost(seedPrefs: Automated());
        app.UseProgram((4, 4, 240, 240, 2, 10, 1), (3, 4, 240, 240, 2, 10, 1));
        app.Transport.ClickStart();
        app.Host.RunFor(0.5);
        // The second segment was armed at 240 as the first began; it plays at what the row says now.
        app.Automate.ProgItems[1].From = 200;
        app.Automate.ProgItems[1].To = 200;
        Assert.True(app.Host.RunUntil(() => app.Transport.AutID == 1, 5));
        app.Host.RunFor(1.5);

        Assert.Equal(200, app.Synth.bpm);
        List<long> onsets = app.ClickOnsets();
        Assert.Equal(48000 * 60 / 200, onsets[^1] - onsets[^2]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_playing_frame_inside_a_segment_allocates_nothing_on_the_play_page_or_in_the_editor(bool editor)
    {
        using var app = new AppHost(new HeadlessOptions { RecordAudio = false }, seedPrefs: Automated());
        // Eight bars of 4/4 at 240: a pass lasts 8 s; the first pass makes every text the second one shows.
        app.UseProgram((4, 4, 240, 240, 8, 10, 3));
        app.PastStartup();
        if (editor)
        {
            app.Tap("EditProgram");
        }
        app.Transport.ClickStart();
        app.Host.RunFor(9);
        Assert.Equal(1, app.Transport.CurLoop);

        long before = GC.GetAllocatedBytesForCurrentThread();
        app.Host.RunFor(5);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1, app.Transport.CurLoop);
        Assert.True(app.Transport.isPlaying);
    }
}
