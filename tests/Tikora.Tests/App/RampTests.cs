using Tikora.Platform.Drawing;
using Tikora.Platform.Services;

namespace Tikora.Tests.App;

public sealed class RampTests
{
    private static Action<PreferenceStore> FromTo(int from, int to, int? bars = null, int? seconds = null, int beats = 4, bool precount = false, bool keepOn = false) => prefs =>
    {
        prefs.SetInt("Mt", 1);
        prefs.SetInt("Fr", from);
        prefs.SetInt("To", to);
        prefs.SetInt("Res1F", beats);
        prefs.SetInt("isFbr", seconds is null ? 1 : 0);
        if (bars is int b)
        {
            prefs.SetInt("Bar", b);
        }
        if (seconds is int s)
        {
            prefs.SetInt("Min", s);
        }
        prefs.SetInt("Pre", precount ? 1 : 0);
        prefs.SetInt("Cont", keepOn ? 1 : 0);
    };

    /// <summary>The synthesizer's tempo after each counted click, read on the audio thread as the click is counted.</summary>
    private static List<double> TempoPerClick(AppHost app, double seconds)
    {
        var tempos = new List<double>();
        int seen = app.Transport.TotalTicks;
        double end = app.Host.Now + seconds;
        while (app.Host.Now < end && app.Transport.isPlaying)
        {
            // One block at a time: at most one click falls in a block at these tempos.
            app.Host.RunFor(512.0 / 48000);
            if (app.Transport.TotalTicks != seen)
            {
                seen = app.Transport.TotalTicks;
                tempos.Add(app.Synth.bpm);
            }
        }
        return tempos;
    }

    [Fact]
    public void A_rising_ramp_over_bars_steps_every_click_from_start_to_end()
    {
        using var app = new AppHost(seedPrefs: FromTo(90, 120, bars: 8));
        app.Transport.ClickStart();
        Assert.Equal(30f / 31f, app.Transport.BarCarpan);
        List<double> tempos = TempoPerClick(app, 20);

        Assert.Equal(90, tempos[0], 3);
        Assert.Equal(105.48, tempos[16], 2);
        Assert.Equal(120, tempos[31], 3);
        Assert.True(tempos.Count >= 32);
    }

    [Theory]
    [InlineData(90, 120)]
    [InlineData(120, 90)]
    [InlineData(100, 100)]
    public void A_falling_ramp_mirrors_a_rising_one_and_an_even_one_stays_put(int from, int to)
    {
        using var app = new AppHost(seedPrefs: FromTo(from, to, bars: 2, beats: 2, keepOn: true));
        app.Transport.ClickStart();
        List<double> tempos = TempoPerClick(app, 6);

        float step = Math.Abs(to - from) / 3f;
        for (int n = 0; n < 4; n++)
        {
            Assert.Equal(from + (Math.Sign(to - from) * n * step), tempos[n], 3);
        }
        // Past the end the clamp holds the target exactly.
        Assert.All(tempos.Skip(4), t => Assert.Equal(to, t));
    }

    [Fact]
    public void A_ramp_over_seconds_moves_once_a_second_and_reaches_the_middle_at_half_time()
    {
        using var app = new AppHost(seedPrefs: FromTo(120, 90, seconds: 120));
        app.Transport.ClickStart();
        app.Host.RunFor(0.15);
        Assert.Equal(120, app.Synth.bpm);
        Assert.Equal(0.25f, app.Transport.MinuteCarpan);
        app.Host.RunFor(60);
        Assert.Equal(60, app.Transport.TotalPassedSec);
        Assert.Equal(105, app.Synth.bpm, 3);
    }

    [Fact]
    public void Two_bars_count_eight_clicks_and_stop_on_the_frame_after_the_ninth()
    {
        using var app = new AppHost(seedPrefs: FromTo(120, 120, bars: 2));
        app.Transport.ClickStart();
        Assert.True(app.Host.RunUntil(() => app.Transport.TotalTicks == 9, 10));
        Assert.True(app.Transport.isPlaying);
        app.Host.RunFor(1.0 / 60);
        Assert.False(app.Transport.isPlaying);
        Assert.Equal(9, app.Transport.TotalTicks);
    }

