using Tikora.Metronome;
using Tikora.Platform;
using Tikora.Platform.Audio;
using Tikora.Platform.Services;

namespace Tikora.Tests.App;

public sealed class PictureOffsetTests
{
    private const int Rate = 48000;
    private const double Frame = 1.0 / 60;

    // A due instant this close to a frame's may fall either side of it in the clocks' rounding.
    private const double Hair = 1e-6;

    private static Action<PreferenceStore> Standard(int? offsetMs) => prefs =>
    {
        prefs.SetInt("Sbpm", 97);
        prefs.SetInt("Res2S", 4);
        prefs.SetInt("Vis", 1);
        if (offsetMs is int ms)
        {
            prefs.SetInt(PictureOffset.PreferenceKey, ms);
        }
    };

    private static Action<PreferenceStore> CountIn(int? offsetMs) => prefs =>
    {
        prefs.SetInt("Mt", 1);
        prefs.SetInt("Fr", 97);
        prefs.SetInt("To", 97);
        prefs.SetInt("Res1F", 3);
        prefs.SetInt("Pre", 1);
        if (offsetMs is int ms)
        {
            prefs.SetInt(PictureOffset.PreferenceKey, ms);
        }
    };

    [Theory]
    [InlineData(40)]
    [InlineData(250)]
    [InlineData(-100)]
    [InlineData(-250)]
    public void The_lit_cell_and_the_flash_follow_each_click_by_the_offset_to_the_frame_and_the_sound_stays_as_it_was(int offsetMs)
    {
        Run plain = Play(Standard(null), 5.5);
        Run run = Play(Standard(offsetMs), 5.5);

        Assert.Equal(plain.Audio, run.Audio);
        Assert.True(run.Clicks.Count >= 9);
        double offset = offsetMs / 1000.0;
        int checkedFrames = 0;
        for (int n = 0; n < run.Frames.Count; n++)
        {
            Seen f = run.Frames[n];
            if (NearDue(run.Clicks, offset, f.Time) || PastHeard(run, offset, f.Time))
            {
                continue;
            }
            int beat = LatestDue(run.Clicks, offset, f.Time);
            Assert.True(beat % 4 == f.Lit || (beat < 0 && f.Lit < 0), $"At {f.Time:0.0000} s cell {f.Lit} is lit; click {beat} is due, so cell {beat % 4}.");
            bool bar = beat >= 0 && beat % 4 == 0 && n > 0 && LatestDue(run.Clicks, offset, run.Frames[n - 1].Time) != beat;
            if (bar && run.Frames[n - 1].Time >= run.StartedAt)
            {
                Assert.False(run.Frames[n - 1].Flash, $"The flash is on at {run.Frames[n - 1].Time:0.0000} s, a frame before its bar.");
                Assert.True(f.Flash, $"No flash at {f.Time:0.0000} s, the first frame of bar {(beat / 4) + 1}.");
            }
            checkedFrames++;
        }
        Assert.True(checkedFrames > 200);
    }

    [Theory]
    [InlineData(120)]
    [InlineData(-120)]
    public void The_count_in_numbers_move_by_the_offset_and_the_run_keeps_the_sound_s_time(int offsetMs)
    {
        Run plain = Play(CountIn(null), 3.5);
        Run run = Play(CountIn(offsetMs), 3.5);

        Assert.Equal(plain.Audio, run.Audio);
        double offset = offsetMs / 1000.0;
        for (int n = 0; n < run.Frames.Count; n++)
        {
            Seen f = run.Frames[n];
            if (NearDue(run.Clicks, offset, f.Time) || PastHeard(run, offset, f.Time))
            {
                continue;
            }
            // Three count-in clicks show 3, 2, 1; the fourth is the run's first beat.
            int click = LatestDue(run.Clicks, offset, f.Time);
            string expected = click >= 3 ? "" : (3 - Math.Max(click, 0)).ToString(System.Globalization.CultureInfo.InvariantCulture);
            Assert.True(expected == f.CountIn, $"At {f.Time:0.0000} s the count-in shows \"{f.CountIn}\"; click {click} is due, so \"{expected}\".");
        }
    }

