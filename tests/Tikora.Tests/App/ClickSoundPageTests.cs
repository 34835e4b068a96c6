/*
 * Drives the click-sound page of a headless app with taps, keys and dropped files, then checks the
 * audio, the labels, the stored preferences and the copied files. Tests walk to settings,sound
 * first, and ShowRow scrolls a row into view before it is used. Onsets and Peak turn recorded
 * audio into click positions and levels, and expect a single channel, so callers pick out the
 * first sample of each frame. Restarting on the same stored state shows what was really saved.
 */
using Tikora.Metronome;
using Tikora.Platform.Drawing;
using Tikora.Platform.Input;
using Tikora.Sound;
using Tikora.Tests.Fixtures;

namespace Tikora.Tests.App;

/// <summary>The click-sound page as a user works it: a row's preview, the levels, a dropped file and its line.</summary>
public sealed class ClickSoundPageTests
{
    private const int Rate = 48000;
    /// <summary>
    /// The row's index, which is also the value stored under Snd once the row is chosen.
    /// </summary>
    private const int Woodblock = 5;

    [Fact]
    public void A_tap_on_a_row_while_stopped_plays_its_accent_then_its_beat_and_starts_nothing()
    {
        using var app = new AppHost();
        app.PastStartup();
        app.Walk("settings,sound");
        int before = app.Host.Audio.Count;

        app.Tap("SoundRow" + Woodblock);
        // Long enough for the accent, the preview gap and the beat after it.
        app.Host.RunFor(0.8);

        float[] heard = [.. app.Host.Audio.Skip(before).Where((_, i) => i % app.Channels == 0)];
        List<int> onsets = Onsets(heard);
        Assert.False(app.Transport.isPlaying);
        Assert.Equal(2, onsets.Count);
        // The gap is measured in frames, with two frames of slack for where each sound first
        // passes the silence threshold.
        Assert.InRange(onsets[1] - onsets[0], (SoundChoices.PreviewGapSeconds * Rate) - 2, (SoundChoices.PreviewGapSeconds * Rate) + 2);
        Assert.Equal(MadeSounds.AccentPeak, Peak(heard, onsets[0]), 2);
        Assert.Equal(MadeSounds.BeatPeak, Peak(heard, onsets[1]), 2);
        // The tap also chooses the sound; the default of -1 would show that nothing was stored.
        Assert.Equal(Woodblock, app.Services.Prefs.GetInt("Snd", -1));
    }

    [Fact]
    public void A_preview_while_playing_leaves_the_clicks_where_they_were()
    {
        using AppHost plain = Playing();
        using AppHost previewed = Playing();
        // Both apps are scrolled alike so that they have run the same number of frames. That lets
        // one audio position serve as the starting point for both recordings.
        ShowRow(plain, "SoundRow0");
        ShowRow(previewed, "SoundRow0");
        int from = previewed.Host.Audio.Count;
        // The row already chosen: its preview is all that changes.
        previewed.Host.Click("SoundRow0");
        // The click takes up a frame of the previewed app, so the plain one is given a frame as
        // well; otherwise the recordings would differ in length and alignment.
        plain.Host.RunFor(ShellSteps.Frame);
        plain.Host.RunFor(2);
        previewed.Host.RunFor(2);

        float[] a = [.. plain.Host.Audio.Skip(from)];
        float[] b = [.. previewed.Host.Audio.Skip(from)];
        Assert.Equal(plain.Transport.Counter, previewed.Transport.Counter);
        // Once the preview and the limiter's release are over, the two are the same to the sample.
        int settled = (int)((SoundChoices.PreviewGapSeconds + 0.3) * Rate) * plain.Channels;
        Assert.Equal(a.Length, b.Length);
        Assert.True(a.AsSpan(settled).SequenceEqual(b.AsSpan(settled)), "The clicks after the preview moved or changed.");
        // The opening stretch has to differ, or the preview was never heard and the match after it
        // would prove nothing.
        Assert.False(a.AsSpan(0, settled).SequenceEqual(b.AsSpan(0, settled)));
    }

