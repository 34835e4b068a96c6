using Tikora.Metronome;
using Tikora.Platform;
using Tikora.Platform.Drawing;
using Tikora.Platform.Services;

namespace Tikora.Tests.App;

/// <summary>Beat levels, subdivisions and the gap trainer as the running app plays and shows them.</summary>
public sealed class BeatLevelPlaybackTests
{
    private static Action<PreferenceStore> FromTo(int from, int to, int bars, bool precount) => prefs =>
    {
        prefs.SetInt("Mt", 1);
        prefs.SetInt("Fr", from);
        prefs.SetInt("To", to);
        prefs.SetInt("Res1F", 4);
        prefs.SetInt("Res2F", 4);
        prefs.SetInt("isFbr", 1);
        prefs.SetInt("Bar", bars);
        prefs.SetInt("Pre", precount ? 1 : 0);
    };

    [Fact]
    public void Clicks_between_the_beats_divide_each_beat_of_a_bar_ramp_by_its_own_gap()
    {
        using var app = new AppHost(seedPrefs: FromTo(60, 180, 4, precount: false));
        app.Transport.SetSubdivision(1, 4);
        app.Transport.ClickStart();
        app.Host.RunUntil(() => !app.Transport.isPlaying, 30);

        List<long> onsets = app.ClickOnsets();
        // Four bars of four beats, each in four, and the downbeat the run ends on.
        Assert.Equal(65, onsets.Count);
        long firstGap = onsets[4] - onsets[0];
        long lastGap = onsets[60] - onsets[56];
        Assert.True(firstGap > lastGap * 2, $"the ramp should shorten the beat: {firstGap} then {lastGap}");
        for (int beat = 0; beat + 4 < onsets.Count; beat += 4)
        {
            double gap = onsets[beat + 4] - onsets[beat];
            for (int k = 1; k < 4; k++)
            {
                // The beat's frames are whole, its gap is not: a quarter of a frame per click of rounding at most.
                Assert.InRange(onsets[beat + k] - onsets[beat] - (k * gap / 4), -1.25, 1.25);
            }
        }
        // Only beats are counted.
        Assert.Equal(17, app.Transport.TotalTicks);
    }

    [Fact]
    public void Each_click_between_the_beats_lies_on_the_frame_rounded_from_its_beats_frame()
    {
        // At 329 BPM a beat is 8,753.8 frames: a third of it is 2,917.93, two thirds 5,835.87, both rounded up.
        using var app = new AppHost(seedPrefs: prefs => prefs.SetInt("Sbpm", 329));
        app.Transport.SetSubdivision(0, 3);
        app.Transport.ClickStart();
        app.Host.RunFor(3);

        List<long> onsets = app.ClickOnsets();
        double gap = 48000 * 60.0 / 329;
        Assert.True(onsets.Count >= 15, string.Join(", ", onsets));
        for (int beat = 0; beat + 2 < onsets.Count; beat += 3)
        {
            Assert.Equal((long)Math.Round(gap / 3), onsets[beat + 1] - onsets[beat]);
            Assert.Equal((long)Math.Round(2 * gap / 3), onsets[beat + 2] - onsets[beat]);
        }
    }

    [Fact]
    public void The_bars_of_the_gap_trainer_are_counted_from_the_first_after_a_count_in()
    {
        using var app = new AppHost(seedPrefs: FromTo(120, 120, 4, precount: true));
        app.Transport.SetGapTrainer(new GapTrainer(1, 1, 0, false, 0));
        long start = app.Host.Scene.Audio.FramesDelivered;
        app.Transport.ClickStart();
        // The beat the transport counts at every click after the count-in, looked at block by block.
        var counted = new List<int>();
        int last = 0;
        while (counted.Count < 16 && app.Host.RunUntil(() => app.Transport.Counter != last, 3))
        {
            last = app.Transport.Counter;
            if (!app.Transport.isPre)
            {
                counted.Add(last);
            }
        }
        app.Host.RunUntil(() => !app.Transport.isPlaying, 5);

        // The count-in's bar, then the first bar played, the second silent, the third played, the fourth silent, and
        // the downbeat the run ends on, a fifth bar's, played.
        var heard = new List<long>();
        foreach (int bar in new[] { 0, 1, 3 })
        {
            for (int beat = 0; beat < 4; beat++)
            {
                heard.Add(start + (bar * 96000) + (beat * 24000) + 1);
            }
        }
        heard.Add(start + (5 * 96000) + 1);
        Assert.Equal(heard, app.ClickOnsets());
        // The silent bars are counted beat by beat as if heard.
        Assert.Equal([1, 2, 3, 4, 1, 2, 3, 4, 1, 2, 3, 4, 1, 2, 3, 4], counted);
    }

    [Fact]
    public void A_silent_beat_sounds_nothing_yet_is_counted_and_lit()
    {
        using var app = new AppHost(seedPrefs: prefs =>
        {
            prefs.SetInt("Sbpm", 120);
            prefs.SetInt("Res1S", 4);
        });
        Assert.True(BeatPattern.TryParseDigits("3202", out BeatPattern pattern));
        app.Transport.SetBeatPattern(0, pattern);
        long start = app.Host.Scene.Audio.FramesDelivered;
        app.Transport.ClickStart();
        // The row is built again as play starts: look the cell up each time.
        SpriteRenderer Third() => app.Transport.Tickers.tkBeats[2];

        Assert.True(app.Host.RunUntil(() => app.Transport.Counter == 2, 2));
        app.Host.RunFor(0.1);
        Color32 before = Third().Color;
        Assert.True(app.Host.RunUntil(() => app.Transport.Counter == 3, 2));
        app.Host.RunFor(0.1);
        Color32 lit = Third().Color;
        Assert.True(app.Host.RunUntil(() => app.Transport.Counter == 4, 2));
        app.Host.RunFor(0.1);

        Assert.NotEqual(before, lit);
        Assert.NotEqual(lit, Third().Color);
        Assert.Equal([start + 1, start + 24001, start + 72001], app.ClickOnsets());
    }
}