    [Fact]
    public void Ten_seconds_show_one_of_ten_after_a_tenth_and_stop_at_about_eleven_point_one()
    {
        using var app = new AppHost(seedPrefs: FromTo(100, 100, seconds: 10));
        app.Transport.ClickStart();
        app.Host.RunFor(0.11);
        Assert.Equal("0:01/0:10<size=50%>\nTime", app.Transport.Tickers.BrMn.Text);
        double started = app.Host.Now - 0.11;
        Assert.True(app.Host.RunUntil(() => !app.Transport.isPlaying, 20));
        Assert.InRange(app.Host.Now - started, 11.09, 11.13);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_continue_on_target_a_run_goes_on_at_the_end_tempo_past_its_length_with_the_line_full(bool bars)
    {
        using var app = new AppHost(seedPrefs: bars ? FromTo(90, 120, bars: 2, keepOn: true) : FromTo(90, 120, seconds: 10, keepOn: true));
        app.Transport.ClickStart();
        // Two bars at 90 to 120 last about 4.5 s; ten seconds end at 11.1 s: well past either.
        app.Host.RunFor(bars ? 8 : 14);

        Assert.True(app.Transport.isPlaying);
        Assert.Equal(120, app.Synth.bpm);
        Assert.True(bars ? app.Transport.PassedBars >= 4 : app.Transport.TotalPassedSec >= 13);
        SpriteRenderer line = app.Transport.Tickers.tkTotalUst;
        Assert.Equal(app.Transport.Tickers.tkTotalFon.Width, line.Width);
    }

    [Fact]
    public void With_a_count_in_the_first_step_falls_on_beat_two_and_the_target_on_the_last_downbeat()
    {
        using var app = new AppHost(seedPrefs: FromTo(90, 120, bars: 2, beats: 3, precount: true));
        app.Transport.ClickStart();
        Assert.True(app.Transport.isPre);
        Assert.True(app.Host.RunUntil(() => !app.Transport.isPre, 10));
        // The click that ended the count-in is beat 1 and is not counted.
        Assert.Equal(0, app.Transport.TotalTicks);
        Assert.Equal(1, app.Transport.Counter);
        List<double> tempos = TempoPerClick(app, 20);
        Assert.Equal(90, tempos[0], 3);
        Assert.Equal(120, tempos[^1], 3);
        Assert.Equal(6, tempos.Count);
        Assert.False(app.Transport.isPlaying);
    }

    [Theory]
    // One click, and none at all: no step to take, so every click is at the start tempo.
    [InlineData(1, 1, null, new[] { 90.0, 90.0 })]
    [InlineData(0, 8, null, new[] { 90.0, 90.0, 90.0, 90.0, 90.0, 90.0, 90.0, 90.0 })]
    // No seconds: the ramp is over at once, at its end tempo from the first second on, and stops after it.
    [InlineData(4, 2, 0, new[] { 90.0, 120.0 })]
    public void A_ramp_with_no_step_plays_its_start_tempo_over_bars_and_its_end_tempo_over_no_seconds(int beats, int bars, int? seconds, double[] expected)
    {
        // Lengths the counters never offer, set on the transport as a damaged store or a caller might.
        using var app = new AppHost(seedPrefs: FromTo(90, 120, seconds: seconds is null ? null : 10));
        Metronome.Tikora tk = app.Transport;
        tk.Res1[1] = beats;
        tk.Bars[1] = bars;
        tk.Minutes[1] = seconds ?? 10;
        tk.ClickStart();
        Assert.Equal(0f, seconds is null ? tk.BarCarpan : tk.MinuteCarpan);

        List<double> tempos = TempoPerClick(app, 10);
        Assert.Equal(expected, tempos.Select(t => Math.Round(t, 3)));
        Assert.False(tk.isPlaying);
    }

    [Fact]
    public void The_rendered_ramp_has_the_spacing_each_click_tempo_implies()
    {
        using var app = new AppHost(seedPrefs: FromTo(90, 150, bars: 4));
        long start = app.Host.Scene.Audio.FramesDelivered;
        app.Transport.ClickStart();
        app.Host.RunUntil(() => !app.Transport.isPlaying, 20);
        List<long> onsets = app.ClickOnsets();

        // Click n sets the tempo From + (n − 1) × step; the synthesizer reads it at the next block, so it sets
        // the gap after click n + 1.
        int clicks = 4 * 4;
        float step = 60f / (clicks - 1);
        double expected = start;
        Assert.Equal(clicks + 1, onsets.Count);
        for (int n = 1; n <= clicks; n++)
        {
            Assert.InRange(onsets[n - 1], (long)expected, (long)expected + 2);
            double tempo = n == 1 ? 90 : 90 + ((n - 2) * step);
            expected += 48000 * 60 / Math.Min(150, tempo);
        }
    }
}