    [Fact]
    public void Levels_step_by_their_buttons_and_by_the_keys_over_their_row_are_shown_stored_and_kept()
    {
        using var app = new AppHost();
        app.PastStartup();
        app.Walk("settings,sound");
        ShowRow(app, "RowBeatLevel");
        // From 100, three steps of 5 down and one up give 100 - 15 + 5 = 90.
        for (int i = 0; i < 3; i++)
        {
            app.Tap("RowBeatLevelMinus");
        }
        app.Tap("RowBeatLevelPlus");
        ShowRow(app, "RowVolume");
        // Left, Minus and Right act on the row under the pointer, so the pointer is placed first.
        // Two steps down and one up leave the volume at 95.
        app.Host.PointerMove(app.Host.Scene.Find("RowVolume")!.Transform.Position);
        app.Host.TapKey(Key.Left);
        app.Host.TapKey(Key.Minus);
        app.Host.TapKey(Key.Right);
        app.Host.RunFor(0.1);
        // Accent is already at 100, so this press must leave it there.
        app.Tap("RowAccentLevelPlus");

        Assert.Equal(new SoundLevels(95, 100, 90, 100), app.Sounds.Levels);
        Assert.Equal("90 %", Label(app, "RowBeatLevelValue"));
        Assert.Equal("95 %", Label(app, "RowVolumeValue"));
        Assert.Equal("100 %", Label(app, "RowAccentLevelValue"));
        using AppHost again = app.Restart();
        again.PastStartup();
        Assert.Equal(new SoundLevels(95, 100, 90, 100), again.Sounds.Levels);
        Assert.Equal("90 %", Label(again, "RowBeatLevelValue"));
    }

