using Tikora.Metronome;
using Tikora.Platform.Hosting;
using Tikora.Platform.Threading;

namespace Tikora.Tests.App;

public sealed class ClickSynthTests
{
    [Theory]
    [InlineData(4, 22050)]
    [InlineData(8, 11025)]
    public void Clicks_fall_a_whole_gap_apart_from_the_first_frame(int noteValue, int gapFrames)
    {
        using var app = new AppHost(new HeadlessOptions { SampleRate = 44100 }, prefs =>
        {
            prefs.SetInt("Sbpm", 120);
            prefs.SetInt("Res2S", noteValue);
        });
        long startFrame = app.Host.Scene.Audio.FramesDelivered;
        app.Transport.ClickStart();
        app.Host.RunFor(2.2);

        List<long> onsets = app.ClickOnsets();
        Assert.True(onsets.Count >= 4);
        // The click falls on the anchored frame and is heard from the next one.
        Assert.Equal(startFrame + 1, onsets[0]);
        for (int i = 1; i < onsets.Count; i++)
        {
            Assert.Equal(gapFrames, onsets[i] - onsets[i - 1]);
        }
    }

    [Fact]
    public void The_first_beat_of_every_bar_is_accented_twice_as_loud()
    {
        using var app = new AppHost(seedPrefs: prefs => prefs.SetInt("Res1S", 3));
        app.Transport.ClickStart();
        app.Host.RunFor(4.1);

        List<long> onsets = app.ClickOnsets();
        List<float> peaks = Peaks(app, onsets);
        Assert.True(peaks.Count >= 6);
        float gain = app.Synth.gain;
        for (int i = 0; i < peaks.Count; i++)
        {
            // The sine peaks within a cycle of the onset, so a little of the decay is already gone.
            (float low, float high) = i % 3 == 0 ? (1.5f * gain, 2f * gain) : (0.7f * gain, gain);
            Assert.InRange(peaks[i], low, high * 1.001f);
        }
    }

    [Fact]
    public void A_reset_alone_mutes_exactly_one_click_which_is_still_counted()
    {
        using var app = new AppHost();
        AudioTest synth = app.Synth;
        long start = app.Host.Scene.Audio.FramesDelivered;
        Restart(app, 4, 4, 120);
        app.Host.RunFor(0.7);

        List<long> onsets = app.ClickOnsets();
        Assert.Equal(2, app.Transport.Counter);
        Assert.Equal([start + (app.Host.Scene.Audio.SampleRate / 2) + 1], onsets);
        Assert.InRange(Peaks(app, onsets)[0], synth.gain * 0.7f, synth.gain * 1.001f);
    }

    [Fact]
    public void A_stop_cuts_the_tail_from_the_next_block_on()
    {
        using var app = new AppHost();
        app.Transport.ClickStart();
        app.Host.RunFor(0.02);
        app.Transport.ClickStart();
        int stoppedAt = app.Host.Audio.Count;
        app.Host.RunFor(0.5);

        IReadOnlyList<float> audio = app.Host.Audio;
        Assert.Contains(audio.Take(stoppedAt), v => v != 0f);
        Assert.All(audio.Skip(stoppedAt), v => Assert.Equal(0f, v));
    }

    [Fact]
    public void While_not_running_the_buffer_comes_back_untouched_and_partial_frames_are_left_alone()
    {
        using var app = new AppHost();
        AudioTest synth = app.Synth;
        float[] block = Enumerable.Range(0, 9).Select(n => (float)n).ToArray();

        Block(synth, block, 2);
        Assert.Equal(Enumerable.Range(0, 9).Select(n => (float)n), block);

        Restart(app, 4, 4, 120);
        synth.SoundFirstClick();
        Block(synth, block, 2);
        // Four whole frames take the click; the ninth sample is the start of a frame that is not there.
        Assert.Equal(8f, block[8]);
        Assert.NotEqual(2f, block[2]);
        Assert.Equal(block[2] - 2f, block[3] - 3f);
    }

    [Fact]
    public void The_phase_stays_within_one_turn_so_a_long_session_keeps_its_pitch()
    {
        using var app = new AppHost();
        AudioTest synth = app.Synth;
        // Near 2^24 a float phase step of 0.16 rounds away: the sine would stand still.
        synth.phase = 16777216f;
        float[] late = RenderOneClick(app);
        synth.phase = 0f;
        float[] fresh = RenderOneClick(app);

        Assert.InRange(synth.phase, 0f, MathF.PI * 2f);
        Assert.InRange(ZeroCrossings(late), ZeroCrossings(fresh) - 2, ZeroCrossings(fresh) + 2);
        Assert.True(ZeroCrossings(fresh) > 4);
    }

    [Fact]
    public void A_new_voice_waits_for_the_next_click_so_a_sounding_click_keeps_its_pitch()
    {
        using var app = new AppHost();
        AudioTest synth = app.Synth;
        float before = synth.Val3;
        app.Transport.ClickStart();
        app.Host.RunFor(0.05);
        synth.SetVoice(before * 2f, 0.3f);
        app.Host.RunFor(0.5);
        Assert.Equal(before, synth.Val3);
        Assert.True(app.Host.RunUntil(() => app.Transport.Counter == 2, 1));
        app.Host.RunFor(0.02);
        Assert.Equal(before * 2f, synth.Val3);
        Assert.Equal(0.3f, synth.gain);
    }

    /// <summary>The grid restarted at the current audio time at a time signature and tempo, its first click silent.</summary>
    private static void Restart(AppHost app, int res1, int res2, int bpm)
    {
        using (app.Synth.Handoff.HoldAudio())
        {
            app.Transport.Plan.Begin(new ClickPass(res1, res2, bpm, bpm, 1, false));
        }
        app.Synth.ClickStart();
        app.Synth.ResetMet();
    }

    // One block as the output's thread renders it, called directly so the buffer's contents are the test's.
    private static void Block(AudioTest synth, float[] block, int channels)
    {
        ThreadRole before = ThreadRoles.Enter(ThreadRole.Audio);
        try
        {
            synth.OnAudioFilterRead(block, channels);
        }
        finally
        {
            ThreadRoles.Restore(before);
        }
    }

    private static float[] RenderOneClick(AppHost app)
    {
        AudioTest synth = app.Synth;
        synth.amp = 0f;
        Restart(app, 4, 4, 30);
        synth.Val1 = 1;
        synth.Val2 = 1;
        float[] block = new float[600];
        Block(synth, block, 1);
        return block;
    }

    private static int ZeroCrossings(float[] samples)
    {
        int count = 0;
        for (int i = 1; i < samples.Length; i++)
        {
            if ((samples[i - 1] < 0f) != (samples[i] < 0f))
            {
                count++;
            }
        }
        return count;
    }

    private static List<float> Peaks(AppHost app, List<long> onsets)
    {
        var peaks = new List<float>();
        IReadOnlyList<float> audio = app.Host.Audio;
        foreach (long onset in onsets)
        {
            float peak = 0f;
            for (long f = onset; f < onset + 400 && f * app.Channels < audio.Count; f++)
            {
                peak = MathF.Max(peak, MathF.Abs(audio[(int)(f * app.Channels)]));
            }
            peaks.Add(peak);
        }
        return peaks;
    }
}
