using Tikora.Metronome;
using Tikora.Platform;
using Tikora.Platform.Drawing;
using Tikora.Platform.Services;

namespace Tikora.Tests.App;

public sealed class BeatDisplayTests
{
    private const double Frame = 1.0 / 60;

    private static Action<PreferenceStore> Standard(int bpm, int note, bool flash = false) => prefs =>
    {
        prefs.SetInt("Sbpm", bpm);
        prefs.SetInt("Res2S", note);
        prefs.SetInt("Vis", flash ? 1 : 0);
    };

    [Fact]
    public void The_marker_sweeps_left_to_right_on_the_first_beat_and_back_on_the_next_one_beat_long()
    {
        using var app = new AppHost(seedPrefs: Standard(120, 4));
        VisualTicker tickers = app.Transport.Tickers;
        float end = tickers.DimRange * 0.5f;
        app.Transport.ClickStart();

        var late = new List<float>();
        for (int beat = 1; beat <= 4; beat++)
        {
            Assert.True(app.Host.RunUntil(() => app.Transport.Counter == beat, 1));
            // 0.45 s into a 0.5 s sweep: nine tenths of the way across.
            app.Host.RunFor(0.45);
            late.Add(tickers.tkTicker.Transform.LocalPosition.X / end);
        }
        Assert.All(late.Where((_, i) => i % 2 == 0), x => Assert.InRange(x, 0.7f, 0.9f));
        Assert.All(late.Where((_, i) => i % 2 == 1), x => Assert.InRange(x, -0.9f, -0.7f));
    }

    [Theory]
    // A beat of 60 ÷ (tempo × note ÷ 4) seconds: above 0.1 s the marker sweeps, at 0.1 s or less it jumps.
    [InlineData(120, 4, false)]
    [InlineData(140, 16, false)]
    [InlineData(150, 16, true)]
    [InlineData(200, 16, true)]
    public void The_marker_sweeps_beats_longer_than_a_tenth_and_jumps_to_the_far_end_on_shorter_ones(int bpm, int note, bool jumps)
    {
        using var app = new AppHost(seedPrefs: Standard(bpm, note));
        VisualTicker tickers = app.Transport.Tickers;
        float end = tickers.DimRange * 0.5f;
        app.Transport.ClickStart();

        int beats = 0;
        int last = 0;
        while (beats < 6)
        {
            app.Host.RunFor(Frame);
            int tick = tickers.TmpTick;
            if (tick == last)
            {
                continue;
            }
            last = tick;
            beats++;
            // On the frame that takes up a new beat: a sweep has only just left its start, a jump is already across.
            float x = tickers.tkTicker.Transform.LocalPosition.X / end;
            float far = tickers.y ? 1f : -1f;
            if (jumps)
            {
                Assert.Equal(far, x);
            }
            else
            {
                Assert.InRange(x * far, -1f, -0.5f);
            }
        }
    }

    [Theory]
    [InlineData(90, 120, 104.5f, 104)]
    [InlineData(90, 120, 105.5f, 106)]
    [InlineData(90, 120, 105.4f, 105)]
    [InlineData(90, 120, 131.2f, 120)]
    [InlineData(120, 90, 80f, 90)]
    [InlineData(120, 90, 100.5f, 100)]
    public void The_tempo_shown_is_the_nearest_whole_number_halves_to_even_within_the_ramp(int from, int to, float current, int shown)
    {
        using var app = new AppHost();
        app.Host.RunFor(1.3);
        Metronome.Tikora tk = app.Transport;
        tk.Mt = 1;
        tk.From[1] = from;
        tk.To[1] = to;
        // The time ramp's step of 1 BPM a second, this far from the end tempo, has reached the tempo to show.
        tk.MinuteCarpan = 1f;
        tk.CalculateTimeBpm(from < to ? to - current : current - to);
        Assert.Equal(current, tk.CurBpm);
        tk.Tickers.PlayBeats(2);
        Assert.Equal(shown + "<size=40%>\nBPM", tk.Tickers.CurBpm.Text);
    }

    [Theory]
    // 120 BPM in quarters: a flash of 0.125 s that fades; 200 BPM in eighths (0.0375 s): a hard flash on beat 1 only.
    [InlineData(120, 4, true, 2)]
    [InlineData(200, 8, true, 1)]
    [InlineData(120, 4, false, 0)]
    public void The_first_beat_flashes_while_the_switch_is_on(int bpm, int note, bool flash, int firstBeatColour)
    {
        using var app = new AppHost(seedPrefs: Standard(bpm, note, flash));
        SpriteRenderer surface = app.Transport.TkFlash;
        Color32[] colours = app.Menu.MyColors;
        app.Transport.ClickStart();

        Assert.True(app.Host.RunUntil(() => app.Transport.Counter == 1, 1));
        app.Host.RunFor(Frame);
        if (firstBeatColour == 2)
        {
            // Fading from the flash colour towards the resting one; back at rest well within the beat.
            Assert.NotEqual(colours[0], surface.Color);
            app.Host.RunFor(0.3);
            Assert.Equal(1, app.Transport.Counter);
        }
        Assert.Equal(colours[firstBeatColour == 2 ? 0 : firstBeatColour], surface.Color);

        Assert.True(app.Host.RunUntil(() => app.Transport.Counter == 2, 1));
        app.Host.RunFor(Frame);
        Assert.Equal(colours[0], surface.Color);
    }
}
