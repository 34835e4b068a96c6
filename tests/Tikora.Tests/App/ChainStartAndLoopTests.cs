/*
 * Checks where an automated chain of tempo segments begins and when it moves on, by playing
 * programs through a headless app and looking at its audio and transport state. Played records the
 * output of one whole run, so two ways of starting can be compared sample by sample. Follow steps
 * the app a frame at a time and logs the segment and repeat shown, so loop tests can see which
 * passes were played. Both go by isPlaying, which falls when the chain runs out.
 */
using static Tikora.Tests.App.ProgramSteps;

namespace Tikora.Tests.App;

public sealed class ChainStartAndLoopTests
{
    private const double Frame = 1.0 / 60;

    // Ramps up and down, metres of 4, 3, 7 and 6, repeats: every change the chain makes comes up.
    private static readonly (byte, byte, int, int, int, int, int)[] s_five =
    [
        (4, 4, 120, 120, 2, 10, 1),
        (3, 4, 100, 140, 2, 11, 2),
        (7, 8, 180, 150, 2, 10, 1),
        (4, 4, 90, 90, 3, 12, 2),
        (6, 8, 200, 220, 2, 10, 1),
    ];

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Started_from_segment_3_of_5_it_plays_exactly_what_the_program_of_segments_3_to_5_plays(bool bars)
    {
        // StartFrom counts from zero, so 2 is the third segment, the same one the slice
        // s_five[2..] begins with.
        float[] fromThird = Played(bars, s_five, app => app.Transport.StartFrom(2));
        float[] cut = Played(bars, s_five[2..], app => app.Transport.ClickStart());

        // Two silent runs would compare equal, so the recording must first prove it holds clicks.
        Assert.True(fromThird.Count(s => s != 0f) > 1000);
        Assert.Equal(cut, fromThird);
    }

    [Fact]
    public void A_start_from_a_segment_is_taken_once_and_the_next_start_plays_from_the_first()
    {
        using var app = new AppHost(seedPrefs: Automated());
        app.UseProgram(s_five);
        app.Transport.StartFrom(3);
        app.Host.RunFor(0.1);
        Assert.Equal(3, app.Transport.AutID);
        Assert.Equal(app.Automate.AutChn[0], app.Automate.tmAutoChains[3].tmMain.Color);
        Assert.Equal("1/2", app.RepeatShown());

        // Playing, a start from elsewhere is no start at all.
        app.Transport.StartFrom(1);
        // Segment 3 stays current because StartFrom is ignored during a run.
        Assert.Equal(3, app.Transport.AutID);
        // ClickStart toggles: the first call stops the run, the second starts a new one, which
        // must not remember the earlier segment 3.
        app.Transport.ClickStart();
        app.Transport.ClickStart();
        app.Host.RunFor(0.1);
        Assert.Equal(0, app.Transport.AutID);
        Assert.True(app.Transport.isPlaying);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Loop_this_segment_repeats_it_until_switched_off_then_the_program_goes_on_as_before(bool bars)
    {
        using var app = new AppHost(seedPrefs: Automated(bars));
        app.Transport.isAutbar = bars;
        // A plays twice, B once, then the chain stops; at 240 BPM a bar of 4/4 is a second.
        app.UseProgram((4, 4, 240, 240, 1, 2, 2), (3, 4, 240, 240, 1, 2, 1));
        app.Transport.ClickStart();
        app.Host.RunFor(0.2);
        app.Transport.SetSegLoop(true);

        var passes = new List<(int, string)>();
        Follow(app, passes, seconds: 16);
        // However long it plays, it stays on A's first pass, well past where it would have moved on.
        Assert.True(app.Transport.isPlaying);
        // The transport was still playing after Follow, so the list holds at least one reading and
        // this check is not empty.
        Assert.All(passes, p => Assert.Equal((0, "1/2"), p));
        Assert.True(app.Transport.TotalTicks >= 1);

        app.Transport.ToogleSegLoop();
        passes.Clear();
        Follow(app, passes, seconds: 20);

        // Distinct folds the per-frame readings into the order they first appeared. A finishes the
        // pass it was held on, then plays its second; B has a single repeat, so its label is
        // empty.
        Assert.Equal([(0, "1/2"), (0, "2/2"), (1, "")], passes.Distinct());
        Assert.False(app.Transport.isPlaying);
        Assert.Equal(1, app.Transport.RunsEnded);
    }

    [Fact]
    public void Looping_the_last_segment_keeps_the_chain_from_stopping_and_the_stop_comes_once_it_is_switched_off()
    {
        using var app = new AppHost(seedPrefs: Automated());
        app.UseProgram((4, 4, 240, 240, 1, 10, 1), (3, 4, 240, 240, 1, 10, 1));
        app.Transport.StartFrom(1);
        app.Transport.SetSegLoop(true);
        // A 3/4 bar at 240 BPM lasts 0.75 s, so six seconds cover eight bars of the last segment.
        app.Host.RunFor(6);
        Assert.True(app.Transport.isPlaying);
        Assert.Equal(1, app.Transport.AutID);

        app.Transport.SetSegLoop(false);
        Assert.True(app.Host.RunUntil(() => !app.Transport.isPlaying, 2));
        Assert.Equal(0, app.Transport.AutID);
    }

    // What a fresh app plays from the frame play is pressed on until the run stops by itself.
    private static float[] Played(bool bars, (byte, byte, int, int, int, int, int)[] program, Action<AppHost> start)
    {
        using var app = new AppHost(seedPrefs: Automated(bars));
        app.Transport.isAutbar = bars;
        app.UseProgram(program);
        // Audio before the start is left out, so both recordings begin at the frame play was
        // pressed.
        int from = app.Host.Audio.Count;
        start(app);
        Assert.True(app.Host.RunUntil(() => !app.Transport.isPlaying, 120));
        app.Host.RunFor(0.5);
        return [.. app.Host.Audio.Skip(from)];
    }

    private static void Follow(AppHost app, List<(int, string)> passes, double seconds)
    {
        double end = app.Host.Now + seconds;
        while (app.Transport.isPlaying && app.Host.Now < end)
        {
            app.Host.RunFor(Frame);
            // The frame just run may have ended the chain, and a stopped transport is back on
            // segment 0, which would log a pass that was never played.
            if (app.Transport.isPlaying)
            {
                passes.Add((app.Transport.AutID, app.RepeatShown()));
            }
        }
    }
}