    [Fact]
    public void A_file_dropped_on_a_layers_row_is_copied_kept_and_played_and_a_bad_one_leaves_it_with_a_line()
    {
        string outside = Path.Combine(Path.GetTempPath(), "tikora-drop-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(outside);
        try
        {
            string tone = TestSounds.Wav(Path.Combine(outside, "knock.wav"), TestSounds.Tone(44100, 0.02, 0.05), 44100, new(24));
            string notes = Path.Combine(outside, "notes.ogg");
            File.WriteAllText(notes, "not a sound");
            using var app = new AppHost();
            app.PastStartup();
            app.Walk("settings,sound");
            ShowRow(app, "RowBeatSound");

            Drop(app, "RowBeatSound", tone);
            // With the source gone, whatever plays later can only come from the app's own copy.
            File.Delete(tone);
            // The bad file goes to the row that already holds knock.wav, to show that a refusal
            // keeps the earlier choice.
            Drop(app, "RowBeatSound", notes);

            Assert.Equal("knock.wav", Label(app, "RowBeatSoundLine"));
            Assert.StartsWith("notes.ogg is not a sound file", Label(app, "ClickSoundProblem"), StringComparison.Ordinal);
            // The stored path is relative to the data folder and carries the layer's name as a
            // prefix.
            Assert.Equal("sounds/beat-knock.wav", app.Services.Prefs.GetString(SampleFiles.Keys[1]));
            Assert.True(File.Exists(Path.Combine(app.DataDir, "sounds", "beat-knock.wav")));

            // After a restart the copy plays on the beats (a 50 ms tone, not the voice's 2,400-frame ring).
            using AppHost again = RestartWithData(app);
            again.PastStartup();
            Assert.Equal("knock.wav", again.Sounds.SampleName(ClickLayer.Beat));
            int from = again.Host.Audio.Count;
            again.Transport.ClickStart();
            again.Host.RunFor(1.5);
            float[] heard = [.. again.Host.Audio.Skip(from).Where((_, i) => i % again.Channels == 0)];
            // The first onset is the accented downbeat; the second is a plain beat, the layer the
            // file was dropped on.
            int second = Onsets(heard)[1];
            Assert.InRange(Peak(heard, second), 0.45f, 0.52f);
            // A 50 ms tone is 2,400 frames at this rate, so the stretch from 2,500 to 3,000 frames
            // after the onset has to be exact zeros.
            Assert.True(heard.AsSpan(second + 2500, 500).ToArray().All(s => s == 0f));

            again.Walk("settings,sound");
            ShowRow(again, "RowBeatSound");
            // Forgetting has to clear three things together: the name in use, the stored key and
            // the copied file.
            again.Tap("RowBeatSoundForget");
            Assert.Null(again.Sounds.SampleName(ClickLayer.Beat));
            Assert.False(again.Services.Prefs.HasKey(SampleFiles.Keys[1]));
            Assert.False(File.Exists(Path.Combine(again.DataDir, "sounds", "beat-knock.wav")));
        }
        finally
        {
            Directory.Delete(outside, recursive: true);
        }
    }

    /// <summary>
    /// Runs the same steps each time, so two apps made here can be compared sample by sample. The
    /// caller owns the app and disposes it.
    /// </summary>
    private static AppHost Playing()
    {
        var app = new AppHost();
        app.PastStartup();
        app.Walk("settings,sound");
        ShowRow(app, "RowClickPlay");
        app.Tap("RowClickPlay");
        Assert.True(app.Transport.isPlaying);
        app.Host.RunFor(0.5);
        return app;
    }

    // A restart on the preferences and the data folder the first run left.
    private static AppHost RestartWithData(AppHost first)
    {
        // The new app is seeded from prefs.json on disk, so pending changes have to be written out
        // first.
        first.Services.Prefs.Flush();
        string prefs = Path.Combine(first.ConfigDir, "prefs.json");
        string sounds = Path.Combine(first.DataDir, SampleFiles.Folder);
        return new AppHost(seedPrefs: seed => File.Copy(prefs, seed.FilePath, overwrite: true), seedData: data =>
        {
            Directory.CreateDirectory(Path.Combine(data, SampleFiles.Folder));
            foreach (string file in Directory.GetFiles(sounds))
            {
                File.Copy(file, Path.Combine(data, SampleFiles.Folder, Path.GetFileName(file)));
            }
        });
    }

    private static void Drop(AppHost app, string row, string path)
    {
        app.Host.DropFiles(app.Host.Scene.Find(row)!.Transform.Position, path);
        app.Host.RunFor(0.1);
    }

    // Scrolls the click-sound list as a user would until the row is in view.
    private static void ShowRow(AppHost app, string row)
    {
        // Positions grow upwards, and a larger offset moves the content up. With the list centred
        // on 0 and 8 long, the 0.6 margin gives limits of 3.4 and -3.4: a row at -5 needs a shift
        // of 1.6, and one already between the limits needs none. The clamp keeps the offset within
        // the list's ends, and the frame run afterwards lets the row positions catch up.
        ScrollArea list = app.Host.Scene.Find("ClickSoundList")!.GetComponent<ScrollArea>()!;
        float y = app.Host.Scene.Find(row)!.Transform.Position.Y;
        float top = list.Transform.Position.Y + (list.VisibleLength * 0.5f) - 0.6f;
        float bottom = list.Transform.Position.Y - (list.VisibleLength * 0.5f) + 0.6f;
        float shift = y < bottom ? bottom - y : y > top ? top - y : 0f;
        list.Offset = Math.Clamp(list.Offset + shift, 0f, list.MaxOffset);
        app.Host.RunFor(ShellSteps.Frame);
    }

    private static string Label(AppHost app, string name) => app.Host.Scene.Find(name)!.GetComponent<TextLabel>()!.Text;

    private static List<int> Onsets(float[] audio)
    {
        var onsets = new List<int>();
        // Starting at the maximum lets a sound on the very first sample count as an onset. The
        // guard further down stops the counter from overflowing while silence lasts.
        int quiet = int.MaxValue;
        for (int i = 0; i < audio.Length; i++)
        {
            if (MathF.Abs(audio[i]) >= ClickSample.Silence)
            {
                // At least 2,000 quiet frames, about 42 ms, must come before an onset, so the zero
                // crossings inside a ringing sound do not count as new ones.
                if (quiet >= 2000)
                {
                    onsets.Add(i);
                }
                quiet = 0;
            }
            else if (quiet < int.MaxValue)
            {
                quiet++;
            }
        }
        return onsets;
    }

    private static float Peak(float[] audio, int from) => audio.AsSpan(from, Math.Min(2000, audio.Length - from)).ToArray().Max(MathF.Abs);
}
