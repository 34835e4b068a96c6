using Tikora.Metronome;
using Tikora.Navigation;
using Tikora.Platform;

namespace Tikora.Tests.App;

public sealed class TransportTests
{
    [Fact]
    public void The_display_beat_runs_round_the_bar_and_the_counts_run_on_across_starts()
    {
        using var app = new AppHost(seedPrefs: prefs => prefs.SetInt("Sbpm", 120));
        app.Transport.ClickStart();
        var beats = new List<int>();
        int last = -1;
        for (int frame = 0; frame < 60 * 3; frame++)
        {
            app.Host.RunFor(1.0 / 60);
            if (app.Transport.Counter != last)
            {
                last = app.Transport.Counter;
                beats.Add(last);
            }
        }
        Assert.Equal([1, 2, 3, 4, 1, 2], beats);
        int ticks = app.Transport.TotalTicks;

        app.Transport.ClickStart();
        Assert.Equal(0, app.Transport.Counter);
        app.Transport.ClickStart();
        app.Host.RunFor(0.1);
        // The standard mode keeps its click and bar counts from run to run.
        Assert.Equal(ticks + 1, app.Transport.TotalTicks);
        Assert.Equal(1, app.Transport.Counter);
    }

    [Fact]
    public void Every_stop_counts_even_when_idle()
    {
        using var app = new AppHost();
        app.Transport.StopMetronome();
        app.Transport.ClickStart();
        app.Host.RunFor(0.2);
        app.Transport.ClickStart();
        Assert.Equal(2, app.Transport.StopCount);
        Assert.False(app.Synth.running);
    }

    [Fact]
    public void A_precount_never_runs_in_the_standard_mode()
    {
        using var app = new AppHost(seedPrefs: prefs => prefs.SetInt("Pre", 1));
        Assert.True(app.Settings.Toogles[2].isOn);
        app.Transport.ClickStart();
        Assert.False(app.Transport.isPre);
        app.Host.RunFor(0.1);
        Assert.Equal(1, app.Transport.Counter);
    }

    // The program editor's play button starts the run at once: the count-in belongs to the play page.
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_count_in_plays_only_when_the_run_starts_from_the_play_page(bool fromTheEditor, bool countsIn)
    {
        using var app = new AppHost(seedPrefs: prefs =>
        {
            prefs.SetInt("Mt", 2);
            prefs.SetInt("Pre", 1);
        });
        app.PastStartup();
        if (fromTheEditor)
        {
            app.Menu.OpenAutomateEdit();
        }
        Assert.Equal(fromTheEditor ? Pages.ProgramEditor : Pages.Play, app.Menu.PageID);

        app.Transport.ClickStart();

        Assert.Equal(countsIn, app.Transport.isPre);
        Assert.True(app.Transport.isPlaying);
    }

    [Fact]
    public void A_count_in_of_three_shows_3_2_1_and_hides_on_the_frame_after_the_fourth_click()
    {
        using var app = new AppHost(seedPrefs: prefs =>
        {
            prefs.SetInt("Mt", 1);
            prefs.SetInt("Res1F", 3);
            prefs.SetInt("Pre", 1);
        });
        Metronome.Tikora tk = app.Transport;
        tk.ClickStart();
        Assert.True(tk.isPre);

        var shown = new List<string>();
        int clicks = 0;
        int seen = 0;
        while (tk.isPlaying && app.Host.Now < 10)
        {
            app.Host.RunFor(1.0 / 60);
            // The count-in's own clicks move only the beat count; the fourth wraps it to beat 1.
            clicks += tk.Counter != seen ? 1 : 0;
            seen = tk.Counter;
            string now = tk.tmPreCount.GameObject.ActiveSelf ? tk.tmPreCount.Text : "";
            if (shown.Count == 0 || shown[^1] != now)
            {
                shown.Add(now);
                if (now == "")
                {
                    break;
                }
            }
        }
        Assert.Equal(["3", "2", "1", ""], shown);
        Assert.Equal(4, clicks);
        Assert.False(tk.isPre);
        Assert.Equal(1, tk.Counter);
    }

    [Fact]
    public void A_row_lowered_under_a_running_count_lights_nothing_past_its_end()
    {
        using var app = new AppHost(seedPrefs: prefs => prefs.SetInt("Res1S", 8));
        app.Transport.ClickStart();
        app.Host.RunUntil(() => app.Transport.Counter == 7, 10);
        app.Transport.Res1[0] = 4;
        app.Transport.Tickers.CreateBeats(4);
        app.Host.RunFor(1.0 / 60);
        Assert.All(app.Transport.Tickers.tkBeats, cell => Assert.Equal(app.Transport.Tickers.myCol[1], cell.Color));
        app.Host.RunUntil(() => app.Transport.Counter == 1, 10);
        app.Host.RunFor(1.0 / 60);
        Assert.Equal(app.Transport.Tickers.myCol[2], app.Transport.Tickers.tkBeats[0].Color);
    }

