using Tikora.Metronome;
using Tikora.Platform.Hosting;

namespace Tikora.Tests.App;

public sealed class AllocationTests
{
    [Theory]
    [InlineData(false, false)]
    // Four clicks a beat, an accent pattern with a silent beat, bars muted and beats muted at random.
    [InlineData(true, false)]
    // The same with a set's sounds on every layer, levels moving and a preview over them.
    [InlineData(true, true)]
    public void The_click_callback_allocates_nothing_while_it_counts_beats(bool levels, bool sounds)
    {
        using var app = new AppHost(seedPrefs: prefs =>
        {
            prefs.SetInt("Sbpm", 330);
            prefs.SetInt("Res2S", 64);
        });
        if (levels)
        {
            Assert.True(BeatPattern.TryParseDigits("3021", out BeatPattern pattern));
            app.Transport.SetBeatPattern(0, pattern);
            app.Transport.SetSubdivision(0, 4);
            app.Transport.SetGapTrainer(new GapTrainer(3, 1, 30, false, 7));
        }
        app.Transport.ClickStart();
        float[] block = new float[512 * 2];
        var audio = app.Host.Scene.Audio;
        for (int i = 0; i < 100; i++)
        {
            audio.Render(block);
        }
        if (sounds)
        {
            Sound.SoundChoices choices = app.Sounds;
            choices.UseSet(Sound.SoundSet.Find("cowbell"));
            choices.Preview(Sound.SoundSet.Find("woodblock"));
            choices.SetLevels(new Sound.SoundLevels(70, 90, 60, 40), store: false);
        }
        int clicksBefore = app.Transport.TotalTicks;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            audio.Render(block);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(app.Transport.TotalTicks - clicksBefore > 900);
        Assert.Equal(0, allocated);
    }

    [Theory]
    [InlineData(null, false)]
    // Behind the sound the display reads the clicks' trail; ahead of it, it foresees the next ones too.
    [InlineData(120, false)]
    [InlineData(-120, false)]
    // The row showing silent bars, muted beats and the clicks between the beats.
    [InlineData(120, true)]
    public void A_playing_frame_of_the_standard_page_allocates_nothing(int? pictureOffsetMs, bool trainers)
    {
        using var app = new AppHost(new HeadlessOptions { RecordAudio = false }, prefs =>
        {
            if (pictureOffsetMs is int ms)
            {
                prefs.SetInt(PictureOffset.PreferenceKey, ms);
            }
        });
        if (trainers)
        {
            app.Transport.SetSubdivision(0, 3);
            app.Transport.SetGapTrainer(new GapTrainer(1, 1, 50, true, 5));
        }
        app.Transport.ClickStart();
        // Past the start-up screen and the first-launch hint, and every beat of the bar shown once.
        app.Host.RunFor(8);
        long before = GC.GetAllocatedBytesForCurrentThread();
        app.Host.RunFor(5);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(app.Transport.isPlaying);
    }
}