    [Fact]
    public void Unset_the_offset_is_the_output_latency_and_a_stored_value_held_in_range_wins()
    {
        using var app = new AppHost();
        PictureOffset offset = app.Transport.Offset;
        Assert.Equal(0, offset.Milliseconds);
        app.Services.OutputLatency = new Latency(0.0374);
        Assert.Equal(37, offset.Milliseconds);
        Assert.False(offset.IsSet);

        Assert.Equal(250, offset.Set(400));
        Assert.Equal(250, app.Services.Prefs.GetInt(PictureOffset.PreferenceKey));
        Assert.Equal(-250, offset.Set(-999));
        offset.Set(-12);
        Assert.Equal(-12, offset.Milliseconds);
        offset.Clear();
        Assert.Equal(37, offset.Milliseconds);
        Assert.False(app.Services.Prefs.HasKey(PictureOffset.PreferenceKey));

        // Text where a number belongs reads as unset.
        using var odd = new AppHost(seedPrefs: prefs => prefs.SetString(PictureOffset.PreferenceKey, "late"));
        odd.Services.OutputLatency = new Latency(0.02);
        Assert.Equal(20, odd.Transport.Offset.Milliseconds);
    }

    private static bool NearDue(List<long> clicks, double offset, double time)
    {
        for (int i = 0; i < clicks.Count; i++)
        {
            if (Math.Abs((clicks[i] / (double)Rate) + offset - time) < Hair)
            {
                return true;
            }
        }
        return false;
    }

    // Ahead of the sound, the picture may show a click the recording has not reached yet.
    private static bool PastHeard(Run run, double offset, double time) => time - offset > run.AudioSeconds - 0.7;

    // The last click whose time plus the offset has come by this frame; -1 before the first.
    private static int LatestDue(List<long> clicks, double offset, double time)
    {
        int due = -1;
        for (int i = 0; i < clicks.Count; i++)
        {
            if ((clicks[i] / (double)Rate) + offset <= time)
            {
                due = i;
            }
        }
        return due;
    }

    private static Run Play(Action<PreferenceStore> seed, double seconds)
    {
        using var app = new AppHost(seedPrefs: seed);
        // Past the beat row's first build.
        app.Host.RunFor(1.3);
        Metronome.Tikora tk = app.Transport;
        Color32 rest = app.Menu.MyColors[0];
        double started = app.Host.Now;
        tk.ClickStart();
        var frames = new List<Seen>();
        while (app.Host.Now < started + seconds)
        {
            double at = app.Host.Now;
            app.Host.RunFor(Frame);
            string countIn = tk.tmPreCount.GameObject.ActiveSelf ? tk.tmPreCount.Text : "";
            frames.Add(new Seen(at, LitCell(tk.Tickers), tk.TkFlash.Color != rest, countIn));
        }
        // A click's frame is the one before its first sound.
        List<long> clicks = app.ClickOnsets().ConvertAll(onset => onset - 1);
        return new Run(frames, [.. app.Host.Audio], clicks, started);
    }

    private static int LitCell(VisualTicker tickers)
    {
        for (int i = 0; i < tickers.tkBeats.Count; i++)
        {
            if (tickers.tkBeats[i].Color != tickers.myCol[1])
            {
                return i;
            }
        }
        return -1;
    }

    private readonly record struct Seen(double Time, int Lit, bool Flash, string CountIn);

    private sealed record Run(List<Seen> Frames, float[] Audio, List<long> Clicks, double StartedAt)
    {
        public double AudioSeconds => Audio.Length / 2.0 / Rate;
    }

    private sealed record Latency(double OutputLatencySeconds) : IOutputLatency;
}