    [Fact]
    public void The_first_beat_lights_in_its_own_accent_colour_and_the_others_in_the_beat_colour()
    {
        using var app = new AppHost(seedPrefs: prefs => prefs.SetInt("Res1S", 3));
        app.PastStartup();
        VisualTicker row = app.Transport.Tickers;
        Assert.NotEqual(row.myCol[0], row.myCol[2]);
        app.Transport.ClickStart();
        var lit = new List<(int Beat, Color32 Colour)>();
        while (lit.Count < 4)
        {
            app.Host.RunFor(1.0 / 60);
            // Only the current beat is lit, from the frame after its click on.
            int beat = row.tkBeats.FindIndex(cell => cell.Color != row.myCol[1]) + 1;
            Assert.Equal(beat == 0 ? 0 : 1, row.tkBeats.Count(cell => cell.Color != row.myCol[1]));
            if (beat >= 1 && (lit.Count == 0 || lit[^1].Beat != beat))
            {
                lit.Add((beat, row.tkBeats[beat - 1].Color));
            }
        }
        Assert.Equal([(1, row.myCol[2]), (2, row.myCol[0]), (3, row.myCol[0]), (1, row.myCol[2])], lit);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-60)]
    [InlineData(double.NaN)]
    public void A_tempo_that_gives_no_gap_never_hangs_the_audio_thread(double tempo)
    {
        using var app = new AppHost();
        app.Transport.ClickStart();
        app.Transport.SetBpm(tempo);
        app.Host.RunFor(0.5);
        Assert.True(app.Synth.running);
        app.Transport.SetBpm(120);
        app.Host.RunFor(0.6);
        Assert.True(app.Transport.Counter >= 1);
    }

    [Fact]
    public void Starts_and_stops_hammered_against_a_live_audio_thread_keep_the_counts_whole()
    {
        using var app = new AppHost(seedPrefs: prefs =>
        {
            // A From-To run restarts the grid twice per start; about 88 clicks a second put a click in nearly every block.
            prefs.SetInt("Mt", 1);
            prefs.SetInt("Fr", 330);
            prefs.SetInt("To", 330);
            prefs.SetInt("Res2F", 64);
            prefs.SetInt("Bar", 999);
        });
        var audio = app.Host.Scene.Audio;
        float[] block = new float[512 * 2];
        using var stop = new CancellationTokenSource();
        var thread = new Thread(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                audio.Render(block);
            }
        });
        thread.Start();
        Metronome.Tikora tk = app.Transport;
        int badStops = 0;
        int badStarts = 0;
        for (int run = 0; run < 300; run++)
        {
            tk.ClickStart();
            long startedAt = audio.FramesDelivered;
            SpinUntil(() => audio.FramesDelivered > startedAt + (512 * 3));
            using (app.Synth.Handoff.HoldAudio())
            {
                // The counted beat and the synthesizer's accent must agree: a click counted between the
                // counter reset and the last restart would put the count one beat off for the whole run.
                if (tk.Counter != app.Synth.accent || tk.TotalTicks < 1)
                {
                    badStarts++;
                }
            }
            tk.ClickStart();
            long stoppedAt = audio.FramesDelivered;
            SpinUntil(() => audio.FramesDelivered > stoppedAt + (512 * 2));
            if (tk.Counter != 0 || app.Synth.running)
            {
                badStops++;
            }
        }
        stop.Cancel();
        thread.Join();
        Assert.Equal(0, badStarts);
        Assert.Equal(0, badStops);
    }

    [Fact]
    public void A_block_skipped_during_a_restart_delays_the_whole_grid_so_the_first_beat_keeps_its_length()
    {
        using var app = new AppHost(seedPrefs: prefs => prefs.SetInt("Sbpm", 120));
        var audio = app.Host.Scene.Audio;
        float[] block = new float[512 * 2];
        var heard = new List<long>();
        using (app.Synth.Handoff.HoldAudio())
        {
            app.Transport.ClickStart();
            // The device asks for a block while the restart is being written: the callback leaves it alone.
            audio.Render(block);
            Assert.All(block, v => Assert.Equal(0f, v));
        }
        long firstProcessed = audio.FramesDelivered;
        bool sounding = false;
        for (int b = 0; b < 200; b++)
        {
            long at = audio.FramesDelivered;
            audio.Render(block);
            for (int f = 0; f < 512; f++)
            {
                bool now = block[f * 2] != 0f;
                if (now && !sounding)
                {
                    heard.Add(at + f);
                }
                sounding = now || (sounding && f < 511 && block[(f + 1) * 2] != 0f);
            }
        }
        Assert.Equal(firstProcessed + 1, heard[0]);
        Assert.Equal(24000, heard[1] - heard[0]);
        Assert.Equal(24000, heard[2] - heard[1]);
    }

    private static void SpinUntil(Func<bool> condition)
    {
        var spin = new SpinWait();
        while (!condition())
        {
            spin.SpinOnce();
        }
    }
}
